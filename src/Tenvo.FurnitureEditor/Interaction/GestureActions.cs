using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : IGestureTarget
{
    private const string FurnitureMovedMessage = "Furniture moved.";

    bool IGestureTarget.CatalogItemArmed => CatalogItemArmed;

    bool IGestureTarget.TopViewEnabled => cameraRig.TopView;

    bool IGestureTarget.IsDragging => drag.Edit.IsOpen;

    bool IGestureTarget.AddingToSelection => services.Input.ShiftHeld || services.Input.ControlHeld;

    /// <summary>A drag still open from a press whose release never came is ended as that release would have.</summary>
    void IGestureTarget.GrabAt(ScreenPoint position)
    {
        EndOpenDrag();
        if (TryPickFurniturePlacement(position, out FurnitureRuntimeInstance? picked))
        {
            BeginDrag(picked, position);
        }
    }

    void IGestureTarget.GrabNothing() => EndOpenDrag();

    void IGestureTarget.UpdateDrag(ScreenPoint position) => UpdateDrag(position);

    void IGestureTarget.EndDrag(bool announceMove)
    {
        // True only on releasing a drag whose press left the tap slop.
        if (announceMove)
        {
            ShowStatus(StatusSeverity.Info, FurnitureMovedMessage, StatusDefaultDurationSeconds);
        }

        // Also reached with no drag running, as on each two-finger frame.
        EndDrag();
    }

    private void EndOpenDrag()
    {
        if (drag.Edit.IsOpen)
        {
            EndDrag();
        }
    }

    void IGestureTarget.Tap(ScreenPoint position) => HandleTap(position);

    /// <summary>A plain click on a member of a group makes it the only selection.</summary>
    void IGestureTarget.TapGrabbed()
    {
        if (selection.IsGroup && DraggedInstance is { } item)
        {
            SelectPlacement(item.Placement.placementId);
        }
    }

    /// <summary>Empty floor under a modified tap leaves the selection as it is.</summary>
    void IGestureTarget.ToggleAt(ScreenPoint position)
    {
        if (TryPickFurniturePlacement(position, out FurnitureRuntimeInstance? picked))
        {
            ToggleSelected(picked!.Placement.placementId);
        }
    }

    /// <summary>The press grabbed the item without moving it, so ending the drag records nothing.</summary>
    void IGestureTarget.LongPress()
    {
        if (DraggedInstance is { } item)
        {
            EndDrag();
            ToggleAfterPress(item.Placement.placementId);
        }
    }

    bool IGestureTarget.BeginBox(ScreenPoint from) => BeginSelectionBox(from);

    void IGestureTarget.UpdateBox(ScreenPoint from, ScreenPoint to) => ShowSelectionBox(from, to);

    void IGestureTarget.EndBox(ScreenPoint from, ScreenPoint to) => EndSelectionBox(from, to);

    void IGestureTarget.CancelBox() => HideSelectionBox();

    void IGestureTarget.Orbit(ScreenPoint delta) => OrbitCamera(delta);

    void IGestureTarget.Pan(ScreenPoint delta) => PanCamera(delta);

    void IGestureTarget.Zoom(float delta) => ApplyZoom(delta);
}
