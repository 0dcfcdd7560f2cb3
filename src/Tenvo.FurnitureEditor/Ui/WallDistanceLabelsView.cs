using System.Globalization;
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The labels of the dimension lines to the walls, beneath every panel: one pooled label a line,
/// its text taken from strings made once per hundredth of a metre, so a drag step allocates nothing.
/// </summary>
internal sealed class WallDistanceLabelsView
{
    public const int LabelSize = 18;
    public const float LabelWidthUnits = 84f;
    public const float LabelHeightUnits = 28f;

    private const int CornerRadius = 10;
    private static readonly Rgba Backing = new(1f, 1f, 1f, 0.88f);
    private static readonly string[] Hundredths = MakeHundredths();

    private readonly RectTransform[] plates;
    private readonly Text[] labels;

    private WallDistanceLabelsView(RectTransform layer, RectTransform[] plates, Text[] labels)
    {
        Layer = layer;
        this.plates = plates;
        this.labels = labels;
    }

    public RectTransform Layer { get; }

    /// <summary>The labels, shown or hidden; a label's plate is its parent.</summary>
    public IReadOnlyList<Text> Labels => labels;

    public static WallDistanceLabelsView Build(KitContext kit, RectTransform root)
    {
        RectTransform layer = RectTransform.CreateNode(kit.World, "WallDistances", root.Node);
        InterfaceKit.SetStretchRect(layer);
        var plates = new RectTransform[TenvoFurnitureEditorController.WallSides];
        var labels = new Text[plates.Length];
        for (int i = 0; i < plates.Length; i++)
        {
            plates[i] = kit.CreatePanel("WallDistance", layer, Backing, raycastTarget: false, CornerRadius);
            InterfaceKit.SetBottomLeftRect(plates[i], 0f, 0f, LabelWidthUnits, LabelHeightUnits);
            plates[i].Pivot = new Vector2(0.5f, 0.5f);
            labels[i] = kit.CreateLabel(plates[i], "", LabelSize, FontStyle.Bold, 0f);
            labels[i].Color = PlanPalette.Dimension;
            labels[i].Alignment = TextAnchor.MiddleCenter;
            labels[i].HorizontalWrap = false;
            InterfaceKit.SetStretchRect(labels[i].RectTransform);
            plates[i].Node.SetActive(false);
        }

        return new WallDistanceLabelsView(layer, plates, labels);
    }

    /// <summary>"0.45 m": a distance to two decimals, from strings made once.</summary>
    public static string TextFor(float meters)
    {
        int index = Math.Clamp((int)MathF.Round(meters * 100f), 0, Hundredths.Length - 1);
        return Hundredths[index];
    }

    /// <summary>Shows label i with the text, centred on a point in units from the layer's lower-left corner.</summary>
    public void Show(int index, string text, Vector2 centreUnits)
    {
        labels[index].Value = text;
        if (plates[index].AnchoredPosition != centreUnits)
        {
            plates[index].AnchoredPosition = centreUnits;
        }

        if (!plates[index].Node.ActiveSelf)
        {
            plates[index].Node.SetActive(true);
        }
    }

    /// <summary>Hides the labels from this one on.</summary>
    public void HideFrom(int first)
    {
        for (int i = first; i < plates.Length; i++)
        {
            if (plates[i].Node.ActiveSelf)
            {
                plates[i].Node.SetActive(false);
            }
        }
    }

    private static string[] MakeHundredths()
    {
        int count = (int)MathF.Round(TenvoFurnitureEditorController.MaxWallDistanceMeters * 100f) + 1;
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m", i / 100.0);
        }

        return texts;
    }
}
