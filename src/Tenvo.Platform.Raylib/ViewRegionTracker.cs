using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;
using SceneCamera = Tenvo.Platform.Scene.Camera;

namespace Tenvo.Platform.Raylib;

/// <summary>What a frame draws of the kept 3D view.</summary>
internal enum ViewUpdate
{
    /// <summary>Nothing in sight changed: the kept picture is shown as it was.</summary>
    Kept = 0,

    Whole = 1,

    /// <summary>Only the region that changed, over the kept picture.</summary>
    Part = 2,
}

/// <summary>
/// What the kept 3D view shows (through which camera, cleared to which colour, with which
/// reflections) and which part of it a frame's changes make stale: where what changed was and is
/// now, and the world its changed shadows fall on. The camera, the lighting or the picture's size
/// changing makes all of it stale.
/// </summary>
internal sealed class ViewRegionTracker
{
    private PassMatrices camera;
    private Rgba clearColor;
    private float reflectionIntensity;

    /// <summary>Whether this frame's picture is to be kept for the next.</summary>
    public bool Keep { get; private set; }

    /// <summary>The camera of this frame's view.</summary>
    public ref readonly PassMatrices CameraMatrices => ref camera;

    public Rgba ClearColor => clearColor;

    /// <summary>The kept picture no longer shows what was drawn in it.</summary>
    public void Forget() => Keep = false;

    /// <summary>
    /// What the frame must draw of the view through <paramref name="eye"/>; <paramref name="region"/>
    /// is the part to draw for <see cref="ViewUpdate.Part"/>. <paramref name="stale"/>: the
    /// picture was made anew or the lighting changed.
    /// </summary>
    public ViewUpdate Update(SceneCamera eye, SceneLighting lighting, int width, int height, bool stale,
        List<DrawItem> items, IReadOnlyList<RendererState> removed, ReadOnlySpan<Aabb> shadowedBoxes, out PixelBounds region)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 v = ViewOf(eye.Node), p = ProjectionOf(eye, aspect);
        bool moved = v != camera.View || p != camera.Projection;
        bool whole = stale | !Keep | moved | eye.ClearColor != clearColor | lighting.ReflectionIntensity != reflectionIntensity;
        camera = new PassMatrices(v, p);
        clearColor = eye.ClearColor;
        reflectionIntensity = lighting.ReflectionIntensity;

        // A view seen while the camera moves is not kept: the next frame will most likely move on.
        Keep = !moved;

        region = PixelBounds.Empty;
        if (whole)
        {
            return ViewUpdate.Whole;
        }

        region = ChangedRegion(width, height, items, removed, shadowedBoxes);
        if (region.IsEmpty)
        {
            return ViewUpdate.Kept;
        }

        return PartialRedraw.IsTooLarge(region, width, height) ? ViewUpdate.Whole : ViewUpdate.Part;
    }

    /// <summary>The pixels of what changed, where it was and where it is, and of the world its changed shadows fall on.</summary>
    private PixelBounds ChangedRegion(int width, int height, List<DrawItem> items, IReadOnlyList<RendererState> removed, ReadOnlySpan<Aabb> shadowedBoxes)
    {
        PixelBounds region = PixelBounds.Empty;
        foreach (DrawItem item in items)
        {
            if (item.State.LooksChanged)
            {
                region = region.Union(RegionOf(item.State, width, height));
            }
        }

        // Indexed: a list seen through its interface would box its enumerator every frame.
        for (int i = 0; i < removed.Count; i++)
        {
            region = region.Union(RegionOf(removed[i], width, height));
        }

        foreach (Aabb box in shadowedBoxes)
        {
            region = region.Union(PixelsOf(box, width, height));
        }

        return region;
    }

    private PixelBounds RegionOf(RendererState state, int width, int height) =>
        (state.WasDrawn ? PixelsOf(state.PreviousBounds, width, height) : PixelBounds.Empty)
        .Union(state.IsDrawn ? PixelsOf(state.Bounds, width, height) : PixelBounds.Empty);

    private PixelBounds PixelsOf(Aabb box, int width, int height) =>
        ClipProjection.TryGetPixelBounds(box, camera.SceneToClip, width, height, out PixelBounds rect) ? rect : PixelBounds.Empty;

    /// <summary>The camera's projection with its lens shift, from the same window its picking rays and screen points use.</summary>
    private static Matrix4x4 ProjectionOf(SceneCamera camera, float aspect)
    {
        ViewWindow w = camera.Window(aspect);
        double near = camera.NearClipPlane, far = camera.FarClipPlane;
        if (camera.Orthographic)
        {
            return Raymath.MatrixOrtho(w.Left, w.Right, w.Bottom, w.Top, near, far);
        }

        return Raymath.MatrixFrustum(w.Left * near, w.Right * near, w.Bottom * near, w.Top * near, near, far);
    }

    private static Matrix4x4 ViewOf(SceneNode cameraNode)
    {
        Vector3 eye = ToGl(cameraNode.Position);
        return Raymath.MatrixLookAt(eye, eye + ToGl(cameraNode.Forward), ToGl(cameraNode.Up));
    }
}
