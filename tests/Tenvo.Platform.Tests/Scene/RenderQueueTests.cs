/*
 * Checks which renderers `RenderQueue.Build` lists as transparent and in what order. Each renderer
 * is a unit cube on a node of its own, and the results are compared by node name. The first test
 * builds the same queue twice from different camera positions, so a build must replace the earlier
 * list and not add to it.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class RenderQueueTests
{
    private readonly SceneWorld world = new();
    private readonly Shader lit = ShaderLibrary.CreateStandard().Find(ShaderLibrary.Lit)!;

    [Fact]
    public void Transparent_renderers_come_farthest_first_and_opaque_ones_not_at_all()
    {
        MeshRenderer near = Renderer("near", new Float3(0f, 0f, 2f), MaterialRenderMode.Transparent);
        MeshRenderer opaque = Renderer("opaque", new Float3(0f, 0f, 9f), MaterialRenderMode.Opaque);
        MeshRenderer far = Renderer("far", new Float3(0f, 0f, 8f), MaterialRenderMode.Transparent);
        MeshRenderer cutout = Renderer("cutout", new Float3(0f, 0f, 7f), MaterialRenderMode.Cutout);
        // One transparent material among several is enough to be listed. Its distance is √(3² +
        // 5²) ≈ 5.83, between 2 and 8; seen from z = 10 it is again 5.83 while the other two swap
        // to 8 and 2.
        MeshRenderer middle = Renderer("middle", new Float3(0f, 3f, 5f), MaterialRenderMode.Opaque, MaterialRenderMode.Transparent);
        var queue = new RenderQueue();

        queue.Build([near, opaque, far, cutout, middle], Float3.Zero);
        Assert.Equal(["far", "middle", "near"], queue.Transparent.Select(r => r.Node.Name));

        // The camera walks past them: the order follows it.
        queue.Build([near, opaque, far, cutout, middle], new Float3(0f, 0f, 10f));
        Assert.Equal(["near", "middle", "far"], queue.Transparent.Select(r => r.Node.Name));
    }

    [Fact]
    public void Equally_far_renderers_keep_the_order_given()
    {
        // Thirty points five metres away, exactly: more than a sort handles by plain insertion.
        int[] signs = [-1, 1];
        // 6 points on the axes and 4 × 6 built from 3 and 4 make 30. Since 9 + 16 = 25 without
        // rounding, all distances tie exactly.
        Float3[] aroundTheCamera =
        [
            .. signs.SelectMany(s => new Float3[] { new(5f * s, 0f, 0f), new(0f, 5f * s, 0f), new(0f, 0f, 5f * s) }),
            .. signs.SelectMany(a => signs.SelectMany(b => new Float3[] { new(3f * a, 4f * b, 0f), new(4f * a, 3f * b, 0f), new(3f * a, 0f, 4f * b), new(4f * a, 0f, 3f * b), new(0f, 3f * a, 4f * b), new(0f, 4f * a, 3f * b) })),
        ];
        MeshRenderer[] renderers = [.. aroundTheCamera.Select((p, i) => Renderer("r" + i, p, MaterialRenderMode.Transparent))];
        var queue = new RenderQueue();

        // With only ties, the output must equal the input; a sort that is not stable could shuffle
        // it.
        queue.Build(renderers, Float3.Zero);

        Assert.Equal(renderers.Select(r => r.Node.Name), queue.Transparent.Select(r => r.Node.Name));
    }

    /// <summary>
    /// Gives the cube one material per mode, in the order passed.
    /// </summary>
    private MeshRenderer Renderer(string name, Float3 position, params MaterialRenderMode[] modes)
    {
        SceneNode node = world.CreateNode(name);
        node.LocalPosition = position;
        return node.AddComponent(new MeshRenderer(Primitives.UnitCube)
        {
            SharedMaterials = [.. modes.Select(mode => new Material(lit) { RenderMode = mode })],
        });
    }
}
