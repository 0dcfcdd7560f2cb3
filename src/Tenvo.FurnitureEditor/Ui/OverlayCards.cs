using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// What the two modal overlays share: a translucent black layer over the whole safe area that
/// swallows every press, a centred card whose column stretches its rows across, and a row of
/// buttons at the card's right end.
/// </summary>
internal static class OverlayCards
{
    public static readonly Rgba CardColor = new(0.11f, 0.14f, 0.19f, 0.98f);
    private static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);

    /// <summary>The overlay (stretched, drawn over its siblings) and its card of the given size.</summary>
    public static (RectTransform Overlay, RectTransform Card) Create(KitContext kit, RectTransform parent, string overlayName, Rgba overlayColor,
        string cardName, float width, float height, Padding padding, float spacing, TextAnchor alignment)
    {
        RectTransform overlay = kit.CreatePanel(overlayName, parent, overlayColor, raycastTarget: true, cornerRadius: 0);
        InterfaceKit.SetStretchRect(overlay);
        overlay.Node.SetAsLastSibling();

        RectTransform card = kit.CreatePanel(cardName, overlay, CardColor, raycastTarget: true, cornerRadius: 0);
        card.AnchorMin = new Vector2(0.5f, 0.5f);
        card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(width, height);
        card.AnchoredPosition = Vector2.Zero;
        card.Node.AddComponent(new VerticalLayoutGroup
        {
            Padding = padding,
            Spacing = spacing,
            ChildAlignment = alignment,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        return (overlay, card);
    }

    /// <summary>A label of the card, aligned and with its row height.</summary>
    public static Text AddLabel(KitContext kit, RectTransform card, string value, int fontSize, FontStyle style, TextAnchor alignment, float height)
    {
        Text text = kit.CreateLabel(card, value, fontSize, style, 0f);
        text.Alignment = alignment;
        text.Node.GetComponent<LayoutElement>()!.PreferredHeight = height;
        return text;
    }

    /// <summary>A transparent row whose buttons keep their own sizes, gathered at its right end and centred in its height.</summary>
    public static RectTransform AddButtonRow(KitContext kit, RectTransform card, string name, float spacing, float height)
    {
        LinearLayoutGroup row = kit.CreateLayoutPanel(name, card, Transparent, vertical: false);
        row.Spacing = spacing;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.Node.AddComponent(new LayoutElement { PreferredHeight = height });
        return row.Node.GetComponent<RectTransform>()!;
    }
}
