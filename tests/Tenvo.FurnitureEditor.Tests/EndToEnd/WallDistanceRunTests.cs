using System.Text.Json;
using Tenvo.Platform.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// A bookshelf placed on the sample session's ground floor and dragged toward the living room's
/// left wall by a user who lets go when the distance label reads "0.50 m": the saved layout has
/// it half a metre off the wall, a spot the floor grid alone could not give.
/// </summary>
public sealed class WallDistanceRunTests
{
    private const string PropertyId = "prop-harbour-lane-14";

    /// <summary>The bookshelf's width, across the drag: its side faces the wall at x = 0.</summary>
    private const float ShelfWidth = 0.9f;

    [Fact]
    public void A_bookshelf_let_go_when_its_label_reads_half_a_metre_is_saved_half_a_metre_from_the_wall()
    {
        string sessionJson = File.ReadAllText(EndToEndFiles.SampleSession);
        using var plan = new PointerScript(sessionJson, EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("arm a bookshelf", "InventoryDrawer", "BookshelfButton");
        plan.TapFloor("place it in the living room", new Float3(2f, 0f, 7f));
        string shelf = plan.Controller.SelectedPlacementId;
        Assert.Equal(new Float3(2f, 0f, 7f), plan.Controller.Placements[shelf].TargetLocal);

        IReadOnlyList<Text> labels = plan.Controller.WallDistanceLabels!.Labels;
        bool ReadsHalfAMetre() => labels.Any(l => l.Node.ActiveInHierarchy && l.Value == "0.50 m");
        plan.DragPlacementUntil("drag it toward the left wall until a label reads 0.50 m", shelf, new Float3(0.3f, 0f, 7f), ReadsHalfAMetre);
        Assert.DoesNotContain(labels, l => l.Node.ActiveInHierarchy);
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan);
        RunChecks.AssertNothingFailed(run);
        JsonElement layout = RunChecks.AssertSaved(run.Result, PropertyId, run);
        SavedPlacement saved = RunChecks.Floors(layout)[0].Placements[^1];
        saved.AssertMadeDuring(run, "zk-shelf");
        saved.AssertPose(new Float3(0.5f + ShelfWidth / 2f, 0f, 7f), 0f, "the bookshelf");
        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
    }
}
