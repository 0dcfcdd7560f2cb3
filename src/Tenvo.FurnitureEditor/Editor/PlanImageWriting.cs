using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Imaging;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Hands the host the plan picture of the layout being saved, when it asked for one: every
    /// built floor in the session's order with the items on it. Written before the result, so a
    /// host that waits for the result finds the picture complete.
    /// </summary>
    private void WritePlanImage()
    {
        // The picture is drawn only when a file waits for it: a save without one costs nothing.
        services.PlanImageFile?.Write(PngEncoder.Encode(DrawPlanPicture()), services.Log);
    }

    /// <summary>The plan picture: every built floor in the session's order, each with the items on it.</summary>
    internal RgbRaster DrawPlanPicture()
    {
        var floors = new List<PlanFloor>();
        foreach (FloorModel model in Property?.floors ?? [])
        {
            if (floorsById.TryGetValue(model.floorId, out FloorRuntime? floor) && floors.All(drawn => drawn.Floor != floor))
            {
                floors.Add(new PlanFloor(floor, [.. placementsById.Values.Where(item => item.Floor == floor)]));
            }
        }

        return PlanPicture.Draw(floors, services.Fonts);
    }
}
