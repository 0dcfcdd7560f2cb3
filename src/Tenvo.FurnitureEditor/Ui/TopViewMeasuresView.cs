using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// What the top view measures over the room, beneath every panel: a size label at each room's
/// centre and a scale bar with its length in a corner of the free view. Hidden outside the top view.
/// </summary>
internal sealed class TopViewMeasuresView
{
    public const int RoomLabelSize = 20;
    public const float ScaleBarThicknessUnits = 6f;
    public const float ScaleBarInsetUnits = 18f;

    /// <summary>Room above the bar for its label.</summary>
    public const float ScaleBarClearanceUnits = ScaleBarThicknessUnits + ScaleLabelHeightUnits;

    private const float RoomLabelWidthUnits = 220f;
    private const float RoomLabelHeightUnits = 30f;
    private const float ScaleLabelHeightUnits = 26f;
    private static readonly Rgba InkOnFloor = InterfaceKit.QuorvelNavyDeep.WithAlpha(0.9f);

    private readonly KitContext kit;
    private readonly List<Text> roomLabels = [];

    private TopViewMeasuresView(KitContext kit, RectTransform layer, RectTransform bar, Text barLabel)
    {
        this.kit = kit;
        Layer = layer;
        Bar = bar;
        BarLabel = barLabel;
    }

    public RectTransform Layer { get; }

    /// <summary>The scale bar; its width is its length in units.</summary>
    public RectTransform Bar { get; }

    public Text BarLabel { get; }

    /// <summary>The labels of the rooms shown; labels beyond them are hidden for reuse.</summary>
    public IReadOnlyList<Text> RoomLabels => roomLabels;

    public int RoomCount { get; private set; }

    /// <summary>The floor whose rooms the labels show; empty before any.</summary>
    public string FloorId { get; private set; } = "";

    /// <summary>What the measures were last placed for; an unchanged view leaves them as they are.</summary>
    public TopViewFrame PlacedFor { get; set; }

    public static TopViewMeasuresView Build(KitContext kit, RectTransform root)
    {
        RectTransform layer = RectTransform.CreateNode(kit.World, "TopViewMeasures", root.Node);
        InterfaceKit.SetStretchRect(layer);
        RectTransform bar = kit.CreatePanel("ScaleBar", layer, InkOnFloor, raycastTarget: false, cornerRadius: 0);
        Text barLabel = kit.CreateLabel(layer, "", RoomLabelSize, FontStyle.Bold, 0f);
        barLabel.Color = InkOnFloor;
        barLabel.HorizontalWrap = false;
        layer.Node.SetActive(false);
        return new TopViewMeasuresView(kit, layer, bar, barLabel);
    }

    public void SetShown(bool shown)
    {
        if (Layer.Node.ActiveSelf != shown)
        {
            Layer.Node.SetActive(shown);
        }
    }

    /// <summary>One label per room, with these texts; labels are made only when a floor has more rooms than any before.</summary>
    public void ShowRooms(string floorId, IReadOnlyList<string> texts)
    {
        FloorId = floorId;
        PlacedFor = default;
        while (roomLabels.Count < texts.Count)
        {
            Text label = kit.CreateLabel(Layer, "", RoomLabelSize, FontStyle.Bold, 0f);
            label.Color = InkOnFloor;
            label.Alignment = TextAnchor.MiddleCenter;
            label.HorizontalWrap = false;
            InterfaceKit.SetBottomLeftRect(label.RectTransform, 0f, 0f, RoomLabelWidthUnits, RoomLabelHeightUnits);
            label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            roomLabels.Add(label);
        }

        for (int i = 0; i < roomLabels.Count; i++)
        {
            bool shown = i < texts.Count;
            roomLabels[i].Value = shown ? texts[i] : "";
            roomLabels[i].Node.SetActive(shown);
        }

        RoomCount = texts.Count;
    }

    /// <summary>Centres a room's label on a point, in units from the layer's lower-left corner.</summary>
    public void PlaceRoom(int index, Vector2 centreUnits) => roomLabels[index].RectTransform.AnchoredPosition = centreUnits;

    /// <summary>The bar of this length and its label, with the bar's left end at the point (units from the layer's lower-left corner).</summary>
    public void PlaceScaleBar(Vector2 leftEndUnits, float lengthUnits, string label)
    {
        InterfaceKit.SetBottomLeftRect(Bar, leftEndUnits.X, leftEndUnits.Y, lengthUnits, ScaleBarThicknessUnits);
        InterfaceKit.SetBottomLeftRect(BarLabel.RectTransform, leftEndUnits.X, leftEndUnits.Y + ScaleBarThicknessUnits, RoomLabelWidthUnits, ScaleLabelHeightUnits);
        BarLabel.Value = label;
    }
}

/// <summary>What the top view's measures depend on: the camera's state, the free view and the screen.</summary>
internal readonly record struct TopViewFrame(CameraRigState Camera, PixelRect FreeArea, int ScreenWidth, int ScreenHeight, float PixelsPerUnit);
