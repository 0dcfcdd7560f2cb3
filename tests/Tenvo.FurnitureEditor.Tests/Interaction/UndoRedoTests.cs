/*
 * Drives a whole editor through short scripts of edits, undos, redos and saves, and checks the
 * history counts, the layout records, the live placements and the unsaved marker against each
 * other. Every test begins from the same floor with the box selected, because the scripted steps
 * act on whatever is selected at that moment. One test repeats each kind of change through undo
 * and redo and compares exact poses, and another looks at the timestamps on records. Time comes
 * from the harness clock, which a test moves forward by hand so that a fresh stamp differs from an
 * old one.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

/// <summary>Undo and redo of every kind of change, and the unsaved marker following where the history stands.</summary>
public class UndoRedoTests
{
    /// <summary>A returning user's editor with a box selected in the open and a television by a wall of the apartment's floor model.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start()
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(
            TestSessions.OneFloor(("a", "zk-box", 3f, 3f, 0f), ("tv", "zk-tv", 7f, 6.5f, 0f)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", FloorFixtures.Apartment());
        // The turn, copy and delete steps act on the selection, so the box has to be selected
        // before a script runs.
        controller.SelectPlacement("a");
        return (harness, controller);
    }

    /// <summary>
    /// Reads the session's layout rather than the controller's live placements, so a test can catch
    /// the two drifting apart. It throws unless exactly one floor has the id "g".
    /// </summary>
    private static List<FurniturePlacement> Records(TenvoFurnitureEditorController controller) =>
        controller.Session!.layout!.floors.Single(f => f.floorId == "g").placements;

    /// <summary>The floor's records as the saved layout would hold them, times left out.</summary>
    private static string Layout(TenvoFurnitureEditorController controller) => string.Join("; ", Records(controller)
        .Select(p => $"{p.placementId}/{p.furnitureId} at {p.localTransform.position.x:0.###},{p.localTransform.position.y:0.###},{p.localTransform.position.z:0.###} turned {p.localTransform.rotationEulerDeg.y:0.###}")
        .Order(StringComparer.Ordinal));

    /// <summary>r turns the selection 45 degrees, d copies it, x deletes it, u undoes, R redoes and s saves.</summary>
    private static void Run(TenvoFurnitureEditorController controller, string steps)
    {
        // Spaces only make the scripts readable and are removed first, so an empty script runs no
        // step at all.
        foreach (char step in steps.Replace(" ", ""))
        {
            switch (step)
            {
                case 'r':
                    // Beginning and ending the hold with no frame between gives one 45 degree turn
                    // and one history step, so "r r" leaves the box at 90.
                    controller.BeginRotateHold(1);
                    controller.EndRotateHold();
                    break;
                case 'd':
                    // The copy becomes the selection, which is why a following x deletes the copy
                    // and leaves the box in place.
                    controller.DuplicateSelected();
                    break;
                case 'x':
                    controller.DeleteSelected();
                    break;
                case 'u':
                    controller.PerformUndo();
                    break;
                case 'R':
                    controller.PerformRedo();
                    break;
                case 's':
                    // The controller stays usable after this call, so a script can go on to undo
                    // or redo past the save.
                    Assert.True(controller.SaveAndClose());
                    break;
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }
    }

    [Theory]
    [InlineData("", 0, 0, 0f, 2, false)]
    [InlineData("r", 1, 0, 45f, 2, true)]
    [InlineData("r u", 0, 1, 0f, 2, false)]            // undone back to the opening
    [InlineData("r u R", 1, 0, 45f, 2, true)]          // redone away from it
    [InlineData("r r u r", 2, 0, 90f, 2, true)]        // a new edit ends the redo steps
    [InlineData("r r u u R R", 2, 0, 90f, 2, true)]
    [InlineData("r s", 1, 0, 45f, 2, false)]
    [InlineData("r s u", 0, 1, 0f, 2, true)]           // undone past the save
    [InlineData("r s u R", 1, 0, 45f, 2, false)]       // redone back to it
    [InlineData("r s u r", 1, 0, 45f, 2, true)]        // the same pose by another edit is not the saved state
    [InlineData("d", 1, 0, 0f, 3, true)]
    [InlineData("d u", 0, 1, 0f, 2, false)]
    [InlineData("d u R", 1, 0, 0f, 3, true)]
    [InlineData("d x", 2, 0, 0f, 2, true)]
    [InlineData("d x u", 1, 1, 0f, 3, true)]
    [InlineData("d x u R", 2, 0, 0f, 2, true)]
    [InlineData("d x u u", 0, 2, 0f, 2, false)]
    [InlineData("d x u u R R", 2, 0, 0f, 2, true)]
    [InlineData("r d s u u", 0, 2, 0f, 2, true)]
    [InlineData("r d s u u R R", 2, 0, 45f, 3, false)]
    [InlineData("u R", 0, 0, 0f, 2, false)]           // nothing to undo or redo
    public void Undo_and_redo_move_through_the_history_and_the_unsaved_marker_follows_the_saved_state(
        string steps, int undoSteps, int redoSteps, float boxYaw, int records, bool unsaved)
    {
        var (harness, controller) = Start();
        using (harness)
        {
            Run(controller, steps);

            // For "d x u" the copy and the delete give two undo steps, then the undo moves one
            // across, leaving one on each side.
            Assert.Equal((undoSteps, redoSteps), (controller.UndoEntries.Count, controller.RedoEntries.Count));
            // The yaw is read from the box by its id, not from the selection, so in scripts with d
            // it shows that work on the copy leaves the box alone.
            Assert.Equal(boxYaw, controller.Placements["a"].TargetYaw, 3);
            Assert.Equal(records, Records(controller).Count);
            // The layout and the live placements must agree on the count after every script; an
            // undo that restored only one of them would fail here or on the line before.
            Assert.Equal(records, controller.Placements.Count);
            Assert.Equal(unsaved, controller.HasUnsavedChanges);
            // The mark at the end of the count text is checked against the same expectation as the
            // flag, so the screen cannot lag behind the state.
            Assert.Equal(unsaved, controller.Controls.CountChipText!.Value.EndsWith(ScreenControls.UnsavedMark, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(40, false)] // the opening is still the oldest step's start
    [InlineData(41, true)]  // the cap dropped it: no undo gets back there
    public void Once_the_cap_drops_the_saved_state_the_marker_stays_until_a_save(int edits, bool unsavedAfterUndoingAll)
    {
        var (harness, controller) = Start();
        using (harness)
        {
            Run(controller, new string('r', edits));
            // With 41 edits only 40 steps are held, so the last u finds nothing to undo and the
            // box stays one turn away from the opening.
            Run(controller, new string('u', edits));

            Assert.Equal((0, 40), (controller.UndoEntries.Count, controller.RedoEntries.Count));
            Assert.Equal(unsavedAfterUndoingAll, controller.HasUnsavedChanges);
            // Saving makes the present place in the history the saved one, so the marker clears
            // even where the opening can no longer be reached, and the redo after it sets the
            // marker again.
            Run(controller, "s");
            Assert.False(controller.HasUnsavedChanges);
            Run(controller, "R");
            Assert.True(controller.HasUnsavedChanges);
        }
    }

    /// <summary>
    /// Each row holds the kind of change, the description its history step must carry, and what is
    /// selected after the redo, where an empty text means nothing is.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "place", "place Sofa", "the new item" },
        { "duplicate", "duplicate", "the new item" },
        { "delete", "delete", "" },
        { "rotate", "rotate", "" },
        { "drag", "move", "" },
        { "wall", "move", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Redo_makes_each_kind_of_change_again_exactly_and_says_so(string change, string description, string selectedAfterRedo)
    {
        var (harness, controller) = Start();
        using (harness)
        {
            string before = Layout(controller);
            switch (change)
            {
                case "place":
                    harness.Arm("zk-sofa");
                    harness.Click(harness.ScreenOf(controller.Floors["g"], new Float3(4.5f, 0f, 4.5f)));
                    controller.SelectPlacement("");
                    break;
                case "duplicate":
                    controller.DuplicateSelected();
                    break;
                case "delete":
                    controller.DeleteSelected();
                    break;
                case "rotate":
                    Run(controller, "r");
                    break;
                case "drag":
                    // The drag starts over the box's spot, 0.25 m above the floor, and goes 1 m
                    // along both x and z. Frames are run after it before the layout is read.
                    harness.MouseDrag(harness.ScreenOf(controller.Floors["g"], new Float3(3f, 0.25f, 3f)),
                        harness.ScreenOf(controller.Floors["g"], new Float3(4f, 0.25f, 4f)));
                    harness.RunFrames(40);
                    break;
                case "wall":
                    controller.SelectPlacement("tv");
                    controller.ToggleSelectedWallMount();
                    break;
            }

            string edited = Layout(controller);
            Assert.NotEqual(before, edited);
            Assert.Equal(description, Assert.Single(controller.UndoEntries).Description);
            // The layout text rounds to three decimals, so the unrounded target poses are kept as
            // well to show that redo lands on exactly the same values.
            Dictionary<string, (Float3, float)> poses = controller.Placements.ToDictionary(p => p.Key, p => (p.Value.TargetLocal, p.Value.TargetYaw));

            controller.PerformUndo();
            Assert.Equal(before, Layout(controller));
            // Clearing the selection between undo and redo makes sure that whatever is selected
            // afterwards was selected by the redo.
            controller.SelectPlacement("");
            controller.PerformRedo();

            Assert.Equal((StatusSeverity.Info, "Redone: " + description, 1.8f), harness.Statuses.Last());
            Assert.Equal(edited, Layout(controller));
            Assert.Equal(poses, controller.Placements.ToDictionary(p => p.Key, p => (p.Value.TargetLocal, p.Value.TargetYaw)));
            string selected = controller.SelectedPlacementId;
            // A new item's id is not known beforehand, so any id other than the two starting ones
            // is replaced by a fixed text that the table can name.
            Assert.Equal(selectedAfterRedo, selected.Length == 0 || selected is "a" or "tv" ? selected : "the new item");
            Assert.Equal((1, 0), (controller.UndoEntries.Count, controller.RedoEntries.Count));

            // With the redo side empty, a further call changes nothing that is checked here except
            // the status, which must say so.
            controller.PerformRedo();
            Assert.Equal((StatusSeverity.Info, "Nothing to redo.", 1.5f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_record_that_comes_back_keeps_its_own_times_while_a_pose_put_by_redo_is_stamped_now()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            Run(controller, "d");
            FurniturePlacement copy = controller.Placements[controller.SelectedPlacementId].Placement;
            // The times 1 and 2 are far from the harness clock, so a record stamped again on its
            // way back would be noticed.
            copy.createdAtEpochMs = 1;
            copy.updatedAtEpochMs = 2;
            Run(controller, "u");
            harness.NowMs += 1000;
            Run(controller, "R");

            FurniturePlacement back = Records(controller).Single(p => p.placementId == copy.placementId);
            Assert.Equal((1L, 2L), (back.createdAtEpochMs, back.updatedAtEpochMs));
            // The floor takes the new time even though the returning record keeps its own, because
            // the floor's content changed just now.
            Assert.Equal(harness.NowMs, controller.Session!.layout!.floors.Single(f => f.floorId == "g").updatedAtEpochMs);

            controller.SelectPlacement("a");
            Run(controller, "r u");
            FurniturePlacement box = controller.Placements["a"].Placement;
            // Set after the undo, so the old time can only be replaced by the redo that follows.
            box.updatedAtEpochMs = 2;
            harness.NowMs += 1000;
            Run(controller, "R");
            Assert.Equal(harness.NowMs, box.updatedAtEpochMs);
        }
    }
}
