using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float OrbitSpeed = 0.16f;
    public const float PerspectivePanFactor = 1.8f;

    private const float MinOrbitPitchDegrees = 20f;
    private const float MaxOrbitPitchDegrees = 75f;
    private const float ZoomRate = 0.08f;
    private const float MinZoomMeters = 3f;
    private const float MaxZoomMeters = 40f;
    private const float FallbackAspect = 0.45f;
    private const float ResetYawDegrees = 35f;
    private const float ResetPitchDegrees = 42f;
    private const float MinFramedSideMeters = 6f;

    private bool topViewEnabled;
    private Float3 orbitTarget;
    private float orbitDistance = 9f;
    private float orbitYaw = 35f;
    private float orbitPitch = 42f;
    private Float3 topViewTarget;
    private float topViewSize = 8f;
    private float topDownCameraHeight = 24f;

    /// <summary>The rig's state: mode, both targets and zooms, yaw and pitch.</summary>
    internal (bool TopView, Float3 OrbitTarget, float OrbitDistance, float OrbitYaw, float OrbitPitch, Float3 TopViewTarget, float TopViewSize) CameraRig =>
        (topViewEnabled, orbitTarget, orbitDistance, orbitYaw, orbitPitch, topViewTarget, topViewSize);

    /// <summary>Fits both camera modes to the active floor and writes the camera.</summary>
    internal void ResetCamera()
    {
        if (GetActiveFloor() is not { } floor || sceneCamera is null)
        {
            return;
        }

        Aabb p = ResolvePerspectiveCameraBounds(floor);
        Aabb t = ResolveTopDownCameraBounds(floor);
        float lift = Math.Clamp(0.2f * p.Extents.Y, 0.25f, 1.2f);
        orbitTarget = p.Center + new Float3(0f, lift, 0f);
        topViewTarget = t.Center;
        float aspect = ResolveCameraAspect();
        topViewSize = MathF.Max(1.1f * MathF.Max(t.Size.Z / 2f, t.Size.X / 2f / aspect), 4.5f);

        float tv = MathF.Tan(sceneCamera.FieldOfView * (MathF.PI / 360f));
        float th = MathF.Tan(MathF.Atan(aspect * tv));
        orbitDistance = MathF.Max(1.15f * MathF.Max((p.Extents.Y + p.Extents.Z) / tv, p.Extents.X / th), 5f);
        orbitYaw = ResetYawDegrees;
        orbitPitch = ResetPitchDegrees;
        topDownCameraHeight = MathF.Max(t.Extents.Y + 12f, 24f);
        float farClip = MathF.Max(2f * (p.Size.Magnitude + MathF.Max(orbitDistance, topDownCameraHeight)), 200f);
        sceneCamera.FarClipPlane = farClip;

        services.Log.Info("TenvoFurnitureEditor: camera reset floor=" + floor.Model.floorId + " "
            + string.Format(CultureInfo.InvariantCulture, "perspectiveCenter={0} perspectiveSize={1} ", p.Center, p.Size)
            + string.Format(CultureInfo.InvariantCulture, "topCenter={0} topSize={1} ", t.Center, t.Size)
            + string.Format(CultureInfo.InvariantCulture, "aspect={0:0.###} topViewSize={1:0.##} ", aspect, topViewSize)
            + string.Format(CultureInfo.InvariantCulture, "topCoverage={0:0.##}x{1:0.##} ", aspect * topViewSize * 2f, topViewSize * 2f)
            + string.Format(CultureInfo.InvariantCulture, "orbitDistance={0:0.##} farClip={1:0.##}", orbitDistance, farClip));
        RefreshCamera();
    }

    /// <summary>Writes the current mode's state to the scene camera.</summary>
    private void RefreshCamera()
    {
        if (sceneCamera is null)
        {
            return;
        }

        SceneNode node = sceneCamera.Node;
        if (topViewEnabled)
        {
            sceneCamera.Orthographic = true;
            sceneCamera.OrthographicSize = topViewSize;
            node.Position = topViewTarget + new Float3(0f, topDownCameraHeight, 0f);

            // Looking straight down with the screen's up along +Z and its right along +X.
            node.Rotation = Rotation.FromEuler(90f, 0f, 0f);
            return;
        }

        sceneCamera.Orthographic = false;
        float yaw = orbitYaw * (MathF.PI / 180f), pitch = orbitPitch * (MathF.PI / 180f), d = orbitDistance;
        node.Position = orbitTarget + new Float3(-d * MathF.Cos(pitch) * MathF.Sin(yaw), d * MathF.Sin(pitch), -d * MathF.Cos(pitch) * MathF.Cos(yaw));
        node.Rotation = Rotation.LookRotation(orbitTarget - node.Position, Float3.Up);
    }

    /// <summary>One orbit step by a screen movement in pixels; the pitch stays within 20 to 75 degrees.</summary>
    internal void OrbitCamera(ScreenPoint delta)
    {
        orbitYaw += delta.X * OrbitSpeed;
        orbitPitch = Math.Clamp(orbitPitch - delta.Y * OrbitSpeed, MinOrbitPitchDegrees, MaxOrbitPitchDegrees);
        RefreshCamera();
    }

    /// <summary>One pan step by a screen movement in pixels: the content follows the pointer.</summary>
    internal void PanCamera(ScreenPoint screenDelta)
    {
        float screenHeight = MathF.Max(services.Screen.Height, 1);
        if (topViewEnabled)
        {
            float s = 2f * topViewSize / screenHeight;
            topViewTarget.X -= screenDelta.X * s;
            topViewTarget.Z -= screenDelta.Y * s;
        }
        else if (sceneCamera is not null)
        {
            Float3 forward = Horizontal(sceneCamera.Node.Forward, Float3.Forward);
            Float3 right = Horizontal(sceneCamera.Node.Right, Float3.Right);
            float s = orbitDistance / screenHeight * PerspectivePanFactor;
            orbitTarget += (-forward * screenDelta.Y - right * screenDelta.X) * s;
            topViewTarget = orbitTarget;
        }

        RefreshCamera();

        static Float3 Horizontal(Float3 v, Float3 fallback)
        {
            v.Y = 0f;
            return v.SqrMagnitude > 0.0001f ? v.Normalized : fallback;
        }
    }

    /// <summary>One zoom step; negative values zoom in. Distance and top-view size stay within 3 to 40 m.</summary>
    internal void ApplyZoom(float delta)
    {
        float factor = MathF.Exp(ZoomRate * delta);
        if (topViewEnabled)
        {
            topViewSize = Math.Clamp(topViewSize * factor, MinZoomMeters, MaxZoomMeters);
        }
        else
        {
            orbitDistance = Math.Clamp(orbitDistance * factor, MinZoomMeters, MaxZoomMeters);
        }

        RefreshCamera();
    }

    /// <summary>The "3D" / "2D" button.</summary>
    internal void ToggleTopView()
    {
        topViewEnabled = !topViewEnabled;
        RefreshCamera();
        UpdateChips();
        ShowStatus(StatusSeverity.Info, topViewEnabled ? "Top-down view" : "Perspective view", 1.4f);
    }

    /// <summary>The "⟳" button.</summary>
    internal void ResetCameraFromButton()
    {
        ResetCamera();
        ShowStatus(StatusSeverity.Info, "Camera reset", 1.4f);
    }

    internal float ResolveCameraAspect()
    {
        if (sceneCamera is { Aspect: > 0.01f } camera)
        {
            return camera.Aspect;
        }

        return services.Screen.Width > 0 && services.Screen.Height > 0 ? (float)services.Screen.Width / services.Screen.Height : FallbackAspect;
    }

    /// <summary>What the perspective camera frames: the loaded model, or a box over the editable rectangle.</summary>
    private static Aabb ResolvePerspectiveCameraBounds(FloorRuntime floor)
    {
        if (floor.VisualBounds is { } visual)
        {
            return TransformLocalBounds(floor.Root, visual);
        }

        FloorRect r = floor.EditableBounds;
        return new Aabb(floor.Root.TransformPoint(new Float3(r.CenterX, 0.1f, r.CenterZ)),
            new Float3(MathF.Max(r.Width, MinFramedSideMeters), 2.4f, MathF.Max(r.Depth, MinFramedSideMeters)));
    }

    private static Aabb ResolveTopDownCameraBounds(FloorRuntime floor)
    {
        FloorRect r = floor.EditableBounds;
        return new Aabb(floor.Root.TransformPoint(new Float3(r.CenterX, 0f, r.CenterZ)),
            new Float3(MathF.Max(r.Width, MinFramedSideMeters), 0.1f, MathF.Max(r.Depth, MinFramedSideMeters)));
    }

    /// <summary>The world box around a box given in a node's local frame.</summary>
    private static Aabb TransformLocalBounds(SceneNode root, Aabb localBounds)
    {
        Span<Float3> corners = stackalloc Float3[8];
        localBounds.GetCorners(corners);
        Float3 min = root.TransformPoint(corners[0]), max = min;
        for (int i = 1; i < 8; i++)
        {
            Float3 p = root.TransformPoint(corners[i]);
            min = Float3.Min(min, p);
            max = Float3.Max(max, p);
        }

        return Aabb.FromMinMax(min, max);
    }
}
