using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float MouseDragPanPixelsPerAxisUnit = 16f;
    private const float MouseDragOrbitPixelsPerAxisUnit = 16f * 0.35f;
    private const float MiddleButtonPanPixelsPerAxisUnit = 18f;

    /// <summary>
    /// One frame of mouse: the left button is the primary press (select, drag, tap, orbit or pan);
    /// the middle button pans; the wheel zooms (unless it is over the interface). Then the hover
    /// mark and the cursor follow what the mouse is over.
    /// </summary>
    private void HandleDesktopInput()
    {
        InputState input = services.Input;
        ScreenPoint mouse = input.MousePosition;
        bool overUi = IsPointerOverUi(mouse, -1);
        var axes = new ScreenPoint(input.MouseAxisX, input.MouseAxisY);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            gesture.Press(mouse, overUi, PointerKind.Mouse);
        }

        if (input.GetMouseButton(MouseButton.Left))
        {
            gesture.Hold(mouse, overUi, axes * MouseDragOrbitPixelsPerAxisUnit, axes * MouseDragPanPixelsPerAxisUnit);
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            gesture.Release(mouse, overUi);
        }

        if (input.GetMouseButton(MouseButton.Middle) && !overUi)
        {
            PanCamera(axes * MiddleButtonPanPixelsPerAxisUnit);
        }

        // Over the interface the wheel scrolls a list; it zooms the view only over the scene.
        gesture.Wheel(overUi ? 0f : input.Wheel);
        UpdatePointerHover(overUi);
    }
}
