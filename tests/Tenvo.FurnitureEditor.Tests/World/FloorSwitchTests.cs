/*
 * Checks what switching floors does to editing state. Both tests open a session with floors "g"
 * and "up", act on one, switch, and read the controller's public state. The undo and redo entries
 * it exposes are those of the active floor, while its placements cover both floors, so the tests
 * can count one floor's items while the other is being edited. The first test depends on its order
 * of steps, since each count follows from the edits before it.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.World;

public class FloorSwitchTests
{
    [Fact]
    public void Switching_floors_keeps_each_floors_own_undo_and_redo_ends_the_selection_and_shows_only_that_floor()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"],
            ("a", "zk-box", "g", 2, 2, 0), ("b", "zk-box", "up", 5, 5, 0)));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");
        // Three copies make four items on "g". The undo that follows leaves three, with two steps
        // to undo and one to redo, and these numbers must survive the visit to the other floor.
        for (int i = 0; i < 3; i++)
        {
            controller.DuplicateSelected();
        }

        controller.PerformUndo();
        // Selecting again makes sure there is a selection for the switch to end.
        controller.SelectPlacement("a");
        int statusesBefore = harness.Statuses.Count;
        controller.SetActiveFloor("up");

        // Only statuses added by the switch are compared, so ending the selection must not add a
        // message of its own.
        Assert.Equal([(StatusSeverity.Info, "Editing Floor up", 2.8f)], harness.Statuses.Skip(statusesBefore));
        Assert.False(controller.Placements["a"].Root.ActiveSelf);
        Assert.True(controller.Placements["b"].Root.ActiveSelf);
        Assert.False(controller.Floors["g"].Root.ActiveSelf);
        Assert.True(controller.Floors["up"].Root.ActiveSelf);
        Assert.Equal("up", controller.Session!.layout!.lastActiveFloorId);
        Assert.Equal((0, 0), (controller.UndoEntries.Count, controller.RedoEntries.Count));
        Assert.False(controller.Controls.UndoButton!.Interactable);
        Assert.False(controller.Controls.RedoButton!.Interactable);

        // The upper floor's own edit is undone there and leaves the ground floor's steps alone.
        controller.SelectPlacement("b");
        controller.BeginRotateHold(1);
        controller.EndRotateHold();
        controller.PerformUndo();
        Assert.Equal(0f, controller.Placements["b"].TargetYaw);
        Assert.Equal(["rotate"], controller.RedoEntries.Select(e => e.Description));
        Assert.Equal(3, controller.Placements.Values.Count(p => p.Placement.floorId == "g"));

        controller.SetActiveFloor("g");
        Assert.All(controller.Placements.Values, p => Assert.False(p.SelectionRenderer!.Enabled));
        Assert.Equal(["duplicate", "duplicate"], controller.UndoEntries.Select(e => e.Description));
        Assert.Equal(["duplicate"], controller.RedoEntries.Select(e => e.Description));
        Assert.True(controller.Controls.UndoButton.Interactable);
        Assert.True(controller.Controls.RedoButton.Interactable);
        controller.PerformRedo();
        Assert.Equal(4, controller.Placements.Values.Count(p => p.Placement.floorId == "g"));
        // After the redo there are three steps to undo again, and undoing them all takes the four
        // items back to the one the session opened with.
        for (int i = 0; i < 3; i++)
        {
            controller.PerformUndo();
        }

        Assert.Equal((StatusSeverity.Info, "Undone: duplicate", 1.8f), harness.Statuses.Last());
        Assert.Equal(1, controller.Placements.Values.Count(p => p.Placement.floorId == "g"));

        // Both floors stand where they opened: nothing is unsaved, until the upper floor's turn is redone.
        Assert.False(controller.HasUnsavedChanges);
        controller.SetActiveFloor("up");
        controller.PerformRedo();
        Assert.Equal((45f, true), (controller.Placements["b"].TargetYaw, controller.HasUnsavedChanges));
    }

    [Fact]
    public void A_floor_switch_disarms_the_chosen_catalog_item_so_the_next_tap_only_selects()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"], ("b", "zk-box", "up", 5, 4, 0)));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.Arm("zk-sofa");
        controller.SetActiveFloor("up");
        Assert.Equal(TenvoFurnitureEditorController.TapSlopDp, controller.TapSlopPixels);

        // The tap lands on "b". Were the sofa still armed, the tap could place it, which would
        // show as a second placement and an undo entry.
        harness.Click(harness.ScreenOf(controller.Floors["up"], new Float3(5f, 0.5f, 4f)));

        Assert.Equal("b", controller.SelectedPlacementId);
        Assert.Single(controller.Placements);
        Assert.Empty(controller.UndoEntries);
    }
}
