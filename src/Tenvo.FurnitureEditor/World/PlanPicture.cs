using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Imaging;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

/// <summary>A floor to draw in the plan picture, with the items standing on it.</summary>
internal sealed record PlanFloor(FloorRuntime Floor, IReadOnlyList<FurnitureRuntimeInstance> Items);

/// <summary>
/// The plan picture handed to the host after a save: every floor's plan, side by side from left
/// to right in the order given, each under a caption of its number and name.
/// </summary>
internal static class PlanPicture
{
    /// <summary>The picture of a session without floors: just the background.</summary>
    private const int EmptySidePixels = 48;

    public static RgbRaster Draw(IReadOnlyList<PlanFloor> floors, InterfaceFonts fonts)
    {
        var panels = new List<RgbRaster>(floors.Count);
        var text = new FloorPlanText(fonts);
        for (int i = 0; i < floors.Count; i++)
        {
            panels.Add(new FloorPlanPanel(floors[i].Floor, text).Draw(Caption(i, floors[i].Floor), floors[i].Items));
        }

        var picture = new RgbRaster(
            panels.Count == 0 ? EmptySidePixels : panels.Sum(panel => panel.Width),
            panels.Count == 0 ? EmptySidePixels : panels.Max(panel => panel.Height));
        picture.Clear(PlanPalette.Outside);
        int left = 0;
        foreach (RgbRaster panel in panels)
        {
            picture.Paste(panel, left, 0);
            left += panel.Width;
        }

        return picture;
    }

    /// <summary>"1  Ground floor": the floor's number from one, and its name (its id when it has none).</summary>
    private static string Caption(int index, FloorRuntime floor) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + "  "
        + (EditorText.IsBlank(floor.Model.floorName) ? floor.Model.floorId : floor.Model.floorName);
}
