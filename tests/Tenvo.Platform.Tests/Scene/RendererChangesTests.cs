/*
 * Checks what `RendererChanges` reports when renderers are edited, arrive or leave between frames.
 * A frame is `BeginFrame`, one `Observe` for each renderer in view, then `EndFrame`, and the
 * `Frame` helpers keep that order. The tracker lives as long as the test, because each report
 * compares a renderer with the frame before.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class RendererChangesTests
{
    private readonly SceneWorld world = new();
    private readonly Shader lit = ShaderLibrary.CreateStandard().Find(ShaderLibrary.Lit)!;
    private readonly RendererChanges changes = new();

    /// <summary>
    /// Looks and shadow are reported apart: colour, material and receiving shadows alter only the
    /// looks, casting only the shadow, while a move, a turn or a new mesh alters both. Writing a
    /// position equal to the present one counts as no change.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>, bool, bool> Edits => new()
    {
        // case, edit -> looks changed, shadow changed
        { "nothing", _ => { }, false, false },
        { "moved", r => r.Node.LocalPosition += new Float3(1f, 0f, 0f), true, true },
        { "written where it already is", r => r.Node.LocalPosition = r.Node.LocalPosition, false, false },
        { "turned", r => r.Node.LocalRotation = Rotation.Yaw(30f), true, true },
        { "another mesh", r => r.Mesh = Primitives.CreateBox(new Float3(2f, 1f, 1f)), true, true },
        { "recoloured", r => r.SharedMaterials[0].Color = new Rgba(1f, 0f, 0f, 1f), true, false },
        { "another material", r => r.SharedMaterials = [new Material(r.SharedMaterials[0].Shader)], true, false },
        { "no longer receives shadows", r => r.ReceiveShadows = false, true, false },
        { "no longer casts shadows", r => r.CastShadows = false, false, true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_renderer_looks_changed_or_shadows_changed_only_after_what_touches_each(string edit, Action<MeshRenderer> change, bool looks, bool shadow)
    {
        MeshRenderer renderer = Renderer("chair", new Float3(0f, 0f, 5f));
        // The first frame reports the renderer as new, so the baseline is taken from the second,
        // which must be quiet.
        Frame(renderer);
        RendererState settled = Frame(renderer);
        Assert.False(settled.LooksChanged || settled.ShadowChanged, "a second frame without edits changed something");
        Aabb before = settled.Bounds;

        change(renderer);
        RendererState state = Frame(renderer);

        Assert.True((state.LooksChanged, state.ShadowChanged) == (looks, shadow), $"{edit}: looks {state.LooksChanged}, shadow {state.ShadowChanged}");
        // The state carries both places, so after the move the old bounds are still known beside
        // the new ones.
        Assert.Equal(before, state.PreviousBounds);
        Assert.Equal(renderer.WorldBounds, state.Bounds);
        // A change is reported for one frame only; the next frame compares with the edited
        // renderer.
        Assert.False(Frame(renderer).LooksChanged, $"{edit}: still changed a frame later");
    }

    [Fact]
    public void A_renderer_is_new_until_uploaded_and_one_that_leaves_the_view_is_listed_once_as_it_was()
    {
        MeshRenderer stays = Renderer("stays", Float3.Zero);
        MeshRenderer leaves = Renderer("leaves", new Float3(3f, 0f, 0f));

        // Until its mesh is uploaded a renderer counts as neither drawn nor changed; its arrival
        // is reported in the first frame after the upload.
        RendererState waiting = Frame(leaves, uploaded: false);
        Assert.False(waiting.IsDrawn || waiting.LooksChanged, "drawn before its mesh is on the GPU");
        RendererState arrived = Frame(leaves);
        Assert.True(arrived.IsDrawn && arrived.LooksChanged && arrived.ShadowChanged);
        Frame(stays, leaves);

        // Leaving `leaves` out of a whole frame is what takes it out of view. The `Was` flags then
        // tell of the last frame it was in, the `Is` flags of the present one.
        Frame(stays);
        RendererState gone = Assert.Single(changes.Removed);
        Assert.Same(leaves, gone.Renderer);
        Assert.True(gone.WasDrawn && gone.WasCaster && gone.LooksChanged && gone.ShadowChanged);
        Assert.False(gone.IsDrawn || gone.IsCaster);
        Assert.Equal(leaves.WorldBounds, gone.PreviousBounds);

        // A removal is listed in one frame and gone in the next.
        Frame(stays);
        Assert.Empty(changes.Removed);
    }

    private RendererState Frame(params MeshRenderer[] renderers) => Frame(renderers, uploaded: true);

    private RendererState Frame(MeshRenderer renderer, bool uploaded) => Frame([renderer], uploaded);

    /// <summary>
    /// Runs one whole frame and returns the state of the first renderer given, so a test with
    /// several must pass the one it asks about first. An empty array would give null.
    /// </summary>
    private RendererState Frame(MeshRenderer[] renderers, bool uploaded)
    {
        changes.BeginFrame();
        RendererState first = null!;
        foreach (MeshRenderer renderer in renderers)
        {
            RendererState state = changes.Observe(renderer, uploaded);
            first ??= state;
        }

        changes.EndFrame();
        return first;
    }

    private MeshRenderer Renderer(string name, Float3 position)
    {
        SceneNode node = world.CreateNode(name);
        node.LocalPosition = position;
        return node.AddComponent(new MeshRenderer(Primitives.UnitCube, new Material(lit)));
    }
}
