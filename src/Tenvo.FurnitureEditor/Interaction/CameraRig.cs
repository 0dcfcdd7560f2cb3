using System.Globalization;
using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>The camera rig's state: mode, both targets and zooms, yaw and pitch.</summary>
internal readonly record struct CameraRigState(
    bool TopView, Float3 OrbitTarget, float OrbitDistance, float OrbitYaw, float OrbitPitch, Float3 TopViewTarget, float TopViewSize);

/// <summary>
/// The scene camera and the two ways it looks at the floor: orbiting a target in perspective,
/// or straight down in the top view, each with its own target and zoom. Both are framed in the
/// free area between the panels, where a lens shift moves the picture. Every change is written
/// to the camera at once, with the cutaway that keeps the floor model's walls between the camera
/// and the orbit target from hiding the room (perspective only), or the plan the top view draws the floor model as.
/// </summary>
internal sealed class CameraRig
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
    private const float MinOrbitDistanceMeters = 5f;
    private const float MinTopViewSizeMeters = 4.5f;

    /// <summary>How much of a wall cut away in perspective stays standing above the walkable level, so its line on the floor still shows.</summary>
    private const float CutawayStubMeters = 0.3f;

    /// <summary>How far the top view's floor surfaces turn from their own colours to the plan's: enough to read as paper, not so far that a scan's rooms lose their floors.</summary>
    private const float PlanFloorBlend = 0.75f;

    private readonly IScreen screen;
    private readonly ILog log;

    private bool topViewEnabled;
    private Float3 orbitTarget;
    private float orbitDistance = 9f;
    private float orbitYaw = 35f;
    private float orbitPitch = 42f;
    private Float3 topViewTarget;
    private float topViewSize = 8f;
    private float topDownCameraHeight = 24f;
    private float walkableHeight;
    private float cutawayHeight = CutawayStubMeters;

    // What the last reset framed; the free area it aims at and the one shown (they differ while
    // the framing glides), where in it the orbit target shows, and whether the user has moved
    // either view since.
    private bool framed;
    private Aabb perspectiveRegion, topRegion;
    private PixelRect framedArea, shownArea;
    private Vector2 perspectiveAnchor = ViewFit.Middle;
    private bool perspectiveMovedByUser, topViewMovedByUser;
    private FramingGlide glide;

    public CameraRig(IScreen screen, ILog log)
    {
        this.screen = screen;
        this.log = log;
    }

    /// <summary>The scene camera the rig drives; none until the scene is set up.</summary>
    public Camera? Camera { get; private set; }

    public bool TopView => topViewEnabled;

    public CameraRigState State => new(topViewEnabled, orbitTarget, orbitDistance, orbitYaw, orbitPitch, topViewTarget, topViewSize);

    /// <summary>Whether the framing is still gliding after the free area.</summary>
    public bool Gliding => glide.Active;

    /// <summary>The camera's width over height, or the screen's while the camera has none.</summary>
    public float Aspect
    {
        get
        {
            if (Camera is { Aspect: > 0.01f } camera)
            {
                return camera.Aspect;
            }

            return screen.Width > 0 && screen.Height > 0 ? (float)screen.Width / screen.Height : FallbackAspect;
        }
    }

    /// <summary>Takes the scene camera to drive.</summary>
    public void Attach(Camera camera) => Camera = camera;

    /// <summary>Fits both modes to the floor inside the free area (screen pixels) and writes the camera.</summary>
    public void FitTo(FloorRuntime floor, PixelRect freeArea)
    {
        if (Camera is not { } camera)
        {
            return;
        }

        Aabb p = PerspectiveBounds(floor);
        Aabb t = TopDownBounds(floor);
        float lift = Math.Clamp(0.2f * p.Extents.Y, 0.25f, 1.2f);
        orbitTarget = p.Center + new Float3(0f, lift, 0f);
        topViewTarget = t.Center;
        orbitYaw = ResetYawDegrees;
        orbitPitch = ResetPitchDegrees;
        framed = true;
        perspectiveRegion = p;
        topRegion = t;
        framedArea = freeArea;
        perspectiveMovedByUser = topViewMovedByUser = false;
        glide.Stop();

        float aspect = Aspect;
        Show(FittedTo(Usable(freeArea)));
        topDownCameraHeight = MathF.Max(t.Extents.Y + 12f, 24f);
        walkableHeight = floor.Root.TransformPoint(new Float3(0f, floor.WalkableLevel, 0f)).Y;
        cutawayHeight = walkableHeight + CutawayStubMeters;
        float farClip = FarClipFor(orbitDistance);
        camera.FarClipPlane = farClip;

        log.Info("TenvoFurnitureEditor: camera reset floor=" + floor.Model.floorId + " "
            + string.Format(CultureInfo.InvariantCulture, "perspectiveCenter={0} perspectiveSize={1} ", p.Center, p.Size)
            + string.Format(CultureInfo.InvariantCulture, "topCenter={0} topSize={1} ", t.Center, t.Size)
            + string.Format(CultureInfo.InvariantCulture, "aspect={0:0.###} topViewSize={1:0.##} ", aspect, topViewSize)
            + string.Format(CultureInfo.InvariantCulture, "topCoverage={0:0.##}x{1:0.##} ", aspect * topViewSize * 2f, topViewSize * 2f)
            + string.Format(CultureInfo.InvariantCulture, "orbitDistance={0:0.##} farClip={1:0.##}", orbitDistance, farClip));
        Refresh();
    }

    /// <summary>
    /// Once a frame: when the free area (screen pixels) changed, the framing glides to it. A view
    /// the user has not orbited, panned or zoomed since the reset is fitted to the area anew; one
    /// they have keeps their distance or size and shows its target where it did in the area.
    /// </summary>
    public void FollowFreeArea(PixelRect freeArea, float deltaSeconds)
    {
        if (!framed || Camera is not { } camera)
        {
            return;
        }

        if (freeArea != framedArea)
        {
            framedArea = freeArea;
            Framing fitted = FittedTo(Usable(freeArea));
            glide.Start(Shown, fitted);
            camera.FarClipPlane = MathF.Max(camera.FarClipPlane, FarClipFor(fitted.Distance));
        }

        if (glide.Active)
        {
            Show(glide.Step(deltaSeconds, Shown, perspectiveMovedByUser, topViewMovedByUser));
            Refresh();
        }
    }

    /// <summary>One orbit step by a screen movement in pixels; the pitch stays within 20 to 75 degrees.</summary>
    public void Orbit(ScreenPoint delta)
    {
        perspectiveMovedByUser = true;
        orbitYaw += delta.X * OrbitSpeed;
        orbitPitch = Math.Clamp(orbitPitch - delta.Y * OrbitSpeed, MinOrbitPitchDegrees, MaxOrbitPitchDegrees);
        Refresh();
    }

    /// <summary>One pan step by a screen movement in pixels: the content follows the pointer.</summary>
    public void Pan(ScreenPoint screenDelta)
    {
        float screenHeight = MathF.Max(screen.Height, 1);
        if (topViewEnabled)
        {
            topViewMovedByUser = true;
            float s = 2f * topViewSize / screenHeight;
            topViewTarget.X -= screenDelta.X * s;
            topViewTarget.Z -= screenDelta.Y * s;
        }
        else if (Camera is { } camera)
        {
            Float3 forward = Horizontal(camera.Node.Forward, Float3.Forward);
            Float3 right = Horizontal(camera.Node.Right, Float3.Right);
            // The top view follows the target, away from where its fit put it.
            perspectiveMovedByUser = topViewMovedByUser = true;
            float s = orbitDistance / screenHeight * PerspectivePanFactor;
            orbitTarget += (-forward * screenDelta.Y - right * screenDelta.X) * s;
            topViewTarget = orbitTarget;
        }

        Refresh();

        static Float3 Horizontal(Float3 v, Float3 fallback)
        {
            v.Y = 0f;
            return v.SqrMagnitude > 0.0001f ? v.Normalized : fallback;
        }
    }

    /// <summary>One zoom step; negative values zoom in. Distance and top-view size stay within 3 to 40 m.</summary>
    public void Zoom(float delta)
    {
        float factor = MathF.Exp(ZoomRate * delta);
        if (topViewEnabled)
        {
            topViewMovedByUser = true;
            topViewSize = Math.Clamp(topViewSize * factor, MinZoomMeters, MaxZoomMeters);
        }
        else
        {
            perspectiveMovedByUser = true;
            orbitDistance = Math.Clamp(orbitDistance * factor, MinZoomMeters, MaxZoomMeters);
        }

        Refresh();
    }

    /// <summary>Between the perspective and the top view; each keeps its own target and zoom.</summary>
    public void ToggleTopView()
    {
        topViewEnabled = !topViewEnabled;
        Refresh();
    }

    /// <summary>Writes the current mode's state to the camera.</summary>
    private void Refresh()
    {
        if (Camera is not { } camera)
        {
            return;
        }

        SceneNode node = camera.Node;
        camera.LensShift = ViewFit.LensShiftAt(shownArea, topViewEnabled ? ViewFit.Middle : perspectiveAnchor, ScreenWidth, ScreenHeight);
        if (topViewEnabled)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = topViewSize;
            node.Position = topViewTarget + new Float3(0f, topDownCameraHeight, 0f);

            // Looking straight down with the screen's up along +Z and its right along +X.
            node.Rotation = Rotation.FromEuler(90f, 0f, 0f);
            camera.Cutaway = Cutaway.None;
            camera.Plan = new PlanShading(walkableHeight, PlanPalette.WallHeightMeters, PlanPalette.Wall, PlanPalette.Floor, PlanFloorBlend);
            return;
        }

        camera.Orthographic = false;
        camera.Plan = null;
        Float3 back = OrbitBackDirection();
        node.Position = orbitTarget + back * orbitDistance;
        node.Rotation = Rotation.LookRotation(-back, Float3.Up);
        camera.Cutaway = new Cutaway(orbitTarget, node.Position, cutawayHeight);
    }

    /// <summary>From the target toward the perspective camera: (0, 0, -1) turned by the pitch about X, then by the yaw about Y.</summary>
    private Float3 OrbitBackDirection()
    {
        float yaw = orbitYaw * (MathF.PI / 180f), pitch = orbitPitch * (MathF.PI / 180f);
        return new Float3(-MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), -MathF.Cos(pitch) * MathF.Cos(yaw));
    }

    private float ScreenWidth => MathF.Max(screen.Width, 1);

    private float ScreenHeight => MathF.Max(screen.Height, 1);

    /// <summary>The free area, or the whole screen when the panels leave none.</summary>
    private PixelRect Usable(PixelRect freeArea) =>
        freeArea.Width >= 1f && freeArea.Height >= 1f ? freeArea : new PixelRect(0f, 0f, ScreenWidth, ScreenHeight);

    private Framing Shown => new(shownArea, perspectiveAnchor, orbitDistance, topViewSize);

    private void Show(Framing framing)
    {
        shownArea = framing.Area;
        perspectiveAnchor = framing.Anchor;
        orbitDistance = framing.Distance;
        topViewSize = framing.TopViewSize;
    }

    /// <summary>Both regions framed in the area from the current yaw and pitch.</summary>
    private Framing FittedTo(PixelRect area)
    {
        float tanHalfFov = MathF.Tan(Camera!.FieldOfView * (MathF.PI / 360f));
        Rotation view = Rotation.LookRotation(-OrbitBackDirection(), Float3.Up);
        float distance = ViewFit.PerspectiveDistance(perspectiveRegion, orbitTarget, view, tanHalfFov, area, ScreenHeight, MinOrbitDistanceMeters, out Vector2 anchor);
        return new Framing(area, anchor, distance, MathF.Max(ViewFit.TopViewSize(topRegion, area, ScreenHeight), MinTopViewSizeMeters));
    }

    private float FarClipFor(float distance) =>
        MathF.Max(2f * (perspectiveRegion.Size.Magnitude + MathF.Max(distance, topDownCameraHeight)), 200f);

    /// <summary>What the perspective camera frames: the loaded model, or a box over the editable rectangle.</summary>
    private static Aabb PerspectiveBounds(FloorRuntime floor)
    {
        if (floor.VisualBounds is { } visual)
        {
            return TransformLocalBounds(floor.Root, visual);
        }

        FloorRect r = floor.EditableBounds;
        return new Aabb(floor.Root.TransformPoint(new Float3(r.CenterX, 0.1f, r.CenterZ)),
            new Float3(MathF.Max(r.Width, MinFramedSideMeters), 2.4f, MathF.Max(r.Depth, MinFramedSideMeters)));
    }

    private static Aabb TopDownBounds(FloorRuntime floor)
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
