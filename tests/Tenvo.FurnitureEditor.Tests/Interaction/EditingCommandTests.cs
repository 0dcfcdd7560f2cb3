/*
 * Tests single-item edits through the controller: turning, deleting, duplicating, undo and redo,
 * grid snapping, saving and cancelling. The tests build a one-floor session with TestSessions,
 * start a desktop EditorHarness on it and drive the TenvoFurnitureEditorController that Start
 * returns, usually after selecting a placement. Time moves when a test runs frames or advances the
 * harness clock, so a press and release with neither in between is a tap. Outcomes are read from
 * the instance's target pose and its saved placement record, which have to agree once an edit
 * ends, and from the statuses and results the harness logs.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class EditingCommandTests
{
    /// <summary>
    /// Positions are metres on the single floor and yaw is in degrees. The started harness passes
    /// to the caller, who owns it and disposes it with a using block; calling with no placements
    /// gives an empty floor.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start(params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(placements));
        return (harness, harness.Start());
    }

    /// <summary>A selected 2 m sofa at yaw 0 across a corridor 1.2 m wide, whose walls run along X: it cannot turn anywhere.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FurnitureRuntimeInstance Sofa) StartWithSofaInCorridor()
    {
        // The sofa is 2 m by 0.9 m, so at yaw 0 it covers z 3.05 to 3.95, between the walls at 3
        // and 4.2. Turned by 45 degrees it needs (2 + 0.9) × 0.707 = 2.05 m across, and even 15
        // degrees needs about 1.39 m, more than the 1.2 m there is.
        Mesh corridor = new MeshBuilder()
            .Horizontal(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 0f)
            .Wall(0, 3, FloorFixtures.Width, 3, 0, 2.6f, Float3.Forward)
            .Wall(0, 4.2f, FloorFixtures.Width, 4.2f, 0, 2.6f, -Float3.Forward)
            .Build("corridor");
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 5f, 3.5f, 0f)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", corridor);
        controller.SelectPlacement("s");
        return (harness, controller, controller.Placements["s"]);
    }

    /// <summary>
    /// Each pass adds one undo entry, and the 41st pushes out the first. The yaw goes up by 45 a
    /// pass, and 41 × 45 = 1845 degrees wraps to 45 after five full turns.
    /// </summary>
    [Fact]
    public void The_undo_stack_keeps_the_40_newest_changes()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            for (int i = 0; i < 41; i++)
            {
                // No frame runs between press and release, so each pair is a tap of 45 degrees and
                // not a spin.
                controller.BeginRotateHold(1);
                controller.EndRotateHold();
            }

            Assert.Equal(40, controller.UndoEntries.Count);
            for (int i = 0; i < 40; i++)
            {
                controller.PerformUndo();
            }

            // The oldest change (0 to 45 degrees) was dropped, so 40 undos end at 45.
            Assert.Equal(45f, controller.Placements["a"].TargetYaw, 3);
            controller.PerformUndo();
            Assert.Equal((StatusSeverity.Info, "Nothing to undo.", 1.5f), harness.Statuses.Last());
        }
    }

    /// <summary>
    /// A tap goes to the next multiple of 45 in its direction, not 45 degrees on: from 30 it
    /// reaches 45 or 0, not 75 or -15. Below zero the yaw wraps, so 0 - 45 becomes 315.
    /// </summary>
    [Theory]
    [InlineData(30f, 1, 45f)]
    [InlineData(30f, -1, 0f)]
    [InlineData(0f, -1, 315f)]
    public void A_rotate_tap_turns_to_the_next_45_degree_step(float from, int direction, float to)
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, from));
        using (harness)
        {
            // Well into the session, so that a tap is told from a hold by its own length.
            harness.RunFrames(60);
            controller.SelectPlacement("a");
            controller.BeginRotateHold(direction);
            controller.EndRotateHold();

            Assert.Equal(to, controller.Placements["a"].TargetYaw, 3);
            Assert.True(controller.HasUnsavedChanges);
            Assert.Equal((StatusSeverity.Success, $"Rotated to {to:0}°.", 1.2f), harness.Statuses.Last());
            Assert.Equal("rotate", controller.UndoEntries.Single().Description);
            Assert.Equal(to, controller.Placements["a"].Placement.localTransform.rotationEulerDeg.y, 3);
        }
    }

    /// <summary>
    /// The spin starts after a short wait: 17 frames at 60 per second leave the yaw at 0, then the
    /// next 42 add 95 / 60 degrees each, which makes 66.5. Release rounds to the nearest multiple
    /// of 15: 66.5 / 15 = 4.43, so 4 × 15 = 60.
    /// </summary>
    [Fact]
    public void A_one_second_hold_spins_66_5_degrees_then_snaps_to_15()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.BeginRotateHold(1);
            harness.RunFrames(17);
            Assert.Equal(0f, controller.Placements["a"].TargetYaw, 3);
            harness.RunFrames(42);
            Assert.Equal(66.5f, controller.Placements["a"].TargetYaw, 1);

            // The release comes with the frame at 1 s, before that frame would turn further.
            harness.Clock.Advance(1f / 60f);
            controller.EndRotateHold();
            Assert.Equal(60f, controller.Placements["a"].TargetYaw, 3);
            Assert.Equal((StatusSeverity.Success, "Rotated to 60°.", 1.2f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void Rotate_buttons_without_a_selection_do_nothing()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.BeginRotateHold(1);
            // Thirty frames outlast the wait before a spin, so a hold that had started without a
            // selection would show in the yaw.
            harness.RunFrames(30);
            controller.EndRotateHold();

            Assert.Equal(0f, controller.Placements["a"].TargetYaw);
            Assert.Empty(controller.UndoEntries);
            Assert.DoesNotContain(harness.Statuses, s => s.Message.StartsWith("Rotated", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Turning on the spot would run the sofa into the box beside it, so the turn is kept and the
    /// position gives way. The test leaves the new spot open and asks that the sofa has moved and
    /// that TestInstancePose finds nothing blocking it there.
    /// </summary>
    [Fact]
    public void A_rotation_into_a_neighbour_steps_aside_to_a_free_spot()
    {
        var (harness, controller) = Start(("sofa", "zk-sofa", 5f, 4f, 0f), ("box", "zk-box", 5f, 5.1f, 0f));
        using (harness)
        {
            controller.SelectPlacement("sofa");
            controller.BeginRotateHold(1);
            controller.EndRotateHold();

            FurnitureRuntimeInstance sofa = controller.Placements["sofa"];
            Assert.Equal(45f, sofa.TargetYaw, 3);
            Assert.NotEqual(new Float3(5f, 0f, 4f), sofa.TargetLocal);
            Assert.Equal(DragBlockReason.None, controller.TestInstancePose(sofa, sofa.TargetLocal, 45f));

            controller.PerformUndo();
            Assert.Equal((new Float3(5f, 0f, 4f), 0f), (sofa.TargetLocal, sofa.TargetYaw));
            // No frame has run since the undo, so the drawn root must jump to the restored
            // position instead of gliding there.
            Assert.Equal(sofa.TargetLocal, sofa.Root.LocalPosition);
        }
    }

    /// <summary>
    /// Deleting takes two calls: RequestDeleteSelected opens the dialog and leaves the placement
    /// where it is, and AcceptConfirm carries the delete out. HideConfirm drops the pending
    /// request, which is why it has to be made again.
    /// </summary>
    [Fact]
    public void Undoing_a_delete_brings_the_placement_back_under_its_identifier_and_selects_it()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 30f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.RequestDeleteSelected();
            ConfirmDialogView dialog = controller.ConfirmDialog!;
            Assert.True(dialog.IsOpen);
            Assert.Equal(("Delete furniture?", "Delete"), (dialog.Title.Value, dialog.YesText.Value));
            Assert.Contains("a", controller.Placements.Keys);

            // Cancel changes nothing; only the confirm button deletes.
            controller.HideConfirm();
            Assert.False(dialog.IsOpen);
            Assert.Contains("a", controller.Placements.Keys);
            Assert.False(controller.HasUnsavedChanges);
            controller.RequestDeleteSelected();
            controller.AcceptConfirm();

            Assert.False(dialog.IsOpen);
            Assert.Empty(controller.Placements);
            Assert.Empty(controller.Session!.layout!.floors[0].placements);
            Assert.Equal((StatusSeverity.Info, "Furniture deleted.", 1.8f), harness.Statuses.Last());
            Assert.Equal("", controller.SelectedPlacementId);
            Assert.True(controller.HasUnsavedChanges);

            controller.PerformUndo();
            Assert.Equal("a", controller.SelectedPlacementId);
            FurnitureRuntimeInstance back = controller.Placements["a"];
            Assert.Equal((new Float3(5f, 0f, 4f), 30f), (back.TargetLocal, back.TargetYaw));
            Assert.Equal("a", Assert.Single(controller.Session.layout.floors[0].placements).placementId);
            Assert.Equal((StatusSeverity.Info, "Undone: delete", 1.8f), harness.Statuses.Last());
        }
    }

    /// <summary>
    /// The delete runs 1 s and the undo 2 s after the fixed time, so the saved stamps tell the two
    /// apart. The placement must come back with the times it was loaded with, while its floor
    /// carries the later time.
    /// </summary>
    [Fact]
    public void Undoing_a_delete_keeps_the_placements_own_times_and_stamps_its_floor_document_now()
    {
        string session = TestSessions.WithPlacementTimes(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 30f)), "a", 1_700_000_000_000, 1_700_000_500_000);
        using EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");
        harness.NowMs = EditorHarness.FixedNowMs + 1_000;
        // DeleteSelected acts at once, without the dialog that RequestDeleteSelected opens.
        controller.DeleteSelected();
        harness.NowMs = EditorHarness.FixedNowMs + 2_000;

        controller.PerformUndo();
        controller.SaveAndClose();

        // SaveAndClose logs its outcome as JSON, and Single requires that it reported exactly
        // once.
        System.Text.Json.JsonElement floor = harness.LoggedResults().Single().GetProperty("layout").GetProperty("floors")[0];
        System.Text.Json.JsonElement back = Assert.Single(floor.GetProperty("placements").EnumerateArray());
        Assert.Equal(1_700_000_000_000, back.GetProperty("createdAtEpochMs").GetInt64());
        Assert.Equal(1_700_000_500_000, back.GetProperty("updatedAtEpochMs").GetInt64());
        Assert.Equal(EditorHarness.FixedNowMs + 2_000, floor.GetProperty("updatedAtEpochMs").GetInt64());
    }

    [Fact]
    public void A_duplicate_lands_one_width_to_the_right_and_undoing_it_clears_the_selection()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.DuplicateSelected();

            // A duplicate becomes the selection, which is how the test learns its new identifier.
            string copyId = controller.SelectedPlacementId;
            Assert.NotEqual("a", copyId);
            // The box is 1 m wide and at yaw 0 its right is +X, so the copy stands at 5 + 1 = 6.
            Assert.Equal(new Float3(6f, 0f, 4f), controller.Placements[copyId].TargetLocal);
            Assert.Equal((StatusSeverity.Success, "Furniture duplicated.", 1.6f), harness.Statuses.Last());
            Assert.Equal(EditorHarness.FixedNowMs, controller.Placements[copyId].Placement.createdAtEpochMs);
            Assert.Equal("duplicate", Assert.Single(controller.UndoEntries).Description);
            Assert.True(controller.HasUnsavedChanges);

            controller.PerformUndo();
            Assert.False(controller.Placements.ContainsKey(copyId));
            Assert.Equal("", controller.SelectedPlacementId);
        }
    }

    /// <summary>
    /// The 1.2 m floor holds one 1 m box and no second one beside it: a copy one width to the right
    /// would be centred at x 1.6, off the floor. A refusal must leave the placements, the session,
    /// the undo stack and the selection as they were.
    /// </summary>
    [Fact]
    public void A_duplicate_without_room_on_the_floor_is_refused()
    {
        string tiny = TestSessions.WithFloorSize(TestSessions.OneFloor(("a", "zk-box", 0.6f, 0.6f, 0f)), 1.2f, 1.2f);
        using EditorHarness harness = EditorHarness.Desktop(tiny);
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");

        controller.DuplicateSelected();

        Assert.Equal((StatusSeverity.Error, "Unable to duplicate that furniture.", 2.4f), harness.Statuses.Last());
        Assert.Single(controller.Placements);
        Assert.Single(controller.Session!.layout!.floors[0].placements);
        Assert.Empty(controller.UndoEntries);
        Assert.Equal("a", controller.SelectedPlacementId);
    }

    /// <summary>
    /// The boxes cover x 0.25 to 2.25 of a floor 2.5 m wide, which leaves no free metre. Furniture
    /// is a softer obstacle than the floor's edge: the copy still goes one width right, to 0.75 + 1
    /// = 1.75, on top of b, and the status becomes a warning instead of an error.
    /// </summary>
    [Fact]
    public void A_duplicate_with_only_furniture_in_the_way_overlaps_it_and_says_so()
    {
        string full = TestSessions.WithFloorSize(TestSessions.OneFloor(("a", "zk-box", 0.75f, 0.75f, 0f), ("b", "zk-box", 1.75f, 0.75f, 0f)), 2.5f, 1.5f);
        using EditorHarness harness = EditorHarness.Desktop(full);
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");

        controller.DuplicateSelected();

        Assert.Equal((StatusSeverity.Warning, "Duplicated, but there was no clear space nearby.", 2.4f), harness.Statuses.Last());
        Assert.Equal(new Float3(1.75f, 0f, 0.75f), controller.Placements[controller.SelectedPlacementId].TargetLocal);
    }

    [Fact]
    public void Duplicating_again_and_again_never_puts_a_copy_outside_the_floor_or_into_a_wall()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 7f, 4f, 0f)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.RoomWithCounterAndRoof());
        controller.SelectPlacement("s");

        // Each copy becomes the selection, so the next one starts from it and the chain spreads
        // over the floor. Sixty requests are meant to use up the room, so at least one has to be
        // refused before the loop ends.
        for (int i = 0; i < 60; i++)
        {
            controller.DuplicateSelected();
        }

        FloorRect area = floor.EditableBounds;
        foreach (FurnitureRuntimeInstance item in controller.Placements.Values)
        {
            Vec3 saved = item.Placement.localTransform.position;
            Assert.Equal(item.TargetLocal, new Float3(saved.x, saved.y, saved.z));
            Assert.InRange(saved.x, area.XMin, area.XMax);
            Assert.InRange(saved.z, area.ZMin, area.ZMax);
            // Crowded is accepted because copies may overlap other furniture once clear space runs
            // out; any other reason, such as a wall, fails the test.
            DragBlockReason reason = controller.TestInstancePose(item, item.TargetLocal, item.TargetYaw);
            Assert.True(reason is DragBlockReason.None or DragBlockReason.Crowded, $"a copy at {item.TargetLocal} meets a {reason}");
        }

        Assert.Contains(harness.Statuses, s => s.Message == "Unable to duplicate that furniture.");
    }

    /// <summary>
    /// The step follows the item's own width and is not a fixed metre: the 2 m sofa goes from x 3
    /// to 5.
    /// </summary>
    [Fact]
    public void A_sofa_is_duplicated_one_sofa_width_to_its_right()
    {
        var (harness, controller) = Start(("s", "zk-sofa", 3f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("s");
            controller.DuplicateSelected();

            Assert.Equal(new Float3(5f, 0f, 4f), controller.Placements[controller.SelectedPlacementId].TargetLocal);
        }
    }

    /// <summary>
    /// The copy's place must follow from the target pose, not from the drawn one that glides
    /// towards it. The cases catch the glide at its start, partway and after a full second, and
    /// expect the same spot.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(60)]
    public void A_copy_lands_where_the_turned_item_will_stand_however_far_its_turn_has_eased(int framesAfterTurn)
    {
        // Two taps: the sofa turns to 90 degrees, its 2 m now along Z; one frame in, the glide shows it near 0.
        var (harness, controller) = Start(("s", "zk-sofa", 3f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("s");
            for (int tap = 0; tap < 2; tap++)
            {
                controller.BeginRotateHold(1);
                controller.EndRotateHold();
            }

            harness.RunFrames(framesAfterTurn);
            controller.DuplicateSelected();

            // Where a copy of the sofa at rest lands: the nearest free spot past its 0.9 m depth.
            Float3 copy = controller.Placements[controller.SelectedPlacementId].TargetLocal;
            // At 90 degrees the sofa is 0.9 m across X, so the original ends at 3.45 and a copy at
            // 4.4 starts at 3.95, well short of the 2 m step it would take unturned. Rounding to
            // three decimals absorbs float error from the turned offset.
            Assert.Equal((4.4f, 4f), (MathF.Round(copy.X, 3), MathF.Round(copy.Z, 3)));
            // The root must read 90 even when no frame has run, so duplicating also ends the glide
            // of the source.
            Assert.Equal(90f, controller.Placements["s"].Root.LocalRotation.EulerAngles.Y, 2);
        }
    }

    /// <summary>
    /// At yaw 180 the half-depth of 0.45 puts the sofa's edge at 7.55 + 0.45 = 8, on the wall. At
    /// 225 its reach along Z grows to (1 + 0.45) × 0.707 = 1.03 and at 270 it is 1, so the centre
    /// must retreat to about z 7.
    /// </summary>
    [Fact]
    public void A_turn_against_the_wall_an_item_stands_flush_to_keeps_it_by_the_wall_and_out_of_it()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 3f, 7.55f, 180f)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", FloorFixtures.RoomWithCounterAndRoof());
        FurnitureRuntimeInstance sofa = controller.Placements["s"];
        controller.SelectPlacement("s");

        foreach (float yaw in new[] { 225f, 270f })
        {
            controller.BeginRotateHold(1);
            controller.EndRotateHold();

            Assert.Equal(yaw, sofa.TargetYaw, 3);
            Assert.Equal(DragBlockReason.None, controller.TestInstancePose(sofa, sofa.TargetLocal, sofa.TargetYaw));
            // Against the wall at z = 8, not through it.
            float reach = EditorPlacementMath.BoxHalfExtentAlong(1f, 0.45f, yaw, 0f, 1f);
            Assert.InRange(sofa.TargetLocal.Z + reach, 7.95f, 8.01f);
            Assert.Equal(sofa.TargetLocal.Z, sofa.Placement.localTransform.position.z);
        }
    }

    /// <summary>
    /// A refused turn must leave the target pose, the record, the undo stack and the unsaved flag
    /// as they were; the warning that names the obstacle is its one trace.
    /// </summary>
    [Fact]
    public void A_turn_that_fits_nowhere_keeps_the_old_yaw_and_says_why()
    {
        var (harness, controller, sofa) = StartWithSofaInCorridor();
        using (harness)
        {
            controller.BeginRotateHold(1);
            controller.EndRotateHold();

            Assert.Equal((new Float3(5f, 0f, 3.5f), 0f), (sofa.TargetLocal, sofa.TargetYaw));
            Assert.Equal(0f, sofa.Placement.localTransform.rotationEulerDeg.y);
            Assert.Equal((StatusSeverity.Warning, "A wall is in the way.", 2.2f), harness.Statuses.Last());
            Assert.Empty(controller.UndoEntries);
            Assert.False(controller.HasUnsavedChanges);
        }
    }

    [Fact]
    public void The_grid_snap_switch_says_what_it_did_and_changes_snapping()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            // Snapping starts switched on with a 0.25 m grid. X and Z go to the nearest line (1.13
            // / 0.25 = 4.52 gives 1.25, and 1.12 / 0.25 = 4.48 gives 1), while the height of 0.3
            // is left alone.
            Assert.Equal(new Float3(1.25f, 0.3f, 1f), controller.ApplyGridSnap(new Float3(1.13f, 0.3f, 1.12f)));

            controller.ToggleGridSnapping();
            Assert.Equal((StatusSeverity.Info, "Grid snap off", 1.8f), harness.Statuses.Last());
            Assert.Equal(new Float3(1.13f, 0.3f, 1.12f), controller.ApplyGridSnap(new Float3(1.13f, 0.3f, 1.12f)));

            controller.ToggleGridSnapping();
            Assert.Equal((StatusSeverity.Success, "Grid snap on • 0.25m", 1.8f), harness.Statuses.Last());
        }
    }

    /// <summary>
    /// The redo puts back a change that was not saved, so the session counts as unsaved.
    /// CancelAndClose then opens the dialog and logs no result until AcceptConfirm; after
    /// HideConfirm the session carries on and can be cancelled again.
    /// </summary>
    [Fact]
    public void Closing_after_an_edit_undone_and_redone_asks_first()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.DuplicateSelected();
            controller.PerformUndo();
            controller.PerformRedo();
            Assert.True(controller.HasUnsavedChanges);

            controller.CancelAndClose();
            Assert.Equal("Discard changes?", controller.ConfirmDialog!.Title.Value);
            Assert.Empty(harness.LoggedResults());

            controller.HideConfirm();
            Assert.Empty(harness.LoggedResults());
            Assert.True(controller.HasUnsavedChanges);

            controller.CancelAndClose();
            controller.AcceptConfirm();
            Assert.Equal("Cancelled", harness.LoggedResults().Single().GetProperty("status").GetString());
        }
    }

    [Fact]
    public void After_a_save_the_layout_counts_as_saved()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.DuplicateSelected();
            controller.SaveAndClose();

            // Saving clears the flag, and the count of 2, original plus copy, shows that the
            // duplicate was part of what was saved.
            Assert.False(controller.HasUnsavedChanges);
            Assert.Equal(2, harness.LoggedResults().Single().GetProperty("layout").GetProperty("floors")[0].GetProperty("placements").GetArrayLength());
        }
    }

    /// <summary>
    /// During a hold the spin writes its yaw to the placement record as it goes, walls or not, so a
    /// refused release has two things to put back: the target and the record.
    /// </summary>
    [Fact]
    public void A_held_turn_that_fits_nowhere_puts_the_record_back_as_well()
    {
        var (harness, controller, sofa) = StartWithSofaInCorridor();
        using (harness)
        {
            // Held for about a second: the sofa spins through the walls, then cannot stay turned.
            controller.BeginRotateHold(1);
            harness.RunFrames(60);
            Assert.NotEqual(0f, sofa.Placement.localTransform.rotationEulerDeg.y);
            controller.EndRotateHold();

            Assert.Equal(0f, sofa.TargetYaw);
            Assert.Equal(0f, sofa.Placement.localTransform.rotationEulerDeg.y);
            Assert.Equal((StatusSeverity.Warning, "A wall is in the way.", 2.2f), harness.Statuses.Last());
            Assert.Empty(controller.UndoEntries);
            // The drawn root glides back, so it gets 60 frames before it is checked.
            harness.RunFrames(60);
            Assert.Equal(0f, sofa.Root.LocalRotation.EulerAngles.Y, 1);
        }
    }

    /// <summary>
    /// Of the 21 frames, 17 go to the wait and 4 turn the box 4 × 1.58 = 6.3 degrees, which is
    /// nearer to 0 than to 15. Such a hold must not leave an empty undo step or mark the session
    /// unsaved.
    /// </summary>
    [Fact]
    public void A_short_hold_that_snaps_back_to_where_it_began_changes_nothing()
    {
        var (harness, controller) = Start(("a", "zk-box", 5f, 4f, 0f));
        using (harness)
        {
            controller.SelectPlacement("a");
            controller.BeginRotateHold(1);
            harness.RunFrames(21);
            controller.EndRotateHold();

            Assert.Equal(0f, controller.Placements["a"].TargetYaw);
            Assert.Empty(controller.UndoEntries);
            Assert.False(controller.HasUnsavedChanges);
            Assert.DoesNotContain(harness.Statuses, s => s.Message.StartsWith("Rotated", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_wall_item_is_duplicated_one_width_along_the_wall_while_the_floor_reaches()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("m", "zk-bathroom-mirror", 8.8f, 7.98f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance mirror = controller.Placements["m"];
        // SeatOnWall takes a point on the wall and the normal pointing into the room;
        // SnapRootToTarget then puts the drawn root there without a glide.
        controller.SeatOnWall(mirror, new Float3(8.8f, 1.5f, 8f), new Float3(0f, 0f, -1f));
        controller.SnapRootToTarget(mirror);
        controller.SelectPlacement("m");

        controller.DuplicateSelected();

        // Back to the wall at yaw 0, the mirror's right is +X.
        FurnitureRuntimeInstance copy = controller.Placements[controller.SelectedPlacementId];
        // The mirror is 0.6 m wide, so the copy goes to 8.8 + 0.6 = 9.4. It is compared by
        // distance to allow for float error.
        Assert.True(Float3.Distance(new Float3(9.4f, mirror.TargetLocal.Y, mirror.TargetLocal.Z), copy.TargetLocal) < 1e-5f, $"the copy hangs at {copy.TargetLocal}");
        Assert.Equal(mirror.TargetYaw, copy.TargetYaw);
        Assert.Equal((StatusSeverity.Success, "Furniture duplicated.", 1.6f), harness.Statuses.Last());

        // Each copy is the source of the next: the second duplicate lands at x 10, while the third
        // would need 10.6, past the floor, and is refused. The mirror and two copies remain.
        controller.DuplicateSelected();
        controller.DuplicateSelected();

        Assert.Equal((StatusSeverity.Error, "Unable to duplicate that furniture.", 2.4f), harness.Statuses.Last());
        Assert.Equal(3, controller.Placements.Count);
        Assert.All(controller.Placements.Values, p => Assert.InRange(p.TargetLocal.X, 0f, 10.08f));
    }
}
