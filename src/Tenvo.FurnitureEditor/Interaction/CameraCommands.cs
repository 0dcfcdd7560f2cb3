using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The rig's state: mode, both targets and zooms, yaw and pitch.</summary>
    internal CameraRigState CameraRig => cameraRig.State;

    /// <summary>Whether the view is still gliding after the drawer or the window.</summary>
    internal bool CameraGliding => cameraRig.Gliding;

    /// <summary>Where the room shows between the panels (screen pixels); the whole screen before they exist.</summary>
    internal PixelRect FreeViewArea => screen?.FreeViewArea ?? new PixelRect(0f, 0f, services.Screen.Width, services.Screen.Height);

    /// <summary>Fits both camera modes to the active floor in the free area and writes the camera.</summary>
    internal void ResetCamera()
    {
        if (GetActiveFloor() is { } floor)
        {
            cameraRig.FitTo(floor, FreeViewArea);
        }
    }

    /// <summary>The framing follows the panels as the drawer opens or closes and the window changes size.</summary>
    private void FollowFreeViewArea() => cameraRig.FollowFreeArea(FreeViewArea, services.Clock.UnscaledDeltaTime);

    internal void OrbitCamera(ScreenPoint delta) => cameraRig.Orbit(delta);

    internal void PanCamera(ScreenPoint screenDelta) => cameraRig.Pan(screenDelta);

    internal void ApplyZoom(float delta) => cameraRig.Zoom(delta);

    internal float ResolveCameraAspect() => cameraRig.Aspect;

    /// <summary>The "3D" / "2D" button.</summary>
    internal void ToggleTopView()
    {
        cameraRig.ToggleTopView();
        UpdateChips();
        ShowStatus(StatusSeverity.Info, cameraRig.TopView ? "Top-down view" : "Perspective view", 1.4f);
    }

    /// <summary>The "⟳" button.</summary>
    internal void ResetCameraFromButton()
    {
        ResetCamera();
        ShowStatus(StatusSeverity.Info, "Camera reset", 1.4f);
    }
}
