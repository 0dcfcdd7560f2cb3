/*
 * Checks which graphics a pointer position hits, and in what order, when elements overlap or are
 * clipped. The first test lays an overlay across a button and varies its draw order, target flag
 * and group, then confirms the hit list with a real click. The second scrolls nothing but uses
 * rows that lie beyond a viewport to compare hit testing with the clips in the draw list.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class HitTestingTests
{
    public enum Overlay
    {
        NotATarget,
        Target,
        TargetInGroupThatLetsHitsThrough,
        TargetInInvisibleGroup,
        TargetSwitchedOffAfterAFrame,
        TargetDrawnFirst,
    }

    // A full-screen, fully transparent overlay over a button at (100, 100)–(200, 150).
    [Theory]
    [InlineData(Overlay.NotATarget, false)]
    [InlineData(Overlay.Target, true)]
    [InlineData(Overlay.TargetInGroupThatLetsHitsThrough, false)]
    [InlineData(Overlay.TargetInInvisibleGroup, true)]
    [InlineData(Overlay.TargetSwitchedOffAfterAFrame, false)]
    [InlineData(Overlay.TargetDrawnFirst, false)]
    public void The_front_most_hit_target_takes_the_pointer(Overlay overlay, bool overlayTakesIt)
    {
        var ui = new UiHarness();
        RectTransform cover = null!;
        // Elements created later are drawn in front, so creating the overlay before the button
        // puts it behind.
        if (overlay == Overlay.TargetDrawnFirst)
        {
            cover = ui.Stretch("overlay");
        }

        var clicks = new Counter();
        Button button = ui.ButtonAt("button", 100f, 100f, 100f, 50f, null, clicks);
        if (overlay != Overlay.TargetDrawnFirst)
        {
            cover = ui.Stretch("overlay");
        }

        // Alpha is 0 in every case, which shows that a fully transparent image can still take the
        // pointer.
        Image image = UiHarness.ImageOn(cover, new Rgba(0f, 0f, 0f, 0f));
        image.RaycastTarget = overlay != Overlay.NotATarget;
        if (overlay == Overlay.TargetInGroupThatLetsHitsThrough)
        {
            cover.Node.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        }
        else if (overlay == Overlay.TargetInInvisibleGroup)
        {
            // Alpha 0 on a group hides its content but leaves hits alone; only BlocksRaycasts =
            // false lets them through.
            cover.Node.AddComponent(new CanvasGroup { Alpha = 0f });
        }

        ui.Frame();
        if (overlay == Overlay.TargetSwitchedOffAfterAFrame)
        {
            // Switched off after a frame has run, so the hit test must follow the new value and
            // not what held during that frame.
            image.RaycastTarget = false;
        }

        List<Graphic> hits = ui.HitsAt(150f, 125f);
        // The hit list runs from front to back, so its first entry is the one that receives the
        // click.
        Assert.Same(overlayTakesIt ? image : button.TargetGraphic, hits[0]);
        ui.Click(150f, 125f);
        Assert.Equal(overlayTakesIt ? 0 : 1, clicks.Count);
    }

    [Fact]
    public void A_mask_clips_where_its_descendants_are_hit_and_drawn_to_its_rect()
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        ui.Canvas.Refresh();
        // Row 6 lies at y 50–100, below the viewport (100–400); row 5 at 100–150.
        UiHarness.AssertRect(100f, 50f, 300f, 100f, view.Items[6].Rect);

        // This point lies inside row 6 but below the viewport, so the mask must keep the row from
        // being hit.
        Assert.Empty(ui.HitsAt(200f, 75f));
        List<Graphic> inside = ui.HitsAt(200f, 125f);
        // The row comes first because children are drawn in front of their parent.
        Assert.Equal(new[] { view.Items[5].Node, view.Viewport.Node }, inside.Select(g => g.Node));

        // The rows' quads refer to the viewport's clip; the viewport's own quad is not clipped.
        UiQuad viewportQuad = ui.Canvas.DrawList.Quads[0];
        // An index of -1 means no clip; any other value points into the draw list's Clips.
        Assert.Equal(-1, viewportQuad.ClipIndex);
        UiQuad rowQuad = ui.Canvas.DrawList.Quads[7];
        Assert.Equal(new UiRect(100f, 100f, 300f, 400f), ui.Canvas.DrawList.Clips[rowQuad.ClipIndex]);
    }
}
