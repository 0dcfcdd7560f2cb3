using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// A property whose two floor models cannot be loaded, one missing and one a truncated file: both
/// floors open on their flat placement surface, can be furnished, and Close ends the session.
/// </summary>
public sealed class UnloadableFloorModelRunTests
{
    private const string PropertyId = "prop-mill-lane-2";

    private static readonly string SessionFile = EndToEndFiles.Session("unloadable-floor-models.json");

    [Fact]
    [Trait("Category", "ReferencePictures")]
    public void Both_floors_open_flat_after_their_models_fail_and_Close_with_nothing_changed_cancels_at_once()
    {
        // The script's own end would save: a cancel can only come from the press of Close, with no dialog between.
        using var plan = new PointerScript(File.ReadAllText(SessionFile), SessionFile) { SaveAtScriptEnd = true };
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("go to the garden room", "TopBar", "Garden roomButton");
        plan.TapControl("back to the annex", "TopBar", "AnnexButton");
        Assert.False(plan.Controller.HasUnsavedChanges);
        plan.TapControlFirmly("close", "TopBar", "✕Button");

        using ScriptedRun run = ScriptedRun.InWindow(plan, SessionFile);
        string output = run.Output;

        // Each failure is told once, on the error stream, naming the file; then both floors were shown.
        string[] problems = RunChecks.Lines(run.Errors, "TenvoFurnitureEditor");
        Assert.Equal(2, problems.Length);
        Assert.Contains("TenvoFurnitureEditor[floor 'annex']: missing local model file " + Path.Combine(EndToEndFiles.SessionsFolder, "models", "annex_floor.glb"), problems);
        string truncated = new Uri(Path.Combine(EndToEndFiles.SessionsFolder, "truncated_floor.glb")).AbsoluteUri;
        Assert.Single(problems, l => l.StartsWith("TenvoFurnitureEditor[floor 'garden-room']: Could not read the glTF data of " + truncated + ": ", StringComparison.Ordinal));
        RunChecks.AssertInOrder(output, RunChecks.CameraResetLog + "annex ", RunChecks.CameraResetLog + "garden-room ", RunChecks.CameraResetLog + "annex ",
            TenvoAndroidBridge.ResultLogPrefix);
        RunChecks.AssertCancelled(run.Result, PropertyId);
        ReferencePictures.AssertMatches("unloadable-floor-models-flat-annex", run.Screenshot);
    }

    [Fact]
    public void Edits_on_the_flat_floors_are_dropped_when_Close_is_answered_Discard()
    {
        // The script's own end would save: a cancel can only come from the press of Discard.
        using var plan = new PointerScript(File.ReadAllText(SessionFile), SessionFile) { SaveAtScriptEnd = true };
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("arm a box", "InventoryDrawer", "BoxButton");
        plan.TapFloor("place it on the annex", new Float3(2.2f, 0f, 1.9f));
        plan.TapControl("go to the garden room", "TopBar", "Garden roomButton");
        plan.TapPlacement("select the armchair", "mill-armchair");
        plan.TapControl("turn it", "SelectionPill", "↻Button");
        plan.TapControl("close", "TopBar", "✕Button");
        plan.TapControl("discard", "ConfirmOverlay", "ConfirmButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan, SessionFile);

        // The edits were made (in-process they are there to save) but the host gets none of them.
        Assert.Equal(2, plan.Controller.Placements.Count);
        Assert.Equal(90f, plan.Controller.Placements["mill-armchair"].TargetYaw);
        RunChecks.AssertInOrder(run.Output, RunChecks.CameraResetLog + "garden-room ", TenvoAndroidBridge.ResultLogPrefix);
        RunChecks.AssertCancelled(run.Result, PropertyId);
        RunChecks.AssertCancelled(run.InProcessResult, PropertyId);
    }
}
