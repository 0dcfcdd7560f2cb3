using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class CameraRigTests
{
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
        Assert.Equal(40f, controller.CameraRig.OrbitDistance, 4);
    }

    [Fact]
    public void Orbiting_keeps_the_pitch_between_20_and_75_and_lets_the_yaw_grow()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        controller.OrbitCamera(new ScreenPoint(5000f, -5000f));
        Assert.Equal(75f, controller.CameraRig.OrbitPitch);
        Assert.Equal(35f + 5000f * 0.16f, controller.CameraRig.OrbitYaw, 2);
        controller.OrbitCamera(new ScreenPoint(0f, 5000f));
        Assert.Equal(20f, controller.CameraRig.OrbitPitch);
    }

    [Fact]
    public void A_small_floor_is_framed_as_6_by_6_m_with_the_target_lifted_a_quarter_metre()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(2f, 3f));
        TenvoFurnitureEditorController controller = harness.Start();

        var rig = controller.CameraRig;
        Assert.Equal(new Float3(2f, 0.35f, 2.5f), rig.OrbitTarget);
        Assert.Equal(new Float3(2f, 0f, 2.5f), rig.TopViewTarget);
        Assert.Equal(MathF.Max(1.1f * MathF.Max(3f, 3f / 1.6f), 4.5f), rig.TopViewSize, 4);
        Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: camera reset floor=g perspectiveCenter=(2.00, 0.10, 2.50) perspectiveSize=(6.00, 2.40, 6.00) topCenter=(2.00, 0.00, 2.50) topSize=(6.00, 0.10, 6.00) aspect=1.6 topViewSize=4.5 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_big_floor_may_reset_beyond_the_zoom_range_until_the_next_zoom()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(60f, 50f));
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(controller.CameraRig.OrbitDistance > 40f);
        controller.ApplyZoom(0.01f);
        Assert.Equal(40f, controller.CameraRig.OrbitDistance);
    }

    [Fact]
    public void In_the_top_view_a_full_screen_drag_moves_the_view_by_its_whole_height()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        controller.ToggleTopView();
        var before = controller.CameraRig;

        controller.PanCamera(new ScreenPoint(0f, 800f));

        Assert.Equal(before.TopViewTarget.Z - 2f * before.TopViewSize, controller.CameraRig.TopViewTarget.Z, 3);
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
        Assert.Equal(distance * MathF.Exp(0.08f * -0.5f), controller.CameraRig.OrbitDistance, 4);

        Float3 target = controller.CameraRig.OrbitTarget;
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
        int before = harness.Statuses.Count;

        controller.ToggleTopView();
        controller.ToggleTopView();
        controller.ResetCameraFromButton();

        Assert.Equal(
            [(StatusSeverity.Info, "Top-down view", 1.4f), (StatusSeverity.Info, "Perspective view", 1.4f), (StatusSeverity.Info, "Camera reset", 1.4f)],
            harness.Statuses.Skip(before));
    }
}
