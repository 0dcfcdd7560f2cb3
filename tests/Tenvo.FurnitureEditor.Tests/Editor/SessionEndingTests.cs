/*
 * Checks what the editor reports when a session ends by a save, a cancel or a fatal failure, and
 * what stays open when a save is refused. Tests start an editor from session JSON in an
 * EditorHarness, act through the controller or simulated input, and then read the logged results
 * as JSON; Assert.Single on them also rules out a second report. Time comes from harness.NowMs, so
 * it has to be set before the action whose stamp is compared.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Editor;

public class SessionEndingTests
{
    /// <summary>
    /// The property lists A before B, while the layout lists B, A and then "gone", a floor the
    /// property does not have. Level order would put B first as well, so a result with A before B
    /// can only follow the property's list.
    /// </summary>
    private const string TwoFloorsDocumentsOutOfOrder = """
        {
          "property": { "propertyId": "prop-2", "propertyName": "Two Floors",
            "floors": [ { "floorId": "A", "floorName": "Floor A", "levelIndex": 1 }, { "floorId": "B", "floorName": "Floor B", "levelIndex": 0 } ] },
          "layout": { "layoutId": "L", "createdAtEpochMs": 11, "lastActiveFloorId": "B",
            "floors": [ { "floorId": "B", "updatedAtEpochMs": 1 }, { "floorId": "A", "updatedAtEpochMs": 2 }, { "floorId": "gone", "updatedAtEpochMs": 3 } ] }
        }
        """;

    [Fact]
    public void Save_orders_documents_by_payload_floor_with_unknown_floors_first_and_stamps_the_layout()
    {
        using EditorHarness harness = EditorHarness.Desktop(TwoFloorsDocumentsOutOfOrder);
        TenvoFurnitureEditorController controller = harness.Start();
        // The clock is moved between start and save, so the stamp checked below must have been
        // taken by the save.
        harness.NowMs = 1_800_000_000_000;

        controller.SaveAndClose();

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal("Saved", result.GetProperty("status").GetString());
        Assert.Equal("Saved furniture layout.", result.GetProperty("message").GetString());
        Assert.Equal("prop-2", result.GetProperty("propertyId").GetString());
        JsonElement layout = result.GetProperty("layout");
        // A floor missing from the property sorts ahead of the known ones, and its document is
        // kept instead of dropped.
        Assert.Equal(["gone", "A", "B"], layout.GetProperty("floors").EnumerateArray().Select(f => f.GetProperty("floorId").GetString()));
        Assert.Equal(1_800_000_000_000, layout.GetProperty("updatedAtEpochMs").GetInt64());
        Assert.Equal("B", layout.GetProperty("lastActiveFloorId").GetString());
        Assert.Equal("L", layout.GetProperty("layoutId").GetString());
        // Saving renews only the update time; the identifier and the creation time of 11 pass
        // through from the session.
        Assert.Equal(11, layout.GetProperty("createdAtEpochMs").GetInt64());
        Assert.True(harness.Runtime.IsQuitRequested);
    }

    [Fact]
    public void A_tap_on_a_floor_reaching_the_end_of_the_float_range_places_nothing_the_save_could_not_write()
    {
        // A corner at 1e38 m puts the camera so far out that the tap's floor point comes out NaN.
        string session = TestSessions.Edit(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)),
            s => s["property"]!["floors"]![0]!["editableArea"]!["points"]![2]!["z"] = 1e38f);
        using EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();

        // Arming the item turns the click into an attempt to place it; without that the test would
        // pass for the wrong reason.
        harness.Arm("zk-box");
        harness.Click(new ScreenPoint(1180f, 351f));
        controller.SaveAndClose();

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal("Saved", result.GetProperty("status").GetString());
        // The original box must be the only placement. A second one with a NaN position could not
        // be written as a JSON number, and the save would fail.
        Assert.Equal("box", Assert.Single(result.GetProperty("layout").GetProperty("floors")[0].GetProperty("placements").EnumerateArray()).GetProperty("placementId").GetString());
    }

    [Fact]
    public void A_pose_that_is_not_finite_is_never_written_so_the_layout_still_saves()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithPlacementTimes(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), "box", 5, 6));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance box = controller.Placements["box"];

        // One coordinate is NaN and the other infinite, so both kinds of non-finite number are
        // covered.
        box.TargetLocal = new Float3(float.NaN, 0f, float.PositiveInfinity);
        controller.SyncPlacementFromInstance(box);
        controller.SaveAndClose();

        JsonElement placement = Assert.Single(harness.LoggedResults()).GetProperty("layout").GetProperty("floors")[0].GetProperty("placements")[0];
        JsonElement position = placement.GetProperty("localTransform").GetProperty("position");
        // The position from before the bad pose, x 3 and z 3, is what gets saved.
        Assert.Equal((3f, 3f), (position.GetProperty("x").GetSingle(), position.GetProperty("z").GetSingle()));
        // The refused pose leaves the update time at its original 6 too, so the placement does not
        // look changed.
        Assert.Equal(6, placement.GetProperty("updatedAtEpochMs").GetInt64());
        Assert.Contains(harness.Log.At(LogLevel.Warning), l => l.Contains("of placement box is not finite and was not written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_document_for_the_same_floor_wins_and_keeps_the_first_ones_place()
    {
        // Floor B has two documents, stamped 1 and 9, with A between them.
        const string json = """
            {
              "property": { "floors": [ { "floorId": "A" }, { "floorId": "B" } ] },
              "layout": { "floors": [ { "floorId": "B", "updatedAtEpochMs": 1 }, { "floorId": "A" }, { "floorId": "B", "updatedAtEpochMs": 9 } ] }
            }
            """;
        using EditorHarness harness = EditorHarness.Desktop(json);
        harness.Start().SaveAndClose();

        JsonElement floors = Assert.Single(harness.LoggedResults()).GetProperty("layout").GetProperty("floors");
        Assert.Equal(["A", "B"], floors.EnumerateArray().Select(f => f.GetProperty("floorId").GetString()));
        // The documents come out in the property's order, A then B, so index 1 is B. Its stamp of
        // 9 comes from the later document.
        Assert.Equal(9, floors[1].GetProperty("updatedAtEpochMs").GetInt64());
    }

    [Fact]
    public void Two_documents_for_one_floor_are_merged_so_that_no_placement_is_lost()
    {
        // The first document holds a1 to a3 and is stamped 5. The second, for the same floor,
        // holds b1 to b4 and is stamped 9.
        string session = TestSessions.Edit(
            TestSessions.Build(["g"], ("a1", "zk-box", "g", 1f, 1f, 0f), ("a2", "zk-box", "g", 3f, 1f, 0f), ("a3", "zk-box", "g", 5f, 1f, 0f)),
            json =>
            {
                var documents = json["layout"]!["floors"]!.AsArray();
                documents[0]!["updatedAtEpochMs"] = 5;
                var later = System.Text.Json.Nodes.JsonNode.Parse(TestSessions.Build(["g"],
                    ("b1", "zk-box", "g", 1f, 5f, 0f), ("b2", "zk-box", "g", 3f, 5f, 0f), ("b3", "zk-box", "g", 5f, 5f, 0f), ("b4", "zk-box", "g", 7f, 5f, 0f)))!["layout"]!["floors"]![0]!;
                later["updatedAtEpochMs"] = 9;
                // A JSON node can have only one parent, and this one still belongs to the session
                // it was parsed from. Adding it without a clone would throw.
                documents.Add(later.DeepClone());
            });
        using EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();

        // Three placements from the first document and four from the second make seven, already
        // merged at start and before any save.
        Assert.Equal(7, controller.Placements.Count);
        Assert.Contains("TenvoFurnitureEditor: the layout holds 2 documents for floor 'g'; their 7 placements are kept in one.", harness.Log.At(LogLevel.Warning));
        controller.SaveAndClose();

        JsonElement floor = Assert.Single(Assert.Single(harness.LoggedResults()).GetProperty("layout").GetProperty("floors").EnumerateArray());
        // The first document's placements come before the later one's, each group in its own
        // order.
        Assert.Equal(["a1", "a2", "a3", "b1", "b2", "b3", "b4"], floor.GetProperty("placements").EnumerateArray().Select(p => p.GetProperty("placementId").GetString()));
        // The merged document takes the later stamp, 9 and not 5.
        Assert.Equal(9, floor.GetProperty("updatedAtEpochMs").GetInt64());
    }

    [Fact]
    public void A_desktop_cancel_logs_a_cancelled_result_with_the_default_layout_and_quits()
    {
        using EditorHarness harness = EditorHarness.Desktop(TwoFloorsDocumentsOutOfOrder);
        harness.Start();

        // Nothing was edited, so the close request leads straight to the result without a question
        // about unsaved changes.
        harness.Runtime.RequestClose();

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal("Cancelled", result.GetProperty("status").GetString());
        Assert.Equal("Cancelled by user.", result.GetProperty("message").GetString());
        Assert.Equal("prop-2", result.GetProperty("propertyId").GetString());
        // A cancelled result carries the default layout instead of the session's own, so the
        // floors and the identifier "L" are not sent back.
        StartupTests.AssertDefaultLayout(result.GetProperty("layout"));
        Assert.True(harness.Runtime.IsQuitRequested);
    }

    [Fact]
    public void A_cancel_without_a_property_identifier_sends_an_empty_one()
    {
        using EditorHarness harness = EditorHarness.Desktop("""{ "property": { "floors": [ { "floorId": "g" } ] } }""");
        harness.Start().CancelAndClose();

        // GetProperty throws when the name is missing and GetString gives null for a JSON null, so
        // only a property that is present and empty passes.
        Assert.Equal("", Assert.Single(harness.LoggedResults()).GetProperty("propertyId").GetString());
    }

    [Fact]
    public void Only_the_first_fatal_failure_reaches_the_host_and_the_frame_step_stops()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        TenvoFurnitureEditorController controller = harness.Start();

        // The reported message is built from this text, a line feed, the exception's short type
        // name and its message.
        controller.ReturnFatalError("Tenvo editor failed while handling input.", new InvalidOperationException("first"));
        controller.ReturnFatalError("Tenvo editor failed while handling input.", new ArgumentException("second"));
        // Frames run after both failures to show that the stopped frame step adds no further
        // result.
        harness.RunFrames(3);

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal("Tenvo editor failed while handling input.\nInvalidOperationException: first", result.GetProperty("message").GetString());
        Assert.Equal("prop-1", result.GetProperty("propertyId").GetString());
        StartupTests.AssertDefaultLayout(result.GetProperty("layout"));
        // The log line begins with the full type name, while the message sent to the host has only
        // the short one.
        Assert.Single(harness.Log.At(LogLevel.Error), line => line.StartsWith("System.InvalidOperationException: first", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_cannot_be_written_shows_the_failure_and_keeps_editing()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.EveryField);
        TenvoFurnitureEditorController controller = harness.Start();
        // The NaN goes straight into the session document. Through SyncPlacementFromInstance it
        // would be held back with a warning and the save would succeed; here it reaches the JSON
        // writer, which throws an ArgumentException.
        controller.Session!.layout!.floors[0].placements[0].localTransform.position.x = float.NaN;

        controller.SaveAndClose();

        // A failed save reports nothing and does not quit, so the user can go on editing and try
        // again.
        Assert.Empty(harness.LoggedResults());
        Assert.False(harness.Runtime.IsQuitRequested);
        Assert.Equal((StatusSeverity.Error, "Save failed — please try again.", 3.5f), harness.Statuses.Last());
        Assert.Contains(harness.Log.At(LogLevel.Error), line => line.StartsWith("System.ArgumentException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_while_a_frame_handles_input_ends_the_session_with_an_error_and_stops_the_frames()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        // The log is made to throw on this one line, which the editor writes while it handles a
        // tap. That puts the failure inside the input step of a frame.
        harness.Log.FailOnInfo = line => line.StartsWith("TenvoFurnitureEditor: recovered a drifted tap", StringComparison.Ordinal);
        harness.Arm("zk-box");
        harness.Input.TouchSupported = true;
        ScreenPoint at = harness.ScreenOf(floor, new Tenvo.Platform.Math.Float3(5f, 0f, 4f));

        // A tap that drifted beyond the base slop writes a log line, which fails.
        harness.Input.Next(i => TestInputSource.SetTouch(i, 0, at, Tenvo.Platform.Input.TouchPhase.Began));
        harness.RunFrames(2);
        // The finger lifts 12 to the right of where it went down, far enough to count as drifted
        // but still close enough to be recovered as a tap.
        harness.Touch(0, at + new ScreenPoint(12f, 0f), Tenvo.Platform.Input.TouchPhase.Ended);
        harness.Input.Next(i => i.Wheel = 3f);
        // Read before the last frame. If the frame carried on to the camera after the failure, the
        // queued wheel turn would change this distance.
        float distance = controller.CameraRig.OrbitDistance;
        harness.RunFrames(1);

        JsonElement result = Assert.Single(harness.LoggedResults());
        Assert.Equal("Error", result.GetProperty("status").GetString());
        Assert.Equal("Tenvo editor failed while handling input.\nIOException: The log could not be written.", result.GetProperty("message").GetString());
        // The item was armed and the tap was on the floor, but the failure came before anything
        // was placed.
        Assert.Empty(controller.Placements);
        Assert.Equal(distance, controller.CameraRig.OrbitDistance);
    }

    [Fact]
    public void An_item_placed_on_a_floor_the_layout_has_no_document_for_is_saved_in_a_new_one()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Edit(TestSessions.Build(["g", "up"]), json => json["layout"]!["floors"]!.AsArray().RemoveAt(1)));
        TenvoFurnitureEditorController controller = harness.Start();
        // The second floor's document was removed from the session, so this floor exists in the
        // property and in the editor but has no place in the layout yet.
        controller.SetActiveFloor("up");
        harness.NowMs = EditorHarness.FixedNowMs + 5_000;
        harness.Arm("zk-box");

        harness.Click(harness.ScreenOf(controller.Floors["up"], new Tenvo.Platform.Math.Float3(5f, 0f, 4f)));
        controller.SaveAndClose();

        JsonElement[] floors = Assert.Single(harness.LoggedResults()).GetProperty("layout").GetProperty("floors").EnumerateArray().ToArray();
        Assert.Equal(["g", "up"], floors.Select(f => f.GetProperty("floorId").GetString()));
        // The new document is stamped with the moved clock, 5,000 ms after the harness's fixed
        // start time.
        Assert.Equal(EditorHarness.FixedNowMs + 5_000, floors[1].GetProperty("updatedAtEpochMs").GetInt64());
        Assert.Equal("zk-box", Assert.Single(floors[1].GetProperty("placements").EnumerateArray()).GetProperty("furnitureId").GetString());
    }

    [Fact]
    public void Moving_an_item_stamps_its_floor_document_with_the_time_of_the_move()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        // The rotation acts on the selected item, so the selection has to come first.
        controller.SelectPlacement("a");
        harness.NowMs = EditorHarness.FixedNowMs + 7_000;

        // Beginning and ending the hold with no frame in between still counts as a move.
        controller.BeginRotateHold(1);
        controller.EndRotateHold();

        // The session is read in memory without saving, so the stamps must have been set by the
        // move itself. The document and the placement carry the same time.
        FloorLayoutDocument document = controller.Session!.layout!.floors.Single();
        Assert.Equal(EditorHarness.FixedNowMs + 7_000, document.updatedAtEpochMs);
        Assert.Equal(EditorHarness.FixedNowMs + 7_000, document.placements.Single().updatedAtEpochMs);
    }

    [Theory]
    [InlineData("script command")]
    [InlineData("Ctrl+S")]
    [InlineData("Save button")]
    public void Nothing_saves_while_the_delete_dialog_is_open_however_save_is_asked_for(string way)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("a", "zk-box", 5f, 4f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");
        controller.RequestDeleteSelected();

        // Only the script command says by its return value whether it was accepted. For the key
        // and the button, Press tells it from the results logged.
        bool accepted = way switch
        {
            "script command" => controller.RunInterfaceCommand(new Platform.Input.InputCommand("save", new Dictionary<string, string>())),
            "Ctrl+S" => Press(() => harness.PressKey(Platform.Input.Key.S, control: true)),
            _ => Press(() => controller.TopBar!.Save.Click()),
        };

        Assert.False(accepted);
        Assert.Empty(harness.LoggedResults());
        if (way != "Ctrl+S")
        {
            // Keys do nothing while a dialog is open; the other two reach the save, which says why it refuses.
            Assert.Contains("TenvoFurnitureEditor: cannot save while a dialog is open.", harness.Log.At(LogLevel.Warning));
        }

        Assert.False(harness.Runtime.IsQuitRequested);
        Assert.True(controller.ConfirmDialog!.IsOpen);

        // Once the dialog is answered, the same save goes through.
        controller.HideConfirm();
        Assert.True(controller.SaveAndClose());
        Assert.Equal("Saved", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());

        // No result exists before the press, so a count above zero afterwards means that this
        // press saved.
        bool Press(Action press)
        {
            press();
            return harness.LoggedResults().Count > 0;
        }
    }
}
