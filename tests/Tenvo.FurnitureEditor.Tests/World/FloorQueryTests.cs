/*
 * Checks the controller's questions about a floor: whether there is floor under a point, how high
 * it is, and which floor point a tap or a finger on the screen means. Most tests start the editor
 * and load a small model from FloorFixtures; the others leave the floor without one, so its
 * placement surface and walkable plane answer. For the screen tests, ScreenOf turns a known world
 * point into a screen point, and the query has to lead back to the floor from there.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

public class FloorQueryTests
{
    /// <summary>
    /// The points (5, 4) and (4.1, 3.1) lie in the opening and must answer false. The other two,
    /// one of them far out at x = 12, must answer true.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, false)]
    [InlineData(4.1f, 3.1f, false)]
    [InlineData(2f, 2f, true)]
    [InlineData(12f, 4f, true)]
    public void A_stair_well_is_a_hole_and_the_floor_elsewhere_is_not(float x, float z, bool floorUnder)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.StairWell());

        Assert.Equal(floorUnder, controller.HasFloorUnder(floor, new Float3(x, 0f, z)));
    }

    /// <summary>
    /// The point is the one that is a hole in the stair-well model above. Without a model the
    /// answer is true, and the height is 0.
    /// </summary>
    [Fact]
    public void A_floor_without_a_model_always_has_floor_under_it()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(controller.HasFloorUnder(controller.Floors["g"], new Float3(5f, 0f, 4f)));
        Assert.Equal(0f, controller.ResolveFloorHeight(controller.Floors["g"], new Float3(5f, 0f, 4f)));
    }

    [Fact]
    public void The_floor_height_follows_a_step_and_ignores_the_placement_surface()
    {
        // The floor is made 12 wide so that x = 11 still lies within the editable rectangle; the
        // width is checked again after the model is loaded, since loading can change it.
        string session = TestSessions.WithFloorSize(TestSessions.OneFloor(), 12f, 8f);
        using EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.RaisedPlatform());
        Assert.Equal(12f, floor.EditableBounds.Width);

        Assert.Equal(0.2f, controller.ResolveFloorHeight(floor, new Float3(5f, 0f, 4f)), 4);
        Assert.Equal(0f, controller.ResolveFloorHeight(floor, new Float3(1f, 0f, 4f)), 4);
        // This point expects the floor's own WalkableLevel, while the two above expect heights
        // found in the model: 0.2 on the platform and 0 beside it.
        Assert.Equal(floor.WalkableLevel, controller.ResolveFloorHeight(floor, new Float3(11f, 0f, 4f)), 4);
    }

    [Fact]
    public void A_tap_through_a_sofa_finds_the_floor_under_it()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.Flat());

        // The sofa stands at (5, 4), so the aimed point lies beneath it. The hit must come back at
        // that point with height 0, not on the sofa's upholstery.
        Assert.True(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(5.2f, 0f, 4.1f)), floor, out Float3 point));

        Assert.Equal(5.2f, point.X, 2);
        Assert.Equal(4.1f, point.Z, 2);
        Assert.Equal(0f, point.Y, 4);
    }

    [Fact]
    public void A_tap_on_a_counters_front_goes_on_to_the_floor_behind_it()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.RoomWithCounterAndRoof());

        // The aim is 0.3 above the floor on the counter's front at z = 7.4. The ray slopes
        // downwards, so once it passes the front it meets the floor further back, at a larger z.
        Assert.True(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(7.5f, 0.3f, 7.4f)), floor, out Float3 point));

        Assert.True(point.Z > 7.4f, $"the floor point {point} lies behind the counter's face");
        Assert.Equal(0f, point.Y, 3);
    }

    [Fact]
    public void A_tap_on_the_placement_surface_answers_height_zero_exactly()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];

        Assert.True(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)), floor, out Float3 point));

        // The height is compared without any tolerance, unlike x, which has gone through the
        // screen and back and is good to two decimals.
        Assert.Equal(0f, point.Y);
        Assert.Equal(3f, point.X, 2);
    }

    [Fact]
    public void Just_past_the_surface_the_walkable_plane_answers_within_the_margin()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];

        // The margin lies somewhere between 0.05 and 0.3 past x = 10: 10.05 is accepted with its
        // true position, 10.3 is refused and leaves the out point at zero. TryProjectFingerToFloor
        // has no such limit and returns 10.3, so the two calls are not interchangeable.
        Assert.True(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(10.05f, 0f, 4f)), floor, out Float3 near));
        Assert.Equal(10.05f, near.X, 2);
        Assert.False(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(10.3f, 0f, 4f)), floor, out Float3 far));
        Assert.Equal(Float3.Zero, far);
        Assert.True(controller.TryProjectFingerToFloor(harness.ScreenOf(floor, new Float3(10.3f, 0f, 4f)), floor, out Float3 projected));
        Assert.Equal(10.3f, projected.X, 2);
    }

    [Fact]
    public void A_finger_above_the_horizon_does_not_reach_the_floor()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        // The camera is tilted up after the start, and no frame runs before the query, so the tilt
        // stands. The ray through the given screen point then does not meet the floor plane, and
        // the out point is zero.
        harness.World.FindComponents<Camera>().Single().Node.Rotation = Rotation.FromEuler(-20f, 0f, 0f);

        Assert.False(controller.TryProjectFingerToFloor(new ScreenPoint(640, 400), controller.Floors["g"], out Float3 point));
        Assert.Equal(Float3.Zero, point);
    }
}
