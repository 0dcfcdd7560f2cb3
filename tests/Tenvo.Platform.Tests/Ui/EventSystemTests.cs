/*
 * Plays pointer input through UiHarness and checks how buttons and pointer probes respond. Press,
 * MoveTo and Release act at screen positions, and Frame or Frames let the UI run on between them.
 * Counters record clicks and a shared string log records the order of pointer events. The tests
 * cover which press and release make a click, how enter and exit travel through nested nodes, how
 * a press is interrupted, and how state tints fade.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class EventSystemTests
{
    // A button at (100, 100)–(200, 150). The path is x, y pairs: press at the first point, move
    // through the middle ones, release at the last.
    [Theory]
    [InlineData(new[] { 150f, 125f, 150f, 125f }, 1)]
    [InlineData(new[] { 150f, 125f, 300f, 300f, 300f, 300f }, 0)]
    [InlineData(new[] { 300f, 300f, 150f, 125f, 150f, 125f }, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_button(float[] path, int expectedClicks)
    {
        var ui = new UiHarness();
        var clicks = new Counter();
        ui.ButtonAt("button", 100f, 100f, 100f, 50f, null, clicks);

        ui.Press(path[0], path[1]);
        // Visits only the middle points. A path of four numbers has none, while one of six gives a
        // single move to the third and fourth number.
        for (int i = 2; i < path.Length - 2; i += 2)
        {
            ui.MoveTo(path[i], path[i + 1]);
        }

        ui.Release(path[^2], path[^1]);
        // Frames after the release would reveal a click that comes late or twice.
        ui.Frames(3);

        Assert.Equal(expectedClicks, clicks.Count);
    }

    [Fact]
    public void A_button_without_a_listener_takes_its_click_and_does_nothing_with_it()
    {
        var ui = new UiHarness();
        var panelClicks = new Counter();
        Button panel = ui.ButtonAt("panel", 50f, 50f, 400f, 400f, null, panelClicks);
        // Placed relative to the panel, so it covers 100–200 by 100–150 on the screen and the
        // first click lands on it.
        Button inner = ui.ButtonAt("inner", 50f, 50f, 100f, 50f, panel.Node.GetComponent<RectTransform>(), null);

        ui.Click(125f, 125f);
        // The inner button takes the click even without a listener; it must not pass up to the
        // panel.
        Assert.Equal(0, panelClicks.Count);
        // The pointer still rests on the button after the release, so it goes back to highlighted,
        // not normal.
        Assert.Equal(SelectionState.Highlighted, inner.CurrentState);

        ui.Click(300f, 300f);
        Assert.Equal(1, panelClicks.Count);
    }

    [Fact]
    public void Enter_and_exit_reach_the_nodes_the_pointer_comes_into_and_leaves()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        RectTransform outer = ui.Box("A", 100f, 100f, 300f, 300f);
        UiHarness.ImageOn(outer);
        outer.Node.AddComponent(new PointerProbe(log));
        RectTransform inner = ui.Box("B", 50f, 50f, 100f, 100f, outer);
        UiHarness.ImageOn(inner);
        inner.Node.AddComponent(new PointerProbe(log));

        (float X, float Y, string[] Events)[] walk =
        [
            (50f, 50f, []),
            (200f, 200f, ["enter B", "enter A"]),
            (210f, 210f, []),
            (120f, 120f, ["exit B"]),
            (200f, 200f, ["enter B"]),
            (500f, 500f, ["exit B", "exit A"]),
        ];
        // Each step starts where the last one left the pointer. A covers 100–400 and B 150–250 on
        // both axes, so moving from (210, 210) to (120, 120) leaves B but stays in A. Entering or
        // leaving both reports the inner node first.
        foreach ((float x, float y, string[] events) in walk)
        {
            // Cleared before the move, so the comparison sees only the events of this step.
            log.Clear();
            ui.MoveTo(x, y);
            Assert.Equal(events, log);
        }
    }

    public enum Interruption
    {
        HideButton,
        NotInteractable,
        GroupNotInteractable,
    }

    [Theory]
    [InlineData(Interruption.HideButton)]
    [InlineData(Interruption.NotInteractable)]
    [InlineData(Interruption.GroupNotInteractable)]
    public void A_pressed_button_that_is_hidden_or_disabled_ends_its_press_without_a_click(Interruption how)
    {
        var ui = new UiHarness();
        var log = new List<string>();
        var clicks = new Counter();
        RectTransform panel = ui.Box("panel", 0f, 0f, 400f, 400f);
        Button button = ui.ButtonAt("button", 100f, 100f, 100f, 50f, panel, clicks);
        button.Node.AddComponent(new PointerProbe(log));
        ui.Press(150f, 125f);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);

        // The chosen change is made right here, while the button is held down; what is kept is the
        // action that reverts it.
        Action undo = how switch
        {
            Interruption.HideButton => Toggle(() => button.Node.SetActive(false), () => button.Node.SetActive(true)),
            Interruption.NotInteractable => Toggle(() => button.Interactable = false, () => button.Interactable = true),
            _ => GroupOff(panel),
        };
        ui.Frame();

        // The probe logs other events too, so only the interruptions are compared, and there must
        // be exactly one.
        Assert.Equal(["interrupted button"], log.Where(e => e.StartsWith("interrupted", StringComparison.Ordinal)));
        Assert.False(button.IsPointerDown);

        // Shown or enabled again, it is not pressed, and the release (away from it) clicks nothing.
        undo();
        ui.Release(600f, 500f);
        ui.Frames(2);
        Assert.Equal(0, clicks.Count);
        // The pointer was released away from the button, so no highlight remains either.
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        static Action Toggle(Action off, Action on)
        {
            off();
            return on;
        }

        static Action GroupOff(RectTransform panel)
        {
            // The group is added to the parent only after the press, so the button has to notice a
            // change above it in the tree.
            CanvasGroup group = panel.Node.AddComponent(new CanvasGroup());
            group.Interactable = false;
            return () => group.Interactable = true;
        }
    }

    [Fact]
    public void A_button_fades_to_its_state_tint_over_the_fade_time_and_draws_the_end_colour()
    {
        var ui = new UiHarness();
        Button button = ui.ButtonAt("button", 100f, 100f, 100f, 50f, null, null);
        var grey = new Rgba(0.5f, 0.5f, 0.5f, 1f);
        var dark = new Rgba(0.25f, 0.25f, 0.25f, 1f);
        button.Colors = ColorBlock.Default with { Highlighted = grey, Pressed = dark, FadeDuration = 0.2f };
        Graphic background = button.TargetGraphic!;
        // Starts the pointer off the button, so the next move is a real entry that begins the
        // fade.
        ui.MoveTo(400f, 400f);

        ui.MoveTo(150f, 125f);
        float enteredAt = ui.Clock.UnscaledTime;
        UiHarness.AssertColor(Rgba.White, background.Tint.ValueAt(enteredAt));
        // Halfway through the 0.2 s fade from white (1) to grey (0.5) each channel is 0.75.
        // ValueAt is given times on the unscaled clock.
        UiHarness.AssertColor(new Rgba(0.75f, 0.75f, 0.75f, 1f), background.Tint.ValueAt(enteredAt + 0.1f));
        UiHarness.AssertColor(grey, background.Tint.ValueAt(enteredAt + 0.2f));

        // Frame by frame until well past the fade: what is drawn in the end is the highlighted tint itself.
        ui.Frames(20);
        UiHarness.AssertColor(grey, ui.Canvas.DrawList.Quads.Single().Color);

        ui.Press(150f, 125f);
        ui.Frames(20);
        UiHarness.AssertColor(dark, ui.Canvas.DrawList.Quads.Single().Color);

        ui.Release(150f, 125f);
        // Released on the button it would stay highlighted; moving away brings the tint back to
        // white.
        ui.MoveTo(400f, 400f);
        ui.Frames(20);
        UiHarness.AssertColor(Rgba.White, ui.Canvas.DrawList.Quads.Single().Color);
    }
}
