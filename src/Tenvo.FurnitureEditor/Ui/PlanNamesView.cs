using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The top view's item names, each inside its footprint when it fits there, beneath every panel.
/// Labels are made only when more names are shown than ever before, and kept for reuse.
/// </summary>
internal sealed class PlanNamesView
{
    /// <summary>The name's size, and the smaller one tried when it does not fit.</summary>
    public static readonly int[] NameSizes = [16, 13];

    private readonly KitContext kit;
    private readonly List<Text> labels = [];

    // What each label was last fitted to: while only the view pans or an item moves, the fit stands.
    private readonly List<(string Name, Vector2 Footprint, float Angle, bool Fits)> fitted = [];

    private PlanNamesView(KitContext kit, RectTransform layer)
    {
        this.kit = kit;
        Layer = layer;
    }

    public RectTransform Layer { get; }

    /// <summary>The labels made so far; those past <see cref="ShownCount"/> are hidden.</summary>
    public IReadOnlyList<Text> Labels => labels;

    public int ShownCount { get; private set; }

    public static PlanNamesView Build(KitContext kit, RectTransform root)
    {
        RectTransform layer = RectTransform.CreateNode(kit.World, "PlanNames", root.Node);
        InterfaceKit.SetStretchRect(layer);
        layer.Node.SetActive(false);
        return new PlanNamesView(kit, layer);
    }

    public void SetShown(bool shown)
    {
        if (Layer.Node.ActiveSelf != shown)
        {
            Layer.Node.SetActive(shown);
        }
    }

    /// <summary>Starts placing the names anew.</summary>
    public void Begin() => ShownCount = 0;

    /// <summary>
    /// Shows the name centred on a point (units from the layer's lower-left corner) at the largest
    /// size at which it fits the footprint (units, turned by the angle on the screen); false, and
    /// nothing shown, when it fits at none.
    /// </summary>
    public bool Place(string name, Vector2 centreUnits, Vector2 footprintUnits, float angleRadians)
    {
        if (ShownCount == labels.Count)
        {
            labels.Add(CreateLabel());
            fitted.Add(default);
        }

        Text label = labels[ShownCount];
        var last = fitted[ShownCount];
        bool fits = last.Fits;
        if ((last.Name, last.Footprint, last.Angle) != (name, footprintUnits, angleRadians))
        {
            fits = Fit(label, name, footprintUnits, angleRadians);
            fitted[ShownCount] = (name, footprintUnits, angleRadians, fits);
        }

        if (!fits)
        {
            return false;
        }

        label.RectTransform.AnchoredPosition = centreUnits;
        if (!label.Node.ActiveSelf)
        {
            label.Node.SetActive(true);
        }

        ShownCount++;
        return true;
    }

    /// <summary>Sets the label to the largest size at which the name fits; false when it fits at none.</summary>
    private static bool Fit(Text label, string name, Vector2 footprintUnits, float angleRadians)
    {
        label.Value = name;
        foreach (int size in NameSizes)
        {
            label.FontSize = size;
            var text = new Vector2(label.PreferredWidth, label.Face.LineHeight * size);
            if (PlanNameFit.Fits(text, footprintUnits, angleRadians))
            {
                InterfaceKit.SetBottomLeftRect(label.RectTransform, 0f, 0f, text.X + 1f, text.Y);
                label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                return true;
            }
        }

        return false;
    }

    /// <summary>Hides the labels not placed since <see cref="Begin"/>.</summary>
    public void End()
    {
        for (int i = ShownCount; i < labels.Count; i++)
        {
            if (labels[i].Node.ActiveSelf)
            {
                labels[i].Node.SetActive(false);
            }
        }
    }

    private Text CreateLabel()
    {
        Text label = kit.CreateLabel(Layer, "", NameSizes[0], FontStyle.Normal, 0f);
        label.Color = PlanPalette.Label;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalWrap = false;
        label.VerticalTruncate = false;
        return label;
    }
}
