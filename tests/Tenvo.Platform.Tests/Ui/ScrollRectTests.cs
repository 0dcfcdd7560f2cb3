using System.Numerics;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

// The scroll view's viewport spans y 100 to 400; its content hangs from the top, 50 a row, and may
// move up until its bottom meets the viewport's (ten rows: 500 - 300 = 200).
public class ScrollRectTests
{
    [Theory]
    // One wheel step moves 30 units; backward (negative) brings lower rows into view.
    [InlineData(new[] { 1f }, 0f)]
    [InlineData(new[] { -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f }, 200f)]
    [InlineData(new[] { -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, 1f, 1f, 1f }, 110f)]
    public void The_wheel_moves_the_content_and_stops_at_either_end(float[] steps, float expectedY)
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        ui.MoveTo(200f, 250f);

        foreach (float step in steps)
        {
            ui.Wheel(step);
        }

        Assert.Equal(expectedY, view.Content.AnchoredPosition.Y, 3);
        UiHarness.AssertRect(100f, 400f + expectedY - 500f, 300f, 400f + expectedY, view.Content.Rect);
    }

    [Theory]
    // A row of ten 50-wide items in a 200-wide viewport scrolls 300 at most; the wheel turned down
    // goes on to the right (the content moves left), turned up it comes back.
    [InlineData(new[] { -1f }, -30f)]
    [InlineData(new[] { 1f }, 0f)]
    [InlineData(new[] { -1f, -1f, -1f, 1f }, -60f)]
    [InlineData(new[] { -5f, -5f, -5f }, -300f)]
    public void The_wheel_moves_a_sideways_row_on_when_turned_down(float[] steps, float expectedX)
    {
        var ui = new UiHarness();
        RectTransform view = ui.Box("Row View", 100f, 100f, 200f, 60f);
        ScrollRect scroll = view.Node.AddComponent(new ScrollRect(ui.Clock) { Vertical = false, ScrollSensitivity = 30f });
        RectTransform viewport = ui.Stretch("Viewport", view);
        UiHarness.ImageOn(viewport);
        RectTransform content = ui.Node("Content", viewport);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.Node.AddComponent(new HorizontalLayoutGroup { ChildForceExpandWidth = false });
        content.Node.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        for (int i = 0; i < 10; i++)
        {
            ui.Node($"Item {i}", content).Node.AddComponent(new LayoutElement { PreferredWidth = 50f });
        }

        scroll.Content = content;
        scroll.Viewport = viewport;
        ui.MoveTo(200f, 130f);
        foreach (float step in steps)
        {
            ui.Wheel(step);
        }

        Assert.Equal(expectedX, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_once_past_the_threshold_and_clamps_it_at_both_ends()
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        view.Scroll.Inertia = false;
        ui.Press(200f, 150f);

        // The drag starts where the pointer crossed the threshold; the 10 pixels before it do not scroll.
        (float PointerY, float ContentY)[] steps =
        [
            (160f, 0f),
            (260f, 100f),
            (460f, 200f),
            // Still 200 past the start: the clamped content waits until the pointer comes back that far.
            (360f, 200f),
            (260f, 100f),
            (-400f, 0f),
        ];
        foreach ((float pointerY, float contentY) in steps)
        {
            ui.MoveTo(200f, pointerY);
            Assert.Equal(contentY, view.Content.AnchoredPosition.Y, 3);
        }

        ui.Release(200f, -400f);
        ui.Frames(3);
        UiHarness.AssertRect(100f, -100f, 300f, 400f, view.Content.Rect);
    }

    [Theory]
    // Four rows (200) in a viewport of 300: the content sits at the top or at the bottom.
    [InlineData(1f, 200f, 400f)]
    [InlineData(0f, 100f, 300f)]
    public void Content_smaller_than_the_viewport_stays_on_its_pivots_side(float pivotY, float yMin, float yMax)
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 4, contentPivotY: pivotY);
        ui.MoveTo(200f, 250f);
        ui.Frame();
        UiHarness.AssertRect(100f, yMin, 300f, yMax, view.Content.Rect);

        ui.Wheel(-3f);
        ui.Wheel(2f);
        ui.Press(200f, 250f);
        ui.MoveTo(200f, 270f);
        ui.MoveTo(200f, 330f);
        ui.Release(200f, 330f);
        ui.Frames(2);

        UiHarness.AssertRect(100f, yMin, 300f, yMax, view.Content.Rect);
    }

    [Fact]
    public void With_inertia_the_content_keeps_moving_after_release_and_slows_down_by_the_deceleration_rate()
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 20);
        ui.Press(200f, 120f);
        for (float y = 140f; y <= 240f; y += 20f)
        {
            ui.MoveTo(200f, y);
        }

        Assert.Equal(100f, view.Content.AnchoredPosition.Y, 3);
        ui.Release(200f, 240f);
        ui.Frame();

        float releasedAt = view.Content.AnchoredPosition.Y;
        float speed = view.Scroll.Velocity.Y;
        Assert.True(speed > 100f, $"Expected an upward speed after the release, got {speed}.");
        float previousStep = float.PositiveInfinity;
        float y0 = releasedAt;
        for (int frame = 0; frame < 60; frame++)
        {
            ui.Frame();
            float step = view.Content.AnchoredPosition.Y - y0;
            Assert.True(step > 0f && step < previousStep, $"Frame {frame}: step {step} after {previousStep}.");
            previousStep = step;
            y0 = view.Content.AnchoredPosition.Y;
        }

        // After one second of coasting the speed is the deceleration rate times what it was.
        Assert.Equal(0.135f * speed, view.Scroll.Velocity.Y, 0.002f * speed);

        ui.Frames(600);
        float stoppedAt = view.Content.AnchoredPosition.Y;
        ui.Frames(10);
        Assert.Equal(Vector2.Zero, view.Scroll.Velocity);
        Assert.Equal(stoppedAt, view.Content.AnchoredPosition.Y);
        // Coasting at speed v slowing by rate r covers v / ln(1 / r) at most.
        Assert.InRange(stoppedAt - releasedAt, 0.5f * speed / MathF.Log(1f / 0.135f), speed / MathF.Log(1f / 0.135f));
    }

    [Fact]
    public void A_drag_released_while_the_scroll_view_is_hidden_still_ends()
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        ui.Press(200f, 150f);
        ui.MoveTo(200f, 170f);
        ui.MoveTo(200f, 200f);
        Assert.True(view.Scroll.IsDragging);

        view.Scroll.Node.SetActive(false);
        ui.Release(200f, 200f);
        view.Scroll.Node.SetActive(true);
        ui.Frame();

        Assert.False(view.Scroll.IsDragging);
    }

    [Theory]
    // Pointer heights after pressing the button at y 375; the release is at the last one.
    [InlineData(new[] { 376f, 384f, 379f }, 1, 0f)]
    [InlineData(new[] { 390f, 420f }, 0, 30f)]
    public void A_press_on_a_button_in_the_content_clicks_unless_it_turns_into_a_scroll(float[] moves, int expectedClicks, float expectedY)
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        view.Scroll.Inertia = false;
        var clicks = new Counter();
        Button button = view.Items[0].Node.AddComponent(new Button(ui.Clock));
        button.Clicked += () => clicks.Count++;

        ui.Press(200f, 375f);
        Assert.True(button.IsPointerDown);
        foreach (float y in moves)
        {
            ui.MoveTo(200f, y);
        }

        Assert.Equal(expectedY, view.Content.AnchoredPosition.Y, 3);
        Assert.Equal(expectedClicks == 1, button.IsPointerDown);
        // Still over the (moved) button, the release clicks only if no drag took the press over.
        ui.Release(200f, moves[^1]);
        Assert.Equal(expectedClicks, clicks.Count);
        Assert.False(button.IsPointerDown);
    }
}
