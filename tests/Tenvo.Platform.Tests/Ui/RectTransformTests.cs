/*
 * Checks how anchors, pivot, anchored position, size delta and offsets combine into a rectangle
 * with y pointing up. Each test sets these on nodes under the harness's 800 × 600 canvas, has the
 * canvas lay itself out, and compares the resulting edges with numbers worked out by hand.
 */
using System.Numerics;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class RectTransformTests
{
    [Fact]
    public void A_stretched_rect_keeps_its_offsets_from_the_parent_edges()
    {
        var ui = new UiHarness();
        RectTransform panel = ui.Stretch("panel");
        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);
        ui.Canvas.ForceLayout();

        // The right and top edges are 800 - 30 = 770 and 600 - 40 = 560: a negative maximum offset
        // pulls the edge inward.
        UiHarness.AssertRect(10f, 20f, 770f, 560f, panel.Rect);
        // The offsets are another view of the size delta and the anchored position (pivot in the middle).
        Assert.Equal(new Vector2(-40f, -60f), panel.SizeDelta);
        Assert.Equal(new Vector2(-10f, -10f), panel.AnchoredPosition);

        // Only the right edge follows the narrower screen, to 400 - 30 = 370. Refresh has to pick
        // up the new size by itself, as no property of the panel changes.
        ui.Screen.Width = 400;
        ui.Canvas.Refresh();
        UiHarness.AssertRect(10f, 20f, 370f, 560f, panel.Rect);
    }

    [Theory]
    // anchor, pivot, anchored position, size → rectangle on the 800 × 600 canvas
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 200f, 50f, 590f, 530f, 790f, 580f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0f, 30f, 200f, 50f, 300f, 5f, 500f, 55f)]
    [InlineData(0f, 1f, 0.25f, 0.75f, 100f, -100f, 40f, 80f, 90f, 440f, 130f, 520f)]
    public void A_fixed_size_rect_sits_with_its_pivot_at_the_anchor_plus_the_anchored_position(
        float anchorX, float anchorY, float pivotX, float pivotY, float x, float y, float width, float height,
        float xMin, float yMin, float xMax, float yMax)
    {
        // In the third row the anchor is the canvas's upper-left corner, (0, 600), so the pivot
        // lands at (100, 500). It lies 0.25 × 40 = 10 from the left edge and 0.75 × 80 = 60 from
        // the bottom one, which puts the lower-left corner at (90, 440).
        var ui = new UiHarness();
        RectTransform rect = ui.Node("rect");
        // With both anchors at one point the size delta is the size itself.
        rect.AnchorMin = rect.AnchorMax = new Vector2(anchorX, anchorY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        ui.Canvas.ForceLayout();

        UiHarness.AssertRect(xMin, yMin, xMax, yMax, rect.Rect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rect_not_the_canvas()
    {
        var ui = new UiHarness();
        RectTransform parent = ui.Stretch("parent");
        parent.OffsetMin = new Vector2(10f, 20f);
        parent.OffsetMax = new Vector2(-30f, -40f);
        RectTransform child = ui.TopLeft("child", 100f, 40f, parent);
        child.AnchoredPosition = new Vector2(5f, -5f);
        ui.Canvas.ForceLayout();

        // The parent's upper-left corner is (10, 560), so the child's is (15, 555); measured from
        // the canvas it would be (5, 595).
        UiHarness.AssertRect(15f, 515f, 115f, 555f, child.Rect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.75f)]
    public void Offsets_set_one_after_the_other_both_hold_whatever_the_pivot(float pivotX, float pivotY)
    {
        var ui = new UiHarness();
        RectTransform rect = ui.Node("rect");
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchorMin = new Vector2(0.2f, 0.1f);
        rect.AnchorMax = new Vector2(0.6f, 0.5f);

        rect.OffsetMin = new Vector2(5f, -10f);
        // Both offsets are views of the same size delta and anchored position, so setting this one
        // must rewrite those without moving the lower-left corner. With pivot (0.25, 0.75) they
        // end at (10, 30) and (7.5, 12.5).
        rect.OffsetMax = new Vector2(15f, 20f);

        AssertClose(new Vector2(5f, -10f), rect.OffsetMin);
        AssertClose(new Vector2(15f, 20f), rect.OffsetMax);
        ui.Canvas.ForceLayout();
        // Anchors at (160, 60) and (480, 300) of the 800 × 600 canvas.
        UiHarness.AssertRect(165f, 50f, 495f, 320f, rect.Rect);
    }

    /// <summary>
    /// Allows for float rounding, since the offsets are recomputed from other values when read
    /// back.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
