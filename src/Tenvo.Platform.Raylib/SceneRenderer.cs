using Raylib_cs;
using Tenvo.Platform.Scene;
using RlColor = Raylib_cs.Color;
using SceneCamera = Tenvo.Platform.Scene.Camera;
using SceneLight = Tenvo.Platform.Scene.Light;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws the scene graph's mesh renderers through its first active camera, mirrored along Z into
/// OpenGL's frame (<see cref="GlConversions"/>). Opaque and cut-out surfaces draw first,
/// transparent ones after them, farthest first and without writing depth. The interface
/// canvases are drawn over the 3D view.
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
/// <para>
/// A view that has stayed still for a few frames is drawn again at four samples a pixel, so its
/// edges are smooth; whatever changes (the whole view while the camera moves, the parts where
/// things move) is drawn at one, until it stays still in its turn (<see cref="ViewSmoothing"/>):
/// on a software renderer four samples cost a moving frame several times over.
/// </para>
/// <para>
/// The camera's <see cref="Cutaway"/> is left out of the view of the renderers that take it; it
/// changes only as the camera moves, which redraws the view whole anyway. The shadow map keeps
/// what it cuts: walls cut away still cast their shadows, and the map is not drawn again for an
/// orbit.
/// </para>
/// <para>
/// Its parts all work on the frame's items: each collected renderer in scene order, with what
/// changed in it and its GPU mesh (<see cref="items"/>[i] is <see cref="renderers"/>[i], and
/// <see cref="itemIndex"/> leads back from a renderer). What the kept pictures show is tracked by
/// <see cref="ShadowRegionTracker"/> and <see cref="ViewRegionTracker"/>.
/// </para>
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly HashSet<SceneMesh> texturedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly GpuCache<SceneMesh, GpuMesh> meshes;
    private readonly GpuCache<Scene.Texture, Texture2D> textures = GpuTextureUpload.CreateCache();
    private readonly ShaderPrograms programs = new();
    private readonly MeshDrawing drawing;
    private readonly MaterialBinder materialBinder;
    private readonly ShadowMap shadowMap = new();
    private readonly ShadowRegionTracker shadows = new();
    private readonly ViewTarget view = new();
    private readonly SupersampledView supersampled = new();
    private readonly ViewSmoothing smoothing = new();
    private readonly ViewRegionTracker viewRegions = new();
    private readonly RendererChanges changes = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<DrawItem> items = [];
    private readonly Dictionary<MeshRenderer, int> itemIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneLight> lights = [];
    private readonly RenderQueue queue = new();
    private readonly InterfaceRenderer interfaceRenderer;
    private SceneCamera? camera;
    private long frame;
    private RenderCounters counters;

    public SceneRenderer()
    {
        meshes = GpuMeshUpload.CreateCache(texturedMeshes);
        drawing = new MeshDrawing(programs);
        materialBinder = new MaterialBinder(programs, drawing, textures);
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
            viewRegions.Forget();
            shadows.Forget();
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            interfaceRenderer.Draw(world, height, frame);
            textures.Collect(frame);
            return;
        }

        bool lightsChanged = SceneLights.Set(programs, world.Lighting, lights, camera.Node.Position);
        bool cutawayChanged = programs.SetCutaway(camera.Cutaway);
        bool planChanged = programs.SetPlan(camera.Plan);
        Observe();
        bool shadowRedrawn = UpdateShadowMap(world.Lighting);
        UpdateView(world.Lighting, width, height, lightsChanged || cutawayChanged || planChanged || shadowRedrawn);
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
        supersampled.Dispose();
        programs.Dispose();
    }
}
