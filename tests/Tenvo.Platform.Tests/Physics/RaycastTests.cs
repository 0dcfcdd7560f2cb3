/*
 * Checks which colliders a scene's ray queries meet, how far off and with which normal. Each test
 * builds its own SceneWorld, fills it through the fixture helpers or by hand, and asks
 * world.Physics, so no state passes between tests. Names and distances of several hits are sorted
 * before they are compared, so the tests demand no order from the query.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Tests.Scene;
using static Tenvo.Platform.Tests.Physics.PhysicsFixtures;

namespace Tenvo.Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_enters_a_box_on_the_face_it_meets_and_not_from_inside()
    {
        var world = new SceneWorld();
        BoxCollider box = Box(world, new Float3(0, 1, 5), new Float3(2, 2, 2));

        // The box is centred at z = 5 and is 2 m deep, so its near face lies 4 m ahead of the ray.
        RayHit hit = Assert.Single(world.Physics.RaycastAll(new WorldRay(new Float3(0, 1, 0), Float3.Forward), 100f).ToArray());
        Assert.Same(box, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        SceneGraphTests.AssertClose(new Float3(0, 0, -1), hit.Normal);
        SceneGraphTests.AssertClose(new Float3(0, 1, 4), hit.Point);

        // A ray starting at the box's centre gets no hit, not even on the way out, and a reach of
        // 3.9 m stops short of the face at 4 m.
        Assert.True(world.Physics.RaycastAll(new WorldRay(new Float3(0, 1, 5), Float3.Forward), 100f).IsEmpty);
        Assert.True(world.Physics.RaycastAll(new WorldRay(new Float3(0, 1, 0), Float3.Forward), 3.9f).IsEmpty);
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_where_it_really_is()
    {
        var world = new SceneWorld();
        SceneNode parent = world.CreateNode("parent");
        // Turn and scale sit on the parent, so the query must carry both down to the child. The 1
        // m cube becomes 2 m long on world Z with its near face at z = -1, 9 m from the ray's
        // start; without the scale it would be 9.5 m.
        parent.LocalRotation = Rotation.Yaw(90f);
        parent.LocalScale = new Float3(2f, 1f, 1f);
        SceneNode child = world.CreateNode("child", parent);
        child.AddComponent(new BoxCollider { Size = new Float3(1, 1, 1) });
        world.Physics.SyncTransforms();

        // Local X (2 m after scaling) now runs along world Z.
        RayHit hit = Assert.Single(world.Physics.RaycastAll(new WorldRay(new Float3(0, 0, -10), Float3.Forward), 100f).ToArray());
        Assert.Equal(9f, hit.Distance, 4);
        SceneGraphTests.AssertClose(new Float3(0, 0, -1), hit.Normal);
    }

    [Fact]
    public void Mesh_rays_hit_every_layer_front_and_back_and_report_the_faces_own_normal()
    {
        var world = new SceneWorld();
        MeshOn(world, Quad(4f, 0f), "floor");
        MeshOn(world, Quad(4f, 2.5f), "ceiling");

        RayHit[] down = world.Physics.RaycastAll(new WorldRay(new Float3(0.3f, 5, 0.2f), Float3.Down), 10f).ToArray();
        Assert.Equal([2.5f, 5f], down.Select(h => h.Distance).Order());
        Assert.All(down, h => SceneGraphTests.AssertClose(Float3.Up, h.Normal));

        // From y = 1 the ray meets the ceiling from behind after 1.5 m. The normal stays Up and is
        // not flipped to face the ray.
        RayHit up = Assert.Single(world.Physics.RaycastAll(new WorldRay(new Float3(0.3f, 1, 0.2f), Float3.Up), 10f).ToArray());
        Assert.Equal(1.5f, up.Distance, 4);
        SceneGraphTests.AssertClose(Float3.Up, up.Normal);

        world.Physics.QueriesHitBackFaces = false;
        Assert.True(world.Physics.RaycastAll(new WorldRay(new Float3(0.3f, 1, 0.2f), Float3.Up), 10f).IsEmpty);
    }

    /// <summary>
    /// The quad's corners lie at 2 and -2, and its two triangles share the diagonal x = z. (0, 0)
    /// and (0.5, 0.5) lie on that edge and (2, 2) on a corner of both triangles, yet only one hit
    /// may come back; (-1, 1) lies inside one triangle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2f)]
    public void A_ray_exactly_on_an_edge_or_corner_hits_once(float x, float z)
    {
        var world = new SceneWorld();
        MeshOn(world, Quad(4f));

        Assert.Single(world.Physics.RaycastAll(new WorldRay(new Float3(x, 3, z), Float3.Down), 10f).ToArray());
    }

    [Fact]
    public void Inactive_nodes_disabled_colliders_triggers_and_masked_layers_are_not_hit()
    {
        var world = new SceneWorld();
        BoxCollider inactive = Box(world, new Float3(0, 0, 2), Float3.One, "inactive");
        inactive.Node.SetActive(false);
        Box(world, new Float3(0, 0, 4), Float3.One, "disabled").Enabled = false;
        Box(world, new Float3(0, 0, 6), Float3.One, "trigger").IsTrigger = true;
        Box(world, new Float3(0, 0, 8), Float3.One, "layer4", layer: 4);
        var ray = new WorldRay(Float3.Zero, Float3.Forward);

        Assert.Equal(["layer4"], world.Physics.RaycastAll(ray, 100f).ToArray().Select(h => h.Collider.Node.Name));
        Assert.Equal(["layer4", "trigger"], world.Physics.RaycastAll(ray, 100f, includeTriggers: true).ToArray().Select(h => h.Collider.Node.Name).Order());
        // The mask clears bit 4 alone, which drops layer 4; the trigger stays out because this
        // call does not ask for triggers.
        Assert.True(world.Physics.RaycastAll(ray, 100f, layerMask: ~(1 << 4)).IsEmpty);

        inactive.Node.SetActive(true);
        Assert.Equal(2, world.Physics.RaycastAll(ray, 100f).Length);
    }

    [Fact]
    public void A_moved_or_resized_collider_is_seen_by_the_next_query_and_a_destroyed_one_never()
    {
        var world = new SceneWorld();
        BoxCollider box = Box(world, new Float3(0, 0, 5), Float3.One);
        var ray = new WorldRay(Float3.Zero, Float3.Forward);
        Assert.Equal(4.5f, world.Physics.RaycastAll(ray, 100f)[0].Distance, 4);

        // No sync is called between a change and the query. The distance follows the near face: 10
        // - 0.5 = 9.5, then 10 - 1.5 = 8.5 once the box is 3 m deep.
        box.Node.LocalPosition = new Float3(0, 0, 10);
        Assert.Equal(9.5f, world.Physics.RaycastAll(ray, 100f)[0].Distance, 4);
        box.Size = new Float3(1, 1, 3);
        Assert.Equal(8.5f, world.Physics.RaycastAll(ray, 100f)[0].Distance, 4);

        box.Node.Destroy();
        Assert.True(world.Physics.RaycastAll(ray, 100f).IsEmpty);
        Assert.Equal(0, world.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(1f, 1.2f)]
    public void A_box_that_grows_or_shifts_sideways_on_a_node_that_stays_put_is_hit_beside_where_it_was(float width, float centreX)
    {
        var world = new SceneWorld();
        BoxCollider box = Box(world, new Float3(0, 0, 5), Float3.One);

        // Neighbours enough for the tree to have levels above the box's leaf, each to be refitted.
        for (int i = 0; i < 20; i++)
        {
            Box(world, new Float3(-10f - i, 0, 5), Float3.One, "neighbour" + i);
        }

        var beside = new WorldRay(new Float3(1.2f, 0, 0), Float3.Forward);
        // At x = 1.2 the ray misses the box, whose side is at 0.5. Later a width of 3 reaches 1.5,
        // and a 1 m box shifted by 1.2 spans 0.7 to 1.7.
        Assert.True(world.Physics.RaycastAll(beside, 100f).IsEmpty);

        box.Size = new Float3(width, 1, 1);
        box.Center = new Float3(centreX, 0, 0);

        RayHit hit = Assert.Single(world.Physics.RaycastAll(beside, 100f).ToArray());
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_scene_s_queries_meet_its_own_colliders_only()
    {
        SceneWorld first = new(), second = new();
        BoxCollider box = Box(first, new Float3(0, 0, 5), Float3.One);
        var ray = new WorldRay(Float3.Zero, Float3.Forward);

        Assert.Same(box, Assert.Single(first.Physics.RaycastAll(ray, 100f).ToArray()).Collider);
        Assert.True(second.Physics.RaycastAll(ray, 100f).IsEmpty);
        Assert.Same(PhysicsWorld.Of(first), first.Physics);
    }

    [Fact]
    public void The_fixed_buffer_keeps_the_nearest_hits_when_there_are_more()
    {
        var world = new SceneWorld();
        // Creating the farthest box first means that keeping the first three created would leave
        // box10, box9 and box8 and fail.
        for (int i = 10; i >= 1; i--)
        {
            Box(world, new Float3(0, 0, i * 2), Float3.One, "box" + i);
        }

        var buffer = new RayHit[3];
        int count = world.Physics.RaycastNonAlloc(new WorldRay(Float3.Zero, Float3.Forward), buffer, 100f);

        Assert.Equal(3, count);
        Assert.Equal(["box1", "box2", "box3"], buffer.Select(h => h.Collider.Node.Name).Order());
    }
}
