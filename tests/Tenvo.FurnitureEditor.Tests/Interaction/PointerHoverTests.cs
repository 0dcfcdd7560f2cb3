/*
 * Puts the mouse over furniture, floor and interface parts and checks two answers: whether the
 * hover plate marks an item, and which cursor shape the runtime shows. Both depend on what lies
 * under the pointer and on the editor's state, such as a held button, a selection, an armed item
 * or touch input. The tests set the state, queue the pointer input, run frames and then read the
 * plate and the cursor. One test also measures that frames with a resting mouse allocate no
 * memory.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class PointerHoverTests
{
    /// <summary>
    /// Of these cases only the idle box is marked. A selected box keeps the hand without the mark,
    /// a held button on the box shows the move cursor, and an armed item or touch input turns both
    /// signs off.
    /// </summary>
    [Theory]
    [InlineData("the box", "", true, CursorShape.Hand)]
    [InlineData("empty floor", "", false, CursorShape.Default)]
    [InlineData("Save", "", false, CursorShape.Hand)]
    [InlineData("the drawer's background", "", false, CursorShape.Default)]
    [InlineData("the undo button, with nothing to undo", "", false, CursorShape.Default)]
    [InlineData("the box", "pressed", false, CursorShape.Move)]
    [InlineData("empty floor", "pressed", false, CursorShape.Default)]
    [InlineData("the box", "selected", false, CursorShape.Hand)]
    [InlineData("the box", "armed", false, CursorShape.Default)]
    [InlineData("the box", "touch", false, CursorShape.Default)]
    public void The_mouse_marks_the_furniture_a_click_would_pick_and_the_cursor_tells_what_a_press_does(
        string over, string state, bool marked, CursorShape cursor)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        // The last arm takes any other text as the undo button, so a misspelt place in a new case
        // would silently test that button.
        ScreenPoint point = over switch
        {
            "the box" => harness.ScreenOf(floor, new Float3(3f, 0.5f, 3f)),
            "empty floor" => harness.ScreenOf(floor, new Float3(7f, 0f, 5f)),
            "Save" => ScreenCenter(controller, controller.TopBar!.Save.Node),
            "the drawer's background" => ScreenCenter(controller, controller.InventoryDrawer!.Panel.Node.FindChild("Handle")!),
            _ => ScreenCenter(controller, controller.FloatingControls!.Undo.Node),
        };
        // Only states that need preparing have a case here. "pressed" is applied together with the
        // mouse input below, and the empty state needs nothing.
        switch (state)
        {
            case "selected":
                controller.SelectPlacement("box");
                break;
            case "armed":
                harness.Arm("zk-sofa");
                break;
            case "touch":
                harness.Input.TouchSupported = true;
                break;
        }

        harness.Input.Next(i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(MouseButton.Left, state == "pressed");
        });
        harness.RunFrames(2);

        // The plate counts as absent both when it is null and when it, or a node above it, is
        // inactive.
        Assert.Equal(marked, controller.HoverPlate is { ActiveInHierarchy: true });
        Assert.Equal(cursor, harness.Runtime.Cursor);
        if (marked)
        {
            AssertPlateAround(controller.Placements["box"], controller.HoverPlate!);
        }
    }

    /// <summary>The selection's plate, around the item where it stands.</summary>
    private static void AssertPlateAround(FurnitureRuntimeInstance item, SceneNode plate)
    {
        // The collider's centre is in the item's own space, so it goes through the item's node to
        // be compared with the plate's world position. That leaves small rounding errors, hence
        // the tolerance.
        Float3 center = item.Root.TransformPoint(TenvoFurnitureEditorController.SelectionPlateCenter(item.Collider));
        Assert.True((plate.Position - center).Magnitude < 1e-4f, $"plate at {plate.Position}, expected {center}");
        Assert.Equal(TenvoFurnitureEditorController.SelectionPlateSize(item.Collider), plate.LocalScale);
    }

    [Theory]
    [InlineData("the box")]
    [InlineData("Save")]
    public void Frames_with_the_mouse_resting_over_furniture_or_a_button_allocate_nothing(string over)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        ScreenPoint point = over == "Save"
            ? ScreenCenter(controller, controller.TopBar!.Save.Node)
            : harness.ScreenOf(controller.Floors["g"], new Float3(3f, 0.5f, 3f));
        harness.Input.Next(i => i.MoveMouse(point));

        // Long enough for the start-up toast, the tint fades and the first calls of every path to be over.
        harness.RunFrames(600);

        // The test's own input source allocates; the mouse stays where it was without one.
        harness.Runtime.InputSource = null;

        // A steady frame allocates nothing. The runtime may still do a one-off piece of work of its
        // own on this thread while the machine is loaded (about 5 KB in one frame was seen); it
        // cannot recur, so a window of frames free of it is looked for, a few times at most.
        long allocated = long.MaxValue;
        // The start value lets the first window run and would fail the check if none did. Five
        // windows of 60 frames are tried at most, and the first clean one ends the search;
        // something allocated in each frame would show up in all of them.
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            harness.RunFrames(60);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
        // Shows that the mouse still hovers after the input source was taken away; without that,
        // the zero would only describe an idle pointer.
        Assert.Equal(CursorShape.Hand, harness.Runtime.Cursor);
    }

    /// <summary>
    /// One frame is enough for each change. The mark returns after the button is released although
    /// the mouse has not moved, so it cannot depend on movement alone.
    /// </summary>
    [Fact]
    public void The_mark_follows_the_mouse_and_goes_while_a_button_is_down()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        ScreenPoint box = harness.ScreenOf(floor, new Float3(3f, 0.5f, 3f)), floorPoint = harness.ScreenOf(floor, new Float3(7f, 0f, 5f));
        // Reads the controller afresh on each call, since the plate may appear or change between
        // frames.
        bool Marked() => controller.HoverPlate is { ActiveInHierarchy: true };

        harness.Input.Next(i => i.MoveMouse(box));
        harness.RunFrames(1);
        Assert.True(Marked());
        // The middle button is used because a left press on the box would also select and drag it.
        harness.Input.Next(i => i.SetMouseButton(MouseButton.Middle, true));
        harness.RunFrames(1);
        Assert.False(Marked());
        harness.Input.Next(i => i.SetMouseButton(MouseButton.Middle, false));
        harness.RunFrames(1);
        Assert.True(Marked());
        harness.Input.Next(i => i.MoveMouse(floorPoint));
        harness.RunFrames(1);
        Assert.False(Marked());
    }
}
