using System.Text.Json;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// A studio whose floor has no model (the flat floor shows), driven by the pointer through every
/// way of moving the view: after each one a box is placed where the in-process camera shows a
/// floor point, so the box lands there only if the program's camera moved the same way.
/// </summary>
public sealed class CameraRunTests
{
    private const string PropertyId = "prop-studio-3";

    private static readonly string SessionFile = EndToEndFiles.Session("studio.json");

    [Fact]
    [Trait("Category", "ReferencePictures")]
    public void Orbit_pan_zoom_both_views_and_reset_move_the_camera_as_the_editor_does_and_Close_answered_Cancel_keeps_the_edits_for_Save()
    {
        string sessionJson = File.ReadAllText(SessionFile);
        using var plan = new PointerScript(sessionJson, SessionFile);
        var spots = new List<(string Step, Float3 Tapped)>();
        void PlaceBox(string step, float x, float z)
        {
            plan.TapControl("arm a box " + step, "InventoryDrawer", "BoxButton");
            plan.TapFloor("place a box " + step, new Float3(x, 0f, z));
            spots.Add((step, new Float3(x, 0f, z)));
        }

        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        PlaceBox("with snap on", 1.13f, 3.38f);
        plan.TapControl("snap off", "FloatingControls", "SnapButton");

        // From here on the boxes stand where tapped, so a camera that went elsewhere shows in centimetres.
        ScreenPoint farCorner = plan.ScreenOf(new Float3(5.5f, 0f, 4.5f));
        plan.DragView("orbit", farCorner, farCorner + new ScreenPoint(150f, 60f));
        PlaceBox("after the orbit", 4.63f, 1.17f);
        plan.Wheel("zoom in", plan.ScreenOf(new Float3(3f, 0f, 2.5f)), 3f);
        PlaceBox("after the zoom", 3.07f, 2.41f);
        plan.DragView("pan with the middle button", new ScreenPoint(640f, 420f), new ScreenPoint(600f, 450f), MouseButton.Middle);
        PlaceBox("after the pan", 4.71f, 3.83f);

        // The view button keeps the node name of its first label, "3D", while it reads "2D".
        plan.TapControl("top view", "FloatingControls", "3DButton");
        PlaceBox("in the top view", 0.83f, 0.71f);
        ScreenPoint nearCorner = plan.ScreenOf(new Float3(5.6f, 0f, 0.4f));
        plan.DragView("pan the top view", nearCorner, nearCorner + new ScreenPoint(-90f, -60f));
        PlaceBox("after the top-view pan", 2.43f, 3.91f);
        plan.Wheel("zoom the top view out", plan.ScreenOf(new Float3(3f, 0f, 2.5f)), -2f);
        PlaceBox("after the top-view zoom", 5.37f, 2.61f);
        plan.TapControl("reset the camera", "FloatingControls", "⟳Button");
        PlaceBox("after the reset", 3.9f, 0.6f);
        plan.TapControl("perspective again", "FloatingControls", "3DButton");
        PlaceBox("back in perspective", 0.55f, 2.35f);

        // Snap back on. The guide reopened by "?" takes the press on Snap behind it, and only its
        // "Got it" (where the floor would take the armed box) lets the last box be placed, on the grid.
        plan.TapControl("snap on", "FloatingControls", "SnapButton");
        plan.TapControl("arm the last box", "InventoryDrawer", "BoxButton");
        plan.TapControl("reopen the guide", "FloatingControls", "?Button");
        plan.TapCovered("press Snap behind the guide", "GestureHintOverlay", "FloatingControls", "SnapButton");
        plan.TapControl("dismiss it again", "GestureHintOverlay", "Got itButton");
        plan.TapFloor("place the last box on the grid", new Float3(2.62f, 0f, 0.88f));

        plan.TapControl("close", "TopBar", "✕Button");
        plan.TapControl("cancel the close", "ConfirmOverlay", "CancelButton");
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan, SessionFile);
        string output = run.Output;

        // Nothing failed to load; one camera reset when the studio opened and one from the button.
        RunChecks.AssertNothingFailed(run);
        Assert.Equal(2, RunChecks.Lines(output, RunChecks.CameraResetLog + "studio ").Length);

        JsonElement layout = RunChecks.AssertSaved(run.Result, PropertyId, run);
        JsonElement session = JsonDocument.Parse(sessionJson).RootElement;
        RunChecks.AssertCarried(session.GetProperty("layout"), layout);
        Assert.Equal("studio", layout.GetProperty("lastActiveFloorId").GetString());

        var (floorId, _, placements) = Assert.Single(RunChecks.Floors(layout));
        Assert.Equal("studio", floorId);
        Assert.Equal(RunChecks.Floors(session.GetProperty("layout"))[0].Placements[0], placements[0]);
        SavedPlacement[] boxes = placements[1..];
        Assert.Equal(spots.Count + 1, boxes.Length);
        foreach (SavedPlacement box in boxes)
        {
            box.AssertMadeDuring(run, "zk-box");
        }

        // Snap on rounds to the 0.25 m grid, and within 1 m of a wall the gap to it (here from the
        // boundary wall's face at x 0.1: 0.73 m becomes 0.75 m); off, each box stands where the
        // in-process camera showed the tapped point.
        boxes[0].AssertPose(new Float3(1.15f, 0f, 3.5f), 0f, "the box placed with snap on");
        foreach (var ((step, tapped), box) in spots.Skip(1).Zip(boxes[1..^1]))
        {
            box.AssertPose(tapped, 0f, "the box placed " + step);
        }

        // Its gap to the boundary wall's face at z 0.1 rounds from 0.48 m to 0.5 m.
        boxes[^1].AssertPose(new Float3(2.5f, 0f, 0.9f), 0f, "the box placed after the guide");

        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
        ReferencePictures.AssertMatches("studio-flat-floor-after-camera-moves", run.Screenshot);
    }
}
