namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    // Built floors by floorId, in the order they were built.
    private readonly OrderedDictionary<string, FloorRuntime> floorsById = new(StringComparer.Ordinal);
    private string activeFloorId = "";

    private FloorRuntime? GetActiveFloor() => floorsById.GetValueOrDefault(activeFloorId);
}
