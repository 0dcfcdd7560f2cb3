using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// A three-floor house whose layout names a floor that is gone as the last one open: the lowest
/// floor opens, the tabs switch floors (each floor keeps undo steps of its own), and on the loft a
/// string of edits is undone down to the bottom of the stack before Save.
/// </summary>
public sealed class FloorsAndUndoRunTests
{
    private const string PropertyId = "prop-orchard-rise-7";

    private static readonly string SessionFile = EndToEndFiles.Session("house.json");

    [Fact]
    [Trait("Category", "ReferencePictures")]
    public void The_lowest_floor_opens_a_floor_switch_keeps_earlier_edits_and_undo_takes_the_loft_back_to_where_it_started()
    {
        string sessionJson = File.ReadAllText(SessionFile);
        using var plan = new PointerScript(sessionJson, SessionFile);
        Assert.Equal("cellar", plan.ActiveFloor.Model.floorId);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");

        plan.TapControl("go to the ground floor", "TopBar", "Ground floorButton");
        plan.TapControl("arm an armchair", "InventoryDrawer", "ArmchairButton");
        plan.TapFloor("place it on the ground floor", new Float3(7.1f, 0f, 2.6f));

        // The loft's history is its own: nothing below can take the ground floor's armchair back.
        plan.TapControl("go up to the loft", "TopBar", "LoftButton");
        Assert.Empty(plan.Controller.UndoEntries);
        plan.TapControl("arm a nightstand", "InventoryDrawer", "NightstandButton");
        plan.TapFloor("place it", new Float3(3.4f, 0f, 4.1f));
        string nightstand = plan.Controller.SelectedPlacementId;
        plan.DragPlacement("drag it", nightstand, new Float3(2.9f, 0f, 3.6f));
        plan.TapControl("turn it", "SelectionPill", "↻Button");
        plan.Idle(PointerScript.EaseFrames);
        plan.TapControl("copy it", "SelectionPill", "CopyButton");
        plan.TapPlacement("select the bed", "house-bed");
        plan.TapControl("ask to delete the bed", "SelectionPill", "DeleteButton");
        plan.TapControl("delete it", "ConfirmOverlay", "ConfirmButton");
        plan.TapPlacement("select the bookshelf", "house-shelf");
        plan.TapControl("hang it on a wall", "SelectionPill", "WallButton");
        Assert.True(plan.Controller.Placements["house-shelf"].TargetLocal.Y > 0.1f, "The bookshelf hangs on a wall.");

        string[] undone = ["move", "delete", "duplicate", "rotate", "move", "place Nightstand"];
        Assert.Equal(undone.Reverse(), plan.Controller.UndoEntries.Select(e => e.Description));
        foreach (string step in undone)
        {
            plan.TapControl("undo " + step, "FloatingControls", "↶Button");
        }

        // At the bottom the button is disabled (the picture shows it dimmed). No press past the
        // bottom: it would make up for a press the program had lost.
        Assert.Empty(plan.Controller.UndoEntries);
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan, SessionFile);
        string output = run.Output;
        RunChecks.AssertNothingFailed(run);

        // The missing floor was passed over for the lowest one, not the first of the list; then the tabs, in order.
        RunChecks.AssertInOrder(output, RunChecks.CameraResetLog + "cellar ", RunChecks.CameraResetLog + "ground ",
            RunChecks.CameraResetLog + "loft ", TenvoAndroidBridge.ResultLogPrefix);
        Assert.Equal(3, RunChecks.Lines(output, RunChecks.CameraResetLog).Select(l => l.Split(' ')[3]).Distinct().Count());

        JsonElement layout = RunChecks.AssertSaved(run.Result, PropertyId, run);
        JsonElement session = JsonDocument.Parse(sessionJson).RootElement;
        RunChecks.AssertCarried(session.GetProperty("layout"), layout);
        Assert.Equal("loft", layout.GetProperty("lastActiveFloorId").GetString());

        // Saved in the order of the property's floors, the garage's (no such floor) first; the cellar got none.
        var floors = RunChecks.Floors(layout);
        var before = RunChecks.Floors(session.GetProperty("layout")).ToDictionary(f => f.FloorId);
        Assert.Equal(["garage", "loft", "ground"], floors.Select(f => f.FloorId));
        Assert.Equal(before["garage"].UpdatedAtEpochMs, floors[0].UpdatedAtEpochMs);
        Assert.Equal(before["garage"].Placements, floors[0].Placements);

        // Undo took the loft back to its items at their poses: the bed deleted and restored under its
        // own identifier, the bookshelf off the wall, the nightstand and its copy gone.
        SavedPlacement[] loft = floors[1].Placements;
        Assert.Equal(["house-bed", "house-shelf"], loft.Select(p => p.PlacementId).Order());
        foreach (SavedPlacement was in before["loft"].Placements)
        {
            SavedPlacement now = loft.Single(p => p.PlacementId == was.PlacementId);
            Assert.Equal((was.FurnitureId, was.FloorId, was.Scale), (now.FurnitureId, now.FloorId, now.Scale));
            now.AssertPose(was.Position, was.Yaw, was.PlacementId);
        }

        // The armchair placed before the switch stayed, on the grid point nearest the tap.
        SavedPlacement[] ground = floors[2].Placements;
        Assert.Equal(2, ground.Length);
        Assert.Equal(before["ground"].Placements[0], ground[0]);
        ground[1].AssertMadeDuring(run, "zk-armchair");
        ground[1].AssertPose(new Float3(7f, 0f, 2.5f), 0f, "the armchair");

        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
        ReferencePictures.AssertMatches("house-loft-after-undoing-everything", run.Screenshot);
    }
}
