using Tenvo.Platform.Imaging;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

/// <summary>The text sizes of the plan picture, in pixels.</summary>
internal sealed class FloorPlanText(InterfaceFonts fonts)
{
    public RasterText Caption { get; } = new(fonts.Face(FontStyle.Bold), 17f);

    /// <summary>An item's name, in the first size that fits inside its footprint.</summary>
    public IReadOnlyList<RasterText> ItemName { get; } = [new(fonts.Face(FontStyle.Normal), 12f), new(fonts.Face(FontStyle.Normal), 10f)];

    public RasterText RoomName { get; } = new(fonts.Face(FontStyle.Bold), 12f);

    public RasterText RoomSize { get; } = new(fonts.Face(FontStyle.Normal), 11f);
}
