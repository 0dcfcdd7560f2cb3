/*
 * Tests edits on several selected placements at once: dragging, turning, copying and deleting a
 * group. The tests start the controller on one floor, select with SelectPlacements, and act by
 * mouse through DragBy or by calls on the controller. The rule under test is all or nothing: a
 * group edit takes effect for the members together as one undo step, or it is refused with a
 * reason and no member changes. AssertAt checks a member's live target and its saved record
 * together, so a test fails if the two drift apart.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class GroupEditTests
{
    /// <summary>
    /// Serves for metres and degrees alike; the computed positions below are written to five
    /// decimals, well inside it.
    /// </summary>
    private const float Tolerance = 0.001f;

    /// <summary>
    /// The floor is returned because DragBy needs it to turn floor points into screen points; "g"
    /// is the identifier of the single floor that OneFloor builds. The caller disposes the harness.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(
        params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(placements));
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.Floors["g"]);
    }

    /// <summary>
    /// Yaws are compared as plain numbers, so 360 does not match 0 and a turn below zero must be
    /// expected as 315, not -45. The first check names the item and both poses when it fails; the
    /// second covers the saved record.
    /// </summary>
    private static void AssertAt(TenvoFurnitureEditorController controller, string id, float x, float z, float yaw)
    {
        FurnitureRuntimeInstance item = controller.Placements[id];
        Assert.True(MathF.Abs(item.TargetLocal.X - x) < Tolerance && MathF.Abs(item.TargetLocal.Z - z) < Tolerance && MathF.Abs(item.TargetYaw - yaw) < Tolerance,
            $"{id} stands at ({item.TargetLocal.X}, {item.TargetLocal.Z}) turned {item.TargetYaw}, not ({x}, {z}) turned {yaw}.");
        Assert.Equal((x, z, yaw), (item.Placement.localTransform.position.x, item.Placement.localTransform.position.z, item.Placement.localTransform.rotationEulerDeg.y),
            new ToleranceComparer());
    }

    /// <summary>
    /// Drags a placement by its own point to a floor point with the mouse, in steps; in one step a
    /// refused spot is the only one the group is offered (in many it stops where it last fitted).
    /// </summary>
    private static void DragBy(EditorHarness harness, FloorRuntime floor, TenvoFurnitureEditorController controller, string id, Float3 offset, int steps = 10)
    {
        Float3 at = controller.Placements[id].TargetLocal;
        harness.MouseDrag(harness.ScreenOf(floor, at), harness.ScreenOf(floor, at + offset), steps);
    }

    [Fact]
    public void Dragging_a_member_moves_every_member_by_the_same_offset_in_one_undo_step()
    {
        var (harness, controller, floor) = Start(("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 5f, 3f, 0f), ("c", "zk-box", 4f, 5f, 0f), ("d", "zk-box", 8f, 6f, 0f));
        using (harness)
        {
            controller.SelectPlacements(["a", "b", "c"]);

            // In one step a lands where b still stands: members never block one another. The grabbed one snaps to the grid.
            DragBy(harness, floor, controller, "a", new Float3(2.06f, 0f, 0.04f), steps: 1);
            // The drag aims a at (5.06, 3.04), which snaps to (5, 3), so the group's offset is 2 m
            // along X. b and c take that same offset, and d, which is not selected, stays.
            AssertAt(controller, "a", 5f, 3f, 0f);
            AssertAt(controller, "b", 7f, 3f, 0f);
            AssertAt(controller, "c", 6f, 5f, 0f);
            AssertAt(controller, "d", 8f, 6f, 0f);
            Assert.Equal(["a", "b", "c"], controller.SelectedPlacementIds);
            Assert.Equal("move", Assert.Single(controller.UndoEntries).Description);

            controller.PerformUndo();
            AssertAt(controller, "a", 3f, 3f, 0f);
            AssertAt(controller, "b", 5f, 3f, 0f);
            AssertAt(controller, "c", 4f, 5f, 0f);
            controller.PerformRedo();
            AssertAt(controller, "a", 5f, 3f, 0f);
            AssertAt(controller, "b", 7f, 3f, 0f);
            AssertAt(controller, "c", 6f, 5f, 0f);
        }
    }

    [Theory]
    [InlineData("zk-box", 6.6f, 3f, "Other furniture is in the way.")]
    [InlineData(null, 0f, 0f, "That spot is outside the room.")]
    public void A_group_move_one_member_cannot_take_is_refused_with_the_reason_and_nothing_moves(string? blocker, float x, float z, string reason)
    {
        // Dragged 1 m right, b would overlap a box at 6.6, or (dragged 5.5 m) leave the room.
        var placements = new List<(string, string, float, float, float)> { ("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 5f, 3f, 0f) };
        if (blocker is not null)
        {
            placements.Add(("d", blocker, x, z, 0f));
        }

        var (harness, controller, floor) = Start([.. placements]);
        using (harness)
        {
            controller.SelectPlacements(["a", "b"]);
            // Moved 1 m, b would reach x 6.5 while d starts at 6.1. Moved 5.5 m, b would be
            // centred at x 10.5; a alone would fit at 8.5 and still has to stay.
            DragBy(harness, floor, controller, "a", new Float3(blocker is null ? 5.5f : 1f, 0f, 0f), steps: 1);

            AssertAt(controller, "a", 3f, 3f, 0f);
            AssertAt(controller, "b", 5f, 3f, 0f);
            Assert.Contains(harness.Statuses, s => s == (StatusSeverity.Info, reason, 1.6f));
            Assert.Empty(controller.UndoEntries);
        }
    }

    [Fact]
    public void A_wall_item_in_a_group_slides_only_along_its_wall_and_never_past_its_end()
    {
        // One wall along z = 8 from x = 0 to 6, facing into the room.
        Mesh room = new MeshBuilder().Horizontal(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 0f).Wall(0, 8, 6, 8, 0, 2.6f, -Float3.Forward).Build("one wall");
        var (harness, controller, floor) = Start(("box", "zk-box", 3f, 5f, 0f), ("mirror", "zk-bathroom-mirror", 4f, 7f, 0f));
        using (harness)
        {
            harness.LoadFloorModel("g", room);
            FurnitureRuntimeInstance mirror = controller.Placements["mirror"];
            controller.SeatOnWall(mirror, new Float3(4f, 1.5f, 8f), new Float3(0f, 0f, -1f));
            controller.SnapRootToTarget(mirror);
            // Seating sets where the mirror hangs, so its position is read afterwards and the
            // later checks are relative to it.
            Float3 hung = mirror.TargetLocal;
            controller.SelectPlacements(["box", "mirror"]);

            // Along the wall and away from it: the mirror takes only the part along the wall.
            DragBy(harness, floor, controller, "box", new Float3(1f, 0f, -1f));
            AssertAt(controller, "box", 4f, 4f, 0f);
            // Of the offset (1, 0, -1) the mirror keeps (1, 0, 0), since its wall runs along X,
            // and its mount point moves by the same metre.
            Assert.Equal(hung + new Float3(1f, 0f, 0f), mirror.TargetLocal);
            Assert.Equal(new Float3(5f, 1.5f, 8f), mirror.MountPointLocal);

            // Another 1 m would hang its right end (x 5.7 to 6.3) beyond the wall's end at x = 6: the group stays.
            DragBy(harness, floor, controller, "box", new Float3(1f, 0f, 0f), steps: 1);
            AssertAt(controller, "box", 4f, 4f, 0f);
            Assert.Equal(hung + new Float3(1f, 0f, 0f), mirror.TargetLocal);
            Assert.Contains(harness.Statuses, s => s == (StatusSeverity.Info, "A wall item would leave its wall.", 1.6f));
            // The one entry is the first drag; the refused one added none.
            Assert.Single(controller.UndoEntries);

            // A turn leaves it where it hangs.
            controller.BeginRotateHold(1);
            controller.EndRotateHold();
            Assert.Equal(hung + new Float3(1f, 0f, 0f), mirror.TargetLocal);
            Assert.Equal(0f, mirror.TargetYaw);
            // The box turns on its own spot, so the mirror does not pull the centre of the turn
            // towards itself.
            AssertAt(controller, "box", 4f, 4f, 45f);
        }
    }

    [Fact]
    public void A_ceiling_item_in_a_group_moves_with_it_and_keeps_hanging_under_the_ceiling()
    {
        var (harness, controller, floor) = Start(("box", "zk-box", 3f, 5f, 0f), ("light", "zk-ceiling-light", 5f, 5f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance light = controller.Placements["light"];
            controller.SeatOnCeiling(light, light.TargetLocal);
            // Seating gives the light its height, so it is read only now. The drag must leave that
            // height alone while X and Z take the offset: (5, 5) plus (1, -1.5) is (6, 3.5).
            float hangs = light.TargetLocal.Y;
            Assert.True(hangs > 2f, $"The light hangs at {hangs}.");
            controller.SelectPlacements(["box", "light"]);

            DragBy(harness, floor, controller, "box", new Float3(1f, 0f, -1.5f));
            AssertAt(controller, "box", 4f, 3.5f, 0f);
            Assert.Equal(new Float3(6f, hangs, 3.5f), light.TargetLocal);
        }
    }

    /// <summary>
    /// a starts 1 m left of the centre. One tap puts it at (5 - cos 45, 4 + sin 45) = (4.29289,
    /// 4.70711) with b opposite at (5.70711, 3.29289); the other direction swaps the two Z values.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4.29289f, 4.70711f, 5.70711f, 3.29289f, 45f)]
    [InlineData(1, 2, 5f, 5f, 5f, 3f, 90f)]
    [InlineData(-1, 1, 4.29289f, 3.29289f, 5.70711f, 4.70711f, 315f)]
    public void Rotate_taps_turn_the_group_about_its_centre_45_degrees_each(int direction, int taps, float ax, float az, float bx, float bz, float aYaw)
    {
        // Centre (5, 4). b starts at 30 degrees and keeps its 30 more than a.
        var (harness, controller, _) = Start(("a", "zk-box", 4f, 4f, 0f), ("b", "zk-box", 6f, 4f, 30f));
        using (harness)
        {
            harness.RunFrames(60);
            controller.SelectPlacements(["a", "b"]);
            for (int i = 0; i < taps; i++)
            {
                controller.BeginRotateHold(direction);
                controller.EndRotateHold();
            }

            AssertAt(controller, "a", ax, az, aYaw);
            AssertAt(controller, "b", bx, bz, (aYaw + 30f) % 360f);
            Assert.Equal(taps, controller.UndoEntries.Count);
            // The status reports the latest tap by itself, so after two taps it still reads 45 and
            // not 90.
            Assert.Equal((StatusSeverity.Success, $"Rotated 2 items by {direction * 45}°.", 1.2f), harness.Statuses.Last());

            // With one tap, the second undo finds an empty stack and must change nothing.
            controller.PerformUndo();
            controller.PerformUndo();
            AssertAt(controller, "a", 4f, 4f, 0f);
            AssertAt(controller, "b", 6f, 4f, 30f);
        }
    }

    [Fact]
    public void A_held_turn_spins_the_group_and_snaps_the_angle_to_15_degrees_in_one_undo_step()
    {
        var (harness, controller, _) = Start(("a", "zk-box", 4f, 4f, 0f), ("b", "zk-box", 6f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacements(["a", "b"]);
            controller.BeginRotateHold(1);
            harness.RunFrames(59);
            // This brings the clock to 1 s without running a frame, so the release adds no further
            // turn to what the 59 frames made.
            harness.Clock.Advance(1f / 60f);
            controller.EndRotateHold();

            // 66.5 degrees spun, snapped to 60: a at (5 - cos 60, 4 + sin 60).
            AssertAt(controller, "a", 4.5f, 4.86603f, 60f);
            AssertAt(controller, "b", 5.5f, 3.13397f, 60f);
            Assert.Equal("rotate", Assert.Single(controller.UndoEntries).Description);
            controller.PerformUndo();
            AssertAt(controller, "a", 4f, 4f, 0f);
            controller.PerformRedo();
            AssertAt(controller, "b", 5.5f, 3.13397f, 60f);
        }
    }

    /// <summary>
    /// Zero frames make the press a tap, which would put a at (4.29, 4.71), about 0.6 m from c.
    /// With 59 frames the spin of 66.5 degrees snaps to 60 and would put a at (4.5, 4.87), closer
    /// still. b has room both times and goes back all the same.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(59)]
    public void A_turn_one_member_cannot_take_is_refused_and_every_member_goes_back(int heldFrames)
    {
        // At 45 degrees (a tap) or 60 (a hold of one second) a would swing into the box c.
        var (harness, controller, _) = Start(("a", "zk-box", 4f, 4f, 0f), ("b", "zk-box", 6f, 4f, 0f), ("c", "zk-box", 4.3f, 5.3f, 0f));
        using (harness)
        {
            harness.RunFrames(60);
            controller.SelectPlacements(["a", "b"]);
            controller.BeginRotateHold(1);
            harness.RunFrames(heldFrames);
            controller.EndRotateHold();

            AssertAt(controller, "a", 4f, 4f, 0f);
            AssertAt(controller, "b", 6f, 4f, 0f);
            Assert.Equal((StatusSeverity.Warning, "Other furniture is in the way.", 2.2f), harness.Statuses.Last());
            Assert.Empty(controller.UndoEntries);
            Assert.False(controller.HasUnsavedChanges);
        }
    }

    /// <summary>
    /// The box d covers x 6.5 to 7.5 and copies on the right would cover 6 to 8.5, so the copies go
    /// 2.5 m left: 4 - 2.5 = 1.5 and 5.5 - 2.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(false, 6.5f, 8f, 3f)]
    [InlineData(true, 1.5f, 3f, 3f)]
    public void Copy_puts_the_group_beside_itself_selects_the_copies_and_is_one_undo_step(bool blockedRight, float ax, float bx, float z)
    {
        // The pair covers x 3.5 to 6: copies land 2.5 m right, or left where a box stands in the way.
        var placements = new List<(string, string, float, float, float)> { ("a", "zk-box", 4f, 3f, 0f), ("b", "zk-box", 5.5f, 3f, 0f) };
        if (blockedRight)
        {
            placements.Add(("d", "zk-box", 7f, 3f, 0f));
        }

        var (harness, controller, _) = Start([.. placements]);
        using (harness)
        {
            controller.SelectPlacements(["a", "b"]);
            controller.DuplicateSelected();

            // Kept as an array because the undo below clears the selection. The order follows the
            // selected originals: the first copy comes from a and the second from b.
            string[] copies = [.. controller.SelectedPlacementIds];
            Assert.Equal(2, copies.Length);
            Assert.DoesNotContain("a", copies);
            AssertAt(controller, copies[0], ax, z, 0f);
            AssertAt(controller, copies[1], bx, z, 0f);
            Assert.Equal(placements.Count + 2, controller.Placements.Count);
            Assert.Equal((StatusSeverity.Success, "2 items duplicated.", 1.6f), harness.Statuses.Last());
            Assert.Equal("duplicate", Assert.Single(controller.UndoEntries).Description);

            controller.PerformUndo();
            Assert.Equal(placements.Count, controller.Placements.Count);
            Assert.Empty(controller.SelectedPlacementIds);
            controller.PerformRedo();
            // The redo must bring back the same identifiers, not make new ones.
            Assert.Equal(copies, controller.SelectedPlacementIds);
            AssertAt(controller, copies[1], bx, z, 0f);
        }
    }

    /// <summary>
    /// The boxes span x 0 to 10, so a copy moved over by the group's width would start at the
    /// floor's far edge. The empty middle does not help, because a copy keeps the group's shape and
    /// goes beside it.
    /// </summary>
    [Fact]
    public void Copy_with_no_room_on_any_side_is_refused()
    {
        var (harness, controller, _) = Start(("a", "zk-box", 0.5f, 0.5f, 0f), ("b", "zk-box", 9.5f, 7.5f, 0f));
        using (harness)
        {
            harness.LoadFloorModel("g", FloorFixtures.Flat());
            controller.SelectPlacements(["a", "b"]);
            controller.DuplicateSelected();

            Assert.Equal(2, controller.Placements.Count);
            Assert.Equal((StatusSeverity.Error, "There is no room beside these items for a copy.", 2.4f), harness.Statuses.Last());
            Assert.Empty(controller.UndoEntries);
        }
    }

    /// <summary>
    /// As with a single item, the request opens the dialog and the accept deletes; here one dialog,
    /// with the count in its body, stands for the three items.
    /// </summary>
    [Fact]
    public void Delete_asks_once_with_the_count_and_one_undo_step_brings_the_whole_group_back()
    {
        var (harness, controller, _) = Start(("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 5f, 3f, 45f), ("c", "zk-box", 7f, 3f, 0f), ("d", "zk-box", 5f, 6f, 0f));
        using (harness)
        {
            controller.SelectPlacements(["a", "b", "c"]);
            controller.RequestDeleteSelected();
            ConfirmDialogView dialog = controller.ConfirmDialog!;
            Assert.True(dialog.IsOpen);
            Assert.Equal(("Delete furniture?", "Remove 3 items from this floor? You can undo this right after with the Undo button."),
                (dialog.Title.Value, dialog.Body.Value));
            controller.AcceptConfirm();

            Assert.Equal(["d"], controller.Placements.Keys);
            Assert.Equal((StatusSeverity.Info, "3 items deleted.", 1.8f), harness.Statuses.Last());
            Assert.Equal("delete", Assert.Single(controller.UndoEntries).Description);

            controller.PerformUndo();
            Assert.Equal(["a", "b", "c"], controller.SelectedPlacementIds);
            // The yaw of 45 makes a restore that lost the turn show up.
            AssertAt(controller, "b", 5f, 3f, 45f);
            Assert.Equal(4, controller.Session!.layout!.floors[0].placements.Count);
            // Redo deletes at once, without asking again, and clears the selection the undo had
            // set.
            controller.PerformRedo();
            Assert.Equal(["d"], controller.Placements.Keys);
            Assert.Empty(controller.SelectedPlacementIds);
        }
    }

    /// <summary>
    /// Lets xUnit compare (x, z, yaw) tuples with each part within Tolerance, where default tuple
    /// equality would ask for exact floats.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < Tolerance && MathF.Abs(a.Item2 - b.Item2) < Tolerance && MathF.Abs(a.Item3 - b.Item3) < Tolerance;

        /// <summary>
        /// Tuples that count as equal must share a hash code. Hashing the values would break that
        /// for two that differ by less than the tolerance, so one constant serves them all.
        /// </summary>
        public int GetHashCode((float, float, float) value) => 0;
    }
}
