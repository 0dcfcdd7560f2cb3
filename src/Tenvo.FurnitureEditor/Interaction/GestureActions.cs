/*
 * Lets PointerGesture drive the controller, mostly by forwarding to its own methods. A non-blank
 * dragPlacementId marks a running drag, so after a press that grabs nothing, Hold pans or orbits
 * instead.
 */
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : IGestureTarget
{
    private const string FurnitureMovedMessage = "Furniture moved.";

    bool IGestureTarget.CatalogItemArmed => CatalogItemArmed;

    bool IGestureTarget.TopViewEnabled => topViewEnabled;

    bool IGestureTarget.IsDragging => !EditorText.IsBlank(dragPlacementId);

    void IGestureTarget.GrabAt(ScreenPoint position)
    {
        if (TryPickFurniturePlacement(position, out FurnitureRuntimeInstance? picked))
        {
            BeginDrag(picked, position);
        }
        else
        {
            // Drops an id left by an earlier press, which Hold would otherwise go on dragging.
            dragPlacementId = "";
        }
    }

    void IGestureTarget.GrabNothing() => dragPlacementId = "";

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

    void IGestureTarget.Tap(ScreenPoint position) => HandleTap(position);

    void IGestureTarget.Orbit(ScreenPoint delta) => OrbitCamera(delta);

    void IGestureTarget.Pan(ScreenPoint delta) => PanCamera(delta);

    void IGestureTarget.Zoom(float delta) => ApplyZoom(delta);
}
