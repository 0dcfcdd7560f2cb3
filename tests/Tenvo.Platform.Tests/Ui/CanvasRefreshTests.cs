/*
 * Checks when Canvas lays out again and what it draws and hits after a refresh. Each test builds a
 * scene through UiHarness, changes something and calls Canvas.Refresh; LayoutPasses then tells
 * whether a layout ran, while DrawList and HitsAt show its result. The count is compared with one
 * taken after an earlier refresh, because a new scene needs a layout of its own. Further tests
 * cover components added late, allocations per frame, the scale factor, and empty or negative
 * sizes.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class CanvasRefreshTests
{
    public enum Change
    {
        Size,
        TextValue,
        ScreenSize,
        ColourOnly,
        SameValueAgain,
    }

    // A labelled panel in a row.
    private sealed class LabelledRow
    {
        public LabelledRow()
        {
            Row = Ui.Box("row", 0f, 0f, 400f, 100f);
            Row.Node.AddComponent(new HorizontalLayoutGroup());
            Panel = Ui.Node("panel", Row);
            // The SameValueAgain case sets this width to 50 again, so the two numbers must stay
            // equal.
            Hint = Panel.Node.AddComponent(new LayoutElement { PreferredWidth = 50f });
            PanelImage = UiHarness.ImageOn(Panel);
            Label = Ui.Stretch("label", Panel).Node.AddComponent(new Text(Ui.Fonts) { Value = "Sofa" });
            // Lies outside the row, so resizing it shows that a change needs no layout group
            // around it to cause a pass.
            Loose = Ui.Box("loose", 500f, 500f, 50f, 50f);
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the harness is ready when the
        /// constructor builds the scene with it.
        /// </summary>
        public UiHarness Ui { get; } = new();

        public RectTransform Row { get; }

        public RectTransform Panel { get; }

        public LayoutElement Hint { get; }

        public Image PanelImage { get; }

        public Text Label { get; }

        public RectTransform Loose { get; }
    }

    [Theory]
    [InlineData(Change.Size, true)]
    [InlineData(Change.TextValue, true)]
    [InlineData(Change.ScreenSize, true)]
    [InlineData(Change.ColourOnly, false)]
    [InlineData(Change.SameValueAgain, false)]
    public void The_canvas_lays_out_again_only_after_something_that_moves_or_sizes_an_element(Change change, bool laysOut)
    {
        var scene = new LabelledRow();
        Canvas canvas = scene.Ui.Canvas;
        canvas.Refresh();
        // Taken after the first refresh, which does the scene's initial layout. The two refreshes
        // that follow change nothing and must add no pass.
        int passes = canvas.LayoutPasses;
        canvas.Refresh();
        canvas.Refresh();
        Assert.Equal(passes, canvas.LayoutPasses);

        switch (change)
        {
            case Change.Size: scene.Loose.SizeDelta = new Vector2(60f, 60f); break;
            case Change.TextValue: scene.Label.Value = "Armchair"; break;
            case Change.ScreenSize: scene.Ui.Screen.Height = 700; break;
            case Change.ColourOnly: scene.PanelImage.Color = new Rgba(1f, 0f, 0f, 1f); break;
            // Both setters run, but with the values already held, so they must not mark the layout
            // as out of date.
            case Change.SameValueAgain: scene.Loose.SizeDelta = scene.Loose.SizeDelta; scene.Hint.PreferredWidth = 50f; break;
        }

        // Refreshing twice shows that one change costs one pass in all, not one for each refresh.
        canvas.Refresh();
        canvas.Refresh();
        Assert.Equal(passes + (laysOut ? 1 : 0), canvas.LayoutPasses);
        if (change == Change.ColourOnly)
        {
            // Drawn again all the same.
            Assert.Equal(new Rgba(1f, 0f, 0f, 1f), canvas.DrawList.Quads[0].Color);
        }

        // A forced layout counts even when nothing has changed, so it adds one pass in every case.
        canvas.ForceLayout();
        Assert.Equal(passes + (laysOut ? 2 : 1), canvas.LayoutPasses);
    }

    public enum Added
    {
        Image,
        InvisibleGroup,
        Layout,
    }

    [Theory]
    [InlineData(Added.Image)]
    [InlineData(Added.InvisibleGroup)]
    [InlineData(Added.Layout)]
    public void A_component_added_to_a_node_already_drawn_shows_at_the_next_refresh(Added added)
    {
        var ui = new UiHarness();
        RectTransform panel = ui.Box("panel", 100f, 100f, 200f, 100f);
        RectTransform child = ui.Box("child", 0f, 0f, 20f, 20f, panel);
        UiHarness.ImageOn(child);
        // The panel has to go through a refresh before the component is added; otherwise the test
        // would pass even if late additions went unnoticed.
        ui.Canvas.Refresh();

        switch (added)
        {
            case Added.Image:
                UiHarness.ImageOn(panel);
                ui.Canvas.Refresh();
                Assert.Equal(2, ui.Canvas.DrawList.Quads.Count);
                // The point lies in the panel (x 100 to 300, y 100 to 200) but outside the child
                // (100 to 120 both ways), so only the panel's new image can be hit.
                Assert.Equal(panel.Node, ui.HitsAt(250f, 150f).Single().Node);
                break;
            case Added.InvisibleGroup:
                panel.Node.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
                ui.Canvas.Refresh();
                // The only image is on the child, so the group's alpha and its raycast setting
                // must reach down from the panel.
                Assert.Empty(ui.Canvas.DrawList.Quads);
                Assert.Empty(ui.HitsAt(110f, 110f));
                break;
            case Added.Layout:
                panel.Node.AddComponent(new HorizontalLayoutGroup { Padding = Padding.All(10), ChildControlWidth = false, ChildControlHeight = false });
                ui.Canvas.Refresh();
                // The padding of 10 counts from the panel's left edge at 100 and its top edge at
                // 200, so the child of 20 by 20 runs from 110 to 130 across and from 190 down to
                // 170.
                UiHarness.AssertRect(110f, 170f, 130f, 190f, child.Rect);
                break;
        }
    }

    /// <summary>Whether a frame changes a label's text, which lays the canvas out and draws it again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_allocates_nothing_whether_nothing_changed_or_a_label_was_drawn_again(bool labelChanges)
    {
        var ui = new UiHarness();
        ScrollView view = ui.ScrollViewWith(items: 10);
        foreach (RectTransform item in view.Items)
        {
            ui.Stretch("label", item).Node.AddComponent(new Text(ui.Fonts) { Value = $"Row {item.Node.Name}", BestFit = true });
        }

        ui.ButtonAt("button", 400f, 100f, 100f, 40f, null, null);
        RectTransform field = ui.Box("field", 400f, 200f, 200f, 30f);
        UiHarness.ImageOn(field);
        field.Node.AddComponent(new InputField(ui.Clock) { TextDisplay = ui.Stretch("text", field).Node.AddComponent(new Text(ui.Fonts)) });
        Text changing = ui.Box("changing", 400f, 300f, 120f, 30f).Node.AddComponent(new Text(ui.Fonts) { Value = "0.45 m" });
        string[] values = ["0.45 m", "0.50 m"];
        // Puts the pointer over the middle of the button, so the measured frames run with an
        // element under it.
        ui.MoveTo(450f, 120f);
        void Frame(int i)
        {
            if (labelChanges)
            {
                // The strings are made beforehand because building one here would itself allocate.
                changing.Value = values[i % 2];
            }

            ui.Clock.Advance(UiHarness.FrameSeconds);
            ui.World.Tick();
            ui.Canvas.Refresh();
        }

        // Warm: the glyphs of both texts are in the atlas and every list has its room.
        for (int i = 0; i < 30; i++)
        {
            Frame(i);
        }

        int passes = ui.Canvas.LayoutPasses;
        // Counts this thread's allocations only, so work on other threads neither disturbs the
        // result nor shows in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Warming up ended at i = 29 with values[1], and this loop starts at i = 0 with values[0].
        // Every one of the ten frames therefore changes the text, which gives the ten passes
        // expected below.
        for (int i = 0; i < 10; i++)
        {
            Frame(i);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(labelChanges ? passes + 10 : passes, ui.Canvas.LayoutPasses);
    }

    /// <summary>
    /// Zero and negative scales are raised to 0.01, while NaN, which no comparison would catch as
    /// too small, becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-2f, 0.01f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(2f, 2f)]
    public void The_scale_never_goes_below_a_hundredth_and_a_canvas_at_any_scale_lays_out_and_draws(float scale, float pixelsPerUnit)
    {
        var scene = new LabelledRow();
        scene.Label.BestFit = true;
        Canvas canvas = scene.Ui.Canvas;
        canvas.ScaleFactor = scale;

        canvas.Refresh();
        scene.Ui.Press(400f, 300f);
        scene.Ui.Release(400f, 300f);

        Assert.Equal(pixelsPerUnit, canvas.PixelsPerUnit);
        // The screen is 800 by 600 pixels, so at the smallest scale the canvas measures 80,000 by
        // 60,000 units.
        Assert.Equal(new Vector2(800f / pixelsPerUnit, 600f / pixelsPerUnit), canvas.Size);
    }

    [Fact]
    public void At_scale_two_a_unit_is_two_pixels_for_drawing_and_hits()
    {
        var ui = new UiHarness();
        ui.Canvas.ScaleFactor = 2f;
        Button button = ui.ButtonAt("button", 100f, 100f, 100f, 50f, null, null);
        ui.Canvas.Refresh();

        UiQuad quad = ui.Canvas.DrawList.Quads.Single();
        Assert.Equal((200f, 200f, 400f, 300f), (quad.X0, quad.Y0, quad.X1, quad.Y1));
        // Hits are given in pixels: (300, 250) is (150, 125) in units, the middle of the button.
        // The next point would lie there only if pixels were taken for units; at this scale it is
        // (75, 62.5), outside the button.
        Assert.Same(button.TargetGraphic, ui.HitsAt(300f, 250f).Single());
        Assert.Empty(ui.HitsAt(150f, 125f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, -20f)]
    [InlineData(120f, -1f)]
    public void Empty_and_negative_sizes_lay_out_draw_and_hit_test_without_failing(float width, float height)
    {
        var ui = new UiHarness();
        RectTransform box = ui.Box("box", 100f, 100f, width, height);
        UiHarness.ImageOn(box);
        // The padding takes 16 both ways, more than the heights tested here and some of the
        // widths, so the room left for the children is negative.
        box.Node.AddComponent(new VerticalLayoutGroup { Padding = Padding.All(8), Spacing = 4f });
        for (int i = 0; i < 3; i++)
        {
            RectTransform child = ui.Node($"child {i}", box);
            child.Node.AddComponent(new Text(ui.Fonts) { Value = "A long label that wraps", BestFit = true });
        }

        RectTransform grid = ui.Box("grid", 300f, 300f, width, height);
        grid.Node.AddComponent(new GridLayoutGroup { CellSize = new Vector2(width, height) });
        ui.Node("cell", grid);
        RectTransform fieldRect = ui.Box("field", 500f, 100f, width, height);
        Text fieldText = ui.Stretch("text", fieldRect).Node.AddComponent(new Text(ui.Fonts));
        InputField field = fieldRect.Node.AddComponent(new InputField(ui.Clock) { TextDisplay = fieldText, Value = "selected" });
        field.Focus();
        // The first refresh has to cope with a screen of no size as well; the real size returns
        // before the click.
        ui.Screen.Width = 0;
        ui.Screen.Height = 0;

        ui.Canvas.Refresh();
        ui.Screen.Width = 800;
        ui.Screen.Height = 600;
        ui.Click(100f, 100f);

        // Refresh is called directly only once, at screen size zero, so the count also asks for a
        // pass beyond that one.
        Assert.True(ui.Canvas.LayoutPasses >= 2);
        // Elements without a positive width and height must be left out of the draw list, not
        // drawn as empty or inverted quads.
        Assert.All(ui.Canvas.DrawList.Quads, q => Assert.True(q.X1 > q.X0 && q.Y1 > q.Y0));
    }
}
