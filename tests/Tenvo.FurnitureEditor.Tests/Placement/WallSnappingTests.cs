using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class WallSnappingTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements)
    {
        // The boundary walls stand 0.5 m outside the model's walls, so these meet the model first.
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(placements), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.Apartment());
        return (harness, controller, floor);
    }

    [Fact]
    public void A_sofa_0_1_m_from_a_wall_is_pulled_flush_against_it()
    {
        var (harness, controller, _) = Start(("s", "zk-dresser", 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            Float3 spot = controller.ApplyWallSnap(dresser, new Float3(2f, 0f, 8f - 0.25f - 0.1f));

            Assert.Equal(8f - 0.25f, spot.Z, 3);
            Assert.Equal(2f, spot.X, 3);

            // The far wall's normal points to -Z: heading 180, the twelfth 15-degree step.
            Assert.EndsWith(":12", controller.LastSnappedWallKey.ToString());
            Assert.Equal(0f, dresser.TargetYaw);
        }
    }

    [Fact]
    public void Beyond_the_band_nothing_snaps_and_the_wall_is_forgotten()
    {
        var (harness, controller, _) = Start(("s", "zk-dresser", 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            controller.ApplyWallSnap(dresser, new Float3(2f, 0f, 7.65f));
            Assert.NotNull(controller.LastSnappedWallKey);

            var spot = new Float3(2f, 0f, 8f - 0.25f - 0.2f);
            Assert.Equal(spot, controller.ApplyWallSnap(dresser, spot));
            Assert.Null(controller.LastSnappedWallKey);
        }
    }

    [Fact]
    public void A_bed_meeting_a_wall_turns_its_back_to_it_once_and_again_at_the_next_wall()
    {
        var (harness, controller, _) = Start(("b", "zk-bed-double", 5f, 3f, 90f));
        using (harness)
        {
            FurnitureRuntimeInstance bed = controller.Placements["b"];

            // Yaw 90: 2 m long along X. Its +X end first meets the right wall (x = 10).
            Float3 first = controller.ApplyWallSnap(bed, new Float3(10f - 1f - 0.1f, 0f, 3f));
            Assert.Equal(270f, bed.TargetYaw, 3);
            Assert.Equal(9f, first.X, 2);
            bed.TargetLocal = first;

            // Along the same wall: snapped, not turned again.
            bed.TargetYaw = 265f;
            Float3 along = controller.ApplyWallSnap(bed, new Float3(9f - 0.05f, 0f, 4f));
            Assert.Equal(265f, bed.TargetYaw, 3);

            // The far wall is another segment: the bed turns to face it.
            bed.TargetYaw = 0f;
            controller.ApplyWallSnap(bed, new Float3(2.5f, 0f, 8f - 1f - 0.1f));
            Assert.Equal(180f, bed.TargetYaw, 3);
            Assert.True(along.X > 8.9f);
        }
    }

    [Fact]
    public void A_sofa_dragged_sideways_to_a_wall_turns_and_stays_flush_while_the_finger_rests()
    {
        var (harness, controller, floor) = Start(("s", "zk-sofa", 5f, 3f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance sofa = controller.Placements["s"];

            // Its +X end comes within 5 cm of the right wall; turned, its back (2 m long) meets that wall
            // and the box reaches only 0.45 m toward it, so the sofa must follow the wall, not the finger.
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(5f, 0f, 3f)), harness.ScreenOf(floor, new Float3(8.95f, 0f, 3f)), steps: 8, holdFrames: 40);

            Assert.Equal(270f, sofa.TargetYaw, 3);
            Assert.Equal(10f - 0.45f, sofa.TargetLocal.X, 2);
            Assert.Equal(3f, sofa.TargetLocal.Z, 2);
            Assert.Equal(sofa.TargetLocal.X, sofa.Root.LocalPosition.X, 2);
            Assert.Equal(sofa.TargetLocal.X, sofa.Placement.localTransform.position.x, 3);
            Assert.Equal("move", Assert.Single(controller.UndoEntries).Description);
        }
    }

    [Fact]
    public void A_turn_that_would_not_fit_keeps_the_yaw_but_still_snaps()
    {
        // Turned against the right wall the bed would reach 0.4 m further toward -X, into the nightstand.
        var (harness, controller, _) = Start(("b", "zk-bed-double", 5f, 3f, 0f), ("n", "zk-nightstand", 8.1f, 3f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance bed = controller.Placements["b"];

            Float3 spot = controller.ApplyWallSnap(bed, new Float3(10f - 0.8f - 0.1f, 0f, 3f));

            Assert.Equal(0f, bed.TargetYaw, 3);
            Assert.Equal(9.2f, spot.X, 2);
            Assert.NotNull(controller.LastSnappedWallKey);
        }
    }

    [Fact]
    public void Another_item_never_attracts_and_a_standing_start_does_not_turn()
    {
        var (harness, controller, floor) = Start(("a", "zk-dresser", 3f, 3f, 0f), ("b", "zk-box", 4.2f, 3f, 0f), ("bed", "zk-bed-double", 6.5f, 8f - 0.8f - 0.01f, 90f));
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["a"];
            var spot = new Float3(3.05f, 0f, 3f);
            Assert.Equal(spot, controller.ApplyWallSnap(dresser, spot));

            // A bed already flush with the far wall: the drag start remembers the wall, so it is not turned.
            FurnitureRuntimeInstance bed = controller.Placements["bed"];
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(6.5f, 0.5f, 7.2f)), harness.ScreenOf(floor, new Float3(7f, 0.5f, 7.2f)), steps: 4, holdFrames: 5);
            Assert.Equal(90f, bed.TargetYaw, 3);
            Assert.Equal(7.2f, bed.TargetLocal.Z, 2);
            Assert.True(bed.TargetLocal.X > 6.7f, $"the bed slid along the wall to {bed.TargetLocal}");
        }
    }

    [Fact]
    public void A_snap_whose_pulled_pose_is_blocked_is_refused()
    {
        // A box straddling the far wall reaches 0.1 m into the room: the dresser fits in front of it, not pulled into it.
        var (harness, controller, _) = Start(("s", "zk-dresser", 2f, 2f, 0f), ("t", "zk-box", 2f, 8.4f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            var spot = new Float3(2f, 0f, 7.65f);

            Assert.False(controller.TrySnapToWall(dresser, spot, 0f, out Float3 snapped, out _, out WallKey? key));
            Assert.Equal(spot, snapped);
            Assert.Null(key);
        }
    }

    [Fact]
    public void Flush_turning_keeps_the_contact_point_on_the_wall()
    {
        var (harness, controller, _) = Start(("b", "zk-bed-double", 5f, 3f, 90f));
        using (harness)
        {
            FurnitureRuntimeInstance bed = controller.Placements["b"];
            var n = new Float3(-1f, 0f, 0f);
            Float3 turned = TenvoFurnitureEditorController.FlushPoseAgainstWall(bed, new Float3(9f, 0f, 3f), 90f, 270f, n);
            Assert.Equal(new Float3(9f, 0f, 3f), turned);

            Float3 quarter = TenvoFurnitureEditorController.FlushPoseAgainstWall(bed, new Float3(9f, 0f, 3f), 90f, 0f, n);
            Assert.Equal(9.2f, quarter.X, 3);
        }
    }
}
