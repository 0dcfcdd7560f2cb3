/*
 * Drives the editor with scripted mouse and touch input and checks how a press becomes a tap, an
 * item drag, an orbit, a pan or a pinch. Each input test queues its changes, runs frames so the
 * controller sees them, then checks placements, selection, undo entries, status messages or the
 * camera. Press, move and release go into separate frames, since a gesture is recognised from how
 * input changes between frames. An item has a target that moves at once, a node that eases towards
 * it and a saved placement, and the drag tests check these separately.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class PointerAndDragTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(string session)
    {
        EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.Floors["g"]);
    }

    /// <summary>One finger goes down on a floor point and moves to another, where it stays down; answers that screen point.</summary>
    private static ScreenPoint TouchDrag(EditorHarness harness, FloorRuntime floor, Float3 from, Float3 to)
    {
        // Both touches go through the harness with finger 0, and no end is sent. The caller
        // decides how the drag finishes and can use the returned point for that.
        harness.Input.TouchSupported = true;
        ScreenPoint there = harness.ScreenOf(floor, to);
        harness.Touch(0, harness.ScreenOf(floor, from), TouchPhase.Began);
        harness.Touch(0, there, TouchPhase.Moved);
        return there;
    }

    [Fact]
    public void A_touch_that_does_not_leave_the_slop_selects_without_moving()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            harness.Input.TouchSupported = true;
            ScreenPoint on = harness.ScreenOf(floor, new Float3(3f, 0.5f, 3f));
            harness.Touch(0, on, TouchPhase.Began);
            // The finger drifts by (5, 3), about 5.8 pixels, which is under the 8 pixel slop, so
            // the press still counts as a tap.
            harness.Touch(0, on + new ScreenPoint(5f, 3f), TouchPhase.Moved);
            harness.Touch(0, on + new ScreenPoint(5f, 3f), TouchPhase.Ended);

            Assert.Equal("box", controller.SelectedPlacementId);
            Assert.Equal(new Float3(3f, 0f, 3f), controller.Placements["box"].TargetLocal);
            // A tap must leave no trace of a move: an empty undo list, nothing unsaved and no
            // message.
            Assert.Empty(controller.UndoEntries);
            Assert.False(controller.HasUnsavedChanges);
            Assert.DoesNotContain(harness.Statuses, s => s.Message == "Furniture moved.");
        }
    }

    [Fact]
    public void A_drag_follows_the_pointer_eases_there_and_is_one_undo_step()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            FurnitureRuntimeInstance box = controller.Placements["box"];
            // The pointer ends at (5.1, 4.9) and snapping brings both values to 5, so the expected
            // target is (5, 0, 5) and not the raw pointer position.
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)), harness.ScreenOf(floor, new Float3(5.1f, 0f, 4.9f)));

            Assert.Equal(new Float3(5f, 0f, 5f), box.TargetLocal);
            Assert.True(Float3.Distance(box.Root.LocalPosition, box.TargetLocal) < 0.01f, "the node glides onto its target");
            Assert.Equal((StatusSeverity.Info, "Furniture moved.", 2.8f), harness.Statuses.Last());
            Assert.Equal("move", Assert.Single(controller.UndoEntries).Description);
            Assert.True(controller.HasUnsavedChanges);
            // The saved placement is a separate record from the runtime target, so it is checked
            // both after the drag and after the undo.
            Assert.Equal(5f, box.Placement.localTransform.position.x);

            controller.PerformUndo();
            Assert.Equal(new Float3(3f, 0f, 3f), box.TargetLocal);
            // No frame runs between the undo and this check, so undo has to put the node back at
            // once instead of easing it there.
            Assert.Equal(new Float3(3f, 0f, 3f), box.Root.LocalPosition);
            Assert.Equal(3f, box.Placement.localTransform.position.x);
        }
    }

    [Fact]
    public void Two_drags_make_two_undo_steps_each_restoring_its_own_start()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            FurnitureRuntimeInstance box = controller.Placements["box"];
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)), harness.ScreenOf(floor, new Float3(5f, 0f, 3f)));
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(5f, 0f, 3f)), harness.ScreenOf(floor, new Float3(5f, 0f, 6f)));
            Assert.Equal(2, controller.UndoEntries.Count);

            // Undo takes the newest step first: the first call returns the box to x 5, z 3, where
            // the second drag began, and the next one to x 3.
            controller.PerformUndo();
            Assert.Equal(new Float3(5f, 0f, 3f), box.TargetLocal);
            controller.PerformUndo();
            Assert.Equal(new Float3(3f, 0f, 3f), box.TargetLocal);
        }
    }

    [Fact]
    public void A_drag_onto_another_item_stops_at_the_nearest_fit_on_the_first_ring_that_has_one()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 4.5f, 3f, 0f)));
        using (harness)
        {
            FurnitureRuntimeInstance a = controller.Placements["a"];
            // The pointer asks for x 3.75, which is 0.75 m from the other box while each is 1 m
            // wide.
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)), harness.ScreenOf(floor, new Float3(3.75f, 0f, 3f)));

            // At 3.75 the boxes overlap by 0.25 m; the shrunk boxes stop overlapping 0.23 m back,
            // so the first ring that fits is 0.24 m toward the item's own side.
            Assert.Equal(3.51f, a.TargetLocal.X, 3);
            // 3.75 - 0.24 gives the 3.51 above, 0.99 m from the other box. The 1 cm overlap passes
            // because the fit test shrinks the boxes. An unchanged z shows that the item backed
            // off straight along x.
            Assert.Equal(3f, a.TargetLocal.Z, 3);
        }
    }

    [Fact]
    public void A_refused_drag_says_why_at_most_every_1_8_seconds_and_keeps_the_item()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            FurnitureRuntimeInstance box = controller.Placements["box"];
            ScreenPoint start = harness.ScreenOf(floor, new Float3(3f, 0f, 3f));
            ScreenPoint outside = harness.ScreenOf(floor, new Float3(13f, 0f, 3f));
            // The press gets its own frame on the box before the pointer leaves the room, so that
            // a drag of the box has begun when the refusals start.
            harness.Input.Next(i =>
            {
                i.MoveMouse(start);
                i.SetMouseButton(MouseButton.Left, true);
            });
            harness.RunFrames(1);
            harness.Input.Next(i => i.MoveMouse(outside));
            // The pointer rests outside for all these frames. The run has to be long enough for
            // one repeat of the message and too short for a second, which gives the count of two
            // below.
            harness.RunFrames(150);
            harness.Input.Next(i => i.SetMouseButton(MouseButton.Left, false));
            harness.RunFrames(1);

            Assert.Equal(new Float3(3f, 0f, 3f), box.TargetLocal);
            var refusals = harness.Statuses.Where(s => s.Message == "That spot is outside the room.").ToList();
            Assert.Equal(2, refusals.Count);
            Assert.All(refusals, r => Assert.Equal((StatusSeverity.Info, 1.6f), (r.Severity, r.Seconds)));
            // The log line keeps the same pace as the status message. Only its beginning is
            // compared, so the text after "by" may vary.
            Assert.Equal(2, harness.Log.At(LogLevel.Info).Count(l => l.StartsWith("TenvoFurnitureEditor: drag target refused (OutsideRoom) by ", StringComparison.Ordinal)));
            // The target never left its start, so the drag adds no undo step.
            Assert.Empty(controller.UndoEntries);
            Assert.Equal((StatusSeverity.Info, "Furniture moved.", 2.8f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_second_finger_ends_the_drag_with_its_one_undo_step_and_lifting_makes_no_tap()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            ScreenPoint there = TouchDrag(harness, floor, new Float3(3f, 0f, 3f), new Float3(5f, 0f, 3f));
            // The first finger is still down on the dragged box, so this touch turns a drag in
            // progress into a two-finger gesture.
            harness.Touch(1, there + new ScreenPoint(200f, 0f), TouchPhase.Began);
            harness.Input.Next(i =>
            {
                // The fingers spread from 200 to 280 pixels. The box must stay at x 5 even though
                // the finger that was dragging it moves on.
                TestInputSource.SetTouch(i, 0, there + new ScreenPoint(-40f, 0f), TouchPhase.Moved);
                TestInputSource.SetTouch(i, 1, there + new ScreenPoint(240f, 0f), TouchPhase.Moved);
            });
            harness.RunFrames(1);
            harness.Input.Next(i =>
            {
                // Both fingers lift in the same frame. If either lift counted as a tap, it could
                // change the selection checked below.
                TestInputSource.SetTouch(i, 0, there, TouchPhase.Ended);
                TestInputSource.SetTouch(i, 1, there, TouchPhase.Ended);
            });
            harness.RunFrames(1);

            Assert.Equal(new Float3(5f, 0f, 3f), controller.Placements["box"].TargetLocal);
            Assert.Equal("move", Assert.Single(controller.UndoEntries).Description);
            Assert.Equal("box", controller.SelectedPlacementId);
            // Unlike a plain release, an end by second finger records the move without announcing
            // it.
            Assert.DoesNotContain(harness.Statuses, s => s.Message == "Furniture moved.");
        }
    }

    [Fact]
    public void While_armed_a_release_within_the_wider_slop_places_and_logs_the_drift()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-box");
            // Arming an item widens the slop from 8 to 20 pixels. The release below drifts by 12,
            // which only the wider limit accepts.
            Assert.Equal(20f, controller.TapSlopPixels);
            harness.Input.TouchSupported = true;
            ScreenPoint at = harness.ScreenOf(floor, new Float3(5f, 0f, 4f));
            // The finger goes from began to ended without a moved phase, so the drift has to be
            // found from the release position itself.
            harness.Input.Next(i => TestInputSource.SetTouch(i, 0, at, TouchPhase.Began));
            harness.RunFrames(2);
            harness.Touch(0, at + new ScreenPoint(12f, 0f), TouchPhase.Ended);

            Assert.Single(controller.Placements);
            Assert.Contains("TenvoFurnitureEditor: recovered a drifted tap drift=12.0px base=8.0px armed=True", harness.Log.At(LogLevel.Info));
            // Placing the item disarms it, and the slop returns to its base value.
            Assert.Equal(8f, controller.TapSlopPixels);
        }
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(120f, 8f)]
    [InlineData(480f, 24f)]
    public void The_tap_slop_scales_with_density_but_never_drops_below_8_pixels(float dpi, float slop)
    {
        var (harness, controller, _) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Screen.Dpi = dpi;
            // At 480 dpi the slop is 24 pixels, one for every 20 dpi. The same rate would give 6
            // at 120 dpi and 0 when the density reads zero, so both of those rows get the minimum
            // of 8.
            Assert.Equal(slop, controller.TapSlopPixels);
        }
    }

    [Fact]
    public void A_tap_on_empty_floor_clears_the_selection()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            harness.Click(harness.ScreenOf(floor, new Float3(3f, 0.5f, 3f)));
            Assert.Equal("box", controller.SelectedPlacementId);
            // The selected id and the renderer that marks the item are separate state, so each is
            // checked after selecting and again after clearing.
            Assert.True(controller.Placements["box"].SelectionRenderer!.Enabled);

            harness.Click(harness.ScreenOf(floor, new Float3(7f, 0f, 6f)));
            Assert.Equal("", controller.SelectedPlacementId);
            Assert.False(controller.Placements["box"].SelectionRenderer!.Enabled);
        }
    }

    [Fact]
    public void The_grid_shows_during_a_drag_and_the_ghost_turns_red_where_refused()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            harness.Input.Next(i =>
            {
                i.MoveMouse(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)));
                i.SetMouseButton(MouseButton.Left, true);
            });
            harness.RunFrames(1);
            // The grid is already on in the frame of the press, before the pointer has moved.
            Assert.True(floor.GridObject!.ActiveSelf);

            // Green under a spot it may take, then red where it may not.
            harness.Input.Next(i => i.MoveMouse(harness.ScreenOf(floor, new Float3(4f, 0f, 3f))));
            harness.RunFrames(1);
            // Found once and kept, so the checks below also show that the same node is recoloured
            // and hidden rather than replaced by a new one.
            var ghost = floor.Root.Children.Single(n => n.Name == "PlacementGhost");
            Assert.True(ghost.ActiveSelf);
            Assert.Equal(new Tenvo.Platform.Math.Rgba(0.3f, 0.78f, 0.45f, 1f), ghost.GetComponent<Tenvo.Platform.Scene.MeshRenderer>()!.SharedMaterial!.Color);
            harness.Input.Next(i => i.MoveMouse(harness.ScreenOf(floor, new Float3(13f, 0f, 3f))));
            harness.RunFrames(1);

            // A refused spot doesn't hide the ghost; it stays and changes colour.
            Assert.True(ghost.ActiveSelf);
            Assert.Equal(new Tenvo.Platform.Math.Rgba(0.85f, 0.31f, 0.31f, 1f), ghost.GetComponent<Tenvo.Platform.Scene.MeshRenderer>()!.SharedMaterial!.Color);

            harness.Input.Next(i => i.SetMouseButton(MouseButton.Left, false));
            harness.RunFrames(1);
            Assert.False(ghost.ActiveSelf);
            Assert.False(floor.GridObject.ActiveSelf);
        }
    }

    /// <summary>
    /// None and a value outside the enum have no text of their own and fall back to the
    /// outside-room message, so the method has an answer for those too.
    /// </summary>
    [Theory]
    [InlineData(DragBlockReason.Wall, "A wall is in the way.")]
    [InlineData(DragBlockReason.OutsideRoom, "That spot is outside the room.")]
    [InlineData(DragBlockReason.Crowded, "Other furniture is in the way.")]
    [InlineData(DragBlockReason.Hole, "There's no floor there.")]
    [InlineData(DragBlockReason.None, "That spot is outside the room.")]
    [InlineData((DragBlockReason)9, "That spot is outside the room.")]
    public void Each_refusal_reads_as_its_reason(DragBlockReason reason, string text) =>
        Assert.Equal(text, TenvoFurnitureEditorController.DescribeDragBlock(reason));

    [Fact]
    public void A_drag_released_on_the_frame_after_its_last_move_saves_where_the_item_ends_up()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            FurnitureRuntimeInstance box = controller.Placements["box"];
            // With no hold frames the button goes up right after the last move, while the node may
            // still be easing. Saving the node's position at that moment would store a point short
            // of the target.
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)), harness.ScreenOf(floor, new Float3(5.1f, 0f, 4.9f)), steps: 8, holdFrames: 0);
            Vec3 saved = box.Placement.localTransform.position;

            Assert.Equal(new Float3(5f, 0f, 5f), box.TargetLocal);
            Assert.Equal(box.TargetLocal, new Float3(saved.x, saved.y, saved.z));
            // Gives the node time to finish easing, after which it must stand within 1 mm of the
            // saved position.
            harness.RunFrames(60);
            Assert.True(Float3.Distance(box.Root.LocalPosition, new Float3(saved.x, saved.y, saved.z)) < 0.001f, $"the item shows at {box.Root.LocalPosition}");
        }
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(7.99f, false)]
    public void A_press_that_moves_the_slop_distance_has_moved(float distance, bool moved)
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            ScreenPoint start = harness.ScreenOf(floor, new Float3(7f, 0f, 6f));
            float yaw = controller.CameraRig.OrbitYaw;
            // The press lands on empty floor, where a tap clears the selection. Selecting the box
            // first lets the last check tell a tap from a move.
            controller.SelectPlacement("box");
            harness.Input.Next(i =>
            {
                // The expected yaw counts only the later move, so bringing the pointer to its
                // starting point must not add any orbit.
                i.WarpMouse(start);
                i.SetMouseButton(MouseButton.Left, true);
            });
            harness.RunFrames(1);
            // The limit itself counts as moved. For 8 pixels that is 8 / 16 = 0.5 mouse units,
            // then 2.8 orbit pixels, then 0.448 degrees of yaw; 7.99 pixels must leave the yaw as
            // it was.
            harness.Input.Next(i => i.MoveMouse(start + new ScreenPoint(distance, 0f)));
            harness.RunFrames(1);
            harness.Input.Next(i => i.SetMouseButton(MouseButton.Left, false));
            harness.RunFrames(1);

            // A moved press orbits by 5.6 pixels a mouse unit, 0.16 degrees a pixel; one that did not is a tap on empty floor.
            Assert.Equal(moved ? yaw + distance / 16f * 5.6f * 0.16f : yaw, controller.CameraRig.OrbitYaw, 4);
            Assert.Equal(moved ? "box" : "", controller.SelectedPlacementId);
        }
    }

    [Fact]
    public void The_middle_button_pans_18_pixels_a_mouse_unit_with_the_content_following_the_pointer()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            controller.ToggleTopView();
            // Taken after the switch to top view and before the drag, because the expected pan
            // depends on the starting target and on the view size.
            var (_, _, _, _, _, before, size) = controller.CameraRig;
            ScreenPoint at = harness.ScreenOf(floor, new Float3(5f, 0f, 4f));
            harness.Input.Next(i =>
            {
                i.WarpMouse(at);
                i.SetMouseButton(MouseButton.Middle, true);
            });
            harness.RunFrames(1);
            harness.Input.Next(i => i.MoveMouse(at + new ScreenPoint(32f, 16f)));
            harness.RunFrames(1);

            // 2 and 1 mouse units, 18 pixels each, on a top view 2 x size metres high over 800 pixels.
            float metresPerPixel = 2f * size / 800f;
            Float3 after = controller.CameraRig.TopViewTarget;
            // The target moves against the pointer, which makes the content appear to move with
            // it. 32 pixels are 2 mouse units and so 36 pan pixels; 16 pixels give 18.
            Assert.Equal(before.X - 36f * metresPerPixel, after.X, 4);
            Assert.Equal(before.Z - 18f * metresPerPixel, after.Z, 4);
        }
    }

    [Fact]
    public void Two_fingers_pinch_to_zoom_by_their_spread_and_pan_by_their_midpoint()
    {
        var (harness, controller, _) = Start(TestSessions.OneFloor());
        using (harness)
        {
            controller.ToggleTopView();
            harness.Input.TouchSupported = true;
            var (_, _, _, _, _, target, size) = controller.CameraRig;
            var a = new ScreenPoint(500f, 400f);
            var b = new ScreenPoint(700f, 400f);
            // Both fingers land in the same frame, so the gesture starts as a pinch and not as a
            // one-finger press.
            harness.Input.Next(i =>
            {
                TestInputSource.SetTouch(i, 0, a, TouchPhase.Began);
                TestInputSource.SetTouch(i, 1, b, TouchPhase.Began);
            });
            harness.RunFrames(1);

            // Apart by 100 pixels in all (zooms in), and both 40 pixels up (pans).
            harness.Input.Next(i =>
            {
                // The spread goes from 200 to 300 pixels while the midpoint goes from (600, 400)
                // to (600, 440), so a single frame has to yield both a zoom and a pan.
                TestInputSource.SetTouch(i, 0, a + new ScreenPoint(-50f, 40f), TouchPhase.Moved);
                TestInputSource.SetTouch(i, 1, b + new ScreenPoint(50f, 40f), TouchPhase.Moved);
            });
            harness.RunFrames(1);

            var (_, _, _, _, _, panned, zoomed) = controller.CameraRig;
            // The exponent comes to -0.08, so the view size shrinks to about 0.923 of what it was.
            Assert.Equal(size * MathF.Exp(0.08f * 100f * -0.01f), zoomed, 4);
            Assert.Equal(target.X, panned.X, 4);
            // The pan is converted to metres with the size from before the zoom. Applying the zoom
            // first would give a slightly smaller shift and fail here.
            Assert.Equal(target.Z - 40f * 2f * size / 800f, panned.Z, 4);
        }
    }

    [Fact]
    public void A_cancelled_touch_ends_the_drag_with_its_undo_step_but_without_the_moved_message()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            ScreenPoint there = TouchDrag(harness, floor, new Float3(3f, 0f, 3f), new Float3(5f, 0f, 3f));
            // The cancel arrives at the point the finger had already reached, so the box keeps its
            // place there and isn't sent back to the start.
            harness.Touch(0, there, TouchPhase.Canceled);

            Assert.Equal(new Float3(5f, 0f, 3f), controller.Placements["box"].TargetLocal);
            Assert.Equal("move", Assert.Single(controller.UndoEntries).Description);
            Assert.DoesNotContain(harness.Statuses, s => s.Message == "Furniture moved.");
            // The grid is drag feedback, so a cancel has to clear it just as a release does.
            Assert.False(floor.GridObject!.ActiveSelf);
        }
    }

    [Fact]
    public void Lifting_the_fingers_of_a_pinch_one_by_one_taps_nothing()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            // Arming makes a stray tap visible, since it would place a box.
            harness.Arm("zk-box");
            harness.Input.TouchSupported = true;
            ScreenPoint at = harness.ScreenOf(floor, new Float3(5f, 0f, 4f));
            harness.Touch(0, at, TouchPhase.Began);
            harness.Touch(1, at + new ScreenPoint(150f, 0f), TouchPhase.Began);
            harness.Touch(1, at + new ScreenPoint(150f, 0f), TouchPhase.Ended);
            // The first finger never moved, so its drift is zero and only the memory of the second
            // finger keeps this lift from being a tap.
            harness.Touch(0, at, TouchPhase.Ended);

            Assert.Empty(controller.Placements);
            // The wide slop shows that the item is still armed, so the pinch neither placed it nor
            // put it away.
            Assert.Equal(20f, controller.TapSlopPixels);
        }
    }
}
