/*
 * Checks how the controller decides whether an item fits at a floor position, and how it looks for
 * another position when it does not. TestLocalSpot and TestInstancePose return a block reason, and
 * DescribeSpotBlocker then reports on the latest test, so it has to be called after it.
 * TryFindFreeLocalSpot builds on the same question: it keeps a free spot, then tries small
 * offsets, then wider grid-snapped rings. Each test starts its own harness.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class SpotTestTests
{
    /// <summary>
    /// Half sizes, so the probe is a 0.6 m cube.
    /// </summary>
    private static readonly Float3 Half = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// Adds a 5 cm slab, a 0.9 m high counter and a surface 1 m below floor level. The name given
    /// to Build reappears in the blocker description.
    /// </summary>
    private static Mesh RoomWithThreshold() => new MeshBuilder()
        .Horizontal(0, 0, 10, 8, 0f)
        .Box(new Float3(1f, 0f, 1f), new Float3(2f, 0.05f, 2f))
        .Box(new Float3(6f, 0f, 7.4f), new Float3(9f, 0.9f, 8f))
        .Horizontal(4, 3, 6, 5, -1f)
        .Build("room with threshold");

    /// <summary>
    /// The slab spot checks that low things are stepped over; the last spot lies 0.05 m from x = 0,
    /// so the 0.3 m half size reaches past the edge into the boundary wall.
    /// </summary>
    public static TheoryData<string, float, float, DragBlockReason, string> Spots => new()
    {
        { "open floor", 3f, 6f, DragBlockReason.None, "" },
        { "a 5 cm threshold", 1.5f, 1.5f, DragBlockReason.None, "" },
        { "the coffee table", 5f, 1.5f, DragBlockReason.Crowded, "Coffee table_t (parent Floor_g" },
        { "the counter", 7f, 7.5f, DragBlockReason.Wall, "room with threshold (parent FloorModelRoot" },
        { "the boundary wall", 0.05f, 4f, DragBlockReason.Wall, "BoundaryWall (parent Floor_g" },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_spot_is_blocked_by_walls_fixtures_and_furniture_but_not_by_what_lies_low(string situation, float x, float z, DragBlockReason expected, string blocker)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("t", "zk-coffee-table", 5f, 1.5f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.StairWell(), RoomWithThreshold());

        DragBlockReason reason = controller.TestLocalSpot(floor, new Float3(x, 0f, z), Half, Rotation.Identity, null);

        Assert.True(expected == reason, $"{situation}: {reason}");
        if (reason != DragBlockReason.None)
        {
            // A free spot is skipped here because it has no blocker to name.
            Assert.StartsWith(blocker, controller.DescribeSpotBlocker(floor));
        }
    }

    [Fact]
    public void A_spot_over_a_stair_well_is_a_hole_and_forgets_the_last_blocker()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("t", "zk-coffee-table", 5f, 1.5f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.StairWell());
        // Makes the coffee table the remembered blocker first; without this the next description
        // could not show that an old one is dropped.
        Assert.Equal(DragBlockReason.Crowded, controller.TestLocalSpot(floor, new Float3(5f, 0f, 1.5f), Half, Rotation.Identity, null));

        Assert.Equal(DragBlockReason.Hole, controller.TestLocalSpot(floor, new Float3(5f, 0f, 4f), Half, Rotation.Identity, null));
        Assert.Equal("no floor under the spot", controller.DescribeSpotBlocker(floor));
    }

    [Fact]
    public void An_item_never_blocks_itself_and_flush_neighbours_do_not_block_each_other()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 4f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance a = controller.Placements["a"];

        // The two 1 m boxes share the face at x = 3.5. Touching is allowed, but 0.05 m further is
        // an overlap.
        Assert.Equal(DragBlockReason.None, controller.TestInstancePose(a, new Float3(3f, 0f, 3f), 0f));
        Assert.Equal(DragBlockReason.Crowded, controller.TestInstancePose(a, new Float3(3.05f, 0f, 3f), 0f));
        // Turned 45 degrees, the box's corner reaches 0.707 m from its centre, to x = 3.707, and
        // so into the neighbour.
        Assert.Equal(DragBlockReason.Crowded, controller.TestInstancePose(a, new Float3(3f, 0f, 3f), 45f));
    }

    [Fact]
    public void A_free_wanted_spot_is_kept_and_a_spot_too_close_to_a_wall_moves_by_the_nearest_fit()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        var size = new Float3(1f, 1f, 1f);

        Assert.True(controller.TryFindFreeLocalSpot(floor, new Float3(5f, 0f, 4f), size, Rotation.Identity, null, out Float3 free));
        Assert.Equal(new Float3(5f, 0f, 4f), free);

        // 0.45 m half size plus the wall's 0.1 m: the box fits from x = 0.55; 0.5 is 0.05 m too close.
        Assert.True(controller.TryFindFreeLocalSpot(floor, new Float3(0.5f, 0f, 4f), size, Rotation.Identity, null, out Float3 moved));
        // The first offset tried is 0.08 m toward +X, giving 0.58. The result is not on the 0.25 m
        // grid, so the fine search does not snap.
        Assert.Equal(0.58f, moved.X, 4);
        Assert.Equal(4f, moved.Z, 4);
    }

    [Fact]
    public void The_wide_search_steps_by_the_footprint_and_snaps_to_the_grid()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-sofa", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();

        // The ring's +X candidate snaps to (6.25, 4) and is refused. The diagonal adds 1.2 *
        // 0.7071 = 0.85 to both axes: 5.95 and 4.95 snap to 6 and 5.
        Assert.True(controller.TryFindFreeLocalSpot(controller.Floors["g"], new Float3(5.1f, 0f, 4.1f), new Float3(2f, 0.85f, 0.9f), Rotation.Identity, null, out Float3 free));

        // Rings of 1.2 m (0.6 x 2 m): the first free candidate is the first ring's diagonal, snapped to (6, 5).
        Assert.Equal(new Float3(6f, 0f, 5f), free);
    }
}
