namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    // Built floors by floorId, in the order they were built.
    private readonly OrderedDictionary<string, FloorRuntime> floorsById = new(StringComparer.Ordinal);
    private string activeFloorId = "";

    private FloorRuntime? GetActiveFloor() => floorsById.GetValueOrDefault(activeFloorId);

    /// <summary>Position of the floor in the property's payload list; -1 when the property has no such floor.</summary>
    private int ResolveFloorIndex(string floorId)
    {
        List<FloorModel> floors = Property?.floors ?? [];
        for (int i = 0; i < floors.Count; i++)
        {
            if (string.Equals(floors[i].floorId, floorId, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
