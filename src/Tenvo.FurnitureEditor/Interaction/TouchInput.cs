using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float PinchZoomPerPixel = -0.01f;
    private const string FurnitureMovedMessage = "Furniture moved.";

    /// <summary>One frame of touch: one finger selects, drags, taps and orbits or pans; two fingers pan and pinch.</summary>
    private void HandleTouchInput()
    {
        List<Touch> touches = services.Input.Touches;
        if (touches.Count >= 2)
        {
            HandleTwoFingers(touches[0], touches[1]);
            return;
        }

        Touch touch = touches[0];
        bool overUi = IsPointerOverUi(touch.Position, touch.FingerId);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                primaryPointerStart = touch.Position;
                primaryPointerMoved = false;
                primaryPointerStartedOverUi = overUi;
                if (overUi)
                {
                    EndDrag();
                }
                else if (!CatalogItemArmed && TryPickFurniturePlacement(touch.Position, out FurnitureRuntimeInstance? picked))
                {
                    BeginDrag(picked, touch.Position);
                }
                else
                {
                    dragPlacementId = "";
                }

                break;

            case TouchPhase.Moved or TouchPhase.Stationary:
                bool dragging = !EditorText.IsBlank(dragPlacementId);
                if (primaryPointerStartedOverUi || (IsPointerOverUi(touch.Position, touch.FingerId) && !dragging) || !PressLeftSlop(touch.Position))
                {
                    break;
                }

                if (dragging)
                {
                    UpdateDrag(touch.Position);
                }
                else if (topViewEnabled)
                {
                    PanCamera(touch.DeltaPosition);
                }
                else
                {
                    OrbitCamera(touch.DeltaPosition);
                }

                break;

            case TouchPhase.Ended:
                EndTouchPress(touch.Position, overUi);
                break;

            case TouchPhase.Canceled:
                EndDrag();
                ResetPress();
                break;
        }
    }

    private void HandleTwoFingers(Touch first, Touch second)
    {
        primaryPointerMoved = true;
        EndDrag();
        if (IsPointerOverUi(first.Position, first.FingerId) || IsPointerOverUi(second.Position, second.FingerId))
        {
            return;
        }

        ScreenPoint firstBefore = first.Position - first.DeltaPosition, secondBefore = second.Position - second.DeltaPosition;
        ScreenPoint middle = (first.Position + second.Position) * 0.5f;
        ScreenPoint middleBefore = (firstBefore + secondBefore) * 0.5f;
        PanCamera(middle - middleBefore);
        float spread = (first.Position - second.Position).Magnitude - (firstBefore - secondBefore).Magnitude;
        ApplyZoom(spread * PinchZoomPerPixel);
    }

    private void EndTouchPress(ScreenPoint releasePoint, bool overUi)
    {
        if (primaryPointerStartedOverUi)
        {
            EndDrag();
        }
        else if (!EditorText.IsBlank(dragPlacementId))
        {
            if (primaryPointerMoved)
            {
                ShowStatus(StatusSeverity.Info, FurnitureMovedMessage, StatusDefaultDurationSeconds);
            }

            EndDrag();
        }
        else if (!overUi && !primaryPointerMoved)
        {
            LogDriftedTap(releasePoint);
            HandleTap(releasePoint);
        }

        ResetPress();
    }

    private void ResetPress()
    {
        primaryPointerMoved = false;
        primaryPointerStartedOverUi = false;
    }
}
