/*
 * Pins down how the editor's camera frames, orbits, zooms and pans. A test starts the controller
 * in a desktop harness, which frames the floor, then calls the camera methods or feeds mouse input
 * frame by frame, and reads back CameraRig or the scene's Camera. The rig holds two views, a
 * perspective orbit and a top view from straight above, and several tests check which actions
 * change one, the other or both. Expected sizes are worked out from the floor's measures and a
 * screen 800 pixels high.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class CameraRigTests
{
    /// <summary>
    /// A rectangle with its near corner at (1, 1), so that a centre taken from the origin would
    /// show: 2 by 3 m runs to (3, 4) with its middle at (2, 2.5). The render bounds are a single
    /// point, so the size can only come from the editable area.
    /// </summary>
    private static string Floor(float width, float depth) => $$"""
        { "property": { "floors": [ { "floorId": "g", "editableArea": { "points": [
          { "x": 1, "z": 1 }, { "x": {{1 + width}}, "z": 1 }, { "x": {{1 + width}}, "z": {{1 + depth}} }, { "x": 1, "z": {{1 + depth}} } ] },
          "renderBounds": { "min": { "x": 1, "y": 0, "z": 1 }, "max": { "x": 1, "y": 0, "z": 1 } } } ] }, "layout": {} }
        """;

    [Fact]
    public void Zoom_stays_between_3_and_40_in_both_modes()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        // Far more steps than the range needs, so the later ones push against the limit and must
        // be held there.
        for (int i = 0; i < 50; i++)
        {
            controller.ApplyZoom(-5f);
        }

        Assert.Equal(3f, controller.CameraRig.OrbitDistance, 4);
        for (int i = 0; i < 50; i++)
        {
            controller.ApplyZoom(5f);
        }

        Assert.Equal(40f, controller.CameraRig.OrbitDistance, 4);
        controller.ToggleTopView();
        for (int i = 0; i < 50; i++)
        {
            controller.ApplyZoom(-5f);
        }

        Assert.Equal(3f, controller.CameraRig.TopViewSize, 4);
        // Zooming in the top view changes only that view's size; the orbit keeps the 40 it was
        // left at.
        Assert.Equal(40f, controller.CameraRig.OrbitDistance, 4);
    }

    [Fact]
    public void Orbiting_keeps_the_pitch_between_20_and_75_and_lets_the_yaw_grow()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        controller.OrbitCamera(new ScreenPoint(5000f, -5000f));
        Assert.Equal(75f, controller.CameraRig.OrbitPitch);
        // The yaw starts at 35 and turns 0.16 degrees a pixel, so 5000 pixels give 35 + 800 = 835,
        // which is not wrapped to a single turn.
        Assert.Equal(35f + 5000f * 0.16f, controller.CameraRig.OrbitYaw, 2);
        controller.OrbitCamera(new ScreenPoint(0f, 5000f));
        Assert.Equal(20f, controller.CameraRig.OrbitPitch);
    }

    [Fact]
    public void A_small_floor_is_framed_as_6_by_6_m_with_the_target_lifted_a_quarter_metre()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(2f, 3f));
        TenvoFurnitureEditorController controller = harness.Start();

        // 6 m each way with a tenth to spare fill the free area's height or its width.
        var rig = controller.CameraRig;
        PixelRect area = controller.FreeViewArea;
        // The top view size is half the height of the whole screen in metres, while the floor has
        // to fit the free area. Half of 6 m with a tenth more is 3.3 m, scaled up by 800 over the
        // shorter side: a side of 500 pixels would give 5.28, and one of 600 gives 4.4, which the
        // minimum raises to 4.5.
        float size = MathF.Max(1.1f * 3f * 800f / MathF.Min(area.Height, area.Width), 4.5f);
        // The height is the 0.10 of the perspective centre in the log line below plus the quarter
        // metre; the top view target stays on the floor.
        Assert.Equal(new Float3(2f, 0.35f, 2.5f), rig.OrbitTarget);
        Assert.Equal(new Float3(2f, 0f, 2.5f), rig.TopViewTarget);
        Assert.Equal(size, rig.TopViewSize, 4);
        // Matched from its start, so the wording and number formats are fixed up to the size. The
        // space after it ends the number, so a longer one that merely begins alike does not pass.
        Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: camera reset floor=g perspectiveCenter=(2.00, 0.10, 2.50) perspectiveSize=(6.00, 2.40, 6.00) topCenter=(2.00, 0.00, 2.50) topSize=(6.00, 0.10, 6.00) aspect=1.6 topViewSize="
            + size.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_keeps_the_floor_within_the_far_clip_and_frames_it_from_above_with_a_tenth_to_spare()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(20f, 16f));
        TenvoFurnitureEditorController controller = harness.Start();
        Camera camera = harness.World.FindComponents<Camera>().Single();

        // The floor runs from (1, 1) to (21, 17).
        foreach (Float3 corner in new[] { (1f, 1f), (21f, 1f), (1f, 17f), (21f, 17f) }.Select(c => new Float3(c.Item1, 2.4f, c.Item2)))
        {
            // The straight distance is never less than the depth along the view, so a corner that
            // passes here is within the clip plane at any angle.
            Assert.True(Float3.Distance(corner, camera.Node.Position) < camera.FarClipPlane, $"the corner {corner} lies beyond the far clip");
        }

        // Seen from above, 8 m either way of the centre fill the free area's height, with a tenth
        // more, and the middle of the free area shows the floor's.
        controller.ToggleTopView();
        PixelRect area = controller.FreeViewArea;
        Float3 centre = camera.WorldToScreenPoint(new Float3(11f, 0f, 9f));
        Assert.Equal(area.X + area.Width / 2f, centre.X, 0.5f);
        Assert.Equal(area.Y + area.Height / 2f, centre.Y, 0.5f);
        // The size is half the height shown, so all 800 pixels cover twice as many metres: a size
        // of 11 would give 22 / 800 = 0.0275 m a pixel.
        float metresPerPixel = 2f * controller.CameraRig.TopViewSize / 800f;
        // The height is the tight side for this floor and must come out at 17.6 m exactly; the
        // width only has to hold at least 22 m.
        Assert.Equal(1.1f * 16f, area.Height * metresPerPixel, 3);
        Assert.True(area.Width * metresPerPixel >= 1.1f * 20f, "the floor's width fits too");
        Assert.Equal(new Float3(11f, 0f, 9f), controller.CameraRig.TopViewTarget);
        Assert.True(camera.Node.Position.Y >= 24f, $"the top camera stands at {camera.Node.Position}");
    }

    [Fact]
    public void After_every_step_the_camera_sits_on_its_orbit_looking_at_the_target()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        Camera camera = harness.World.FindComponents<Camera>().Single();

        AssertOnOrbit("after the reset");
        controller.OrbitCamera(new ScreenPoint(100f, 50f));
        AssertOnOrbit("after an orbit");
        controller.ApplyZoom(-3f);
        AssertOnOrbit("after a zoom");
        controller.PanCamera(new ScreenPoint(40f, -30f));
        AssertOnOrbit("after a pan");

        // Reads the rig and the camera node afresh on each call, so it also proves that the node
        // was moved along with the rig's numbers after the step named in the message.
        void AssertOnOrbit(string when)
        {
            var rig = controller.CameraRig;
            Float3 toTarget = rig.OrbitTarget - camera.Node.Position;
            Assert.False(camera.Orthographic, when);
            Assert.Equal(rig.OrbitDistance, toTarget.Magnitude, 3);
            Assert.True(Float3.Distance(toTarget.Normalized, camera.Node.Forward) < 1e-4f, $"{when}: the camera looks along {camera.Node.Forward}, not at the target");

            // Above the target by the pitch, behind it along the yaw (0 looks along +Z, 90 along +X).
            Assert.Equal(rig.OrbitPitch, MathF.Asin(-toTarget.Y / toTarget.Magnitude) * 180f / MathF.PI, 2);
            // The yaw grows without limit while a heading stays within one turn, so it is
            // normalised first: 395 has to compare as 35.
            Assert.Equal(EditorPlacementMath.NormalizeYaw(rig.OrbitYaw), EditorPlacementMath.HeadingDegrees(toTarget.X, toTarget.Z), 2);
        }
    }

    [Fact]
    public void A_perspective_pan_moves_the_target_on_the_ground_against_the_drag_and_further_when_zoomed_out()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        Camera camera = harness.World.FindComponents<Camera>().Single();
        Float3 right = Flat(camera.Node.Right), forward = Flat(camera.Node.Forward);
        float distance = controller.CameraRig.OrbitDistance;

        Float3 sideways = Pan(new ScreenPoint(100f, 0f));
        // The target goes left when the drag goes right, so the ground seems to follow the
        // pointer; it must not drift forward or leave its height.
        Assert.True(Float3.Dot(sideways, right) < -0.05f && MathF.Abs(Float3.Dot(sideways, forward)) < 1e-4f && sideways.Y == 0f, $"a drag to the right moved the target by {sideways}");
        Float3 up = Pan(new ScreenPoint(0f, 100f));
        Assert.True(Float3.Dot(up, forward) < -0.05f && MathF.Abs(Float3.Dot(up, right)) < 1e-4f, $"a drag up moved the target by {up}");

        controller.ApplyZoom(5f);
        Float3 farther = Pan(new ScreenPoint(100f, 0f));
        // The pan grows in proportion to the orbit distance: one and a half times as far away, the
        // same drag moves the target one and a half times as far.
        Assert.Equal(sideways.Magnitude * controller.CameraRig.OrbitDistance / distance, farther.Magnitude, 3);

        // Returns the movement of this one drag, so earlier pans, which stay in effect, do not add
        // to the result.
        Float3 Pan(ScreenPoint drag)
        {
            Float3 before = controller.CameraRig.OrbitTarget;
            controller.PanCamera(drag);
            return controller.CameraRig.OrbitTarget - before;
        }

        // The camera looks down at the floor, so its forward direction is laid flat and brought
        // back to length one. The pitch limit of 75 degrees keeps it from pointing straight down,
        // where nothing would be left to normalise.
        static Float3 Flat(Float3 v) => new Float3(v.X, 0f, v.Z).Normalized;
    }

    [Fact]
    public void A_big_floor_may_reset_beyond_the_zoom_range_until_the_next_zoom()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(60f, 50f));
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(controller.CameraRig.OrbitDistance > 40f);
        // A tiny step outward is enough: the limit applies to the result, so the camera comes
        // nearer although the zoom asked for farther.
        controller.ApplyZoom(0.01f);
        Assert.Equal(40f, controller.CameraRig.OrbitDistance);
    }

    [Fact]
    public void In_the_top_view_a_full_screen_drag_moves_the_view_by_its_whole_height()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        controller.ToggleTopView();
        // The test needs the values from before the pan, and relies on this staying as it was
        // while the controller moves on.
        var before = controller.CameraRig;

        controller.PanCamera(new ScreenPoint(0f, 800f));

        Assert.Equal(before.TopViewTarget.Z - 2f * before.TopViewSize, controller.CameraRig.TopViewTarget.Z, 3);
        // Panning in the top view leaves the orbit alone, whereas a perspective pan moves both
        // targets, as the next test shows.
        Assert.Equal(before.OrbitTarget, controller.CameraRig.OrbitTarget);
    }

    [Fact]
    public void A_perspective_pan_carries_the_top_view_with_it()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        controller.PanCamera(new ScreenPoint(100f, 0f));
        controller.ToggleTopView();

        var rig = controller.CameraRig;
        // The whole point is compared, height included. After a reset the two can differ there,
        // 0.35 against 0 for the small floor above, so the pan has to bring them together.
        Assert.Equal(rig.OrbitTarget, rig.TopViewTarget);
        Camera camera = harness.World.FindComponents<Camera>().Single();
        Assert.True(camera.Orthographic);
        Assert.Equal(rig.TopViewTarget.X, camera.Node.Position.X, 3);
        Assert.True(Float3.Distance(new Float3(0f, -1f, 0f), camera.Node.Forward) < 1e-5f);
    }

    [Fact]
    public void Without_a_camera_aspect_or_a_screen_the_aspect_is_0_45()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        // Cleared only after the start, so the first framing still had an ordinary screen. A width
        // and height of zero give no ratio, and the fixed value has to step in.
        harness.Screen.Width = 0;
        harness.Screen.Height = 0;

        Assert.Equal(0.45f, controller.ResolveCameraAspect());
    }

    [Fact]
    public void Wheel_steps_beyond_the_dead_zone_zoom_in_and_the_middle_button_pans()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        float distance = controller.CameraRig.OrbitDistance;

        harness.Input.Next(i => i.Wheel = 0.01f);
        harness.RunFrames(1);
        Assert.Equal(distance, controller.CameraRig.OrbitDistance);
        harness.Input.Next(i => i.Wheel = 1f);
        harness.RunFrames(1);
        // One wheel step multiplies the distance by exp(-0.04), about 0.961, so 10 m would become
        // 9.61 m.
        Assert.Equal(distance * MathF.Exp(0.08f * -0.5f), controller.CameraRig.OrbitDistance, 4);

        Float3 target = controller.CameraRig.OrbitTarget;
        // The press gets a frame of its own, so that the move in the next frame is a drag with the
        // button already held.
        harness.Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Middle, true));
        harness.RunFrames(1);
        harness.Input.Next(i => i.MoveMouse(i.MousePosition + new ScreenPoint(160f, 0f)));
        harness.RunFrames(1);
        Assert.NotEqual(target, controller.CameraRig.OrbitTarget);
    }

    [Fact]
    public void The_view_buttons_say_what_they_did()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        // Starting up may have shown messages already, so only those after this count are
        // compared, in exact order and number.
        int before = harness.Statuses.Count;

        controller.ToggleTopView();
        controller.ToggleTopView();
        controller.ResetCameraFromButton();

        Assert.Equal(
            [(StatusSeverity.Info, "Top-down view", 1.4f), (StatusSeverity.Info, "Perspective view", 1.4f), (StatusSeverity.Info, "Camera reset", 1.4f)],
            harness.Statuses.Skip(before));
    }
}
