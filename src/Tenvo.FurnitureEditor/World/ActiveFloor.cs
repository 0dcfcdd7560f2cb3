using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Makes a floor the one being edited: only it and its furniture are shown, the selection and
    /// a chosen catalog item end, and the undo and redo buttons take up that floor's own history.
    /// </summary>
    internal void SetActiveFloor(string floorId)
    {
        activeFloorId = floorId;
        document.SetLastActiveFloor(floorId);
        SelectPlacement("");
        DisarmCatalogItem();
        ForgetDrag();

        UpdateUndoButton();
        foreach (FloorRuntime floor in floorsById.Values)
        {
            floor.Root.SetActive(string.Equals(floor.Model.floorId, floorId, StringComparison.Ordinal));
        }

        FloorRuntime? active = GetActiveFloor();
        if (active is { WalkableLevelMeasured: false })
        {
            MeasureWalkableLevel(active);
        }

        foreach (FurnitureRuntimeInstance instance in placementsById.Values)
        {
            instance.Root.SetActive(string.Equals(instance.Placement.floorId, floorId, StringComparison.Ordinal));
        }

        UpdateSelectionUi();
        ResetCamera();
        UpdateChips();
        UpdateFloorTabs();

        string label = active is null || EditorText.IsBlank(active.Model.floorName) ? floorId : active.Model.floorName;
        ShowStatus(StatusSeverity.Info, "Editing " + label, StatusDefaultDurationSeconds);
    }
}
