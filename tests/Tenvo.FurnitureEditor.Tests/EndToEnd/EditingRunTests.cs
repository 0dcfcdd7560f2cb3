using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The shipped sample session edited with the pointer: drags that are refused (off the floor, into
/// a wall) and one that snaps to a wall, a turn by tap and one by hold, the Wall switch, Copy,
/// Delete answered Cancel and then Confirm, a floor tab, and Save.
/// </summary>
public sealed class EditingRunTests
{
    private const string PropertyId = "prop-harbour-lane-14";
    private const string Sofa = "3f2a9c41d7b84e0fa1c26e5b9d0470aa";
    private const string CoffeeTable = "8b51e0c2f64a4d3b9e7a1c05d2f86b13";
    private const string Television = "c7d40f9e2a1b46e58d3f0a6b7c9e1d24";
    private const string DeletedChair = "5a3c1e9b7d4f42a6b8e0c2d4f6a8b046";

    /// <summary>A refused drag speaks at most this often: the second refusal waits it out.</summary>
    private const int RefusalIntervalFrames = 120;

    /// <summary>About 0.93 s at 60 frames a second: past the 0.3 s threshold, then 60 degrees of spin.</summary>
    private const int HoldFrames = 56;

    [Fact]
    [Trait("Category", "ReferencePictures")]
    public void Refused_drags_leave_items_in_place_a_wall_snap_turns_the_sofa_and_every_pill_control_lands_in_the_saved_layout()
    {
        string sessionJson = File.ReadAllText(EndToEndFiles.SampleSession);
        using var plan = new PointerScript(sessionJson, EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");

        // The sofa stands under the drawer: a middle-button pan brings the room up.
        plan.Drag("pan the room up", new ScreenPoint(640f, 330f), new ScreenPoint(640f, 370f), MouseButton.Middle, steps: 4);

        plan.DragPlacement("drag the table off the floor", CoffeeTable, new Float3(-1.2f, 0f, 7f), steps: 1);
        plan.Idle(RefusalIntervalFrames);
        plan.DragPlacement("drag the table into a wall", CoffeeTable, new Float3(6f, 0f, 5f), steps: 1);
        Assert.Equal(new Float3(3f, 0f, 2.5f), plan.Controller.Placements[CoffeeTable].TargetLocal);
        plan.DragPlacement("drag the sofa to the left wall", Sofa, new Float3(0.6f, 0f, 3.5f));

        // The table turns alone where it stands: every yaw a hold may end on leaves it clear of its copy.
        plan.TapPlacement("select the table", CoffeeTable);
        plan.TapControl("turn it a step", "SelectionPill", "↻Button");
        plan.Idle(PointerScript.EaseFrames);
        plan.TapControl("copy it", "SelectionPill", "CopyButton");
        string copy = plan.Controller.SelectedPlacementId;
        plan.TapPlacement("select the table again", CoffeeTable);
        plan.HoldControl("spin it back", HoldFrames, "SelectionPill", "↺Button");

        // Wall, Floor, Wall: it ends on the wall only if each of the three presses switched it (the button keeps its first name).
        plan.TapPlacement("select the television", Television);
        plan.TapControl("hang it on the wall", "SelectionPill", "WallButton");
        Assert.True(plan.Controller.Placements[Television].TargetLocal.Y > 0.5f, "The television hangs on the wall.");
        plan.TapControl("stand it on the floor", "SelectionPill", "WallButton");
        Assert.Equal(0f, plan.Controller.Placements[Television].TargetLocal.Y, RunChecks.PositionTolerance);
        plan.TapControl("hang it again", "SelectionPill", "WallButton");

        plan.TapPlacement("select the copy", copy);
        plan.TapControl("ask to delete the copy", "SelectionPill", "DeleteButton");
        plan.TapControl("keep it", "ConfirmOverlay", "CancelButton");
        plan.TapPlacement("select a chair", DeletedChair);
        plan.TapControl("ask to delete the chair", "SelectionPill", "DeleteButton");
        plan.TapControl("delete it", "ConfirmOverlay", "ConfirmButton");

        plan.TapControl("go upstairs", "TopBar", "Upper floorButton");
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan);
        string output = run.Output;
        RunChecks.AssertNothingFailed(run);

        // Both refusals spoke, each naming why (a refusal held long on slow frames may speak twice); then
        // the tab switched the floor, then the save.
        RunChecks.AssertInOrder(output, RunChecks.DragRefusedLog + "(OutsideRoom)", RunChecks.DragRefusedLog + "(Wall)",
            RunChecks.CameraResetLog + "upper ", TenvoAndroidBridge.ResultLogPrefix);
        Assert.All(RunChecks.Lines(output, RunChecks.DragRefusedLog), l => Assert.Matches(@"refused \((OutsideRoom|Wall)\) by ", l));

        JsonElement layout = RunChecks.AssertSaved(run.Result, PropertyId, run);
        JsonElement session = JsonDocument.Parse(sessionJson).RootElement;
        RunChecks.AssertCarried(session.GetProperty("layout"), layout);
        Assert.Equal("upper", layout.GetProperty("lastActiveFloorId").GetString());

        var floors = RunChecks.Floors(layout);
        var before = RunChecks.Floors(session.GetProperty("layout"));
        Assert.Equal(["ground", "upper"], floors.Select(f => f.FloorId));
        Assert.Equal(before[1].Placements, floors[1].Placements);

        // The chair is gone; the items nobody touched are as they were; the copy came last.
        SavedPlacement[] ground = floors[0].Placements;
        Dictionary<string, SavedPlacement> was = before[0].Placements.ToDictionary(p => p.PlacementId);
        Assert.Equal(before[0].Placements.Where(p => p.PlacementId != DeletedChair).Select(p => p.PlacementId),
            ground[..^1].Select(p => p.PlacementId));
        Assert.All(ground.Where(p => p.PlacementId is not (Sofa or CoffeeTable or Television) && was.ContainsKey(p.PlacementId)),
            p => Assert.Equal(was[p.PlacementId], p));

        // Flush against the wall at x = 0, half its 0.95 m depth out, its back turned to the wall.
        SavedPlacement sofa = ground.Single(p => p.PlacementId == Sofa);
        // Flush: the 0.95 m deep sofa's back on the left wall's face, x = 0, within what a saved float shows.
        Assert.Equal(0.475f, sofa.Position.X, 0.002f);
        Assert.InRange(sofa.Position.Z, 3f, 3.75f);
        Assert.Equal(90f, sofa.Yaw, RunChecks.YawToleranceDegrees);
        Assert.True(sofa.UpdatedAtEpochMs >= run.StartedAtEpochMs);

        // Both refusals left the table where it stood. The tap turned it to 45; the hold spun it back
        // and snapped it to 15 degrees: by 60 (to 345) at 60 frames a second, by up to 105 when frames
        // run long, since a hold lasts as long as its frames do; a tap would have given 0.
        SavedPlacement table = ground.Single(p => p.PlacementId == CoffeeTable);
        Assert.Equal(new Float3(3f, 0f, 2.5f), table.Position);
        Assert.Contains(table.Yaw, (float[])[345f, 330f, 315f, 300f]);
        Assert.Equal(345f, plan.Controller.Placements[CoffeeTable].TargetYaw, RunChecks.YawToleranceDegrees);

        // The television hangs on the inner wall at x = 6: its back on the wall's face (x = 5.94, the
        // wall 0.12 m thick), half its 0.25 m depth out, centred 1.5 m up (its base half its 0.75 m
        // height lower). Its stay on the floor put it on the grid (z 5.55 to 5.5); one press of Wall would not.
        ground.Single(p => p.PlacementId == Television).AssertPose(new Float3(5.815f, 1.125f, 5.5f), 270f, "the television");

        // The copy, kept by Cancel, is turned as the table was then and stands one box width to its
        // right on the grid: the turned table's box is (1.2 + 0.6) x cos 45 = 1.27 m wide, 3 + 1.27 snaps to 4.25.
        SavedPlacement twin = ground[^1];
        twin.AssertMadeDuring(run, "zk-coffee-table");
        twin.AssertPose(new Float3(4.25f, 0f, 2.5f), 45f, "the copy");

        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout, turnedByHold: p => p.PlacementId == CoffeeTable);
        ReferencePictures.AssertMatches("sample-editing-upper-floor", run.Screenshot);
    }
}
