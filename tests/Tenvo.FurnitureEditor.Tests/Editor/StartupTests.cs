/*
 * Checks how the editor starts from a session payload: which floor it opens, what it builds, and
 * how it reports a start that cannot go on. A test builds its own harness from a JSON string or a
 * file on disk, runs the start, then reads the logged results, the log and the node tree, so no
 * state passes between tests. A failed start must log exactly one result, while a good start logs
 * none until a command such as save asks for one.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor.Tests.Editor;

public class StartupTests
{
    /// <summary>
    /// Each row holds a label for the case, the session text and the expected message. A property
    /// or layout that is explicitly null counts as unparsable, whereas "{}" passes parsing and
    /// fails later for want of a floor. In the last row the first floor has an empty id, and the
    /// start is refused even though a usable "ground" floor follows it.
    /// </summary>
    public static TheoryData<string, string?, string> FailedStarts => new()
    {
        { "no file", null, "Tenvo editor payload is missing." },
        { "empty file", "", "Tenvo editor payload is missing." },
        { "white space", " \n\t ", "Tenvo editor payload is missing." },
        { "JSON null", "null", "Tenvo editor payload could not be parsed." },
        { "no property", """{ "property": null, "layout": {} }""", "Tenvo editor payload could not be parsed." },
        { "no layout", """{ "property": {}, "layout": null }""", "Tenvo editor payload could not be parsed." },
        { "no floor", "{}", "This property has no editable floor to open." },
        { "first payload floor unnamed", SessionFixtures.WithFloors("", ("", "Attic", 0), ("ground", "Ground", 1)), "This property has no editable floor to open." },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_that_cannot_edit_ends_in_an_error_result(string situation, string? sessionJson, string message)
    {
        using EditorHarness harness = EditorHarness.Desktop(sessionJson);
        harness.Start();

        JsonElement result = Assert.Single(harness.LoggedResults());
        // The situation is passed as the failure text, so a failing row names its case.
        Assert.True(result.GetProperty("message").GetString() == message, situation);
        Assert.Equal("Error", result.GetProperty("status").GetString());
        AssertDefaultLayout(result.GetProperty("layout"));
        Assert.True(harness.Runtime.IsQuitRequested);
    }

    /// <summary>
    /// The two payloads fail at different stages. "{" is cut off, so the JSON reader throws; the
    /// second is well-formed JSON with a string where the floors belong, so the deserializer
    /// throws. Only the start of the message is compared, because the rest is the library's
    /// wording.
    /// </summary>
    [Theory]
    [InlineData("{", "JsonReaderException")]
    [InlineData("""{ "property": { "floors": "ground" } }""", "JsonException")]
    public void A_malformed_payload_is_a_start_up_failure_with_its_kind_and_message(string sessionJson, string kind)
    {
        using EditorHarness harness = EditorHarness.Desktop(sessionJson);
        harness.Start();

        JsonElement result = Assert.Single(harness.LoggedResults());
        string message = result.GetProperty("message").GetString()!;
        Assert.StartsWith("Tenvo editor failed during startup.\n" + kind + ": ", message);
        // The payload never became an object, so there is no property id to report and the field
        // is empty rather than absent.
        Assert.Equal("", result.GetProperty("propertyId").GetString());
        Assert.Contains(harness.Log.At(LogLevel.Error), line => line.Contains(kind + ":") && line.Contains(" at "));
    }

    /// <summary>
    /// White space after "{}" is still valid JSON, so length alone can cause the refusal: the text
    /// is two characters over the limit.
    /// </summary>
    [Fact]
    public void A_session_file_too_big_to_read_is_a_start_up_failure()
    {
        using EditorHarness harness = EditorHarness.Desktop("{}" + new string(' ', SessionJson.MaxPayloadLength));
        harness.Start();

        string message = Assert.Single(harness.LoggedResults()).GetProperty("message").GetString()!;
        Assert.StartsWith("Tenvo editor failed during startup.\nInvalidDataException: The session file ", message);
    }

    [Fact]
    public void A_session_file_that_is_there_but_cannot_be_read_is_refused_as_bad_input_with_the_reason()
    {
        string folder = Directory.CreateTempSubdirectory("tenvo-session-loop-").FullName;
        try
        {
            string session = Path.Combine(folder, "session.json");
            // The link's relative target is its own name, so it points to itself: the entry exists
            // in the folder, but opening it can never reach a file.
            File.CreateSymbolicLink(session, "session.json");
            using EditorHarness harness = EditorHarness.OnDisk(folder, sessionFile: session);
            harness.Start();

            string message = Assert.Single(harness.LoggedResults()).GetProperty("message").GetString()!;
            // The text after "could not be read:" is the system's own reason, so this exact match
            // depends on the platform's wording for a link loop.
            Assert.Equal($"Tenvo editor failed during startup.\nInvalidDataException: The session file {session} could not be read: Too many levels of symbolic links in '{session}'.", message);
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_error_result_carries_the_property_id_once_the_payload_was_read()
    {
        using EditorHarness harness = EditorHarness.Desktop("""{ "property": { "propertyId": "p-9" } }""");
        harness.Start();

        Assert.Equal("p-9", Assert.Single(harness.LoggedResults()).GetProperty("propertyId").GetString());
        // The property was read but lists no floors, so both counts are 0.
        Assert.Contains("TenvoFurnitureEditor: no editable floor resolved (payload floors=0, built=0)", harness.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("close")]
    public void A_command_before_the_start_step_is_refused_and_the_session_opens_as_usual(string command)
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        // The start is taken apart here instead of calling Start: the hook creates the controller
        // when the first scene loads, but its start step waits for the first frame. That leaves a
        // gap in which a command can arrive.
        harness.Runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(harness.Services));
        harness.Runtime.OnFirstSceneLoaded();

        // A script's first frame hands over its commands before the editor's start step runs.
        Assert.False(harness.Controller!.RunInterfaceCommand(Command(command)));
        harness.RunFrames(1);

        Assert.Empty(harness.LoggedResults());
        Assert.DoesNotContain(harness.Log.Lines, l => l.Level == LogLevel.Error);
        // The same kind of command is accepted once the start step has run, and the single Saved
        // result shows that the refused one was not queued and answered later.
        Assert.True(harness.Controller.RunInterfaceCommand(Command("save")));
        Assert.Equal("Saved", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());
    }

    [Fact]
    public void A_command_after_a_start_that_could_not_edit_sends_no_second_result()
    {
        using EditorHarness harness = EditorHarness.Desktop("{}");
        TenvoFurnitureEditorController controller = harness.Start();

        // The start already sent its Error result, so save must be refused; a second result would
        // break the Single check below.
        Assert.False(controller.RunInterfaceCommand(Command("save")));
        Assert.Equal("Error", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());
    }

    private static Tenvo.Platform.Input.InputCommand Command(string name) => new(name, new Dictionary<string, string>());

    /// <summary>
    /// A known id wins. An empty or blank id opens the first floor in payload order, here "upper"
    /// although it is on level 1. An unknown id such as "attic" opens "ground", the lowest level,
    /// although it is listed second.
    /// </summary>
    public static TheoryData<string, (string Id, string Name, int Level)[], string> FloorChoices => new()
    {
        { "ground", [("upper", "Upper", 1), ("ground", "Ground", 0)], "ground" },
        { "", [("upper", "Upper", 1), ("ground", "Ground", 0)], "upper" },
        { "attic", [("upper", "Upper", 1), ("ground", "Ground", 0)], "ground" },
        { "  ", [("upper", "Upper", 1), ("ground", "Ground", 0)], "upper" },
    };

    [Theory]
    [MemberData(nameof(FloorChoices))]
    public void The_first_floor_opened_follows_the_last_active_floor_rules(string lastActive, (string Id, string Name, int Level)[] floors, string opened)
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors(lastActive, floors));
        harness.Start();

        Assert.Empty(harness.LoggedResults());
        // Single also fails if two floors are active at once, so the other floor must be hidden.
        Assert.Equal(opened, ActiveFloorRoots(harness).Single());
        Assert.Equal((StatusSeverity.Info, "Editing Test House", TenvoFurnitureEditorController.StatusDefaultDurationSeconds), harness.Statuses.Last());
    }

    /// <summary>
    /// "c" comes first in the payload but last in the tree because of its level, while "b1" and
    /// "b2" share level 1 and keep their payload order.
    /// </summary>
    [Fact]
    public void Floors_are_built_in_ascending_level_keeping_payload_order_for_ties()
    {
        using EditorHarness harness = EditorHarness.Desktop(
            SessionFixtures.WithFloors("", ("c", "C", 2), ("a", "A", 0), ("b1", "B1", 1), ("b2", "B2", 1)));
        harness.Start();

        var roots = harness.Controller!.Node.Children.Select(n => n.Name).ToList();
        Assert.Equal(["Floor_a", "Floor_b1", "Floor_b2", "Floor_c"], roots);
    }

    [Fact]
    public void Start_up_makes_camera_lights_and_interface_and_asks_for_sixty_frames_without_vsync()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        harness.Start();

        var names = harness.World.Roots.Select(n => n.Name).ToList();
        // The interface comes after the camera and lights, before the floors (below the editor's node).
        Assert.Equal(["TenvoFurnitureEditorBootstrap", "EditorCamera", "MainLight", "FillLight", "EventSystem", "Canvas"], names);
        Assert.Equal(60, harness.Runtime.TargetFrameRate);
        Assert.False(harness.Runtime.VSyncEnabled);

        // The indexes 2 and 3 rely on the root order checked above. The main light's direction
        // matches a pitch of 56 degrees down and a yaw of -32: y = -sin 56 = -0.829, x = cos 56 x
        // sin -32 = -0.296, z = cos 56 x cos 32 = 0.474. The fill light's matches 74 down and a
        // yaw of 145.
        Tenvo.Platform.Math.Float3 main = harness.World.Roots[2].Forward;
        Assert.Equal(-0.296, main.X, 3);
        Assert.Equal(-0.829, main.Y, 3);
        Assert.Equal(0.474, main.Z, 3);
        Tenvo.Platform.Math.Float3 fill = harness.World.Roots[3].Forward;
        Assert.Equal(0.158, fill.X, 3);
        Assert.Equal(-0.961, fill.Y, 3);
        Assert.Equal(-0.226, fill.Z, 3);
    }

    /// <summary>
    /// The payload is one that opens normally, so the empty shader library is the only cause of
    /// failure.
    /// </summary>
    [Fact]
    public void Without_a_shader_for_the_editors_visuals_start_up_fails()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)), new Tenvo.Platform.Scene.ShaderLibrary());
        harness.Start();

        Assert.Equal("Tenvo editor failed during startup.\nInvalidOperationException: No runtime shader available for Tenvo editor visuals.",
            Assert.Single(harness.LoggedResults()).GetProperty("message").GetString());
    }

    /// <summary>
    /// An error result still carries a complete layout, with version numbers, empty lists and a
    /// zero time, even when no payload could be parsed.
    /// </summary>
    internal static void AssertDefaultLayout(JsonElement layout)
    {
        Assert.Equal(2, layout.GetProperty("schemaVersion").GetInt32());
        Assert.Equal(1, layout.GetProperty("propertyAssetVersion").GetInt32());
        Assert.Equal("floor-file", layout.GetProperty("placementFrame").GetString());
        Assert.Equal("", layout.GetProperty("layoutId").GetString());
        Assert.Equal(0, layout.GetProperty("floors").GetArrayLength());
        Assert.Equal(0, layout.GetProperty("orphanedPlacements").GetArrayLength());
        Assert.Equal(0, layout.GetProperty("updatedAtEpochMs").GetInt64());
    }

    /// <summary>
    /// Returns the ids of the floors whose own active flag is set, in child order, by cutting the
    /// "Floor_" prefix from the node names.
    /// </summary>
    private static IEnumerable<string> ActiveFloorRoots(EditorHarness harness) =>
        harness.Controller!.Node.Children
            .Where(n => n.Name.StartsWith("Floor_", StringComparison.Ordinal) && n.ActiveSelf)
            .Select(n => n.Name["Floor_".Length..]);
}
