/*
 * Runs the editor with its gesture guide and checks when the guide opens, how its card is laid out
 * and worded, and what it keeps from the scene beneath. Start takes a settings store, whose
 * content decides whether the guide opens by itself; StartOn picks a phone or a desktop, opens the
 * guide and lays it out so that rectangles can be read. Both hand the running harness to the test,
 * which disposes of it. A store outlives its harness, and so a second run can see what the first
 * one remembered.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class GestureGuideTests
{
    /// <summary>
    /// Tests put a value under this key before a start, or read it after a click; 1 is the value
    /// that keeps the guide closed.
    /// </summary>
    private const string SeenKey = "quorvel.editor.gestureHintSeen";

    /// <summary>A run on a device whose settings are the given store (a first run when it is empty).</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, GestureGuideView Guide) Start(
        MemorySettingsStore settings, float? safeWidth = null, params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(placements), settings: settings);
        if (safeWidth is { } width)
        {
            // The safe area is narrowed before the start, so the first screen is already built for
            // it.
            SetSafeWidth(harness, width);
        }

        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.GestureGuide!);
    }

    /// <summary>
    /// Buttons are named after their label plus "Button", hence the odd space in the name.
    /// </summary>
    private static SceneNode GotIt(GestureGuideView guide) => Find(guide.Panel.Node, "Got itButton");

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_guide_opens_at_start_unless_the_store_holds_1(int? stored, bool opens)
    {
        var settings = new MemorySettingsStore();
        // Null leaves the key out of the store altogether, which is a different case from a stored
        // 0.
        if (stored is { } value)
        {
            settings.SetInt(SeenKey, value);
        }

        var (harness, _, guide) = Start(settings);
        using (harness)
        {
            Assert.Equal(opens, guide.IsOpen);
            // Opening the guide, or finding it already seen, must not flush the store; only the
            // click on the button does that.
            Assert.Equal(0, settings.Flushes);
        }
    }

    [Fact]
    public void Got_it_is_remembered_so_the_next_run_starts_without_the_guide_but_it_can_be_reopened()
    {
        var settings = new MemorySettingsStore();
        var (first, _, guide) = Start(settings);
        using (first)
        {
            ClickOn(first, GotIt(guide));

            Assert.False(guide.IsOpen);
            Assert.Equal(1, settings.GetInt(SeenKey));
            // The value has to be flushed as well as set, and exactly once for one click.
            Assert.Equal(1, settings.Flushes);
        }

        // The same store under a new harness stands for the next run on the same device.
        var (second, controller, again) = Start(settings);
        using (second)
        {
            Assert.False(again.IsOpen);

            controller.ReopenGestureHint();
            Assert.True(again.IsOpen);
            ClickOn(second, GotIt(again));
            Assert.False(again.IsOpen);
        }
    }

    /// <summary>The guide opened from "?" on a phone (no keyboard) or a desktop, with a safe area of the width given.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, GestureGuideView Guide) StartOn(bool phone, float safeWidth = 1200f)
    {
        EditorHarness harness = phone
            ? EditorHarness.Phone(new FakePhoneHost { LaunchPayload = TestSessions.OneFloor() })
            : EditorHarness.Desktop(TestSessions.OneFloor());
        SetSafeWidth(harness, safeWidth);
        TenvoFurnitureEditorController controller = harness.Start();
        // Opens the guide whatever the settings say, so these tests do not depend on the first-run
        // rule.
        controller.ReopenGestureHint();
        LayOut(controller);
        return (harness, controller, controller.GestureGuide!);
    }

    /// <summary>
    /// The width is the safe width less 44, held within 320 to 820: 300 gives 256 and is raised to
    /// 320, 540 gives 496 as it is, and 1200 gives 1156 and is cut to 820.
    /// </summary>
    [Theory]
    [InlineData(300f, 320f)]
    [InlineData(540f, 496f)]
    [InlineData(1200f, 820f)]
    [InlineData(2000f, 820f)]
    public void The_card_is_482_high_or_590_with_the_keys_tip_and_44_narrower_than_the_safe_area_within_320_to_820(float safeWidth, float width)
    {
        // The desktop card is higher by the keys tip: 482 + 3 * 34 + 6 = 590, whatever the width.
        foreach ((bool phone, float height) in new[] { (true, 482f), (false, 482f + 3 * 34f + 6f) })
        {
            var (harness, _, guide) = StartOn(phone, safeWidth);
            using (harness)
            {
                AssertNear(width, guide.Panel.Rect.Width, $"width (phone: {phone})");
                AssertNear(height, guide.Panel.Rect.Height, $"height (phone: {phone})");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_card_lists_the_seven_tips_under_its_title_with_a_240_by_80_Got_it_and_the_keys_on_a_desktop(bool phone)
    {
        var (harness, _, guide) = StartOn(phone);
        using (harness)
        {
            // Only texts that are direct children of the card count. OfType drops the nulls from
            // children without a Text, and the keys tip is missing from this list because its
            // texts sit deeper, in a row of their own.
            string[] lines = guide.Panel.Node.Children.Select(c => c.GetComponent<Text>()).OfType<Text>().Select(t => t.Value).ToArray();
            UiRect button = RectOf(GotIt(guide));

            // A phone speaks of fingers; the desktop, with its mouse, of buttons and the wheel.
            Assert.Equal(["Quick tour", .. GestureGuideView.Tips(mouse: !phone)], lines);
            (string, string)? keysTip = guide.KeysTip is { } keys ? (keys.Bullet.Value, keys.Body.Value) : null;
            // On a phone the view has no keys tip at all, so the expected value is null and not a
            // pair of empty texts.
            Assert.Equal(phone ? null : ("•", GestureGuideView.KeysTipText), keysTip);
            Assert.Equal("•  ", GestureGuideView.Bullet);
            Assert.Matches("^Keys: [^ ]", GestureGuideView.KeysTipText);
            foreach (bool mouse in new[] { false, true })
            {
                // Both wordings are checked on either device, since Tips takes the pointer kind as
                // an argument and not from the running editor.
                Assert.Equal(7, GestureGuideView.Tips(mouse).Length);
                Assert.All(GestureGuideView.Tips(mouse), tip => Assert.Matches("^•  [^ ]", tip));
            }

            // The second tip is the one that joins panning and zooming, so it shows the difference
            // between the two wordings.
            Assert.Contains("pan  ·  Pinch", GestureGuideView.Tips(mouse: false)[1]);
            Assert.Contains("pan  ·  Wheel", GestureGuideView.Tips(mouse: true)[1]);
            AssertNear(240f, button.Width, "width");
            AssertNear(80f, button.Height, "height");
        }
    }

    /// <summary>
    /// The four widths give cards of 320, 496, 820 and 820 units, so the tip has to wrap correctly
    /// at the narrow limit, in between and at the wide limit.
    /// </summary>
    [Theory]
    [InlineData(300f)]
    [InlineData(540f)]
    [InlineData(1200f)]
    [InlineData(2000f)]
    public void The_keys_tip_shows_every_shortcut_and_its_wrapped_rows_start_under_its_text_not_its_bullet(float safeWidth)
    {
        var (harness, _, guide) = StartOn(phone: false, safeWidth);
        using (harness)
        {
            HangingTip keys = guide.KeysTip!;
            // The bullet and the body are two texts side by side, so the wrapped rows can hang
            // under the body's first letter; each has its own layout and its own rectangle.
            TextLayout text = keys.Body.LayoutForDrawing(), bullet = keys.Bullet.LayoutForDrawing();
            UiRect body = keys.Body.RectTransform.Rect, mark = keys.Bullet.RectTransform.Rect, row = keys.Row.Rect;
            int size = keys.Body.ShownFontSize;

            // Equal counts mean that no wrapped line is cut off, so no shortcut is lost.
            Assert.Equal(text.LineCount, text.VisibleLineCount);
            Assert.True(text.LineCount >= 2, "the tip wraps");
            // The body may shrink to fit, and the bullet must shrink with it, or the two would no
            // longer look like one line.
            Assert.InRange(size, 10, 22);
            Assert.Equal(size, keys.Bullet.ShownFontSize);
            AssertNear(guide.Panel.Rect.XMin + 36f, row.XMin, "the tip's left edge, as the other tips'");
            Assert.True(body.XMax <= guide.Panel.Rect.XMax - 36f + 0.01f, "the rows end inside the card's margin");

            // Where the text stands after the bullet and its two spaces in a line of the real font.
            FontFace face = keys.Body.Face;
            // Advances are in units of the font size, so they are multiplied by it. With a bullet
            // of 0.4, spaces of 0.25 and size 20, the text would start (0.4 + 2 * 0.25) * 20 = 18
            // units right of the row's edge.
            float textLeft = row.XMin + (face.Advance(face.GlyphIndex('•')) + 2f * face.Advance(face.GlyphIndex(' '))) * size;
            // Glyphs of one line share one baseline value, so the distinct values stand for the
            // lines; the next check confirms that there are as many.
            float[] baselines = [.. text.Glyphs.Select(g => g.Baseline).Distinct()];
            Assert.Equal(text.LineCount, baselines.Length);
            foreach (float baseline in baselines)
            {
                // Glyph positions are relative to the body's rectangle, so its left edge is added
                // before comparing with the card's coordinates.
                float rowStart = body.XMin + text.Glyphs.Where(g => g.Baseline == baseline).Min(g => g.X);
                AssertNear(textLeft, rowStart, $"row at baseline {baseline}", 0.05f);
            }

            // The bullet sits on the first row, left of the text.
            PlacedGlyph dot = Assert.Single(bullet.Glyphs);
            // Y grows upwards, so the highest baseline belongs to the first row.
            AssertNear(body.YMin + baselines.Max(), mark.YMin + dot.Baseline, "the bullet's baseline");
            Assert.True(mark.XMin + dot.X + face.Advance(dot.Glyph) * size <= textLeft, "the bullet ends before the text");
        }
    }

    [Fact]
    public void Both_overlays_start_hidden_and_the_guide_is_drawn_over_the_dialog()
    {
        // The stored 1 keeps the guide closed at start; with an empty store it would open and the
        // first check would fail.
        var (harness, controller, guide) = Start(new MemorySettingsStore { Values = { [SeenKey] = 1 } });
        using (harness)
        {
            ConfirmDialogView dialog = controller.ConfirmDialog!;
            Assert.False(guide.IsOpen);
            Assert.False(dialog.IsOpen);
            // Only the status toast, which takes no presses, is drawn over the guide.
            var layers = guide.Root.Node.Parent!.Children;
            // Later children are drawn over earlier ones, so the last child is the toast, the one
            // before it the guide, and the dialog must have a lower index than both.
            Assert.Same(guide.Root.Node, layers[^2]);
            Assert.Same(controller.StatusToast!.Group.Node, layers[^1]);
            Assert.True(layers.ToList().IndexOf(dialog.Root.Node) < layers.Count - 2, "the dialog is drawn under the guide");

            controller.ShowConfirm("Delete furniture?", "Remove it?", "Delete", ButtonStyle.Danger, null);
            // With both overlays open, a ray through the middle of the guide's card tells which
            // one is in front.
            controller.ReopenGestureHint();
            var hits = new List<Graphic>();
            controller.InterfaceEvents!.RaycastAll(ScreenCenter(controller, guide.Panel.Node), hits);

            Assert.True(hits[0].Node.IsSelfOrDescendantOf(guide.Root.Node), "the front-most hit belongs to the guide");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_guide_is_open_taps_on_the_scene_neither_select_nor_place(bool armed)
    {
        // The empty store makes the guide open at start, and the one placed box gives the unarmed
        // tap something to select.
        var (harness, controller, guide) = Start(new MemorySettingsStore(), null, ("box", "zk-box", 3f, 3f, 0f));
        using (harness)
        {
            FloorRuntime floor = controller.Floors["g"];
            // Armed, the tap aims at bare floor, where a sofa could be placed; unarmed, it aims at
            // the box itself, half a unit above the floor.
            ScreenPoint tap = harness.ScreenOf(floor, armed ? new Float3(7f, 0f, 5f) : new Float3(3f, 0.5f, 3f));
            if (armed)
            {
                harness.Arm("zk-sofa");
            }

            Assert.True(guide.IsOpen);
            harness.Click(tap);
            // Nothing selected, still one placement and nothing to save: the tap left no trace in
            // the scene.
            Assert.Equal(("", 1, false), (controller.SelectedPlacementId, controller.Placements.Count, controller.HasUnsavedChanges));

            // The same tap, once the guide is gone, reaches the scene.
            ClickOn(harness, GotIt(guide));
            harness.Click(tap);
            // Proves that the tap was a good one and that only the guide held it back: armed, the
            // sofa joins the box and makes two; unarmed, the count stays one and the box is
            // selected.
            Assert.Equal(armed ? 2 : 1, controller.Placements.Count);
            Assert.NotEqual("", controller.SelectedPlacementId);
        }
    }
}
