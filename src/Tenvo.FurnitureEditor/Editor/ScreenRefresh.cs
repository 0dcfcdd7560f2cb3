using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const string UntitledPropertyName = "Untitled property";

    /// <summary>Refreshes the count of placed items ("1 placed", "3 placed • unsaved"), the window's title and the view and snap buttons.</summary>
    private void UpdateChips()
    {
        int count = 0;
        foreach (FurnitureRuntimeInstance instance in placementsById.Values)
        {
            if (string.Equals(instance.Placement.floorId, activeFloorId, StringComparison.Ordinal))
            {
                count++;
            }
        }

        controls.ShowCount(count, document.HasUnsavedChanges);
        string name = EditorText.IsBlank(Property?.propertyName) ? UntitledPropertyName : Property!.propertyName;
        services.App.Title = document.HasUnsavedChanges ? name + ScreenControls.UnsavedMark : name;
        controls.ShowModes(cameraRig.TopView, gridSnappingEnabled);
    }

    /// <summary>Refreshes the selection pill: its line, its actions, and the wall switch for items that may hang.</summary>
    private void UpdateSelectionUi()
    {
        if (selection.IsGroup)
        {
            controls.ShowGroupSelection(selection.Count);
            return;
        }

        FurnitureRuntimeInstance? selected = SelectedInstance;
        bool switchable = selected is not null && FurnitureMount.CanMoveToWall(selected.Placement.furnitureId);
        controls.ShowSelection(selected?.CatalogItem, selected?.FittedSize ?? Float3.Zero, switchable, switchable && MountOf(selected!) == FurnitureMountKind.Wall);
    }

    /// <summary>The undo and redo buttons can be used exactly when the floor's history has something to undo or redo.</summary>
    private void UpdateUndoButton()
    {
        EditHistory history = History;
        controls.ShowUndo(history.UndoCount > 0, history.RedoCount > 0);
    }

    /// <summary>The floor tabs light the floor being edited.</summary>
    private void UpdateFloorTabs() => controls.ShowActiveFloor(activeFloorId);

    /// <summary>The snap button tells whether grid snapping is on.</summary>
    private void UpdateGridSnapUi() => controls.ShowGridSnap(gridSnappingEnabled);
}
