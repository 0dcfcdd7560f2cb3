/*
 * Draws a rectangle between two corner points as one translucent panel with four thin rim panels
 * inside it. Build creates them all once, hidden; after that Show moves and sizes only the outer
 * panel, and the rims follow through their anchors. The panel's own active flag is the only record
 * of whether the box is shown.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>The rectangle a Shift drag draws over the top view: a light fill in the selection plates' yellow with a solid rim.</summary>
internal sealed class SelectionBoxView
{
    public const float RimUnits = 2f;

    private static readonly Rgba Rim = new(0.98f, 0.82f, 0.2f, 1f);
    /// <summary>
    /// Must stay below Rim: static fields initialise in textual order, so above it this would read
    /// a default colour.
    /// </summary>
    private static readonly Rgba Fill = Rim.WithAlpha(0.18f);

    private SelectionBoxView(RectTransform box)
    {
        Box = box;
    }

    public RectTransform Box { get; }

    public bool Shown => Box.Node.ActiveSelf;

    public static SelectionBoxView Build(KitContext kit, RectTransform root)
    {
        RectTransform box = kit.CreatePanel("SelectionBox", root, Fill, raycastTarget: false, cornerRadius: 0);
        AddRim(kit, box, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, RimUnits));
        AddRim(kit, box, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, RimUnits));
        AddRim(kit, box, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(RimUnits, 0f));
        AddRim(kit, box, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(RimUnits, 0f));
        box.Node.SetActive(false);
        return new SelectionBoxView(box);
    }

    /// <summary>Shows the box between two corners, in units from the root's lower-left corner.</summary>
    public void Show(Vector2 cornerUnits, Vector2 otherCornerUnits)
    {
        // The corners may come in any order: (300, 80) and (120, 200) give left 120, bottom 80,
        // width 180, height 120.
        Vector2 low = Vector2.Min(cornerUnits, otherCornerUnits), high = Vector2.Max(cornerUnits, otherCornerUnits);
        InterfaceKit.SetBottomLeftRect(Box, low.X, low.Y, high.X - low.X, high.Y - low.Y);
        if (!Shown)
        {
            Box.Node.SetActive(true);
        }
    }

    public void Hide() => Box.Node.SetActive(false);

    /// <summary>
    /// The anchors span one edge, so the size adds only thickness. With anchorMin as pivot the rim
    /// grows inwards: the top one, pivot (0, 1), fills the box's upper 2 units.
    /// </summary>
    private static void AddRim(KitContext kit, RectTransform box, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        RectTransform rim = kit.CreatePanel("Rim", box, Rim, raycastTarget: false, cornerRadius: 0);
        rim.AnchorMin = anchorMin;
        rim.AnchorMax = anchorMax;
        rim.Pivot = anchorMin;
        rim.SizeDelta = size;
        rim.AnchoredPosition = Vector2.Zero;
    }
}
