using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float MouseDragPanPixelsPerAxisUnit = 16f;
    private const float MouseDragOrbitPixelsPerAxisUnit = 16f * 0.35f;
    private const float MiddleButtonPanPixelsPerAxisUnit = 18f;
    private const float WheelDeadZone = 0.01f;
    private const float WheelZoomPerStep = -0.5f;

    /// <summary>
    /// One frame of mouse: the left button selects, drags, taps and orbits or pans; the middle
    /// button pans; the wheel zooms. A drag pauses while the pointer is over the interface.
    /// </summary>
    private void HandleDesktopInput()
    {
        InputState input = services.Input;
        ScreenPoint mouse = input.MousePosition;
        bool overUi = IsPointerOverUi(mouse, -1);
        var axes = new ScreenPoint(input.MouseAxisX, input.MouseAxisY);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            primaryPointerStart = mouse;
            primaryPointerMoved = false;
            primaryPointerStartedOverUi = overUi;
            if (overUi || CatalogItemArmed)
            {
                dragPlacementId = "";
            }
            else if (TryPickFurniturePlacement(mouse, out FurnitureRuntimeInstance? picked))
            {
                BeginDrag(picked, mouse);
            }
            else
            {
                dragPlacementId = "";
            }
        }

        if (input.GetMouseButton(MouseButton.Left) && !primaryPointerStartedOverUi && !overUi && PressLeftSlop(mouse))
        {
            if (!EditorText.IsBlank(dragPlacementId))
            {
                UpdateDrag(mouse);
            }
            else if (topViewEnabled)
            {
                PanCamera(axes * MouseDragPanPixelsPerAxisUnit);
            }
            else
            {
                OrbitCamera(axes * MouseDragOrbitPixelsPerAxisUnit);
            }
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            if (!EditorText.IsBlank(dragPlacementId))
            {
                if (primaryPointerMoved)
                {
                    ShowStatus(StatusSeverity.Info, FurnitureMovedMessage, StatusDefaultDurationSeconds);
                }

                EndDrag();
            }
            else if (!primaryPointerStartedOverUi && !overUi && !primaryPointerMoved)
            {
                HandleTap(mouse);
            }

            primaryPointerStartedOverUi = false;
        }

        if (input.GetMouseButton(MouseButton.Middle) && !overUi)
        {
            PanCamera(axes * MiddleButtonPanPixelsPerAxisUnit);
        }

        if (MathF.Abs(input.Wheel) > WheelDeadZone)
        {
            ApplyZoom(input.Wheel * WheelZoomPerStep);
        }
    }
}
