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
        if (services.PlanImageFile is not { } file)
        {
            return;
        }

        var floors = new List<PlanFloor>();
        foreach (FloorModel model in Property?.floors ?? [])
        {
            if (floorsById.TryGetValue(model.floorId, out FloorRuntime? floor) && floors.All(drawn => drawn.Floor != floor))
            {
                floors.Add(new PlanFloor(floor, [.. placementsById.Values.Where(item => item.Floor == floor)]));
            }
        }

        file.Write(PngEncoder.Encode(PlanPicture.Draw(floors, services.Fonts)), services.Log);
    }
}
