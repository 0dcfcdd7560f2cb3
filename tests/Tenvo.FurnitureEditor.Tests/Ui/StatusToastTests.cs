/*
 * Checks how a status message raised through the controller's ShowStatus appears, fades and goes
 * away, and where the toast sits on the screen. Start brings up an editor with a one-floor
 * session, and the calling test disposes the harness. Time moves in two ways: toast.Tick is handed
 * a chosen moment while the harness clock stands still, or RunFrames advances the clock and the
 * frames update the toast. HideAtRealtime is the moment on that clock when the toast ends, and it
 * goes back to 0 once the toast is down.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class StatusToastTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, StatusToastView Toast) Start()
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.StatusToast!);
    }

    /// <summary>
    /// The casts 4 and -1 match none of the four named severities and must fall back to the Info
    /// colour, so a number from elsewhere still gets a readable toast.
    /// </summary>
    public static TheoryData<StatusSeverity, Rgba> Backgrounds => new()
    {
        { StatusSeverity.Info, new Rgba(0.14f, 0.32f, 0.56f, 0.92f) },
        { StatusSeverity.Success, new Rgba(0.16f, 0.52f, 0.34f, 0.94f) },
        { StatusSeverity.Warning, new Rgba(0.72f, 0.52f, 0.18f, 0.94f) },
        { StatusSeverity.Error, new Rgba(0.74f, 0.28f, 0.26f, 0.94f) },
        { (StatusSeverity)4, new Rgba(0.14f, 0.32f, 0.56f, 0.92f) },
        { (StatusSeverity)(-1), new Rgba(0.14f, 0.32f, 0.56f, 0.92f) },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void The_toast_shows_the_message_on_the_colour_of_its_severity(StatusSeverity severity, Rgba background)
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            controller.ShowStatus(severity, "Saved.", 2f);

            Assert.Equal(("Saved.", 1f), (toast.Text.Value, toast.Group.Alpha));
            AssertColor(background, toast.Background.Color);
            // The harness also records the status with the duration as it was passed in, here 2 s.
            Assert.Equal((severity, "Saved.", 2f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_message_about_the_guide_or_a_dialog_shows_over_its_card_and_its_dark_layer()
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            // The guide's message is raised first and the dialog opened after it. ShowConfirm
            // raises no status of its own, so the last one recorded is still the guide's.
            controller.FloatingControls!.Group.Node.FindChild("?Button")!.GetComponent<Button>()!.Click();
            controller.ShowConfirm("Delete furniture?", "Remove it?", "Delete", ButtonStyle.Danger, null);

            Assert.True(controller.GestureGuide!.IsOpen && controller.ConfirmDialog!.IsOpen);
            Assert.Equal(("Gesture guide reopened.", 1f), (harness.Statuses.Last().Message, toast.Group.Alpha));
            List<Platform.Scene.SceneNode> layers = [.. toast.Group.Node.Parent!.Children];
            // Later siblings are drawn over earlier ones, so the toast must be the last child of
            // its parent to stay readable above both cards.
            Assert.Same(toast.Group.Node, layers[^1]);
            Assert.True(layers.IndexOf(controller.GestureGuide.Root.Node) < layers.Count - 1 && layers.IndexOf(controller.ConfirmDialog.Root.Node) < layers.Count - 1);
        }
    }

    [Theory]
    [InlineData(0.2f, 0f, 1f)]
    [InlineData(0.2f, 0.15f, 1f)]      // a short toast still stays 0.75 s: opaque for 0.15 s,
    [InlineData(0.2f, 0.45f, 0.5f)]    // then fading evenly over 0.6 s
    [InlineData(0.2f, 0.6f, 0.25f)]
    [InlineData(0.2f, 0.75f, 0f)]
    [InlineData(2.8f, 2.2f, 1f)]
    [InlineData(2.8f, 2.5f, 0.5f)]
    [InlineData(2.8f, 2.8f, 0f)]
    [InlineData(2.8f, 9f, 0f)]
    [InlineData(float.NaN, 0.15f, 1f)]  // a duration that is no number counts as the minimum
    [InlineData(float.NaN, 0.75f, 0f)]
    public void A_toast_stays_at_least_0_75_s_and_fades_out_over_its_last_0_6_s(float seconds, float later, float opacity)
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            // No frame runs between this reading and Tick, so the toast's start equals shownAt and
            // the row's offset is exact. For 0.2 s raised to 0.75 s, a tick at 0.45 s leaves 0.30
            // s, and 0.30 / 0.6 gives opacity 0.5.
            float shownAt = harness.Clock.UnscaledTime;
            controller.ShowStatus(StatusSeverity.Info, "Grid snap off", seconds);
            toast.Tick(shownAt + later);

            AssertNear(opacity, toast.Group.Alpha, "opacity", 1e-3f);
            Assert.Equal(opacity > 0f ? "Grid snap off" : "", toast.Text.Value);
            if (opacity == 0f)
            {
                Assert.Equal(0f, toast.HideAtRealtime);
            }
        }
    }

    [Fact]
    public void The_frames_fade_the_toast_by_the_clock()
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            controller.ShowStatus(StatusSeverity.Warning, "Move it closer to a wall first.", 2.8f);

            // Frames are 1/60 s long, so 120 of them make 2 s and leave 0.8 s, which is still
            // before the fade.
            harness.RunFrames(120);    // 2 s
            Assert.Equal((1f, "Move it closer to a wall first."), (toast.Group.Alpha, toast.Text.Value));
            harness.RunFrames(18);     // 2.3 s, 0.5 s left
            // One frame changes the opacity by about 0.028, so a tolerance of 0.02 catches a fade
            // that runs a single frame early or late.
            AssertNear(0.5f / 0.6f, toast.Group.Alpha, "opacity", 0.02f);
            harness.RunFrames(31);     // past 2.8 s
            Assert.Equal((0f, "", 0f), (toast.Group.Alpha, toast.Text.Value, toast.HideAtRealtime));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_message_takes_the_toast_down_at_once(string? message)
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            controller.ShowStatus(StatusSeverity.Success, "Saved.", 2.8f);
            // The 5 s must not count: without a message the hide time is cleared instead of being
            // set 5 s ahead.
            controller.ShowStatus(StatusSeverity.Info, message, 5f);

            Assert.Equal((0f, 0f), (toast.Group.Alpha, toast.HideAtRealtime));
            // Half a second of frames shows that no later update brings the old message back.
            harness.RunFrames(30);
            Assert.Equal(0f, toast.Group.Alpha);
        }
    }

    [Fact]
    public void A_newer_message_replaces_the_text_the_colour_and_the_time_left()
    {
        var (harness, controller, toast) = Start();
        using (harness)
        {
            float start = harness.Clock.UnscaledTime;
            controller.ShowStatus(StatusSeverity.Success, "Furniture moved.", 2.8f);
            // Tick moves the toast's view of time but not the harness clock. The second ShowStatus
            // therefore still counts from start, which is why its hide time is start + 0.75 and
            // not start + 1.75.
            toast.Tick(start + 1f);
            controller.ShowStatus(StatusSeverity.Error, "Undo failed.", 0.2f);

            Assert.Equal("Undo failed.", toast.Text.Value);
            AssertColor(StatusToastView.BackgroundForSeverity(StatusSeverity.Error), toast.Background.Color);
            AssertNear(start + 0.75f, toast.HideAtRealtime, "hide time", 1e-3f);

            // The first message would still be showing; the newer one is gone after its 0.75 s.
            toast.Tick(start + 0.8f);
            Assert.Equal((0f, ""), (toast.Group.Alpha, toast.Text.Value));
        }
    }

    /// <summary>
    /// The toast keeps 36 units free in the safe width until it reaches its limit: 400 - 36 = 364
    /// and 750 - 36 = 714, while 1800 is capped at 720.
    /// </summary>
    [Theory]
    [InlineData(400f, 364f)]
    [InlineData(750f, 714f)]
    [InlineData(1800f, 720f)]
    public void The_toast_hangs_122_below_the_safe_top_centred_at_most_720_wide(float safeWidth, float width)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        using (harness)
        {
            // The safe area has to be set before the editor starts, so this test builds its own
            // harness instead of calling Start.
            SetSafeWidth(harness, safeWidth, left: 60f, bottom: 40f, heightPixels: 700f);
            TenvoFurnitureEditorController controller = harness.Start();
            StatusToastView toast = controller.StatusToast!;
            LayOut(controller);

            UiRect rect = toast.Background.RectTransform.Rect;
            // The margins and height are pixels at 1.5 canvas units each, while safeWidth is
            // already in units. The safe top is 740 * 1.5 = 1110, so the toast's top edge belongs
            // at 988.
            float safeTop = (40f + 700f) * 1.5f, safeMiddle = (60f * 1.5f) + safeWidth / 2f;
            AssertNear(width, rect.Width, "width");
            AssertNear(58f, rect.Height, "height");
            AssertNear(safeTop - 122f, rect.YMax, "top");
            AssertNear(safeMiddle, rect.Center.X, "middle");
            Assert.Equal(22, toast.Text.FontSize);
        }
    }
}
