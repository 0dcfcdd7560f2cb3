using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : IGestureTarget
{
    private const string FurnitureMovedMessage = "Furniture moved.";

    bool IGestureTarget.CatalogItemArmed => CatalogItemArmed;

    bool IGestureTarget.TopViewEnabled => cameraRig.TopView;

    bool IGestureTarget.IsDragging => drag.Edit.IsOpen;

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
        if (announceMove)
        {
            ShowStatus(StatusSeverity.Info, FurnitureMovedMessage, StatusDefaultDurationSeconds);
        }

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

    void IGestureTarget.Orbit(ScreenPoint delta) => OrbitCamera(delta);

    void IGestureTarget.Pan(ScreenPoint delta) => PanCamera(delta);

    void IGestureTarget.Zoom(float delta) => ApplyZoom(delta);
}
