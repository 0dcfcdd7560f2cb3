namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Makes a floor the one being edited: only it and its furniture are shown.</summary>
    private void SetActiveFloor(string floorId)
    {
        activeFloorId = floorId;
        if (session?.layout is { } layout)
        {
            layout.lastActiveFloorId = floorId;
        }

        foreach (FloorRuntime floor in floorsById.Values)
        {
            floor.Root.SetActive(string.Equals(floor.Model.floorId, floorId, StringComparison.Ordinal));
        }

        FloorRuntime? active = GetActiveFloor();
        string label = active is null || EditorText.IsBlank(active.Model.floorName) ? floorId : active.Model.floorName;
        ShowStatus(StatusSeverity.Info, "Editing " + label, StatusDefaultDurationSeconds);
    }
}
