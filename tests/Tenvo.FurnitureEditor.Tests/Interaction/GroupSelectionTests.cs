/*
 * Checks how several placements are selected together with clicks, long presses, a dragged box and
 * Escape. The editor scenarios begin with Start, which gives a running editor with four boxes,
 * then queue input on the harness, run frames so the controller takes it in, and compare the
 * selected ids with the plates drawn under the furniture. Screen points are projected through the
 * current camera, so they have to be worked out after the view has settled. The selection set and
 * the box-against-footprint geometry are tested directly, without an editor.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class GroupSelectionTests
{
    /// <summary>Three boxes in a row and a fourth apart, nothing selected.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start()
    {
        // The first two numbers are x and z on the floor: b is later expected at (5, 0, 3). The
        // row a, b, c shares z = 3, while d stands at z = 6, so a box can be drawn around part of
        // the row without reaching d.
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(
            ("a", "zk-box", 3f, 3f, 0f), ("b", "zk-box", 5f, 3f, 0f), ("c", "zk-box", 7f, 3f, 0f), ("d", "zk-box", 5f, 6f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.Floors["g"]);
    }

    /// <summary>
    /// Reads the enabled renderers rather than the selection, so a plate left on or missing shows
    /// up beside SelectedPlacementIds. The ids are sorted, so expected values here are alphabetical
    /// and say nothing of the picking order.
    /// </summary>
    private static string[] PlatesShown(TenvoFurnitureEditorController controller) =>
        [.. controller.Placements.Values.Where(p => p.SelectionRenderer!.Enabled).Select(p => p.Placement.placementId).Order()];

    /// <summary>
    /// Press and release get a frame each, so the controller sees both edges of the click. The
    /// modifier is let go in the same step as the button, so it is held only at the press, and that
    /// has to be enough to make the click add or take out.
    /// </summary>
    private static void ClickHolding(EditorHarness harness, ScreenPoint point, bool shift, bool control)
    {
        harness.Input.Next(i =>
        {
            i.ShiftHeld = shift;
            i.ControlHeld = control;
            i.MoveMouse(point);
            i.SetMouseButton(MouseButton.Left, true);
        });
        harness.RunFrames(1);
        harness.Input.Next(i =>
        {
            i.ShiftHeld = false;
            i.ControlHeld = false;
            i.SetMouseButton(MouseButton.Left, false);
        });
        harness.RunFrames(1);
    }

    /// <summary>
    /// Aims 0.5 above the item's floor position, so that the point falls on the box and not on the
    /// floor at its foot. The result holds only for the camera as it is at the call.
    /// </summary>
    private static ScreenPoint On(EditorHarness harness, FloorRuntime floor, TenvoFurnitureEditorController controller, string id) =>
        harness.ScreenOf(floor, controller.Placements[id].TargetLocal + new Float3(0f, 0.5f, 0f));

    /// <summary>
    /// Exercises the set alone. Toggling a, b, c and then a again leaves b, c: the second toggle
    /// removes a and the others keep their order.
    /// </summary>
    [Fact]
    public void The_set_adds_and_takes_out_keeps_the_picking_order_and_a_pick_can_be_taken_back()
    {
        var set = new SelectionSet();
        set.Toggle("a");
        set.Toggle("b");
        set.Toggle("c");
        set.Toggle("a");
        Assert.Equal(["b", "c"], set.Members);
        // The primary member is the one picked last, here c, and two members are enough to make a
        // group.
        Assert.Equal(("c", true), (set.Primary, set.IsGroup));

        // Unlike Toggle, Add leaves a member that is already there in place, so the count stays 2.
        set.Add("b");
        Assert.Equal(2, set.Count);
        set.Pick("d");
        Assert.Equal(["d"], set.Members);
        Assert.False(set.IsGroup);
        // Taking back the pick of d restores the whole group that the pick replaced, not just one
        // member.
        set.UndoPick();
        Assert.Equal(["b", "c"], set.Members);
        Assert.True(set.Contains("c") && !set.Contains("d"));

        // The empty id stands for no selection, so picking it empties the set instead of adding a
        // member named "".
        set.Pick("");
        Assert.Equal(("", 0), (set.Primary, set.Count));
    }

    [Fact]
    public void Shift_and_Ctrl_clicks_add_and_take_out_a_plain_click_picks_one_and_empty_floor_clears()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Click(On(harness, floor, controller, "a"));
            ClickHolding(harness, On(harness, floor, controller, "b"), shift: true, control: false);
            ClickHolding(harness, On(harness, floor, controller, "c"), shift: false, control: true);
            Assert.Equal(["a", "b", "c"], controller.SelectedPlacementIds);
            Assert.Equal(["a", "b", "c"], PlatesShown(controller));
            Assert.Equal("3 selected", controller.SelectionPill!.Label.Value);
            Assert.False(controller.SelectionPill.Wall.Node.ActiveSelf);

            ClickHolding(harness, On(harness, floor, controller, "b"), shift: true, control: false);
            Assert.Equal(["a", "c"], controller.SelectedPlacementIds);
            Assert.Equal(["a", "c"], PlatesShown(controller));

            // A modified click on empty floor keeps the group; a plain click on a member picks it alone.
            ClickHolding(harness, harness.ScreenOf(floor, new Float3(2f, 0f, 7f)), shift: true, control: false);
            Assert.Equal(["a", "c"], controller.SelectedPlacementIds);
            harness.Click(On(harness, floor, controller, "c"));
            Assert.Equal(["c"], controller.SelectedPlacementIds);
            Assert.Equal(["c"], PlatesShown(controller));
            Assert.StartsWith("Box · ", controller.SelectionPill.Label.Value, StringComparison.Ordinal);

            // Builds a group again, c and d, so that the plain click on empty floor has more than
            // one member to clear.
            ClickHolding(harness, On(harness, floor, controller, "d"), shift: true, control: false);
            harness.Click(harness.ScreenOf(floor, new Float3(2f, 0f, 7f)));
            Assert.Empty(controller.SelectedPlacementIds);
            Assert.Empty(PlatesShown(controller));
            // Changing the selection is not an edit: none of the clicks above may leave an undo
            // step.
            Assert.Empty(controller.UndoEntries);
        }
    }

    /// <summary>
    /// Starts from a group of two, so the outcomes can be told apart: a Shift click treated as
    /// selecting would keep both members on empty floor, while placing gives a fifth placement and
    /// a selection of one.
    /// </summary>
    [Fact]
    public void While_a_tile_is_armed_a_Shift_click_places_it_as_any_click_would()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            controller.SelectPlacements(["a", "b"]);
            harness.Arm("zk-box");
            ClickHolding(harness, harness.ScreenOf(floor, new Float3(2f, 0f, 7f)), shift: true, control: false);

            Assert.Equal(5, controller.Placements.Count);
            Assert.Single(controller.SelectedPlacementIds);
        }
    }

    /// <summary>
    /// The first Escape goes to the dialog and leaves all three selected; the second empties the
    /// group in one press. Four placements remain, so closing the dialog deleted nothing.
    /// </summary>
    [Fact]
    public void Escape_clears_a_whole_group_at_once_after_an_open_dialog()
    {
        var (harness, controller, _) = Start();
        using (harness)
        {
            controller.SelectPlacements(["a", "b", "c"]);
            controller.RequestDeleteSelected();
            harness.PressKey(Key.Escape);
            Assert.False(controller.ConfirmDialog!.IsOpen);
            Assert.Equal(3, controller.SelectedPlacementIds.Count);

            harness.PressKey(Key.Escape);
            Assert.Empty(controller.SelectedPlacementIds);
            Assert.Empty(PlatesShown(controller));
            Assert.Equal(4, controller.Placements.Count);
        }
    }

    [Fact]
    public void A_long_press_adds_or_takes_out_the_item_without_dragging_it()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Input.TouchSupported = true;
            ScreenPoint onA = On(harness, floor, controller, "a"), onB = On(harness, floor, controller, "b");
            harness.Touch(0, onA, TouchPhase.Began);
            harness.Touch(0, onA, TouchPhase.Ended);
            Assert.Equal(["a"], controller.SelectedPlacementIds);

            // Holds still for 32 frames before moving, which is long enough to count as a long
            // press; the 20 frames used further down are not. The move comes before the finger
            // lifts, to show that the rest of the touch is ignored.
            void LongPress(ScreenPoint at, ScreenPoint thenTo)
            {
                harness.Touch(0, at, TouchPhase.Began);
                harness.RunFrames(32);
                harness.Touch(0, thenTo, TouchPhase.Moved);
                harness.RunFrames(5);
                harness.Touch(0, thenTo, TouchPhase.Ended);
            }

            // Moving on after the long press neither drags the item nor turns the view.
            ScreenPoint away = onB + new ScreenPoint(120f, 40f);
            CameraRigState view = controller.CameraRig;
            LongPress(onB, away);
            Assert.Equal(["a", "b"], controller.SelectedPlacementIds);
            Assert.Equal(new Float3(5f, 0f, 3f), controller.Placements["b"].TargetLocal);
            Assert.Equal(view, controller.CameraRig);

            // The same gesture on a member takes it out: a leaves the group and b stays.
            LongPress(onA, onA);
            Assert.Equal(["b"], controller.SelectedPlacementIds);
            Assert.Empty(controller.UndoEntries);

            // A press held shorter than the long press is a plain tap.
            harness.Touch(0, onA, TouchPhase.Began);
            harness.RunFrames(20);
            harness.Touch(0, onA, TouchPhase.Ended);
            // The tap replaces b with a instead of joining it, which is how a short press differs
            // from a long one.
            Assert.Equal(["a"], controller.SelectedPlacementIds);
        }
    }

    /// <summary>
    /// Keeps d selected beforehand, so the final d, b shows that the box adds to the selection and
    /// puts new members after the old ones.
    /// </summary>
    [Fact]
    public void A_Shift_drag_from_empty_floor_in_the_top_view_shows_a_box_and_selects_what_it_touches()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            controller.SelectPlacement("d");
            controller.ToggleTopView();
            // The points below are projected through the camera, so they would miss their floor
            // positions if taken while the view still glides.
            harness.RunUntil(() => !controller.CameraGliding);

            // From between a and b to the middle of b's right half: a is left out, b (touched) and not c.
            ScreenPoint from = harness.ScreenOf(floor, new Float3(4f, 0f, 2f)), to = harness.ScreenOf(floor, new Float3(5.2f, 0f, 4f));
            harness.Input.Next(i =>
            {
                i.ShiftHeld = true;
                i.MoveMouse(from);
                i.SetMouseButton(MouseButton.Left, true);
            });
            harness.RunFrames(1);
            // Shift is needed only at the press: the drag goes on as a box after the key is let
            // go.
            harness.Input.Next(i => i.ShiftHeld = false);
            CameraRigState view = controller.CameraRig;
            // Moves in eighths, a frame each, so the editor sees a drag and not one jump; step 4,
            // for instance, is the midpoint.
            for (int s = 1; s <= 8; s++)
            {
                ScreenPoint p = from + (to - from) * (s / 8f);
                harness.Input.Next(i => i.MoveMouse(p));
                harness.RunFrames(1);
            }

            SelectionBoxView box = controller.SelectionBox!;
            Assert.True(box.Shown);
            // Mouse points are in screen pixels but the box is sized in interface units. At a
            // scale of 2, a drag 300 pixels wide would give a box 150 wide.
            float scale = controller.UiScaleFactor;
            Assert.Equal(MathF.Abs(to.X - from.X) / scale, box.Box.SizeDelta.X, 2);
            Assert.Equal(MathF.Abs(to.Y - from.Y) / scale, box.Box.SizeDelta.Y, 2);
            Assert.Equal(view, controller.CameraRig);

            harness.Input.Next(i => i.SetMouseButton(MouseButton.Left, false));
            harness.RunFrames(1);
            Assert.False(box.Shown);
            Assert.Equal(["d", "b"], controller.SelectedPlacementIds);
            Assert.Equal(new Float3(5f, 0f, 3f), controller.Placements["b"].TargetLocal);
        }
    }

    /// <summary>
    /// The fourth row is the telling one. The diamond's edge nearest the origin runs along x + y =
    /// 5, and the corner (2.4, 2.4) sums to 4.8, so there is no overlap although the upright bounds
    /// of both shapes do overlap. The other rows cover a box around the diamond, one beyond its
    /// reach of 10, one inside it, and one whose corner is at its centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(11f, 0f, 20f, 10f, false)]
    [InlineData(4f, 4f, 6f, 6f, true)]
    [InlineData(0f, 0f, 2.4f, 2.4f, false)]
    [InlineData(0f, 0f, 5f, 5f, true)]
    public void A_box_touches_a_turned_footprint_only_where_they_overlap(float x0, float y0, float x1, float y1, bool touches)
    {
        // A diamond around (5, 5) reaching 5 out: the box's corner (2.4, 2.4) lies just outside its edge.
        ReadOnlySpan<ScreenPoint> diamond = [new(5f, 0f), new(10f, 5f), new(5f, 10f), new(0f, 5f)];
        Assert.Equal(touches, ScreenBox.Between(new ScreenPoint(x0, y0), new ScreenPoint(x1, y1)).Touches(diamond));
    }
}
