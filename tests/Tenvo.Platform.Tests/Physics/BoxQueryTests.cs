/*
 * Places boxes and meshes in a fresh SceneWorld and checks its overlap and sweep queries against
 * distances worked out by hand. Colliders are given by their full size, while the queries take
 * half extents, so a query of 0.5 is one unit wide. OverlapBox fills the caller's array and
 * returns a count; BoxCastAll returns its hits, which the tests copy to an array so that
 * Assert.Single can count them.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Tests.Scene;
using static Tenvo.Platform.Tests.Physics.PhysicsFixtures;

namespace Tenvo.Platform.Tests.Physics;

public class BoxQueryTests
{
    /// <summary>
    /// Both boxes reach 1 from their centres, so at a gap of 2.0 they merely touch, which does not
    /// count. Turned by 45 degrees the query reaches 1.414 along x, which moves the limit to 2.414,
    /// between 2.3 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, true)]
    [InlineData(0f, 2.0f, false)]
    [InlineData(45f, 2.3f, true)]
    [InlineData(45f, 2.5f, false)]
    public void Oriented_boxes_overlap_only_when_they_share_volume(float yaw, float gap, bool overlaps)
    {
        var world = new SceneWorld();
        Box(world, new Float3(gap, 0, 0), new Float3(2, 2, 2));
        var found = new Collider[4];

        int count = world.Physics.OverlapBox(Float3.Zero, Float3.One, Rotation.Yaw(yaw), found);

        Assert.Equal(overlaps ? 1 : 0, count);
    }

    /// <summary>
    /// The ten boxes lie within reach of the query, but the array has four places, so the count
    /// stops at four and no collider appears twice.
    /// </summary>
    [Fact]
    public void Overlaps_fill_at_most_the_buffer()
    {
        var world = new SceneWorld();
        for (int i = 0; i < 10; i++)
        {
            Box(world, new Float3(i * 0.1f, 0, 0), Float3.One);
        }

        var found = new Collider[4];
        Assert.Equal(4, world.Physics.OverlapBox(Float3.Zero, Float3.One, Rotation.Identity, found));
        Assert.Equal(4, found.Distinct().Count());
    }

    [Fact]
    public void A_box_overlaps_a_mesh_only_where_its_triangles_reach_into_it()
    {
        var world = new SceneWorld();
        MeshOn(world, Quad(4f, 0f));
        var found = new Collider[4];

        // The box's underside is at 0.1, just above the flat quad; the next query lowers it to
        // -0.1, through the surface. The last one starts at x 2.1, beyond the quad's edge.
        Assert.Equal(0, world.Physics.OverlapBox(new Float3(0, 0.6f, 0), new Float3(0.5f, 0.5f, 0.5f), Rotation.Identity, found));
        Assert.Equal(1, world.Physics.OverlapBox(new Float3(0, 0.4f, 0), new Float3(0.5f, 0.5f, 0.5f), Rotation.Identity, found));
        Assert.Equal(0, world.Physics.OverlapBox(new Float3(2.6f, 0f, 0), new Float3(0.5f, 0.5f, 0.5f), Rotation.Identity, found));
    }

    [Fact]
    public void A_swept_box_stops_at_a_box_wall_with_the_normal_pointing_back()
    {
        var world = new SceneWorld();
        Box(world, new Float3(0, 1, 3), new Float3(4, 2, 0.2f), "wall");

        RayHit hit = Assert.Single(world.Physics.BoxCastAll(new Float3(0, 1, 0), new Float3(0.5f, 0.5f, 0.5f), Float3.Forward, Rotation.Identity, 5f).ToArray());

        // The wall's near face is at 3 - 0.1 = 2.9 and the box's front starts at 0.5, which leaves
        // 2.4. The sweep of 2.3 below therefore ends short of the wall.
        Assert.Equal(2.4f, hit.Distance, 4);
        SceneGraphTests.AssertClose(new Float3(0, 0, -1), hit.Normal);
        Assert.Equal(2.9f, hit.Point.Z, 4);
        Assert.True(world.Physics.BoxCastAll(new Float3(0, 1, 0), new Float3(0.5f, 0.5f, 0.5f), Float3.Forward, Rotation.Identity, 2.3f).IsEmpty);
    }

    [Fact]
    public void A_box_turned_by_45_degrees_reaches_a_wall_sooner()
    {
        var world = new SceneWorld();
        Box(world, new Float3(0, 1, 3), new Float3(4, 2, 0.2f));

        RayHit hit = Assert.Single(world.Physics.BoxCastAll(new Float3(0, 1, 0), new Float3(0.5f, 0.5f, 0.5f), Float3.Forward, Rotation.Yaw(45f), 5f).ToArray());

        // A corner now leads, and it is half a diagonal from the centre: 0.5 * sqrt(2) =
        // sqrt(0.5), about 0.707, so the hit comes at about 2.193.
        Assert.Equal(2.9f - MathF.Sqrt(0.5f), hit.Distance, 3);
    }

    [Fact]
    public void A_box_that_overlaps_at_the_start_is_reported_at_distance_zero()
    {
        var world = new SceneWorld();
        Box(world, new Float3(0, 1, 0.5f), new Float3(4, 2, 0.2f));

        RayHit hit = Assert.Single(world.Physics.BoxCastAll(new Float3(0, 1, 0), new Float3(0.5f, 0.5f, 0.5f), Float3.Right, Rotation.Identity, 1f).ToArray());

        Assert.Equal(0f, hit.Distance);
        // With no first contact to take a normal from, the expected one is the sweep direction
        // reversed, here -x, although the wall is thinnest along z.
        SceneGraphTests.AssertClose(new Float3(-1, 0, 0), hit.Normal);
    }

    [Fact]
    public void A_swept_box_meets_the_nearest_triangle_of_a_mesh_wall()
    {
        var world = new SceneWorld();
        MeshOn(world, WallFacingMinusZ(6f, 3f, 2f), "wall mesh");

        RayHit hit = Assert.Single(world.Physics.BoxCastAll(new Float3(0, 1, 1.2f), new Float3(0.5f, 0.5f, 0.5f), Float3.Forward, Rotation.Identity, 0.5f).ToArray());

        // The front starts at 1.2 + 0.5 = 1.7 and the wall stands at z 2. The sweep the other way
        // moves off from it and finds nothing.
        Assert.Equal(0.3f, hit.Distance, 4);
        SceneGraphTests.AssertClose(new Float3(0, 0, -1), hit.Normal);
        Assert.True(world.Physics.BoxCastAll(new Float3(0, 1, 1.2f), new Float3(0.5f, 0.5f, 0.5f), -Float3.Forward, Rotation.Identity, 0.5f).IsEmpty);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warmed_up()
    {
        var world = new SceneWorld();
        for (int i = 0; i < 50; i++)
        {
            // The integer division lays the boxes out in five rows of ten.
            Box(world, new Float3(i % 10, 0, i / 10), new Float3(0.5f, 0.5f, 0.5f));
        }

        MeshOn(world, Quad(20f, -0.1f));
        var found = new Collider[64];
        var hits = new RayHit[32];
        // The results are dropped without ToArray, as a copy would itself allocate; the arrays for
        // the other queries are made once, outside.
        void Run()
        {
            world.Physics.RaycastAll(new WorldRay(new Float3(3, 5, 2), Float3.Down), 10f);
            world.Physics.RaycastNonAlloc(new WorldRay(new Float3(-1, 0.1f, 2), Float3.Right), hits, 30f);
            world.Physics.OverlapBox(new Float3(3, 0, 2), Float3.One, Rotation.Yaw(30f), found);
            world.Physics.BoxCastAll(new Float3(3, 0, 2.5f), new Float3(0.3f, 0.3f, 0.3f), Float3.Right, Rotation.Yaw(10f), 2f);
        }

        // The first call may allocate for one-time set-up, so it runs before the count is taken.
        Run();
        // This counter covers the current thread alone, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Run();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
