/*
 * Plays JSON input scripts into a started editor and checks how the run ends. Play joins the
 * events into a script, attaches it to the harness runtime and runs frames until a quit is
 * requested; the tests then read the logged result and the controller's state. Events carry frame
 * numbers and build on each other: the pointer must go down and up on the box, selecting it,
 * before a delete or rotate command has something to act on.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tenvo.FurnitureEditor.App;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.App;

/// <summary>How a script ends its run: with a save, or as a close whose unsaved edits are discarded.</summary>
public class ScriptPlaybackTests
{
    [Theory]
    [InlineData(false, "Cancelled")]
    [InlineData(true, "Saved")]
    public void A_dialog_the_script_leaves_open_is_cancelled_at_the_end_never_answered(bool save, string status)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 0f), ("b", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        // The box stands at x 5, z 4, and the click aims 0.3 above the floor there. The point can
        // only be computed once the editor has started, because it needs the running floor.
        ScreenPoint box = harness.ScreenOf(controller.Floors.Values.Single(), new Float3(5f, 0.3f, 4f));

        // Selects the box, asks to delete it, and leaves the question open.
        Play(harness, save,
            Event(2, "pointerDown", box), Event(3, "pointerUp", box), """{ "frame": 4, "type": "command", "name": "delete" }""");

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal(status, result.GetProperty("status").GetString());
        Assert.False(controller.ConfirmDialog!.IsOpen);
        // Both boxes are still there and no deletion was reported, so the open question was closed
        // without being taken as a yes.
        Assert.Equal(["a", "b"], controller.Placements.Keys.Order());
        Assert.DoesNotContain(harness.Statuses, s => s.Message == "Furniture deleted.");
        if (save)
        {
            // The saved layout is checked as well, since the controller's state alone would not
            // show what was written.
            Assert.Equal(["a", "b"], result.GetProperty("layout").GetProperty("floors")[0].GetProperty("placements").EnumerateArray()
                .Select(p => p.GetProperty("placementId").GetString()).Order());
        }
    }

    [Fact]
    public void A_script_that_ends_with_unsaved_edits_discards_them_without_asking()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        ScreenPoint box = harness.ScreenOf(controller.Floors.Values.Single(), new Float3(5f, 0.3f, 4f));

        Play(harness, save: false,
            Event(2, "pointerDown", box), Event(3, "pointerUp", box), """{ "frame": 4, "type": "command", "name": "rotate", "direction": "1" }""");

        Assert.Equal("Cancelled", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());
        // The yaw went from 0 to 45, so there really was an edit to discard. Without this check a
        // click that missed the box would also end as Cancelled and pass.
        Assert.Equal(45f, controller.Placements["a"].TargetYaw);
        Assert.False(controller.ConfirmDialog!.IsOpen);
    }

    [Theory]
    [InlineData("confirm", "Cancelled")]
    [InlineData("dialogSave", "Saved")]
    [InlineData(null, "Cancelled")]
    public void Discard_changes_answered_by_confirm_discards_by_dialogSave_saves_and_left_open_ends_as_a_discard(string? answer, string status)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        ScreenPoint box = harness.ScreenOf(controller.Floors.Values.Single(), new Float3(5f, 0.3f, 4f));
        List<string> events =
        [
            Event(2, "pointerDown", box), Event(3, "pointerUp", box),
            """{ "frame": 4, "type": "command", "name": "rotate", "direction": "1" }""",
            """{ "frame": 5, "type": "command", "name": "close" }""",
        ];
        // With no answer the script ends at frame 5, with the question raised by the close command
        // still open.
        if (answer is not null)
        {
            // With two dollar signs, single braces are plain JSON text and only the doubled ones
            // insert the answer.
            events.Add($$"""{ "frame": 6, "type": "command", "name": "{{answer}}" }""");
        }

        // The script itself does not save, so a Saved status can only come from the answer in the
        // dialog.
        Play(harness, save: false, [.. events]);

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal(status, result.GetProperty("status").GetString());
        if (status == "Saved")
        {
            JsonElement placement = result.GetProperty("layout").GetProperty("floors")[0].GetProperty("placements")[0];
            Assert.Equal(45f, placement.GetProperty("localTransform").GetProperty("rotationEulerDeg").GetProperty("y").GetSingle());
        }
    }

    [Fact]
    public void A_script_waits_for_models_as_long_as_they_keep_arriving_one_after_another()
    {
        string[] items = ["zk-sofa", "zk-box", "zk-dresser", "zk-tv"];
        string session = TestSessions.OneFloor(("a", items[0], 2f, 2f, 0f), ("b", items[1], 5f, 2f, 0f), ("c", items[2], 8f, 2f, 0f), ("d", items[3], 2f, 5f, 0f));
        foreach (string item in items)
        {
            session = TestSessions.WithItemModel(session, item, $"models/{item}.glb");
        }

        // One at a time, each read taking 2 s: the loads take longer in all than the script waits for one model, with room for a busy machine.
        using EditorHarness harness = EditorHarness.WithModelMemory(session, new MemoryBudget(1), files => new SlowModelReader(files, 1, TimeSpan.FromSeconds(2)));
        foreach (string item in items)
        {
            harness.WriteFile($"models/{item}.glb", TestModels.Box(new Vector3(-0.4f, 0f, -0.4f), new Vector3(0.4f, 0.8f, 0.4f)));
        }

        TenvoFurnitureEditorController controller = harness.Start();
        // Four reads of 2 s, one after another, take at least 8 s, more than the 6 s given here.
        // The run succeeds only if each arriving model starts the wait afresh.
        ScriptPlayback.Attach(harness.Runtime, ScriptedInputSource.Parse("""{ "events": [{ "frame": 2, "type": "command", "name": "toggleGridSnap" }], "save": true }"""), TimeSpan.FromSeconds(6));

        Assert.True(harness.RunUntil(() => harness.Runtime.IsQuitRequested, timeoutSeconds: 40), "the script ended the run");
        // A placeholder left on a placement would mean the script ended before that model was
        // shown.
        Assert.All(controller.Placements.Values, p => Assert.Null(p.PlaceholderVisual));
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the coordinates; a comma from the machine's
    /// culture would break the JSON. Doubled braces come out of the format as single ones.
    /// </summary>
    private static string Event(int frame, string type, ScreenPoint at) => string.Format(CultureInfo.InvariantCulture,
        """{{ "frame": {0}, "type": "{1}", "x": {2}, "y": {3} }}""", frame, type, at.X, at.Y);

    /// <summary>Plays the events into the started editor's run until it ends.</summary>
    private static void Play(EditorHarness harness, bool save, params string[] events)
    {
        // The flag is spelled out because a bool turns into "True" or "False" as text, which JSON
        // does not accept.
        string script = "{ \"events\": [" + string.Join(", ", events) + "], \"save\": " + (save ? "true" : "false") + " }";
        ScriptPlayback.Attach(harness.Runtime, ScriptedInputSource.Parse(script));
        Assert.True(harness.RunUntil(() => harness.Runtime.IsQuitRequested), "the script ended the run");
    }
}
