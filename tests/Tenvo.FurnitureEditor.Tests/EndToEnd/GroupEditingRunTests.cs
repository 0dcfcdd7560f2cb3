/*
 * Drives two group edits through a live editor, then has the program repeat the same pointer steps
 * and checks what it saves. A PointerScript works the controller step by step, so poses, selection
 * and undo entries can be checked as the edit goes on. The recorded steps are then run by the
 * program, headless in the first test and in a window in the second, and the saved layout is held
 * against poses worked out by hand. The first test passes its session and script through a
 * temporary folder that lives as long as the test instance.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The program driven by the mouse through a group edit: three nightstands picked with Shift and
/// Ctrl clicks are dragged, turned, copied and the copies deleted; every step is undone and all
/// but the delete redone, and Save hands back the layout.
/// </summary>
public sealed class GroupEditingRunTests : IDisposable
{
    /// <summary>
    /// One margin serves metres and degrees alike: a centimetre for positions, a hundredth of a
    /// degree for the yaw. It also absorbs the rounding of the five-digit Diagonal.
    /// </summary>
    private const float Tolerance = 0.01f;
    /// <summary>
    /// Half the square root of two: the distance from the middle of a one-metre square to its
    /// corners. Item a starts half a metre from the group's middle on both axes, so a 45° turn puts
    /// it on the x axis through the middle, at 5 - 0.70711 = 4.29289.
    /// </summary>
    private const float Diagonal = 0.70711f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test a folder
    /// of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-group-" + Guid.NewGuid().ToString("N"));

    public GroupEditingRunTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Built anew at each read: once for the in-process plan and once for the file the program
    /// opens. Both must describe the same floor, or the recorded pointer positions would miss their
    /// items.
    /// </summary>
    private static string Session => TestSessions.OneFloor(
        ("a", "zk-nightstand", 4f, 4f, 0f), ("b", "zk-nightstand", 5f, 4f, 0f), ("c", "zk-nightstand", 4.5f, 5f, 0f), ("d", "zk-box", 7.5f, 1.5f, 0f));

    // Dragged by (0.5, -1), the group's positions span x 4.5 to 5.5 and z 3 to 4: a ↻ tap turns it 45° about (5, 3.5).
    private static readonly (string Id, float X, float Z)[] Turned =
        [("a", 5f - Diagonal, 3.5f), ("b", 5f, 3.5f - Diagonal), ("c", 5f + Diagonal / 2f, 3.5f + Diagonal / 2f)];

    // Each turned nightstand reaches 0.318 m either side along x: the group is 1.697 m wide, 1.75 on the grid.
    private const float CopyOffset = 1.75f;

    [Fact]
    public void A_group_picked_by_modified_clicks_is_dragged_turned_copied_and_deleted_as_one_with_every_step_undone()
    {
        using var plan = new PointerScript(Session);
        TenvoFurnitureEditorController editor = plan.Controller;
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapPlacement("pick a", "a");
        plan.TapPlacementHolding("shift", "add b", "b");
        plan.TapPlacementHolding("ctrl", "add c", "c");
        // Shift and Ctrl both add to the selection, and the ids are expected in the order they
        // were picked.
        Assert.Equal(["a", "b", "c"], editor.SelectedPlacementIds);
        Assert.Equal("3 selected", editor.SelectionPill!.Label.Value);

        // Only a is grabbed. The others must follow by the same (0.5, -1): b goes from (5, 4) to
        // (5.5, 3), c from (4.5, 5) to (5, 4).
        plan.DragPlacement("drag the group", "a", new Float3(4.5f, 0f, 3f));
        AssertPoses(editor, 0f, ("a", 4.5f, 3f), ("b", 5.5f, 3f), ("c", 5f, 4f));
        plan.Idle(PointerScript.EaseFrames);
        plan.TapControl("turn the group", "SelectionPill", "↻Button");
        AssertPoses(editor, 45f, Turned);

        plan.Idle(PointerScript.EaseFrames);
        plan.TapControl("copy the group", "SelectionPill", "CopyButton");
        // The copies are now the selection, in the order of their sources, which is what lets
        // copies[i] be matched with Turned[i]. The ids go into an array because they are needed
        // again after the delete has changed the selection.
        string[] copies = [.. editor.SelectedPlacementIds];
        Assert.Equal(3, copies.Length);
        AssertPoses(editor, 45f, [.. Turned.Select((t, i) => (copies[i], t.X + CopyOffset, t.Z))]);
        plan.TapControl("delete the copies", "SelectionPill", "DeleteButton");
        Assert.Equal("Remove 3 items from this floor? You can undo this right after with the Undo button.", editor.ConfirmDialog!.Body.Value);
        plan.TapControl("confirm the delete", "ConfirmOverlay", "ConfirmButton");
        // Left are a, b, c and the box.
        Assert.Equal(4, editor.Placements.Count);

        plan.TapControl("undo the delete", "FloatingControls", "↶Button");
        // Undoing the delete must bring the copies back under the same ids and select them again;
        // copies with fresh ids would fail here.
        Assert.Equal(copies, editor.SelectedPlacementIds);
        plan.TapControl("undo the copy", "FloatingControls", "↶Button");
        Assert.Equal(4, editor.Placements.Count);
        plan.TapControl("undo the turn", "FloatingControls", "↶Button");
        AssertPoses(editor, 0f, ("a", 4.5f, 3f), ("b", 5.5f, 3f), ("c", 5f, 4f));
        plan.TapControl("undo the drag", "FloatingControls", "↶Button");
        AssertPoses(editor, 0f, ("a", 4f, 4f), ("b", 5f, 4f), ("c", 4.5f, 5f));
        // Four edits were made and four undone, so an empty stack also shows that picking items
        // added no undo entries.
        Assert.Empty(editor.UndoEntries);

        plan.TapControl("redo the drag", "FloatingControls", "↷Button");
        plan.TapControl("redo the turn", "FloatingControls", "↷Button");
        plan.TapControl("redo the copy", "FloatingControls", "↷Button");
        // The three nightstands, their three copies and the box. The delete is not redone, so the
        // saved layout must hold the copies too.
        Assert.Equal(7, editor.Placements.Count);
        plan.TapControl("save", "TopBar", "✓ SaveButton");

        // The program starts from the unedited session and goes through the whole script, undo and
        // redo taps included, so its result rests on the recorded input and not on the state of
        // the editor above.
        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--session", Write("session.json", Session), "--script", Write("script.json", plan.ToJson()));

        Assert.True(exitCode == 0, errors);
        // The run has to end on the frame right after the save step.
        RunChecks.AssertEndedOnFrame(output, plan.FrameOf("save") + 1);
        JsonElement result = ProgramRunner.Result(output);
        Assert.Equal("Saved", result.GetProperty("status").GetString());
        JsonElement floor = Assert.Single(result.GetProperty("layout").GetProperty("floors").EnumerateArray());
        JsonElement[] placements = [.. floor.GetProperty("placements").EnumerateArray()];
        Assert.Equal(7, placements.Length);
        Assert.All(placements, p => Assert.Equal("g", p.GetProperty("floorId").GetString()));

        // The three, turned where the group turned them; their copies 1.75 m to the right with ids of their own.
        foreach ((string id, float x, float z) in Turned)
        {
            JsonElement original = Assert.Single(placements, p => p.GetProperty("placementId").GetString() == id);
            AssertPlacement(original, "zk-nightstand", x, z, 45f);
            // A copy's id differs between the plan and the program's run, so copies are found by
            // place: a's copy is looked for at x = 4.293 + 1.75 = 6.043, z = 3.5.
            JsonElement copy = Assert.Single(placements, p => IsAt(p, x + CopyOffset, z));
            Assert.Matches("^[0-9a-f]{32}$", copy.GetProperty("placementId").GetString());
            AssertPlacement(copy, "zk-nightstand", x + CopyOffset, z, 45f);
        }

        // The box nobody picked is as it was.
        AssertPlacement(Assert.Single(placements, p => p.GetProperty("placementId").GetString() == "d"), "zk-box", 7.5f, 1.5f, 0f);
    }

    [Fact]
    public void Four_armchairs_placed_in_the_sample_living_room_and_picked_in_the_top_view_turn_as_one_and_undo_and_redo_bring_the_turn_back()
    {
        using var plan = new PointerScript(File.ReadAllText(EndToEndFiles.SampleSession), EndToEndFiles.SampleSession);
        TenvoFurnitureEditorController editor = plan.Controller;
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("top view", "FloatingControls", "3DButton");

        // Snap off: each chair stands where it was tapped, not pulled to a round gap from the wall beside it.
        plan.TapControl("snap off", "FloatingControls", "SnapButton");
        (float X, float Z)[] square = [(1f, 6.5f), (2.25f, 6.5f), (1f, 7.75f), (2.25f, 7.75f)];
        // A chair's id is known only once it is placed, so it is read from the selection right
        // after the tap. That keeps chairs[i] in step with square[i], which the expected poses
        // below rely on.
        var chairs = new List<string>();
        foreach ((float x, float z) in square)
        {
            plan.TapControl($"arm a chair for ({x}, {z})", "InventoryDrawer", "ArmchairButton");
            plan.TapFloor($"place it at ({x}, {z})", new Float3(x, 0f, z));
            chairs.Add(editor.SelectedPlacementId);
        }

        plan.TapPlacement("pick the first chair", chairs[0]);
        plan.TapPlacementHolding("shift", "add the second", chairs[1]);
        plan.TapPlacementHolding("ctrl", "add the third", chairs[2]);
        plan.TapPlacementHolding("shift", "add the fourth", chairs[3]);
        Assert.Equal("4 selected", editor.SelectionPill!.Label.Value);

        // A 45° turn about the square's middle (1.625, 7.125) puts each chair on an axis through it, 0.884 m out.
        const float Out = 1.25f * Diagonal;
        (string, float, float)[] turned =
            [(chairs[0], 1.625f - Out, 7.125f), (chairs[1], 1.625f, 7.125f - Out), (chairs[2], 1.625f, 7.125f + Out), (chairs[3], 1.625f + Out, 7.125f)];
        (string, float, float)[] placed = [.. square.Select((p, i) => (chairs[i], p.X, p.Z))];
        // The first chair is 0.625 from the middle on both axes, so it moves from (1, 6.5) to
        // (1.625 - 0.884, 7.125), about (0.741, 7.125).
        plan.TapControl("turn the four", "SelectionPill", "↻Button");
        plan.Idle(PointerScript.EaseFrames);
        AssertPoses(editor, 45f, turned);
        plan.TapControl("undo the turn", "FloatingControls", "↶Button");
        plan.Idle(PointerScript.EaseFrames);
        AssertPoses(editor, 0f, placed);
        plan.TapControl("redo the turn", "FloatingControls", "↷Button");
        plan.Idle(PointerScript.EaseFrames);
        AssertPoses(editor, 45f, turned);
        // The redo puts the rotate entry back on top of the four placements. Switching the view,
        // turning snap off and picking chairs must not show up in the list.
        Assert.Equal(["place Armchair", "place Armchair", "place Armchair", "place Armchair", "rotate"], editor.UndoEntries.Select(e => e.Description));
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan);
        RunChecks.AssertNothingFailed(run);
        JsonElement layout = RunChecks.AssertSaved(run.Result, "prop-harbour-lane-14", run);
        SavedPlacement[] ground = RunChecks.Floors(layout)[0].Placements;
        // The program made identifiers of its own: the chairs are found where the turn put them.
        Assert.Equal(11, ground.Length);
        foreach ((_, float x, float z) in turned)
        {
            SavedPlacement chair = Assert.Single(ground, p => MathF.Abs(p.Position.X - x) < Tolerance && MathF.Abs(p.Position.Z - z) < Tolerance);
            chair.AssertMadeDuring(run, "zk-armchair");
            chair.AssertPose(new Float3(x, 0f, z), 45f, "a turned chair");
        }

        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
    }

    /// <summary>
    /// Compares target poses, so it can be called while an item is still easing towards its place.
    /// Height is not compared, and yaw is compared as a plain number: 360 would not pass for 0.
    /// </summary>
    private static void AssertPoses(TenvoFurnitureEditorController editor, float yaw, params (string Id, float X, float Z)[] expected)
    {
        foreach ((string id, float x, float z) in expected)
        {
            FurnitureRuntimeInstance item = editor.Placements[id];
            Assert.True(MathF.Abs(item.TargetLocal.X - x) < Tolerance && MathF.Abs(item.TargetLocal.Z - z) < Tolerance && MathF.Abs(item.TargetYaw - yaw) < Tolerance,
                $"{id} stands at ({item.TargetLocal.X}, {item.TargetLocal.Z}) turned {item.TargetYaw}, not ({x}, {z}) turned {yaw}.");
        }
    }

    /// <summary>
    /// Checks a placement as saved in the JSON, including that it stands at height 0. A missing
    /// property throws in GetProperty rather than failing an assertion.
    /// </summary>
    private static void AssertPlacement(JsonElement placement, string furnitureId, float x, float z, float yaw)
    {
        Assert.Equal(furnitureId, placement.GetProperty("furnitureId").GetString());
        JsonElement transform = placement.GetProperty("localTransform");
        JsonElement position = transform.GetProperty("position");
        Assert.Equal(x, position.GetProperty("x").GetSingle(), Tolerance);
        Assert.Equal(0f, position.GetProperty("y").GetSingle(), Tolerance);
        Assert.Equal(z, position.GetProperty("z").GetSingle(), Tolerance);
        Assert.Equal(yaw, transform.GetProperty("rotationEulerDeg").GetProperty("y").GetSingle(), Tolerance);
    }

    /// <summary>
    /// Compares x and z only. Used inside Assert.Single, so two items on the same spot fail the
    /// test as surely as none.
    /// </summary>
    private static bool IsAt(JsonElement placement, float x, float z)
    {
        JsonElement v = placement.GetProperty("localTransform").GetProperty("position");
        return MathF.Abs(v.GetProperty("x").GetSingle() - x) < Tolerance && MathF.Abs(v.GetProperty("z").GetSingle() - z) < Tolerance;
    }

    /// <summary>
    /// Returns the path so that a file can be written in the middle of building the argument list.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// xUnit calls this after each test, failed ones included; the recursive delete is needed
    /// because the folder may still hold files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
