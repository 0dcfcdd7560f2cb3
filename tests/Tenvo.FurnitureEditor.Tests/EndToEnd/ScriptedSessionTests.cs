/*
 * Runs the program as a separate command, mostly headless, and judges it by exit code, error text
 * and the result JSON in its output. Two tests play scripts that edit a layout and compare the
 * saved placements with what the script did; the others cover runs without a script, refused
 * scripts and a screenshot that can't be written. Pointer positions for the first script come from
 * an in-process editor with the same session and view, so both must agree on window size and
 * camera. Session and script files are written to a temporary folder made by the constructor and
 * deleted by Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

public sealed class ScriptedSessionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-e2e-" + Guid.NewGuid().ToString("N"));

    public ScriptedSessionTests() => Directory.CreateDirectory(folder);

    /// <summary>Where points of the session's floor show in its top view, in the program's 1280 x 800 window at 160 dpi, as a script's x and y.</summary>
    private static string[] TopViewScreen(string sessionJson, params (float X, float Z)[] points)
    {
        using EditorHarness harness = EditorHarness.Desktop(sessionJson);
        // The order matters: the view must be switched to the top before points are projected,
        // since the script also toggles it before its first pointer event. Single limits this
        // helper to sessions with one floor.
        TenvoFurnitureEditorController controller = harness.Start();
        controller.ToggleTopView();
        FloorRuntime floor = controller.Floors.Values.Single();
        return [.. points.Select(point =>
        {
            ScreenPoint p = harness.ScreenOf(floor, new Float3(point.X, 0f, point.Z));
            // The invariant culture keeps a decimal point on machines that write a comma, which
            // would break the JSON. The result, such as "x": 640.5, "y": 400, is a fragment that
            // goes inside an event's braces.
            return string.Create(CultureInfo.InvariantCulture, $"\"x\": {p.X}, \"y\": {p.Y}");
        })];
    }

    [Fact]
    public void A_script_places_drags_and_saves_and_the_saved_layout_is_right()
    {
        string sessionJson = TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f));
        string session = Write("session.json", sessionJson);
        // The first point is the empty spot for the sofa. The others start on the box at (3, 3)
        // and lead it 1 m at a time along Z to (3, 6).
        string[] at = TopViewScreen(sessionJson, (7f, 2f), (3f, 3f), (3f, 4f), (3f, 5f), (3f, 6f));
        // Events depend on the ones before: the catalogue item is armed before the tap that places
        // it, and the rotate command names no placement, so it acts on whatever the drag left
        // selected. With two dollar signs, single braces are literal JSON and only double braces
        // insert a value.
        string script = Write("script.json", $$"""
            {
              "events": [
                { "frame": 2, "type": "command", "name": "dismissGestureHint" },
                { "frame": 2, "type": "command", "name": "toggleTopView" },
                { "frame": 3, "type": "command", "name": "armCatalogItem", "id": "zk-sofa" },
                { "frame": 4, "type": "pointerDown", {{at[0]}} },
                { "frame": 5, "type": "pointerUp", {{at[0]}} },
                { "frame": 10, "type": "pointerDown", {{at[1]}} },
                { "frame": 12, "type": "pointerMove", {{at[2]}} },
                { "frame": 14, "type": "pointerMove", {{at[3]}} },
                { "frame": 16, "type": "pointerMove", {{at[4]}} },
                { "frame": 40, "type": "pointerUp", {{at[4]}} },
                { "frame": 45, "type": "command", "name": "rotate", "direction": 1 }
              ],
              "save": true
            }
            """);

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--session", session, "--script", script);

        Assert.True(exitCode == 0, errors);
        JsonElement result = ProgramRunner.Result(output);
        Assert.Equal("Saved", result.GetProperty("status").GetString());
        Assert.Equal("Saved furniture layout.", result.GetProperty("message").GetString());
        Assert.Equal("prop-t", result.GetProperty("propertyId").GetString());
        JsonElement layout = result.GetProperty("layout");
        Assert.Equal("g", layout.GetProperty("lastActiveFloorId").GetString());
        // The bound tells a clock time in milliseconds from zero or from a count in seconds, which
        // would be about a thousand times smaller.
        Assert.True(layout.GetProperty("updatedAtEpochMs").GetInt64() > 1_700_000_000_000);

        JsonElement floor = Assert.Single(layout.GetProperty("floors").EnumerateArray());
        Assert.Equal("g", floor.GetProperty("floorId").GetString());
        JsonElement[] placements = floor.GetProperty("placements").EnumerateArray().ToArray();
        Assert.Equal(2, placements.Length);

        // The session's own box comes first and the newly placed sofa after it, so the indexes
        // rely on the saved order.
        JsonElement box = placements[0];
        Assert.Equal(("box", "zk-box", "g"), (box.GetProperty("placementId").GetString(), box.GetProperty("furnitureId").GetString(), box.GetProperty("floorId").GetString()));
        // Only Z has changed, from 3 to 6, so the drag neither drifted sideways nor lifted the
        // box.
        AssertVector(box.GetProperty("localTransform").GetProperty("position"), 3f, 0f, 6f);
        Assert.True(box.GetProperty("updatedAtEpochMs").GetInt64() > 0);

        JsonElement sofa = placements[1];
        // A new placement's id is made during the run, so only its form can be checked: 32
        // lowercase hex digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", sofa.GetProperty("placementId").GetString());
        Assert.Equal(("zk-sofa", "g"), (sofa.GetProperty("furnitureId").GetString(), sofa.GetProperty("floorId").GetString()));
        AssertVector(sofa.GetProperty("localTransform").GetProperty("position"), 7f, 0f, 2f);
        AssertVector(sofa.GetProperty("localTransform").GetProperty("scale"), 1f, 1f, 1f);
        Assert.Equal(0f, sofa.GetProperty("localTransform").GetProperty("rotationEulerDeg").GetProperty("y").GetSingle());
        // Nothing edits the sofa after it is placed, so its two times may differ by a second at
        // most and never run backwards.
        Assert.InRange(sofa.GetProperty("updatedAtEpochMs").GetInt64() - sofa.GetProperty("createdAtEpochMs").GetInt64(), 0, 1000);

        // The rotate tap came after the drag, with the box still selected.
        Assert.Equal(45f, box.GetProperty("localTransform").GetProperty("rotationEulerDeg").GetProperty("y").GetSingle());
    }

    [Fact]
    public void The_walls_and_editing_demo_saves_what_it_showed_on_the_sample_session()
    {
        // No session is named, so the program opens its sample session, and the ids and counts
        // below belong to that data.
        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--script", Path.Combine(AppContext.BaseDirectory, "demo", "walls_and_editing.json"));

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain("could not be loaded", output);
        JsonElement layout = ProgramRunner.Result(output).GetProperty("layout");
        JsonElement[] floors = layout.GetProperty("floors").EnumerateArray().ToArray();
        Assert.Equal(["ground", "upper"], floors.Select(f => f.GetProperty("floorId").GetString()));
        Assert.Equal(4, floors[1].GetProperty("placements").GetArrayLength());
        // A placement the session can't put on a floor is kept in a list of its own when saving,
        // not dropped.
        Assert.Single(layout.GetProperty("orphanedPlacements").EnumerateArray());
        var ground = floors[0].GetProperty("placements").EnumerateArray()
            .Select(p => (Id: p.GetProperty("placementId").GetString()!, Item: p.GetProperty("furnitureId").GetString()!, Pose: p.GetProperty("localTransform")))
            .ToList();
        Assert.Equal(10, ground.Count);

        // The sofa was dragged sideways to the left wall: it turned its back to it and sits flush.
        JsonElement sofa = ground.Single(p => p.Id == "3f2a9c41d7b84e0fa1c26e5b9d0470aa").Pose;
        AssertVector(sofa.GetProperty("position"), 0.475f, 0f, 3.5f);
        Assert.Equal(90f, Yaw(sofa), 2);

        // A mirror on the left wall, its back (+Z) to it, and a light under the ceiling.
        JsonElement mirror = ground.Single(p => p.Item == "zk-bathroom-mirror").Pose;
        AssertVector(mirror.GetProperty("position"), 0.075f, 1.1f, 7.5f);
        // The yaws 90 and 270 both turn a back to the left wall, because the sofa's back is on its
        // -Z side and the mirror's on +Z.
        Assert.Equal(270f, Yaw(mirror), 2);
        // The light is found by item and position, its Z left open, and exactly one must match
        // within 1 cm in X and height.
        Assert.Single(ground, p => p.Item == "zk-ceiling-light" && Math.Abs(p.Pose.GetProperty("position").GetProperty("x").GetSingle() - 2f) < 0.01f
            && Math.Abs(p.Pose.GetProperty("position").GetProperty("y").GetSingle() - 2.5f) < 0.01f);

        // The coffee table turned one step; its duplicate was deleted and brought back by undo.
        var tables = ground.Where(p => p.Item == "zk-coffee-table").ToList();
        Assert.Equal(2, tables.Count);
        // Both tables must show 45 degrees, so the copy that undo brought back has kept its turn.
        Assert.All(tables, t => Assert.Equal(45f, Yaw(t.Pose), 2));
        AssertVector(tables.Single(t => t.Id == "8b51e0c2f64a4d3b9e7a1c05d2f86b13").Pose.GetProperty("position"), 3f, 0f, 2.5f);
    }

    [Fact]
    public void A_headless_run_without_a_script_closes_with_a_cancelled_result()
    {
        string session = Write("session.json", TestSessions.OneFloor());

        // With no script to end the session, the frame limit does: after 10 frames the run closes
        // as a cancel, which still counts as success.
        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "10", "--session", session);

        Assert.True(exitCode == 0, errors);
        JsonElement result = ProgramRunner.Result(output);
        Assert.Equal(("Cancelled", "Cancelled by user.", "prop-t"), (result.GetProperty("status").GetString(), result.GetProperty("message").GetString(), result.GetProperty("propertyId").GetString()));
        Assert.Contains("Run ended after 10 frames", output);
    }

    [Fact]
    public void A_broken_script_is_refused_before_anything_runs()
    {
        // Events are numbered from 0 but frames from 1, so this first event is "event 0" and its
        // frame 0 is out of range.
        string script = Write("broken.json", """{ "events": [ { "frame": 0, "type": "pointerDown", "x": 1, "y": 2 } ] }""");

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--script", script);

        Assert.Equal(2, exitCode);
        Assert.Contains("event 0: frames count from 1.", errors);
        Assert.DoesNotContain(TenvoAndroidBridge.ResultLogPrefix, output);
    }

    public static TheoryData<string, string> BrokenScripts => new()
    {
        { """{ "events": [ { "frame": 2, "type": "pointerDown", "x": 1, "y": 2, "button": 1 } ] }""", "event 0: 'button' is left, middle or right." },
        { """{ "events": [ { "frame": 2, "type": "text", "text": "\ud800" } ] }""", "event 0: 'text' is not valid text." },
        { """{ "events": [ { "frame": 2147483647, "type": "wheel", "delta": 1 } ] }""", "event 0: 'frame' is at most 1000000." },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_script_ends_with_one_line_naming_the_event_and_field(string text, string message)
    {
        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--script", Write("broken.json", text));

        Assert.Equal(2, exitCode);
        // Equality over the whole error text, not Contains, means that a stack trace or a second
        // message fails the test.
        Assert.Equal(message, errors.Trim());
        Assert.DoesNotContain(TenvoAndroidBridge.ResultLogPrefix, output);
    }

    [Fact]
    public void A_folder_or_an_endless_device_as_the_script_ends_with_one_line()
    {
        var (folderExit, _, folderErrors) = ProgramRunner.Run("--headless", "--script", folder);
        // /dev/zero never reaches an end, so reading it whole would never finish; the program has
        // to look at the kind of file first.
        var (deviceExit, _, deviceErrors) = ProgramRunner.Run("--headless", "--script", "/dev/zero");

        Assert.Equal((2, $"The input script {folder} is a folder, not a file."), (folderExit, folderErrors.Trim()));
        Assert.Equal((2, "The input script /dev/zero is not a regular file (a device or a pipe)."), (deviceExit, deviceErrors.Trim()));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_comes_after_the_result_line_and_fails_the_run()
    {
        string session = Write("session.json", TestSessions.OneFloor());

        // /proc belongs to the kernel and takes no new folders, so the save fails even for an
        // administrator.
        var (exitCode, output, errors) = ProgramRunner.RunInWindow("--frames", "3", "--session", session, "--screenshot", "/proc/tenvo/shot.png");

        Assert.NotEqual(0, exitCode);
        // The result must be readable although the run failed, so a lost picture doesn't cost the
        // caller the session's outcome.
        Assert.Equal("Cancelled", ProgramRunner.Result(output).GetProperty("status").GetString());
        Assert.Equal("The screenshot could not be saved to /proc/tenvo/shot.png.", errors.Trim());
    }

    private static float Yaw(JsonElement pose) => pose.GetProperty("rotationEulerDeg").GetProperty("y").GetSingle();

    /// <summary>
    /// Both sides are rounded to 3 decimals before comparing: 5.9997 passes for 6, 5.9994 does not.
    /// </summary>
    private static void AssertVector(JsonElement v, float x, float y, float z)
    {
        Assert.Equal(x, v.GetProperty("x").GetSingle(), 3);
        Assert.Equal(y, v.GetProperty("y").GetSingle(), 3);
        Assert.Equal(z, v.GetProperty("z").GetSingle(), 3);
    }

    /// <summary>
    /// Returns the full path, ready to pass as an argument; a second call with the same name
    /// overwrites the first file.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
