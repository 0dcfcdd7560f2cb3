/*
 * Checks that picking passes over walls and surfaces the camera's cutaway hides. Three of the
 * tests share one setup, which loads a box room, poses the camera by hand and turns the cut on or
 * off, so each expected hit is paired with the hit without the cut. The last test leaves the
 * camera to the controller and asks the cutaway itself what it hides as the view is orbited and
 * then switched to the top. The harness made by the shared setup belongs to the caller, which must
 * dispose it.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

public class CutawayTests
{
    // The eye stands low beyond the near wall (z = 0), looking over it at the far wall (z = 8).
    private static readonly Float3 Eye = new(5f, 1.8f, -6f);
    private static readonly Float3 ViewCentre = new(5f, 1.2f, 4f);

    /// <summary>A floor with four 2.6 m walls facing in, as a scan has them, and a 0.4 m dais in front of the near wall.</summary>
    private static Mesh BoxRoomWithDais() => new MeshBuilder()
        .Horizontal(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 0f)
        .Wall(0, 0, FloorFixtures.Width, 0, 0, 2.6f, Float3.Forward)
        .Wall(0, FloorFixtures.Depth, FloorFixtures.Width, FloorFixtures.Depth, 0, 2.6f, -Float3.Forward)
        .Wall(0, 0, 0, FloorFixtures.Depth, 0, 2.6f, Float3.Right)
        .Wall(FloorFixtures.Width, 0, FloorFixtures.Width, FloorFixtures.Depth, 0, 2.6f, -Float3.Right)
        .Box(new Float3(4f, 0f, 1f), new Float3(6f, 0.4f, 2f))
        .Build("box room");

    /// <summary>
    /// From the eye at 1.8 m, the line to 1.5 m up the far wall crosses z = 0 at 1.8 - 0.3 * 6 / 14
    /// = 1.67 m. That is below the 2.6 m wall top, so the near wall is in the way unless it is cut.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) StartLookingOverTheNearWall(bool cut)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", BoxRoomWithDais());
        Camera camera = harness.World.FindComponents<Camera>().Single();
        camera.Node.Position = Eye;
        camera.Node.Rotation = Rotation.LookRotation(new Float3(5f, 1.5f, 8f) - Eye, Float3.Up);
        camera.Cutaway = cut ? new Cutaway(ViewCentre, Eye, 0.3f) : Cutaway.None;
        return (harness, controller, floor);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 8f)]
    public void A_wall_under_the_finger_is_the_one_behind_a_wall_cut_away(bool cut, float wallZ)
    {
        var (harness, controller, floor) = StartLookingOverTheNearWall(cut);
        using (harness)
        {
            Assert.True(controller.TryFindWallUnderFinger(harness.ScreenOf(floor, new Float3(5f, 1.5f, 8f)), floor, out Float3 point, out Float3 normal));
            Assert.Equal(wallZ, point.Z, 3);
            // The near wall's expected normal points away from the eye: the pick reports the way
            // the wall faces into the room, not the side the ray came from.
            Assert.Equal(wallZ == 0f ? Float3.Forward : -Float3.Forward, normal);
        }
    }

    [Fact]
    public void An_item_is_not_hung_on_a_wall_cut_away_but_on_the_nearest_wall_left_standing()
    {
        foreach (bool cut in new[] { false, true })
        {
            var (harness, controller, floor) = StartLookingOverTheNearWall(cut);
            using (harness)
            {
                // With the near wall cut, both side walls are 5 m away and the far wall 7.5 m, so
                // the expected x = 10 also settles which side wall wins the tie.
                Assert.True(controller.TryFindNearestWall(floor, new Float3(5f, 0f, 0.5f), out Float3 point, out _));

                // The near wall is 0.5 m away; the side walls, seen edge-on and kept whole, 5 m.
                Assert.Equal(cut ? (10f, 0.5f) : (5f, 0f), (point.X, point.Z));
            }
        }
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0f)]
    public void A_tap_on_a_surface_cut_away_lands_on_the_floor_seen_through_it(bool cut, float floorY)
    {
        var (harness, controller, floor) = StartLookingOverTheNearWall(cut);
        using (harness)
        {
            // The line of sight falls 1.4 m over 7.5 m, so beyond the dais top it meets the floor
            // near z = 3.64, still inside the room. It passes z = 0 at 0.68 m, yet even uncut the
            // near wall does not take the tap: the dais does.
            Assert.True(controller.TryRaycastActiveFloor(harness.ScreenOf(floor, new Float3(5f, 0.4f, 1.5f)), floor, out Float3 point));
            Assert.Equal(floorY, point.Y, 3);
        }
    }

    [Fact]
    public void The_perspective_view_cuts_the_walls_before_its_target_and_the_top_view_cuts_nothing()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", BoxRoomWithDais());
        Camera camera = harness.World.FindComponents<Camera>().Single();
        Float3 south = floor.Root.TransformPoint(new Float3(5f, 1.5f, 0f)), north = floor.Root.TransformPoint(new Float3(5f, 1.5f, 8f));

        // Reset, the camera looks from the south-west over the south wall.
        Assert.True(camera.Cutaway.Hides(south, Float3.Forward));
        Assert.False(camera.Cutaway.Hides(north, -Float3.Forward));
        // Same wall and normal as the hidden south point, but only 0.2 m up: the cut depends on
        // height and leaves the foot of the wall standing.
        Assert.False(camera.Cutaway.Hides(floor.Root.TransformPoint(new Float3(5f, 0.2f, 0f)), Float3.Forward));

        // Half way round, the north wall stands in front.
        controller.OrbitCamera(new ScreenPoint(180f / CameraRig.OrbitSpeed, 0f));
        Assert.False(camera.Cutaway.Hides(south, Float3.Forward));
        Assert.True(camera.Cutaway.Hides(north, -Float3.Forward));

        controller.ToggleTopView();
        Assert.False(camera.Cutaway.IsActive);

        // Only the floor model's surfaces are cut: never furniture, the grid or markers.
        Assert.All(floor.ModelRoot!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.TakesCutaway));
        // Inactive children are included, so a renderer that is switched off for now is held to
        // the same rule.
        Assert.All(controller.Placements["s"].Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.TakesCutaway));
        Assert.False(floor.FloorSurfaceRenderer!.TakesCutaway);
    }
}
