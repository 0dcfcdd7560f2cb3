using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The sample session edited with the pointer through undo and redo both ways: the unsaved
/// marker goes when the history is back where it opened and comes back with a redo, a new edit
/// drops what could have been redone, and the top view reads each room's size before Save.
/// </summary>
public sealed class RedoAndMeasuresRunTests
{
    private const string PropertyId = "prop-harbour-lane-14";
    private const string Sofa = "3f2a9c41d7b84e0fa1c26e5b9d0470aa";
    private const string CoffeeTable = "8b51e0c2f64a4d3b9e7a1c05d2f86b13";

    [Fact]
    public void Undo_and_redo_walk_the_history_both_ways_the_marker_follows_the_opening_state_and_a_new_edit_drops_the_redo_steps()
    {
        string sessionJson = File.ReadAllText(EndToEndFiles.SampleSession);
        using var plan = new PointerScript(sessionJson, EndToEndFiles.SampleSession);
        bool Unsaved() => plan.Controller.Controls.CountChipText!.Value.EndsWith(ScreenControls.UnsavedMark, StringComparison.Ordinal);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Drag("pan the room up", new ScreenPoint(640f, 330f), new ScreenPoint(640f, 370f), MouseButton.Middle, steps: 4);

        plan.TapPlacement("select the table", CoffeeTable);
        plan.TapControl("turn it a step", "SelectionPill", "↻Button");
        plan.Idle(PointerScript.EaseFrames);
        plan.DragPlacement("drag the sofa to the left wall", Sofa, new Float3(0.6f, 0f, 3.5f));
        Assert.Equal(["rotate", "move"], plan.Controller.UndoEntries.Select(e => e.Description));

        plan.TapControl("undo the sofa's move", "FloatingControls", "↶Button");
        Assert.True(Unsaved(), "One edit is still in.");
        plan.TapControl("undo the table's turn", "FloatingControls", "↶Button");
        plan.Idle(PointerScript.EaseFrames);
        Assert.False(Unsaved(), "Back where the session opened.");
        Assert.Equal(0f, plan.Controller.Placements[CoffeeTable].TargetYaw, RunChecks.YawToleranceDegrees);

        plan.TapControl("redo the table's turn", "FloatingControls", "↷Button");
        plan.Idle(PointerScript.EaseFrames);
        Assert.True(Unsaved(), "Redo left the opening state again.");
        Assert.Equal(45f, plan.Controller.Placements[CoffeeTable].TargetYaw, RunChecks.YawToleranceDegrees);
        plan.TapControl("redo the sofa's move", "FloatingControls", "↷Button");
        Assert.Equal(90f, plan.Controller.Placements[Sofa].TargetYaw, RunChecks.YawToleranceDegrees);
        plan.TapControl("undo the sofa's move again", "FloatingControls", "↶Button");
        Assert.Single(plan.Controller.RedoEntries);

        // A new edit: the sofa's move can no longer come back.
        plan.TapPlacement("select the table again", CoffeeTable);
        plan.TapControl("turn it another step", "SelectionPill", "↻Button");
        plan.Idle(PointerScript.EaseFrames);
        Assert.Empty(plan.Controller.RedoEntries);
        Assert.Equal(["rotate", "rotate"], plan.Controller.UndoEntries.Select(e => e.Description));

        // The view button keeps the node name of its first label, "3D", while it reads "2D".
        plan.TapControl("top view", "FloatingControls", "3DButton");
        TopViewMeasuresView measures = plan.Controller.TopViewMeasures!;
        Assert.Equal(2, measures.RoomCount);
        Assert.All(measures.RoomLabels.Take(measures.RoomCount), l => Assert.Matches(@"^\d+\.\d\d × \d+\.\d\d m$", l.Value));
        Assert.Matches(@"^\d+(\.\d+)? m$", measures.BarLabel.Value);
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan);
        RunChecks.AssertNothingFailed(run);
        JsonElement layout = RunChecks.AssertSaved(run.Result, PropertyId, run);
        JsonElement session = JsonDocument.Parse(sessionJson).RootElement;
        RunChecks.AssertCarried(session.GetProperty("layout"), layout);

        // The table turned twice in place; the sofa back where it stood, its move undone for good.
        var floors = RunChecks.Floors(layout);
        var before = RunChecks.Floors(session.GetProperty("layout"));
        Dictionary<string, SavedPlacement> was = before[0].Placements.ToDictionary(p => p.PlacementId);
        Assert.Equal(before[0].Placements.Select(p => p.PlacementId), floors[0].Placements.Select(p => p.PlacementId));
        Assert.All(floors[0].Placements.Where(p => p.PlacementId is not (CoffeeTable or Sofa)), p => Assert.Equal(was[p.PlacementId], p));
        floors[0].Placements.Single(p => p.PlacementId == Sofa).AssertPose(was[Sofa].Position, was[Sofa].Yaw, "the sofa");
        floors[0].Placements.Single(p => p.PlacementId == CoffeeTable).AssertPose(was[CoffeeTable].Position, 90f, "the table");
        Assert.Equal(before[1].Placements, floors[1].Placements);
        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
    }
}
