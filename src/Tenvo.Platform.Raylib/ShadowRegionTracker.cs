using System.Numerics;
using System.Runtime.InteropServices;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;

namespace Tenvo.Platform.Raylib;

/// <summary>What a frame draws of the kept shadow map.</summary>
internal enum ShadowMapUpdate
{
    /// <summary>No shadows this frame: the main light casts none, or nothing casts them.</summary>
    Off = 0,

    /// <summary>The map shows the casters as they are.</summary>
    Kept = 1,

    Whole = 2,

    /// <summary>Only the region that changed, the rest kept.</summary>
    Part = 3,
}

/// <summary>
/// What the kept shadow map shows (the light and the reach it was drawn with) and which part of it
/// a frame's changes make stale. The map is drawn whole when the light or the casters' reach
/// changed, else only over the casters that moved, came or went. While casters move the map keeps
/// its reach as long as it holds them all, and fits them exactly again once they stop: a chair
/// dragged over a scan's bumps would otherwise change the reach, and redraw the floor, every frame.
/// </summary>
internal sealed class ShadowRegionTracker
{
    /// <summary>How far, in shadow map texels, a caster's change may reach: the shader's filter samples one texel around.</summary>
    private const float ShadowReachTexels = 3f;

    /// <summary>How much wider than the casters the shadow map reaches while they move.</summary>
    private const float MovingReachFactor = 1.1f;

    private readonly List<Aabb> shadowedBoxes = [];
    private bool kept;
    private Aabb drawnCasters;
    private bool fitted;
    private Float3 drawnDirection;
    private Float3 center;
    private float radius;
    private PassMatrices light;

    /// <summary>Whether the map was drawn for this frame and the lit programs read it.</summary>
    public bool On { get; private set; }

    /// <summary>The light's view of the casters the map was last drawn whole with.</summary>
    public ref readonly PassMatrices LightMatrices => ref light;

    /// <summary>The world under the shadows that changed this frame, for the view to draw again.</summary>
    public ReadOnlySpan<Aabb> ShadowedBoxes => CollectionsMarshal.AsSpan(shadowedBoxes);

    /// <summary>The map no longer shows what was drawn in it.</summary>
    public void Forget()
    {
        kept = false;
        On = false;
        shadowedBoxes.Clear();
    }

    /// <summary>
    /// What the frame must draw of the map; <paramref name="region"/> is the part to draw for
    /// <see cref="ShadowMapUpdate.Part"/>. The caller draws it through <see cref="LightMatrices"/>.
    /// </summary>
    public ShadowMapUpdate Update(SceneLighting lighting, List<Light> lights, List<DrawItem> items, IReadOnlyList<RendererState> removed, out PixelBounds region)
    {
        shadowedBoxes.Clear();
        region = PixelBounds.Empty;
        Aabb? casters = null;
        bool moving = false;
        foreach (DrawItem item in items)
        {
            moving |= item.State.ShadowChanged;
            if (item.State.Renderer.CastShadows)
            {
                Aabb box = item.State.Bounds;
                casters = casters is { } known ? known.Encapsulate(box) : box;
            }
        }

        // Indexed: a list seen through its interface would box its enumerator every frame.
        for (int i = 0; i < removed.Count; i++)
        {
            moving |= removed[i].ShadowChanged;
        }

        if (lighting.Sun is not { Shadows: not LightShadows.None } sun || !lights.Contains(sun) || casters is not { } bounds)
        {
            kept = false;
            On = false;
            return ShadowMapUpdate.Off;
        }

        Float3 direction = sun.Direction;
        bool whole = !kept || direction != drawnDirection || !(moving ? Holds(bounds) : fitted && bounds == drawnCasters);
        if (whole)
        {
            // Fitted while something moves, the reach leaves room to move in.
            drawnCasters = bounds;
            fitted = !moving;
            drawnDirection = direction;
            center = bounds.Center;
            radius = MathF.Max(bounds.Size.Magnitude * 0.5f, 0.5f) * (moving ? MovingReachFactor : 1f);
            (Matrix4x4 view, Matrix4x4 projection) = ShadowMap.ViewOf(ToGl(center), radius, ToGl(direction));
            light = new PassMatrices(view, projection);
        }
        else
        {
            region = ChangedRegion(direction, items, removed, out bool reachesEverywhere);
            whole = reachesEverywhere || PartialRedraw.IsTooLarge(region, ShadowMap.Resolution, ShadowMap.Resolution);
            if (!whole && region.IsEmpty)
            {
                return ShadowMapUpdate.Kept;
            }
        }

        kept = true;
        On = true;
        return whole ? ShadowMapUpdate.Whole : ShadowMapUpdate.Part;
    }

    /// <summary>Whether the map's reach holds the box: every corner within the sphere the map was fitted around.</summary>
    private bool Holds(Aabb box)
    {
        Span<Float3> corners = stackalloc Float3[8];
        box.GetCorners(corners);
        foreach (Float3 corner in corners)
        {
            if ((corner - center).SqrMagnitude > radius * radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The map's pixels the changed casters cover, before and now; and, in <see cref="shadowedBoxes"/>, the world under their shadows.</summary>
    private PixelBounds ChangedRegion(Float3 direction, List<DrawItem> items, IReadOnlyList<RendererState> removed, out bool reachesEverywhere)
    {
        reachesEverywhere = false;
        float floor = float.MaxValue;
        foreach (DrawItem item in items)
        {
            floor = MathF.Min(floor, item.State.Bounds.Min.Y);
        }

        PixelBounds region = PixelBounds.Empty;
        foreach (DrawItem item in items)
        {
            RendererState state = item.State;
            if (state.ShadowChanged)
            {
                region = region.Union(RegionOf(state, direction, floor, ref reachesEverywhere));
            }
        }

        for (int i = 0; i < removed.Count; i++)
        {
            if (removed[i].ShadowChanged)
            {
                region = region.Union(RegionOf(removed[i], direction, floor, ref reachesEverywhere));
            }
        }

        return region;
    }

    private PixelBounds RegionOf(RendererState state, Float3 direction, float floor, ref bool reachesEverywhere)
    {
        PixelBounds region = PixelBounds.Empty;
        if (state.WasCaster)
        {
            region = region.Union(RegionOf(state.PreviousBounds, direction, floor, ref reachesEverywhere));
        }

        if (state.IsCaster)
        {
            region = region.Union(RegionOf(state.Bounds, direction, floor, ref reachesEverywhere));
        }

        return region;
    }

    /// <summary>
    /// The map's pixels a caster's box covers, widened by the filter's reach; the box from it down
    /// along the light to the lowest renderer is where its shadow may fall.
    /// </summary>
    private PixelBounds RegionOf(Aabb box, Float3 direction, float floor, ref bool reachesEverywhere)
    {
        float reach = ShadowReachTexels * 2f * radius / ShadowMap.Resolution;
        var widened = new Aabb(box.Center, box.Size + new Float3(2f * reach, 2f * reach, 2f * reach));
        if (direction.Y > -0.05f)
        {
            // A light that does not shine down casts shadows too long to follow.
            reachesEverywhere = true;
        }
        else
        {
            Span<Float3> corners = stackalloc Float3[8];
            widened.GetCorners(corners);
            Aabb shadow = widened;
            foreach (Float3 corner in corners)
            {
                shadow = shadow.Encapsulate(corner + direction * ((floor - corner.Y) / direction.Y));
            }

            shadowedBoxes.Add(shadow);
        }

        return ClipProjection.TryGetPixelBounds(widened, light.SceneToClip, ShadowMap.Resolution, ShadowMap.Resolution, out PixelBounds rect) ? rect : PixelBounds.Empty;
    }
}
