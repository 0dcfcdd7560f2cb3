using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

// Expected sizes are worked out from the face's own metrics: the digit 0's advance, the space's
// and the line height, all in ems.
public class TextTests
{
    private static readonly FontFace Regular = InterfaceFonts.LoadSystemSans().Face(FontStyle.Normal);

    private static float ZeroAdvance => Regular.Advance(Regular.GlyphIndex('0'));

    private static float SpaceAdvance => Regular.Advance(Regular.GlyphIndex(' '));

    // Ten zeros are 10 × 0.636 = 6.36 ems wide (no kerning between them) and one line 1.164 ems high;
    // half a unit of slack. The largest size that fits is floor(min((w + 0.5) / 6.36, (h + 0.5) / 1.164)).
    [Theory]
    // width, height, smallest and largest size allowed → size shown, lines shown
    [InlineData(200f, 40f, 10, 40, 31, 1)]
    [InlineData(2000f, 40f, 10, 40, 34, 1)]
    [InlineData(2000f, 400f, 10, 40, 40, 1)]
    // Too small even at the minimum: the minimum it is, and the line, taller than the rect, is cut off.
    [InlineData(200f, 40f, 35, 40, 35, 0)]
    public void Best_fit_takes_the_largest_size_that_shows_the_whole_line_but_never_goes_below_its_minimum(
        float width, float height, int min, int max, int expectedSize, int expectedLines)
    {
        var ui = new UiHarness();
        RectTransform rect = ui.Box("label", 0f, 0f, width, height);
        Text text = rect.Node.AddComponent(new Text(ui.Fonts)
        {
            Value = "0000000000",
            HorizontalWrap = false,
            BestFit = true,
            BestFitMinSize = min,
            BestFitMaxSize = max,
            FontSize = 14,
        });
        ui.Canvas.Refresh();

        Assert.Equal(expectedSize, text.ShownFontSize);
        Assert.Equal(expectedLines, text.VisibleLineCount);
        Assert.Equal(10 * expectedLines, text.PlacedGlyphs.Count(g => TextLayout.IsVisible(g.Glyph)));
    }

    // Wrapped in a box two lines high and 100 wide, "0000000000 00" fits at 24 on two lines only
    // by breaking the long word; whole, it needs 10 x 0.636 em <= 100.5, so size 15.
    [Fact]
    public void Wrapping_best_fit_shrinks_until_no_word_breaks_between_its_letters()
    {
        var ui = new UiHarness();
        RectTransform rect = ui.Box("label", 0f, 0f, 100f, 2f * Regular.LineHeight * 24f);
        Text text = rect.Node.AddComponent(new Text(ui.Fonts) { Value = "0000000000 00", BestFit = true, BestFitMinSize = 10, BestFitMaxSize = 24 });
        ui.Canvas.Refresh();

        Assert.Equal((int)MathF.Floor(100.5f / (10f * ZeroAdvance)), text.ShownFontSize);
        Assert.Equal(2, text.VisibleLineCount);
    }

    [Fact]
    public void The_face_has_the_metrics_the_expected_sizes_were_worked_out_from()
    {
        Assert.Equal(0.636f, ZeroAdvance, 3);
        Assert.Equal(0f, Regular.Kerning(Regular.GlyphIndex('0'), Regular.GlyphIndex('0')));
        Assert.Equal(1.164f, Regular.LineHeight, 3);
    }

    [Fact]
    public void Wrapped_text_longer_than_its_rect_shows_only_the_lines_that_fit()
    {
        var ui = new UiHarness();
        const int size = 20;
        float word = 2f * ZeroAdvance * size, space = SpaceAdvance * size, lineHeight = Regular.LineHeight * size;
        // Room for two words and a space, not three.
        float width = 2f * word + space + (word + space) / 2f;
        RectTransform rect = ui.Box("label", 0f, 0f, width, 2.5f * lineHeight);
        Text text = rect.Node.AddComponent(new Text(ui.Fonts) { Value = "00 00 00 00 00", FontSize = size });
        ui.Canvas.Refresh();

        Assert.Equal(2, text.VisibleLineCount);
        PlacedGlyph[] shown = text.PlacedGlyphs.Where(g => TextLayout.IsVisible(g.Glyph)).ToArray();
        Assert.Equal(8, shown.Length);
        float firstBaseline = 2.5f * lineHeight - Regular.Ascent * size;
        float[] expectedX = [0f, ZeroAdvance * size, word + space, word + space + ZeroAdvance * size];
        for (int line = 0; line < 2; line++)
        {
            for (int i = 0; i < 4; i++)
            {
                PlacedGlyph glyph = shown[line * 4 + i];
                Assert.Equal(expectedX[i], glyph.X, 2);
                Assert.Equal(firstBaseline - line * lineHeight, glyph.Baseline, 2);
            }
        }

        // Without truncation the third line runs below the rect.
        text.VerticalTruncate = false;
        ui.Canvas.Refresh();
        Assert.Equal(3, text.VisibleLineCount);
        Assert.Equal(10, text.PlacedGlyphs.Count(g => TextLayout.IsVisible(g.Glyph)));
        // Ignoring wrapping the whole text fits on one line.
        text.HorizontalWrap = false;
        ui.Canvas.Refresh();
        Assert.Equal(1, text.VisibleLineCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\r\n")]
    public void Empty_and_blank_text_draws_nothing_and_takes_no_width(string value)
    {
        var ui = new UiHarness();
        RectTransform rect = ui.Box("label", 0f, 0f, 100f, 100f);
        Text text = rect.Node.AddComponent(new Text(ui.Fonts) { Value = value, BestFit = true });
        ui.Canvas.Refresh();

        Assert.Empty(ui.Canvas.DrawList.Quads);
        Assert.DoesNotContain(text.PlacedGlyphs, g => TextLayout.IsVisible(g.Glyph));
        Assert.Equal(0f, text.PreferredWidth);
    }

    // UTF-16 units (a lone surrogate would not survive as a string in the test's data): a private-use
    // character, and a high surrogate with no low one.
    [Theory]
    [InlineData(new[] { 'a', '\uE000', 'b' }, 3)]
    [InlineData(new[] { '\uD800', 'x' }, 2)]
    public void A_character_the_font_lacks_is_laid_out_as_the_missing_glyph(char[] units, int glyphs)
    {
        string value = new(units);
        var ui = new UiHarness();
        RectTransform rect = ui.Box("label", 0f, 0f, 300f, 50f);
        Text text = rect.Node.AddComponent(new Text(ui.Fonts) { Value = value });
        ui.Canvas.Refresh();

        Assert.Equal(glyphs, text.PlacedGlyphs.Count);
        Assert.Contains(text.PlacedGlyphs, g => g.Glyph == 0);
        // The missing-glyph box takes room and is drawn like any glyph.
        Assert.True(Regular.Advance(0) > 0f);
        Assert.True(text.PreferredWidth > 0f);
        Assert.Equal(glyphs, ui.Canvas.DrawList.Quads.Count);
    }

    [Fact]
    public void Every_symbol_the_editor_shows_is_in_each_style()
    {
        var missing = new List<string>();
        foreach (FontStyle style in Enum.GetValues<FontStyle>())
        {
            FontFace face = InterfaceFonts.LoadSystemSans().Face(style);
            missing.AddRange("✕✓↶⟳↺↻•·—°".Where(c => !face.HasGlyph(c)).Select(c => $"{style} U+{(int)c:X4}"));
        }

        Assert.Empty(missing);
    }
}
