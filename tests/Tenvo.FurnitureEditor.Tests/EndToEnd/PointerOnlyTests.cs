/*
 * Tests the program by mouse presses alone, from a session file to the result it prints. Each test
 * builds a PointerScript, which plays every press in-process as it is added, so ids and positions
 * can be read between steps. Its recorded events then go through RunProgram, which runs the
 * program on the same session, headless or in a window. The checks compare the program's output
 * with the expected layout and with values read during the in-process play. Steps must all be
 * added before ToJson is called, as it returns only the events so far.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The program driven by the mouse alone, without a single command: every control is pressed
/// where the laid-out screen shows it, and the floor where the camera shows it.
/// </summary>
public sealed class PointerOnlyTests : IDisposable
{
    /// <summary>
    /// Largest difference allowed per axis when positions and scales are compared, in the layout's
    /// own units.
    /// </summary>
    private const float Tolerance = 0.01f;
    private const string CameraResetLog = RunChecks.CameraResetLog;

    // A free spot on the grid in the middle of the ground floor, and one well clear of it.
    private static readonly Float3 PlaceAt = new(5f, 0f, 4f);
    private static readonly Float3 EmptyFloor = new(3f, 0f, 6f);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the headless and window runs get
    /// separate folders and cannot overwrite each other's session.json and script.json.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-pointer-" + Guid.NewGuid().ToString("N"));

    public PointerOnlyTests() => Directory.CreateDirectory(folder);

    /// <summary>Two floors; the upper one holds a box that nothing in the scripts touches.</summary>
    private static string Session => TestSessions.Build(["g", "up"], ("box-up", "zk-box", "up", 2f, 2f, 0f));

    /// <summary>
    /// Each entry becomes the run argument of both theories; RunProgram treats any value other than
    /// "headless" as a window run.
    /// </summary>
    public static TheoryData<string> Runs => new() { "headless", "window" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_control_pressed_with_the_pointer_does_its_part_and_Save_hands_back_the_layout(string run)
    {
        using var plan = new PointerScript(Session);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("arm the coffee table", "InventoryDrawer", "Coffee tableButton");
        plan.TapFloor("place it", PlaceAt);
        // Must be read before the next tap clears the selection. This id belongs to the in-process
        // play; the program's own placements are matched by position further down.
        string placed = plan.Controller.SelectedPlacementId;
        Assert.False(string.IsNullOrEmpty(placed), "A placed item is selected.");
        plan.TapFloor("clear the selection", EmptyFloor);
        Assert.Equal("", plan.Controller.SelectedPlacementId);
        plan.TapPlacement("select it again", placed);
        // Turning comes before copying so that the copy takes over the turn; both items are later
        // expected at 45 degrees.
        plan.TapControl("turn it", "SelectionPill", "↻Button");
        plan.TapControl("copy it", "SelectionPill", "CopyButton");
        // Copy moves the selection to the new item. Its id and position are taken here, while it
        // is still among the placements, because the next steps delete it.
        string copy = plan.Controller.SelectedPlacementId;
        Vec3 copyAt = plan.Controller.Placements[copy].Placement.localTransform.position;
        plan.TapControl("delete the copy", "SelectionPill", "DeleteButton");
        plan.TapControl("confirm the delete", "ConfirmOverlay", "ConfirmButton");
        plan.TapControl("undo the delete", "FloatingControls", "↶Button");
        // The trip up and back leaves one camera reset per floor to look for in the log, and makes
        // "g" the last active floor again.
        plan.TapControl("go up a floor", "TopBar", "Floor upButton");
        plan.TapControl("come back down", "TopBar", "Floor gButton");
        plan.TapControl("save", "TopBar", "✓ SaveButton");

        var (exitCode, output, errors) = RunProgram(run, plan.ToJson());

        Assert.True(exitCode == 0, errors);
        // FrameOf gives the frame of the pointer-down, and a tap releases one frame later: pressed
        // on frame 100, the run must end on 101.
        RunChecks.AssertEndedOnFrame(output, plan.FrameOf("save") + 1);
        JsonElement result = ProgramRunner.Result(output);
        Assert.Equal(("Saved", "Saved furniture layout.", "prop-t"),
            (result.GetProperty("status").GetString(), result.GetProperty("message").GetString(), result.GetProperty("propertyId").GetString()));

        // Both tabs switched the floor, in order, before the save.
        RunChecks.AssertInOrder(output, CameraResetLog + "up ", CameraResetLog + "g ", TenvoAndroidBridge.ResultLogPrefix);

        JsonElement layout = result.GetProperty("layout");
        Assert.Equal("g", layout.GetProperty("lastActiveFloorId").GetString());
        JsonElement[] floors = layout.GetProperty("floors").EnumerateArray().ToArray();
        Assert.Equal(["g", "up"], floors.Select(f => f.GetProperty("floorId").GetString()));

        // On the ground floor: the placed table and its copy, brought back by undo, both turned one step.
        JsonElement[] ground = floors[0].GetProperty("placements").EnumerateArray().ToArray();
        // With exactly two items, and the two positions over 0.5 apart against a tolerance of
        // 0.01, the two lookups below must find different items and leave none unchecked.
        Assert.Equal(2, ground.Length);
        JsonElement table = Assert.Single(ground, p => IsAt(p, PlaceAt.X, PlaceAt.Y, PlaceAt.Z));
        JsonElement twin = Assert.Single(ground, p => IsAt(p, copyAt.x, copyAt.y, copyAt.z));
        foreach (JsonElement p in ground)
        {
            Assert.Equal(("zk-coffee-table", "g"), (p.GetProperty("furnitureId").GetString(), p.GetProperty("floorId").GetString()));
            Assert.Matches("^[0-9a-f]{32}$", p.GetProperty("placementId").GetString());
            // The integer 2 means decimal places here, unlike the float tolerance passed in
            // AssertVector.
            Assert.Equal(45f, Yaw(p), 2);
            AssertVector(p.GetProperty("localTransform").GetProperty("scale"), 1f, 1f, 1f);
        }

        Assert.NotEqual(table.GetProperty("placementId").GetString(), twin.GetProperty("placementId").GetString());

        // The copy sits beside the table, to its right on the same row.
        Assert.Equal(PlaceAt.Z, copyAt.z, Tolerance);
        Assert.True(copyAt.x > PlaceAt.X + 0.5f, $"The copy at x={copyAt.x} is beside the table.");

        // The upper floor's box is as it was.
        JsonElement box = Assert.Single(floors[1].GetProperty("placements").EnumerateArray());
        Assert.Equal(("box-up", "zk-box", "up"),
            (box.GetProperty("placementId").GetString(), box.GetProperty("furnitureId").GetString(), box.GetProperty("floorId").GetString()));
        // The 2, 2, 0 given to the session builder come back as x 2, z 2 and yaw 0, with y at 0.
        AssertVector(box.GetProperty("localTransform").GetProperty("position"), 2f, 0f, 2f);
        Assert.Equal(0f, Yaw(box), 2);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Close_with_an_edit_asks_first_Cancel_keeps_the_run_going_and_Discard_ends_it_cancelled(string run)
    {
        using var plan = new PointerScript(Session);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("arm the box", "InventoryDrawer", "BoxButton");
        // This unsaved edit is what makes the close button open the dialog.
        plan.TapFloor("place it", PlaceAt);
        plan.TapControl("close", "TopBar", "✕Button");
        // Has to come while the dialog is open: TapCovered fails unless ConfirmOverlay is in front
        // of the tab at that point.
        plan.TapCovered("press a tab behind the dialog", "ConfirmOverlay", "TopBar", "Floor upButton");
        plan.TapControl("cancel the close", "ConfirmOverlay", "CancelButton");
        plan.TapControl("go up a floor", "TopBar", "Floor upButton");
        plan.TapControl("close again", "TopBar", "✕Button");
        plan.TapControl("discard", "ConfirmOverlay", "ConfirmButton");

        var (exitCode, output, errors) = RunProgram(run, plan.ToJson());

        Assert.True(exitCode == 0, errors);

        // The dialog took the first press on the tab; after Cancel the run went on and the tab
        // worked; the one result line came from Discard, long before the script's own end.
        Assert.Single(output.Split('\n'), line => line.StartsWith(CameraResetLog + "up ", StringComparison.Ordinal));
        RunChecks.AssertInOrder(output, CameraResetLog + "up ", TenvoAndroidBridge.ResultLogPrefix);
        // The script's own end is also a close, since SaveAtScriptEnd stays false, so the frame
        // number is what ties the ending to the release on Discard.
        RunChecks.AssertEndedOnFrame(output, plan.FrameOf("discard") + 1);
        JsonElement result = ProgramRunner.Result(output);
        Assert.Equal(("Cancelled", "Cancelled by user.", "prop-t"),
            (result.GetProperty("status").GetString(), result.GetProperty("message").GetString(), result.GetProperty("propertyId").GetString()));

        // The discarded edit is not handed back.
        Assert.Empty(result.GetProperty("layout").GetProperty("floors").EnumerateArray());
    }

    private (int ExitCode, string Output, string Errors) RunProgram(string run, string script)
    {
        // The same session text the script was built from: with another, the recorded pixels could
        // miss their controls and furniture.
        string session = Write("session.json", Session);
        string scriptFile = Write("script.json", script);
        return run == "headless"
            ? ProgramRunner.Run("--headless", "--session", session, "--script", scriptFile)
            : ProgramRunner.RunInWindow("--session", session, "--script", scriptFile);
    }

    private static bool IsAt(JsonElement placement, float x, float y, float z)
    {
        JsonElement v = placement.GetProperty("localTransform").GetProperty("position");
        return MathF.Abs(v.GetProperty("x").GetSingle() - x) < Tolerance && MathF.Abs(v.GetProperty("y").GetSingle() - y) < Tolerance
            && MathF.Abs(v.GetProperty("z").GetSingle() - z) < Tolerance;
    }

    /// <summary>
    /// The stored angle is compared as it stands, without wrapping, so -315 would not count as 45.
    /// </summary>
    private static float Yaw(JsonElement placement) => placement.GetProperty("localTransform").GetProperty("rotationEulerDeg").GetProperty("y").GetSingle();

    private static void AssertVector(JsonElement v, float x, float y, float z)
    {
        Assert.Equal(x, v.GetProperty("x").GetSingle(), Tolerance);
        Assert.Equal(y, v.GetProperty("y").GetSingle(), Tolerance);
        Assert.Equal(z, v.GetProperty("z").GetSingle(), Tolerance);
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Runs after each test case; recursive because the folder still holds the files written for
    /// the run.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
