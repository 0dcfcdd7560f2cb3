using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Float3 = Tenvo.Platform.Math.Float3;
using RlColor = Raylib_cs.Color;
using SceneCamera = Tenvo.Platform.Scene.Camera;
using SceneLight = Tenvo.Platform.Scene.Light;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws the scene graph's mesh renderers through its first active camera. The scene's frame
/// is left-handed (+Z forward) and OpenGL's right-handed, so everything is mirrored along Z on
/// the way to the GPU. The picture on screen stays the same, so the scene's front faces still
/// wind clockwise there, which OpenGL counts as back faces: the 3D pass culls the other side,
/// except for double-sided materials. Opaque and cut-out surfaces draw first, transparent ones
/// after them, farthest first and without writing depth. The interface canvases are drawn over
/// the 3D view.
/// <para>
/// On a software renderer every triangle sent costs, seen or not, so the 3D view and the shadow
/// map are kept from frame to frame and drawn again only where something changed: a frame in
/// which only a chair moved redraws the chair, what is around it and its shadow, not the floor
/// under the rest of the room. The camera, the lights or the shadow's reach changing redraws
/// everything. Renderers, and runs of a big mesh's triangles, that lie outside the view (or the
/// redrawn part of it) are not sent, and a big mesh's patches far enough away draw from coarser
/// copies; placements of one model that follow each other draw as a batch, their material set
/// once. (Instanced draws were tried: llvmpipe ran 300 chairs slower that way.)
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>A part of the view larger than this share of it is drawn as a whole view: the saving is gone by then.</summary>
    private const float PartialViewLimit = 0.6f;

    /// <summary>How far, in shadow map texels, a caster's change may reach: the shader's filter samples one texel around.</summary>
    private const float ShadowReachTexels = 3f;

    /// <summary>How much wider than the casters the shadow map reaches while they move.</summary>
    private const float MovingReachFactor = 1.1f;

    /// <summary>
    /// A big mesh's patch draws at its coarsest copy that strays from the full surface by no more
    /// than this many pixels on screen: a software renderer pays for every triangle, however small.
    /// </summary>
    private const float DeviationPixels = 2f;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly HashSet<SceneMesh> texturedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly GpuCache<SceneMesh, GpuMesh> meshes;
    private readonly GpuCache<Scene.Texture, Texture2D> textures = GpuTextureUpload.CreateCache();
    private readonly ShaderPrograms programs = new();
    private readonly MeshDrawing drawing;
    private readonly ShadowMap shadowMap = new();
    private readonly ViewTarget view = new();
    private readonly RendererChanges changes = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Item> items = [];
    private readonly Dictionary<MeshRenderer, int> itemIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Aabb> shadowedBoxes = [];
    private readonly List<SceneLight> lights = [];
    private readonly RenderQueue queue = new();
    private readonly InterfaceRenderer interfaceRenderer;
    private SceneCamera? camera;
    private bool culling;
    private long frame;
    private RenderCounters counters;

    // What the kept view shows.
    private bool viewKept;
    private Matrix4x4 viewMatrix;
    private Matrix4x4 projectionMatrix;
    private Matrix4x4 viewToClip;
    private Rgba clearColor;
    private float reflectionIntensity;

    // What the kept shadow map shows.
    private bool shadowKept;
    private bool shadowsOn;
    private Aabb shadowCasters;
    private bool shadowFitted;
    private Float3 shadowDirection;
    private Float3 shadowCenter;
    private float shadowRadius;
    private Matrix4x4 lightView;
    private Matrix4x4 lightProjection;
    private Matrix4x4 lightToClip;

    public SceneRenderer()
    {
        meshes = GpuMeshUpload.CreateCache(texturedMeshes);
        drawing = new MeshDrawing(programs);
        interfaceRenderer = new InterfaceRenderer(textures, ShaderPrograms.WhiteTexture);
    }

    public RenderCounters Counters => counters with { DrawCalls = drawing.DrawCalls, Triangles = drawing.Triangles };

    public void Draw(SceneWorld world, int width, int height)
    {
        frame++;
        counters = counters with { Frames = counters.Frames + 1 };
        Collect(world);
        if (camera is null)
        {
            viewKept = false;
            shadowKept = false;
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            interfaceRenderer.Draw(world, height, frame);
            textures.Collect(frame);
            return;
        }

        bool lightsChanged = SetLights(world.Lighting, camera.Node.Position);
        Observe();
        bool shadowRedrawn = UpdateShadowMap(world.Lighting);
        UpdateView(world.Lighting, width, height, lightsChanged || shadowRedrawn);
        interfaceRenderer.Draw(world, height, frame);
        meshes.Collect(frame);
        textures.Collect(frame);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        view.Dispose();
        programs.Dispose();
    }

    /// <summary>A scene matrix (row vectors, left-handed) as raylib's, mirrored along Z.</summary>
    private static Matrix4x4 ToGl(Matrix4x4 world)
    {
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        transform.M31 = -transform.M31;
        transform.M32 = -transform.M32;
        transform.M33 = -transform.M33;
        transform.M34 = -transform.M34;
        return transform;
    }

    /// <summary>From scene points (row vectors) to the clip space of raylib's view and projection.</summary>
    private static Matrix4x4 SceneToClip(in Matrix4x4 view, in Matrix4x4 projection) => MirrorZ * Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);

    private void Collect(SceneWorld world)
    {
        renderers.Clear();
        lights.Clear();
        camera = null;
        foreach (SceneNode root in world.Roots)
        {
            CollectActive(root);
        }
    }

    private void CollectActive(SceneNode node)
    {
        // An interface canvas carries no meshes, lights or cameras: its nodes are the interface pass's.
        if (!node.ActiveSelf || node.GetComponent<Ui.Canvas>() is not null)
        {
            return;
        }

        foreach (Component component in node.Components)
        {
            switch (component)
            {
                case MeshRenderer { Enabled: true } renderer:
                    renderers.Add(renderer);
                    break;
                case SceneLight light:
                    lights.Add(light);
                    break;
                case SceneCamera found when camera is null:
                    camera = found;
                    break;
            }
        }

        foreach (SceneNode child in node.Children)
        {
            CollectActive(child);
        }
    }

    /// <summary>Finds each renderer's GPU mesh (uploading new ones within the frame's budget) and what changed in it.</summary>
    private void Observe()
    {
        foreach (MeshRenderer renderer in renderers)
        {
            bool textured = false;
            foreach (SceneMaterial material in renderer.SharedMaterials)
            {
                foreach (Scene.Texture texture in material.Textures)
                {
                    // Kept up to date and in use while shown, drawn again or not.
                    textures.Get(texture, frame);
                    textured = true;
                }
            }

            // Texture coordinates go up only with meshes a texture is drawn on: one that gets a texture goes up again.
            if (textured && GpuMeshUpload.HasUvs(renderer.Mesh) && texturedMeshes.Add(renderer.Mesh))
            {
                meshes.Forget(renderer.Mesh);
            }
        }

        changes.BeginFrame();
        items.Clear();
        itemIndex.Clear();
        foreach (MeshRenderer renderer in renderers)
        {
            bool uploaded = meshes.TryGet(renderer.Mesh, frame, out GpuMesh gpu);
            itemIndex[renderer] = items.Count;
            items.Add(new Item(changes.Observe(renderer, uploaded), uploaded ? gpu : null));
        }

        changes.EndFrame();
    }

    private bool SetLights(SceneLighting lighting, Float3 cameraPosition)
    {
        Span<Vector3> directions = stackalloc Vector3[ShaderPrograms.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[ShaderPrograms.MaxLights];
        int count = 0;
        int limit = System.Math.Min(System.Math.Max(lighting.MaxPixelLights, 0), ShaderPrograms.MaxLights);
        if (lighting.Sun is { IsDestroyed: false } sun && lights.Contains(sun) && count < limit)
        {
            AddLight(sun, ref count, directions, colors);
        }

        foreach (SceneLight light in lights)
        {
            if (count >= limit)
            {
                break;
            }

            if (light != lighting.Sun)
            {
                AddLight(light, ref count, directions, colors);
            }
        }

        Rgba ambient = lighting.AmbientColor;
        float a = lighting.AmbientIntensity;
        return programs.SetLights(new Vector3(ambient.R * a, ambient.G * a, ambient.B * a), ToGl(cameraPosition), directions[..count], colors[..count]);
    }

    private static void AddLight(SceneLight light, ref int count, Span<Vector3> directions, Span<Vector3> colors)
    {
        directions[count] = ToGl(light.Direction);
        colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        count++;
    }

    /// <summary>
    /// Brings the shadow map up to date: drawn whole when the light or the casters' reach changed,
    /// else only over the casters that moved, came or went. While casters move the map keeps its
    /// reach as long as it holds them all, and fits them exactly again once they stop: a chair
    /// dragged over a scan's bumps would otherwise change the reach, and redraw the floor, every
    /// frame. Lists the boxes under the changed casters' shadows for the view to draw again; true
    /// when the view must be drawn whole.
    /// </summary>
    private bool UpdateShadowMap(SceneLighting lighting)
    {
        shadowedBoxes.Clear();
        Aabb? casters = null;
        bool moving = false;
        foreach (Item item in items)
        {
            moving |= item.State.ShadowChanged;
            if (item.State.Renderer.CastShadows)
            {
                Aabb box = item.State.Bounds;
                casters = casters is { } known ? known.Encapsulate(box) : box;
            }
        }

        // Indexed: a list seen through its interface would box its enumerator every frame.
        for (int i = 0; i < changes.Removed.Count; i++)
        {
            moving |= changes.Removed[i].ShadowChanged;
        }

        if (lighting.Sun is not { Shadows: not LightShadows.None } sun || !lights.Contains(sun) || casters is not { } bounds)
        {
            shadowKept = false;
            shadowsOn = false;
            return programs.SetShadows(false, Matrix4x4.Identity, 0f);
        }

        Float3 direction = sun.Direction;
        bool whole = !shadowKept || direction != shadowDirection || !(moving ? Holds(bounds) : shadowFitted && bounds == shadowCasters);
        if (whole)
        {
            // Fitted while something moves, the reach leaves room to move in.
            shadowCasters = bounds;
            shadowFitted = !moving;
            shadowDirection = direction;
            shadowCenter = bounds.Center;
            shadowRadius = MathF.Max(bounds.Size.Magnitude * 0.5f, 0.5f) * (moving ? MovingReachFactor : 1f);
            (lightView, lightProjection) = ShadowMap.ViewOf(ToGl(shadowCenter), shadowRadius, ToGl(direction));
            lightToClip = SceneToClip(lightView, lightProjection);
        }

        PixelBounds region = PixelBounds.Empty;
        if (!whole)
        {
            region = ChangedShadowRegion(direction, out bool reachesEverywhere);
            whole = reachesEverywhere || region.Area > PartialViewLimit * ShadowMap.Resolution * ShadowMap.Resolution;
            if (!whole && region.IsEmpty)
            {
                return false;
            }
        }

        DrawShadowMap(whole ? null : region);
        shadowKept = true;
        shadowsOn = true;
        bool changed = programs.SetShadows(true, Raymath.MatrixMultiply(lightView, lightProjection), 1f / ShadowMap.Resolution);
        return whole || changed;
    }

    /// <summary>Whether the map's reach holds the box: every corner within the sphere the map was fitted around.</summary>
    private bool Holds(Aabb box)
    {
        Span<Float3> corners = stackalloc Float3[8];
        box.GetCorners(corners);
        foreach (Float3 corner in corners)
        {
            if ((corner - shadowCenter).SqrMagnitude > shadowRadius * shadowRadius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The map's pixels the changed casters cover, before and now; and, in <see cref="shadowedBoxes"/>, the world under their shadows.</summary>
    private PixelBounds ChangedShadowRegion(Float3 direction, out bool reachesEverywhere)
    {
        reachesEverywhere = false;
        float floor = float.MaxValue;
        foreach (Item item in items)
        {
            floor = MathF.Min(floor, item.State.Bounds.Min.Y);
        }

        PixelBounds region = PixelBounds.Empty;
        foreach (Item item in items)
        {
            RendererState state = item.State;
            if (state.ShadowChanged)
            {
                region = region.Union(ShadowRegionOf(state, direction, floor, ref reachesEverywhere));
            }
        }

        for (int i = 0; i < changes.Removed.Count; i++)
        {
            if (changes.Removed[i].ShadowChanged)
            {
                region = region.Union(ShadowRegionOf(changes.Removed[i], direction, floor, ref reachesEverywhere));
            }
        }

        return region;
    }

    private PixelBounds ShadowRegionOf(RendererState state, Float3 direction, float floor, ref bool reachesEverywhere)
    {
        PixelBounds region = PixelBounds.Empty;
        if (state.WasCaster)
        {
            region = region.Union(ShadowRegionOf(state.PreviousBounds, direction, floor, ref reachesEverywhere));
        }

        if (state.IsCaster)
        {
            region = region.Union(ShadowRegionOf(state.Bounds, direction, floor, ref reachesEverywhere));
        }

        return region;
    }

    /// <summary>
    /// The map's pixels a caster's box covers, widened by the filter's reach; the box from it down
    /// along the light to the lowest renderer is where its shadow may fall.
    /// </summary>
    private PixelBounds ShadowRegionOf(Aabb box, Float3 direction, float floor, ref bool reachesEverywhere)
    {
        float reach = ShadowReachTexels * 2f * shadowRadius / ShadowMap.Resolution;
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

        return ClipProjection.TryGetPixelBounds(widened, lightToClip, ShadowMap.Resolution, ShadowMap.Resolution, out PixelBounds rect) ? rect : PixelBounds.Empty;
    }

    private void DrawShadowMap(PixelBounds? region)
    {
        counters = region is null
            ? counters with { ShadowMapsDrawn = counters.ShadowMapsDrawn + 1 }
            : counters with { ShadowMapsDrawnInPart = counters.ShadowMapsDrawnInPart + 1 };
        shadowMap.Begin(region);
        drawing.Begin(lightView, lightProjection);
        drawing.Use(shadowMap.Program);
        Matrix4x4 viewProjection = Matrix4x4.Transpose(lightView) * Matrix4x4.Transpose(lightProjection);
        foreach (Item item in items)
        {
            if (item.State.IsCaster && item.Gpu is { } gpu
                && ClipProjection.TryGetPixelBounds(item.State.Bounds, lightToClip, ShadowMap.Resolution, ShadowMap.Resolution, out PixelBounds rect)
                && (region is not { } part || rect.Intersects(part)))
            {
                Matrix4x4 model = ToGl(item.State.Renderer.Node.WorldMatrix);
                drawing.SetModel(model);
                Matrix4x4 localToClip = Matrix4x4.Transpose(model) * viewProjection;
                foreach (GpuMeshChunk chunk in gpu.Chunks)
                {
                    DrawClusters(chunk, localToClip, ShadowMap.Resolution, ShadowMap.Resolution, region, coarser: false);
                }
            }
        }

        drawing.End();
        shadowMap.End();
    }

    /// <summary>Draws the view whole, or only where something changed, or shows it as it was when nothing did.</summary>
    private void UpdateView(SceneLighting lighting, int width, int height, bool lightingChanged)
    {
        SceneCamera eye = camera!;
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4 v = ViewOf(eye.Node), p = ProjectionOf(eye, aspect);
        bool moved = v != viewMatrix || p != projectionMatrix;
        bool whole = view.Fit(width, height) | !viewKept | lightingChanged | moved
            | eye.ClearColor != clearColor | lighting.ReflectionIntensity != reflectionIntensity;
        viewMatrix = v;
        projectionMatrix = p;
        viewToClip = SceneToClip(v, p);
        clearColor = eye.ClearColor;
        reflectionIntensity = lighting.ReflectionIntensity;

        // A view seen while the camera moves is not kept: the next frame will most likely move on.
        viewKept = !moved;

        PixelBounds region = PixelBounds.Empty;
        if (!whole)
        {
            region = ChangedViewRegion(width, height);
            if (region.IsEmpty)
            {
                view.Present();
                return;
            }

            whole = region.Area > PartialViewLimit * width * height;
        }

        counters = whole
            ? counters with { ViewsDrawn = counters.ViewsDrawn + 1 }
            : counters with { ViewsDrawnInPart = counters.ViewsDrawnInPart + 1 };
        DrawView(lighting, width, height, whole ? null : region, viewKept);
    }

    /// <summary>The pixels of what changed, where it was and where it is, and of the world its changed shadows fall on.</summary>
    private PixelBounds ChangedViewRegion(int width, int height)
    {
        PixelBounds region = PixelBounds.Empty;
        foreach (Item item in items)
        {
            if (item.State.LooksChanged)
            {
                region = region.Union(ViewRegionOf(item.State, width, height));
            }
        }

        for (int i = 0; i < changes.Removed.Count; i++)
        {
            region = region.Union(ViewRegionOf(changes.Removed[i], width, height));
        }

        foreach (Aabb box in shadowedBoxes)
        {
            region = region.Union(PixelsOf(box, width, height));
        }

        return region;
    }

    private PixelBounds ViewRegionOf(RendererState state, int width, int height) =>
        (state.WasDrawn ? PixelsOf(state.PreviousBounds, width, height) : PixelBounds.Empty)
        .Union(state.IsDrawn ? PixelsOf(state.Bounds, width, height) : PixelBounds.Empty);

    private PixelBounds PixelsOf(Aabb box, int width, int height) =>
        ClipProjection.TryGetPixelBounds(box, viewToClip, width, height, out PixelBounds rect) ? rect : PixelBounds.Empty;

    private void DrawView(SceneLighting lighting, int width, int height, PixelBounds? region, bool keep)
    {
        view.Begin(region, ToColor(clearColor));
        drawing.Begin(viewMatrix, projectionMatrix);
        if (shadowsOn)
        {
            drawing.BindTexture(ShaderPrograms.ShadowSlot, shadowMap.Depth.Id);
        }

        // Meshes without texture coordinates read (0, 0), as zeros uploaded would.
        Vector2 noUv = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault((int)ShaderPrograms.TexCoordAttribute, &noUv, (int)ShaderAttributeDataType.Vec2, 2);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        culling = true;
        Matrix4x4 viewProjection = Matrix4x4.Transpose(viewMatrix) * Matrix4x4.Transpose(projectionMatrix);

        for (int first = 0; first < items.Count;)
        {
            int end = RunEnd(first);
            DrawRun(first, end, lighting, viewProjection, width, height, region, transparentPass: false);
            first = end;
        }

        queue.Build(renderers, camera!.Node.Position);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < queue.Transparent.Count; i++)
        {
            int index = itemIndex[queue.Transparent[i]];
            DrawRun(index, index + 1, lighting, viewProjection, width, height, region, transparentPass: true);
        }

        Rlgl.EnableDepthMask();
        SetCulling(true);
        drawing.End();
        Rlgl.SetCullFace(CullBack);
        view.End(region, keep);
    }

    /// <summary>
    /// The end of the run of renderers from <paramref name="first"/> that draw alike: one mesh and
    /// one set of materials, lit the same way. Placements of a model follow one another so.
    /// </summary>
    private int RunEnd(int first)
    {
        MeshRenderer a = items[first].State.Renderer;
        int end = first + 1;
        while (end < items.Count)
        {
            MeshRenderer b = items[end].State.Renderer;
            if (b.Mesh != a.Mesh || b.SharedMaterials != a.SharedMaterials || b.ReceiveShadows != a.ReceiveShadows
                || b.UseLightProbes != a.UseLightProbes || b.UseReflectionProbes != a.UseReflectionProbes)
            {
                break;
            }

            end++;
        }

        return end;
    }

    /// <summary>
    /// Draws a run's opaque and cut-out parts, or its transparent ones: piece by piece of the mesh,
    /// each piece's material set once for the whole run, each renderer that is seen adding only its
    /// matrices. A renderer's own pieces keep their order.
    /// </summary>
    private void DrawRun(int first, int end, SceneLighting lighting, in Matrix4x4 viewProjection, int width, int height, PixelBounds? region, bool transparentPass)
    {
        RendererState lead = items[first].State;
        SceneMaterial[] materials = lead.Renderer.SharedMaterials;
        if (!lead.IsDrawn || items[first].Gpu is not { } gpu)
        {
            return;
        }

        int seen = 0;
        for (int i = first; i < end; i++)
        {
            Item item = items[i];
            bool shown = ClipProjection.TryGetPixelBounds(item.State.Bounds, viewToClip, width, height, out PixelBounds rect) && (region is not { } part || rect.Intersects(part));
            items[i] = item with { Shown = shown };
            seen += shown ? 1 : 0;
        }

        if (seen == 0)
        {
            return;
        }

        foreach (GpuMeshChunk chunk in gpu.Chunks)
        {
            SceneMaterial material = materials[System.Math.Min(chunk.SubMeshIndex, materials.Length - 1)];
            if ((material.RenderMode == MaterialRenderMode.Transparent) != transparentPass)
            {
                continue;
            }

            UseMaterial(material, lead.Renderer, lighting);
            for (int i = first; i < end; i++)
            {
                if (items[i].Shown)
                {
                    Matrix4x4 model = ToGl(items[i].State.Renderer.Node.WorldMatrix);
                    drawing.SetModel(model);
                    DrawClusters(chunk, Matrix4x4.Transpose(model) * viewProjection, width, height, region, coarser: true);
                }
            }
        }
    }

    /// <summary>
    /// Draws the chunk's patches that may be seen (in the region, when one is given), joining
    /// neighbours into one draw. In the view a patch draws at its coarsest level that strays by no
    /// more than <see cref="DeviationPixels"/>, and a group of patches whose finest copy does so too
    /// draws as one, at its coarsest such copy; the shadow map takes every triangle.
    /// </summary>
    private void DrawClusters(GpuMeshChunk chunk, in Matrix4x4 localToClip, int width, int height, PixelBounds? region, bool coarser)
    {
        if (chunk.Patches.Length == 1)
        {
            drawing.Draw(chunk, 0, chunk.IndexCount);
            return;
        }

        var walk = new PatchWalk(this, chunk, localToClip, width, height, region, coarser);
        int tiers = chunk.Groups.Length;
        int top = tiers == 0 ? chunk.Patches.Length : chunk.Groups[tiers - 1].Length;
        for (int i = 0; i < top; i++)
        {
            walk.Visit(tiers - 1, i);
        }

        walk.Flush();
    }

    /// <summary>One chunk's walk down its groups to its patches, gathering neighbouring runs of indices into one draw.</summary>
    private struct PatchWalk(SceneRenderer renderer, GpuMeshChunk chunk, Matrix4x4 localToClip, int width, int height, PixelBounds? region, bool coarser)
    {
        private readonly float pixelsPerUnit = ClipProjection.PixelsPerUnitAtUnitDepth(localToClip, width, height);
        private int start = -1, count;

        /// <summary>Draws a patch (tier -1) or a group of a tier, or its members.</summary>
        public void Visit(int tier, int index)
        {
            if (tier < 0)
            {
                MeshPatch patch = chunk.Patches[index];
                if (!Seen(patch.Bounds, out float patchDepth))
                {
                    Flush();
                    return;
                }

                Add(patch.Levels[coarser ? CoarsestFitting(patch.Levels, patchDepth) : 0]);
                return;
            }

            PatchGroup group = chunk.Groups[tier][index];
            if (!Seen(group.Bounds, out float depth))
            {
                Flush();
                return;
            }

            if (coarser && group.Levels.Length > 0 && Fits(group.Levels[0], depth))
            {
                Add(group.Levels[CoarsestFitting(group.Levels, depth)]);
                return;
            }

            int members = tier == 0 ? chunk.Patches.Length : chunk.Groups[tier - 1].Length;
            int end = System.Math.Min((index + 1) * PatchLevels.GroupSize, members);
            for (int member = index * PatchLevels.GroupSize; member < end; member++)
            {
                Visit(tier - 1, member);
            }
        }

        public void Flush()
        {
            if (count > 0)
            {
                renderer.drawing.Draw(chunk, start, count);
            }

            (start, count) = (-1, 0);
        }

        private readonly bool Seen(Aabb bounds, out float depth) =>
            ClipProjection.TryGetPixelBounds(bounds, localToClip, width, height, out PixelBounds rect, out depth) && (region is not { } part || rect.Intersects(part));

        /// <summary>Whether the level strays by at most <see cref="DeviationPixels"/> in a box whose nearest corner lies this deep.</summary>
        private readonly bool Fits(IndexRun level, float depth) =>
            level.Deviation <= 0f || (depth > 0f && level.Deviation * pixelsPerUnit <= DeviationPixels * depth);

        /// <summary>The coarsest level that fits; the first when none does (a patch's own triangles always do).</summary>
        private readonly int CoarsestFitting(IndexRun[] levels, float depth)
        {
            for (int level = levels.Length - 1; level > 0; level--)
            {
                if (Fits(levels[level], depth))
                {
                    return level;
                }
            }

            return 0;
        }

        private void Add(IndexRun run)
        {
            if (start >= 0 && start + count == run.Start)
            {
                count += run.Count;
                return;
            }

            Flush();
            (start, count) = (run.Start, run.Count);
        }
    }

    /// <summary>Sets the material's program, textures and uniforms, and the faces it culls.</summary>
    private void UseMaterial(SceneMaterial material, MeshRenderer renderer, SceneLighting lighting)
    {
        ShaderPrograms.Program program;
        if (programs.UnlitFor(material.Shader.Name) is { } unlit)
        {
            program = unlit;
            drawing.Use(program);
            drawing.BindTexture(ShaderPrograms.BaseColorSlot, material.MainTexture is { } texture ? textures.Get(texture, frame).Id : ShaderPrograms.WhiteTexture.Id);
        }
        else
        {
            var surface = LitSurface.Of(material, renderer, lighting);
            LitFeatures cutout = material.RenderMode == MaterialRenderMode.Cutout ? LitFeatures.AlphaCutout : LitFeatures.None;
            program = programs.LitFor(BindLitTextures(material) | SurfaceFeatures(surface) | cutout);
            drawing.Use(program);
            programs.SetSurface(program, surface);
        }

        drawing.SetColor(ToColor(material.Color));
        ShaderPrograms.SetAlphaRule(program, material.RenderMode switch
        {
            MaterialRenderMode.Opaque => (0f, 1f),
            MaterialRenderMode.Cutout => (material.GetFloat(MaterialProperties.Cutoff), 1f),
            MaterialRenderMode.Transparent => (0f, 0f),
        });
        SetCulling(!material.DoubleSided);
    }

    /// <summary>Binds the material's textures to the lit units and names the ones it has.</summary>
    private LitFeatures BindLitTextures(SceneMaterial material) =>
        Bind(material, MaterialProperties.MainTexture, ShaderPrograms.BaseColorSlot, LitFeatures.BaseColorMap)
        | Bind(material, MaterialProperties.MetallicGlossMap, ShaderPrograms.MetallicRoughnessSlot, LitFeatures.MetallicRoughnessMap)
        | Bind(material, MaterialProperties.BumpMap, ShaderPrograms.NormalSlot, LitFeatures.NormalMap)
        | Bind(material, MaterialProperties.OcclusionMap, ShaderPrograms.OcclusionSlot, LitFeatures.OcclusionMap)
        | Bind(material, MaterialProperties.EmissionMap, ShaderPrograms.EmissionSlot, LitFeatures.EmissionMap);

    private LitFeatures Bind(SceneMaterial material, string property, int unit, LitFeatures feature)
    {
        if (material.GetTexture(property) is not { } texture)
        {
            return LitFeatures.None;
        }

        drawing.BindTexture(unit, textures.Get(texture, frame).Id);
        return feature;
    }

    private static LitFeatures SurfaceFeatures(in LitSurface surface) =>
        (surface.Specular > 0f ? LitFeatures.Specular : LitFeatures.None) | (surface.Reflection > 0f ? LitFeatures.Reflection : LitFeatures.None);

    private void SetCulling(bool on)
    {
        if (on == culling)
        {
            return;
        }

        culling = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    private static Matrix4x4 ProjectionOf(SceneCamera camera, float aspect)
    {
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            double right = top * aspect;
            return Raymath.MatrixOrtho(-right, right, -top, top, camera.NearClipPlane, camera.FarClipPlane);
        }

        return Raymath.MatrixPerspective(camera.FieldOfView * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    private static Matrix4x4 ViewOf(SceneNode cameraNode)
    {
        Vector3 eye = ToGl(cameraNode.Position);
        return Raymath.MatrixLookAt(eye, eye + ToGl(cameraNode.Forward), ToGl(cameraNode.Up));
    }

    /// <summary>A scene point or direction in OpenGL's frame, mirrored along Z.</summary>
    private static Vector3 ToGl(Float3 p) => new(p.X, p.Y, -p.Z);

    private static RlColor ToColor(Rgba c) => new(
        (byte)System.Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>A renderer of the frame: what changed in it, its GPU mesh once uploaded, and whether this pass sees it.</summary>
    private readonly record struct Item(RendererState State, GpuMesh? Gpu, bool Shown = false);
}
