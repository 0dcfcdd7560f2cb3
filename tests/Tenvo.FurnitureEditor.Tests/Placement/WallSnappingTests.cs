/*
 * Checks how furniture dragged near a wall is pulled flush against it and, for some items, turned
 * with its back to it. The tests with hand-worked numbers get a running editor from Start and
 * either call the controller's snap methods directly or drag with a simulated mouse. The
 * controller remembers the last wall it snapped to between calls, so the order of calls inside a
 * test matters. The randomised test feeds poses from SpotNearAWall, RandomYaw and Wander to both
 * the controller and PlainWallSnap, and requires bit-identical results. Its random generator has a
 * fixed seed, so adding or removing a draw changes every later pose.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class WallSnappingTests
{
    /// <summary>
    /// Starts the controller first and then loads the apartment model into floor "g". The caller
    /// owns the returned harness and disposes it with a using block.
    /// </summary>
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
            // The dresser is 0.5 m deep, so from the wall at z = 8 its centre belongs at 7.75; the
            // spot passed in, 7.65, leaves a 0.1 m gap.
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            Float3 spot = controller.ApplyWallSnap(dresser, new Float3(2f, 0f, 8f - 0.25f - 0.1f));

            Assert.Equal(8f - 0.25f, spot.Z, 3);
            Assert.Equal(2f, spot.X, 3);

            // The far wall's normal points to -Z: heading 180, the twelfth 15-degree step.
            Assert.EndsWith(":12", controller.LastSnappedWallKey.ToString());
            // The dresser is pulled without being turned, whereas a bed meeting this same far wall
            // at yaw 0 is turned to 180 in a later test.
            Assert.Equal(0f, dresser.TargetYaw);
        }
    }

    // Where the item's own box ends up, worked out by hand: the apartment's far wall is the plane
    // z = 8 and its right wall x = 10; the dresser is 1.2 x 0.5 m, the sofa 2 x 0.9 m.
    [Theory]
    [InlineData("zk-dresser", 0f, 0f, 0f, 7.65f, 7.75f)]       // its back face on z = 8
    [InlineData("zk-dresser", 0f, 0.2f, 0.1f, 7.55f, 7.65f)]   // a model's box off the item's centre: the box is flush, not the root
    [InlineData("zk-dresser", 180f, 0.2f, 0.1f, 7.75f, 7.85f)] // turned round, the same box reaches 0.1 m less far
    public void An_item_pulled_to_a_wall_ends_with_its_own_box_against_it(string furnitureId, float yaw, float offsetX, float offsetZ, float fromZ, float flushZ)
    {
        var (harness, controller, _) = Start(("s", furnitureId, 2f, 2f, yaw));
        using (harness)
        {
            FurnitureRuntimeInstance item = controller.Placements["s"];
            // Moving the box off the root is what separates the cases. In the second row the front
            // face starts at 7.55 + 0.1 + 0.25 = 7.9, so a pull of 0.1 gives 7.65. At yaw 180 the
            // offset counts backwards: 7.75 - 0.1 + 0.25 = 7.9, giving 7.85.
            item.Collider.Center = new Float3(offsetX, item.Collider.Center.Y, offsetZ);

            Float3 spot = controller.ApplyWallSnap(item, new Float3(2f, 0f, fromZ));

            Assert.Equal(yaw, item.TargetYaw);
            Assert.Equal(flushZ, spot.Z, 0.002f);
            // Measures the box itself, so the row's expected root position is cross-checked
            // against the wall plane.
            Assert.Equal(8f, BoxReach(item, spot, item.TargetYaw, Float3.Forward), 0.002f);
        }
    }

    [Fact]
    public void A_sofa_dragged_to_a_wall_turns_with_its_back_against_it_and_its_box_touching_it()
    {
        var (harness, controller, floor) = Start(("s", "zk-sofa", 5f, 3f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance sofa = controller.Placements["s"];
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(5f, 0f, 3f)), harness.ScreenOf(floor, new Float3(8.95f, 0f, 3f)), steps: 8, holdFrames: 40);

            // Turned, it is 0.9 m deep toward the wall: its centre 0.45 m in front of x = 10.
            Assert.Equal(270f, sofa.TargetYaw, 0.01f);
            Assert.Equal(9.55f, sofa.TargetLocal.X, 0.002f);
            Assert.Equal(10f, BoxReach(sofa, sofa.TargetLocal, sofa.TargetYaw, Float3.Right), 0.002f);
        }
    }

    /// <summary>How far the item's box reaches along a floor axis, standing at the spot with the yaw.</summary>
    private static float BoxReach(FurnitureRuntimeInstance item, Float3 spot, float yaw, Float3 axis)
    {
        // Starting from negative infinity lets the first corner win even when its projection on
        // the axis is negative.
        float farthest = float.NegativeInfinity;
        Float3 c = item.Collider.Center, h = item.Collider.Size / 2f;
        foreach (float sx in new[] { -1f, 1f })
        {
            foreach (float sz in new[] { -1f, 1f })
            {
                // The corner is turned about the item's root, not about the box centre, so an
                // off-centre box swings with the yaw. A centred 2 x 0.9 m sofa at x = 9.55 and yaw
                // 270 has its 0.45 m half depth along X and reaches 10.
                Float3 corner = spot + Rotation.Yaw(yaw) * new Float3(c.X + sx * h.X, 0f, c.Z + sz * h.Z);
                farthest = MathF.Max(farthest, Float3.Dot(corner, axis));
            }
        }

        return farthest;
    }

    [Fact]
    public void Beyond_the_band_nothing_snaps_and_the_wall_is_forgotten()
    {
        var (harness, controller, _) = Start(("s", "zk-dresser", 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            // A first snap across a 0.1 m gap sets the remembered wall; without it the null check
            // at the end would prove nothing.
            controller.ApplyWallSnap(dresser, new Float3(2f, 0f, 7.65f));
            Assert.NotNull(controller.LastSnappedWallKey);

            var spot = new Float3(2f, 0f, 8f - 0.25f - 0.2f);
            // Compared without tolerance: with a gap of 0.2 m the spot must come back exactly as
            // it was given.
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
            // The snap sets TargetYaw on the item but hands the position back as its result, so
            // the test stores the position itself.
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
            // The drag is made through the mouse, so it also covers what happens over repeated
            // frames, where a turned sofa could otherwise be drawn back to the cursor at x = 8.95.
            FurnitureRuntimeInstance sofa = controller.Placements["s"];

            // Its +X end comes within 5 cm of the right wall; turned, its back (2 m long) meets that wall
            // and the box reaches only 0.45 m toward it, so the sofa must follow the wall, not the finger.
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(5f, 0f, 3f)), harness.ScreenOf(floor, new Float3(8.95f, 0f, 3f)), steps: 8, holdFrames: 40);

            Assert.Equal(270f, sofa.TargetYaw, 3);
            Assert.Equal(10f - 0.45f, sofa.TargetLocal.X, 2);
            Assert.Equal(3f, sofa.TargetLocal.Z, 2);
            // The target pose must also have reached the scene node and the stored placement, not
            // just the drag's own target.
            Assert.Equal(sofa.TargetLocal.X, sofa.Root.LocalPosition.X, 2);
            Assert.Equal(sofa.TargetLocal.X, sofa.Placement.localTransform.position.x, 3);
            // The turn belongs to the same drag, so one undo entry has to cover both the move and
            // the turn.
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

            // Unturned, the bed is 1.6 m wide along X and ends at 9.2, covering 8.4 to 10. Turned,
            // it would be centred on 9 and cover 8 to 10, which takes in the nightstand's centre
            // at 8.1.
            Float3 spot = controller.ApplyWallSnap(bed, new Float3(10f - 0.8f - 0.1f, 0f, 3f));

            Assert.Equal(0f, bed.TargetYaw, 3);
            Assert.Equal(9.2f, spot.X, 2);
            // The wall counts as met even though the turn was refused.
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
            // The dresser has been moved 5 cm towards the box beside it; an exact match shows that
            // the neighbour did not pull it.
            Assert.Equal(spot, controller.ApplyWallSnap(dresser, spot));

            // A bed already flush with the far wall: the drag start remembers the wall, so it is not turned.
            FurnitureRuntimeInstance bed = controller.Placements["bed"];
            // The bed starts at z = 7.19, 1 cm short of flush, and is dragged 0.5 m along the
            // wall. Ending at 7.2 shows that it is still pulled, while yaw 90 shows that it was
            // not turned to the wall's 180.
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
            // The dresser's front stands at 7.65 + 0.25 = 7.9, level with the box's near face.
            // Pulled to 7.75 it would reach 8 and overlap the box by 0.1 m.
            var spot = new Float3(2f, 0f, 7.65f);

            Assert.False(controller.TrySnapToWall(dresser, spot, 0f, out Float3 snapped, out _, out WallKey? key));
            // A refused snap hands back the spot unmoved and no wall.
            Assert.Equal(spot, snapped);
            Assert.Null(key);
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void On_a_scanned_room_snapping_gives_what_the_plain_eight_sweep_snap_gives(float boundaryMargin)
    {
        // With a 0.1 m margin the boundary walls' inner faces stand on the model's walls, so sweeps meet both at once.
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(
            ("sofa", "zk-sofa", 5f, 4f, 0f), ("bed", "zk-bed-double", 3f, 4f, 0f), ("dresser", "zk-dresser", 7f, 4f, 0f),
            ("night", "zk-nightstand", 5.5f, 7.75f, 0f), ("box", "zk-box", 0.6f, 0.6f, 0f)), boundaryMargin));
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.ScannedRoom());
            // The reference shares the controller's pose test and physics world, so both see the
            // same scene, but it keeps its own remembered wall.
            var reference = new PlainWallSnap(controller, harness.World.Physics);
            var random = new Random(21);
            // The item "box" is left out of the list: it stands in the room as an obstacle and is
            // not snapped itself.
            FurnitureRuntimeInstance[] items = [.. new[] { "sofa", "bed", "dresser", "night" }.Select(id => controller.Placements[id])];
            var outcomes = new Dictionary<string, int>();

            // Single snaps at poses against walls, in corners and beside the other items.
            for (int i = 0; i < 3000; i++)
            {
                FurnitureRuntimeInstance item = items[random.Next(items.Length)];
                float yaw = RandomYaw(random);
                Float3 spot = SpotNearAWall(random, controller, floor, item, yaw);

                bool snapped = controller.TrySnapToWall(item, spot, yaw, out Float3 at, out Float3 normal, out WallKey? key);
                bool expected = reference.TrySnapToWall(item, spot, yaw, out Float3 expectedAt, out Float3 expectedNormal, out WallKey? expectedKey);

                // The numbers are written in round-trip form, so a failing pose can be reproduced
                // exactly from the message.
                string pose = $"{item.Placement.placementId} at {Text(spot)}, yaw {yaw.ToString("R", CultureInfo.InvariantCulture)}";
                Assert.True(expected == snapped, pose);
                Assert.True(Same(expectedAt, at) && Same(expectedNormal, normal) && expectedKey == key, $"{pose}: {Text(at)} {key}, not {Text(expectedAt)} {expectedKey}");
                Count(outcomes, snapped ? "snapped" : "not snapped");
            }

            // Drags along the walls and into the corners, each from a new spot and yaw, the wall met last remembered by both.
            foreach (FurnitureRuntimeInstance item in items)
            {
                Float3 spot = item.TargetLocal;
                for (int step = 0; step < 400; step++)
                {
                    // Every tenth step jumps to a new spot and yaw, followed by nine small steps
                    // that start from the yaw the last snap left. Step 0 jumps too, so the initial
                    // spot is replaced before use. The remembered walls are not cleared at a jump.
                    if (step % 10 == 0)
                    {
                        item.TargetYaw = RandomYaw(random);
                        spot = SpotNearAWall(random, controller, floor, item, item.TargetYaw);
                    }
                    else
                    {
                        spot = Wander(random, controller, floor, spot);
                    }

                    // ApplyWallSnap may change TargetYaw, so the yaw is saved, the controller's
                    // answer noted and the yaw put back before the reference runs. Otherwise the
                    // reference would start from an item that is already turned.
                    float yaw = item.TargetYaw;
                    Float3 result = controller.ApplyWallSnap(item, spot);
                    float turnedTo = item.TargetYaw;
                    item.TargetYaw = yaw;
                    Float3 expected = reference.ApplyWallSnap(item, spot);

                    Assert.True(Same(expected, result) && BitConverter.SingleToInt32Bits(item.TargetYaw) == BitConverter.SingleToInt32Bits(turnedTo)
                        && reference.LastSnappedWallKey == controller.LastSnappedWallKey,
                        $"{item.Placement.placementId} at {Text(spot)}, yaw {yaw}: {Text(result)} at {turnedTo}, not {Text(expected)} at {item.TargetYaw}");
                    // A turn is counted first, since a turned item has usually been moved as well.
                    Count(outcomes, turnedTo != yaw ? "turned" : result != spot ? "pulled flush, not turned" : "left alone");
                }
            }

            // Each way a snap can go came up often enough to count.
            foreach (string outcome in new[] { "snapped", "not snapped", "turned", "pulled flush, not turned", "left alone" })
            {
                // Guards the comparison itself: if changed fixtures or draws stopped reaching one
                // of these outcomes, agreement between the two would say little about it.
                Assert.True(outcomes.GetValueOrDefault(outcome) >= 20, $"{outcome}: only {outcomes.GetValueOrDefault(outcome)} times");
            }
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
            // From 90 to 270 the bed still has its 1 m half length towards the wall plane at x =
            // 10, so its centre stays at 9.
            Float3 turned = TenvoFurnitureEditorController.FlushPoseAgainstWall(bed, new Float3(9f, 0f, 3f), 90f, 270f, n);
            Assert.Equal(new Float3(9f, 0f, 3f), turned);

            // At yaw 0 the half extent towards the wall shrinks from 1 m to 0.8 m, so the centre
            // moves 0.2 m closer to keep touching x = 10.
            Float3 quarter = TenvoFurnitureEditorController.FlushPoseAgainstWall(bed, new Float3(9f, 0f, 3f), 90f, 0f, n);
            Assert.Equal(9.2f, quarter.X, 3);
        }
    }

    private static void Count(Dictionary<string, int> outcomes, string outcome) => outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>
    /// Compares bits rather than values, so even 0 and -0 differ. The reference therefore has to do
    /// its arithmetic in an order that rounds the same way as the controller's.
    /// </summary>
    private static bool Same(Float3 a, Float3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static string Text(Float3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:R}, {p.Y:R}, {p.Z:R})");

    /// <summary>A quarter turn, square to the partition, off either by a hair (a float half turn is), or any yaw.</summary>
    private static float RandomYaw(Random random) => random.Next(7) switch
    {
        0 => 0f,
        1 => 90f,
        2 => 180f,
        3 => 270f,
        4 => 60f + 90f * random.Next(4),
        5 => 180f + (float)(random.NextDouble() - 0.5) * 0.01f,
        _ => (float)random.NextDouble() * 360f,
    };

    /// <summary>
    /// A spot that puts the item's box against one wall, two (in a corner) or the slanting
    /// partition: flush, a hair in or out, a centimetre off, or anywhere to 0.25 m away; at the
    /// floor's height there, mostly.
    /// </summary>
    private static Float3 SpotNearAWall(Random random, TenvoFurnitureEditorController controller, FloorRuntime floor, FurnitureRuntimeInstance item, float yaw)
    {
        Float3 s = item.Collider.Size;
        // Half the turned box's extent along n, which is how far the centre must stand from a wall
        // to touch it: 0.45 m along X for the 2 x 0.9 m sofa at yaw 90. The collider's centre
        // offset is not included.
        float Reach(Float3 n) => EditorPlacementMath.BoxHalfExtentAlong(s.X / 2f, s.Z / 2f, yaw, n.X, n.Z);
        float x = 0.5f + (float)random.NextDouble() * (FloorFixtures.Width - 1f), z = 0.5f + (float)random.NextDouble() * (FloorFixtures.Depth - 1f);
        // 0 picks a wall across X, 1 a wall across Z, 2 both and so a corner, 4 the partition; 3
        // keeps the random point inside the room.
        int walls = random.Next(5);
        if (walls == 4)
        {
            (Float3 start, Float3 along, float length) = FloorFixtures.Partition;
            // The partition's direction turned a quarter in the floor plane. The spot is offset
            // along it, to either side, by half the thickness plus the item's reach and the gap.
            var across = new Float3(-along.Z, 0f, along.X);
            float side = random.Next(2) == 0 ? 1f : -1f;
            Float3 p = start + along * ((float)random.NextDouble() * length) + across * (side * (FloorFixtures.PartitionThickness / 2f + Reach(across) + Gap(random)));
            (x, z) = (p.X, p.Z);
        }

        if (walls is 0 or 2)
        {
            x = random.Next(2) == 0 ? Reach(Float3.Right) + Gap(random) : FloorFixtures.Width - Reach(Float3.Right) - Gap(random);
        }

        if (walls is 1 or 2)
        {
            z = random.Next(2) == 0 ? Reach(Float3.Forward) + Gap(random) : FloorFixtures.Depth - Reach(Float3.Forward) - Gap(random);
        }

        var spot = new Float3(x, 0f, z);
        // One spot in five is left at height 0, so poses that do not match the floor height there
        // are compared too.
        spot.Y = random.Next(5) == 0 ? 0f : controller.ResolveFloorHeight(floor, spot);
        return spot;

        // Negative gaps push the box slightly into the wall, which exercises the limit between
        // touching and overlapping.
        static float Gap(Random random) => random.Next(7) switch
        {
            0 => 0f,
            1 => TenvoFurnitureEditorController.FlushMarginMeters,
            2 => 1e-5f,
            3 => -1e-5f,
            4 => 0.01f,
            5 => -0.01f,
            _ => (float)random.NextDouble() * 0.25f,
        };
    }

    /// <summary>A finger's step: up to 5 cm, now and then held still.</summary>
    private static Float3 Wander(Random random, TenvoFurnitureEditorController controller, FloorRuntime floor, Float3 spot)
    {
        if (random.Next(6) == 0)
        {
            return spot;
        }

        // Moves up to 5 cm on each axis. The clamp keeps the root 0.2 m inside the outer walls,
        // which is less than the reach of a larger item, so its box may overlap a wall.
        var next = new Float3(
            Math.Clamp(spot.X + (float)(random.NextDouble() - 0.5) * 0.1f, 0.2f, FloorFixtures.Width - 0.2f),
            0f,
            Math.Clamp(spot.Z + (float)(random.NextDouble() - 0.5) * 0.1f, 0.2f, FloorFixtures.Depth - 0.2f));
        next.Y = controller.ResolveFloorHeight(floor, next);
        return next;
    }

    /// <summary>Wall snapping as first written, kept to compare with: all eight sweeps, every hit of each considered.</summary>
    private sealed class PlainWallSnap(TenvoFurnitureEditorController controller, PhysicsWorld physics)
    {
        private const float MinHalfExtentMeters = 0.02f;
        /// <summary>
        /// Equals a horizontal length of 0.01; below that a normal has no usable heading.
        /// </summary>
        private const float MinHorizontalNormalSquared = 0.0001f;

        public WallKey? LastSnappedWallKey { get; private set; }

        /// <summary>
        /// Sweeps the item's box in eight directions, takes the nearest wall hit, moves the spot up
        /// to it and accepts the result if the pose is free. The item itself is not changed. The
        /// out values are set first, so each early failure returns the spot unmoved, a zero normal
        /// and no key.
        /// </summary>
        public bool TrySnapToWall(FurnitureRuntimeInstance instance, Float3 spot, float yawDegrees, out Float3 snapped, out Float3 wallNormalLocal, out WallKey? wallKey)
        {
            snapped = spot;
            wallNormalLocal = Float3.Zero;
            wallKey = null;
            SceneNode root = instance.Floor.Root;
            Rotation q = Rotation.Yaw(yawDegrees);
            Float3 c = instance.Collider.Center, s = instance.Collider.Size;
            // The cast box is smaller than the real one by the flush margin, so an item already
            // touching a wall still meets it at a positive distance instead of starting in
            // contact.
            float hx = MathF.Max(s.X / 2f - TenvoFurnitureEditorController.FlushMarginMeters, MinHalfExtentMeters);
            float hz = MathF.Max(s.Z / 2f - TenvoFurnitureEditorController.FlushMarginMeters, MinHalfExtentMeters);
            float hy = MathF.Max(MathF.Max(s.Y / 2f, MinHalfExtentMeters) - 0.05f, MinHalfExtentMeters);
            // The centre is raised by the cast box's half height plus the step height, which puts
            // the underside at step height, so lower obstacles are passed over. The collider's own
            // Y centre plays no part.
            Float3 center = root.TransformPoint(spot + q * new Float3(c.X, 0f, c.Z)) + root.Up * (hy + TenvoFurnitureEditorController.ObstacleStepHeightMeters);
            RayHit best = default;
            Float3 bestDirection = Float3.Zero;
            bool found = false;
            for (int d = 0; d < 8; d++)
            {
                // The first four sweeps follow the floor's axes and the last four the item's own.
                // Because only a strictly nearer hit replaces the best one, a tie keeps the
                // earlier direction; changing the order could change results.
                Float3 axis = (d % 4) switch { 0 => Float3.Forward, 1 => -Float3.Forward, 2 => Float3.Right, _ => -Float3.Right };
                Float3 localDirection = d < 4 ? axis : q * axis;
                foreach (RayHit hit in physics.BoxCastAll(center, new Float3(hx, hy, hz), root.TransformDirection(localDirection), root.Rotation * q,
                    TenvoFurnitureEditorController.WallSnapBandMeters))
                {
                    // A hit at distance 0 means the box already overlaps the surface, so it gives
                    // no way to move. The floor, the item itself, other furniture and surfaces
                    // that are not steep enough are passed over as well.
                    if (hit.Distance > 0f && (!found || hit.Distance < best.Distance) && hit.Collider.Node.Layer != TenvoFurnitureEditorController.FloorLayer
                        && !hit.Collider.Node.IsSelfOrDescendantOf(instance.Root) && !FurnitureInstanceView.IsFurniture(hit.Collider.Node)
                        && MathF.Abs(hit.Normal.Y) <= TenvoFurnitureEditorController.WallSurfaceMaxNormalY)
                    {
                        (best, bestDirection, found) = (hit, localDirection, true);
                    }
                }
            }

            if (!found)
            {
                return false;
            }

            // The hit normal is in world space; it is brought into the floor's space and
            // flattened, as headings and yaws are measured there.
            Float3 n = root.InverseTransformDirection(best.Normal);
            n.Y = 0f;
            if (n.X * n.X + n.Z * n.Z < MinHorizontalNormalSquared)
            {
                return false;
            }

            n = n.Normalized;
            // Subtracting the margin makes up for the smaller cast box: a real gap of 0.1 m is hit
            // at 0.1 m plus the margin and gives a move of 0.1. The lower limit of 0 prevents a
            // push back out of the wall. The move follows the sweep direction, not the normal.
            float move = MathF.Max(best.Distance - TenvoFurnitureEditorController.FlushMarginMeters, 0f);
            snapped = new Float3(spot.X + bestDirection.X * move, spot.Y, spot.Z + bestDirection.Z * move);
            if (controller.TestInstancePose(instance, snapped, yawDegrees) != DragBlockReason.None)
            {
                snapped = spot;
                return false;
            }

            wallNormalLocal = n;
            // The heading is stored in 15-degree steps, so two faces of one collider count as
            // different walls: a normal towards -Z has heading 180 and gives 12.
            wallKey = new WallKey(best.Collider.InstanceId, (int)Math.Round((double)(EditorPlacementMath.HeadingDegrees(n.X, n.Z) / 15f), MidpointRounding.ToEven));
            return true;
        }

        /// <summary>
        /// Pulls the item with its current TargetYaw and turns it when it meets a new wall. The
        /// position is returned, while a turn is written to the item. Losing the wall clears the
        /// memory, so meeting it again can turn the item again.
        /// </summary>
        public Float3 ApplyWallSnap(FurnitureRuntimeInstance instance, Float3 spot)
        {
            if (!TrySnapToWall(instance, spot, instance.TargetYaw, out Float3 snapped, out Float3 n, out WallKey? key))
            {
                LastSnappedWallKey = null;
                return spot;
            }

            if (key == LastSnappedWallKey)
            {
                return snapped;
            }

            // Remembered before the turn is tried, so a turn that is refused or not needed is not
            // tried again while the item stays on this wall.
            LastSnappedWallKey = key;
            if (!FurnitureWallFacing.TryGetBackHeading(instance.CatalogItem.furnitureId, out float back))
            {
                return snapped;
            }

            float newYaw = EditorPlacementMath.YawForBackAgainstWall(n.X, n.Z, back), oldYaw = instance.TargetYaw;
            // The signed difference wraps around the circle, so 359.8 and 0 count as 0.2 degrees
            // apart and cause no turn.
            if (MathF.Abs(EditorPlacementMath.SignedAngleDelta(oldYaw, newYaw)) < 0.5f)
            {
                return snapped;
            }

            // The turned box has a different reach towards the wall, so its position is worked out
            // anew and its pose tested again. If that is blocked, the item keeps its old yaw and
            // the plain pulled spot.
            Float3 turned = TenvoFurnitureEditorController.FlushPoseAgainstWall(instance, snapped, oldYaw, newYaw, n);
            if (controller.TestInstancePose(instance, turned, newYaw) != DragBlockReason.None)
            {
                return snapped;
            }

            instance.TargetYaw = newYaw;
            return turned;
        }
    }
}
