namespace Tenvo.Platform.Ui;

/// <summary>A glyph placed by a layout: its pen position on the baseline, in units from the rectangle's lower-left corner.</summary>
public readonly record struct PlacedGlyph(int Glyph, float X, float Baseline);

/// <summary>What a text layout is asked for.</summary>
public readonly record struct TextSettings(
    FontFace Face, float FontSize, TextAnchor Alignment, bool Wrap, bool Truncate, float Width, float Height);

/// <summary>
/// Breaks text into lines and places its glyphs: words wrap at spaces (a word wider than the line
/// breaks between letters), lines end at line feeds, trailing spaces take no width, lines that
/// do not fit the height are cut off when truncating, and each line is aligned on its own. The
/// buffers are reused, so laying out the same kind of text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    // Half a unit of slack keeps a line that fits by rounding from being cut off.
    private const float FitTolerance = 0.5f;

    private readonly List<int> glyphs = [];
    private readonly List<float> advances = [];
    private readonly List<(int Start, int End, float Width)> lines = [];
    private readonly List<PlacedGlyph> placed = [];
    private bool brokeWord;

    public IReadOnlyList<PlacedGlyph> Glyphs => placed;

    /// <summary>Lines shown after the last layout (cut-off lines not counted).</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Lines the text breaks into before any cut-off.</summary>
    public int LineCount => lines.Count;

    /// <summary>The width of the widest line of the last layout, in units.</summary>
    public float WidestLine { get; private set; }

    /// <summary>Lays out the text and places the glyphs of the lines that are shown.</summary>
    public void Layout(string text, TextSettings settings)
    {
        BreakLines(text, settings.Face, settings.FontSize, settings.Wrap ? settings.Width : float.PositiveInfinity);
        float lineHeight = settings.Face.LineHeight * settings.FontSize;
        int shown = lines.Count;
        if (settings.Truncate && lineHeight > 0f)
        {
            shown = System.Math.Min(shown, (int)MathF.Floor((settings.Height + FitTolerance) / lineHeight));
            shown = System.Math.Max(shown, 0);
        }

        VisibleLineCount = shown;
        placed.Clear();
        placed.EnsureCapacity(glyphs.Count);
        float blockHeight = shown * lineHeight;
        float top = settings.Height - (settings.Height - blockHeight) * settings.Alignment.Downward();
        float ascent = settings.Face.Ascent * settings.FontSize;
        float across = settings.Alignment.Horizontal();
        for (int l = 0; l < shown; l++)
        {
            (int start, int end, float width) = lines[l];
            float x = (settings.Width - width) * across;
            float baseline = top - ascent - l * lineHeight;
            for (int i = start; i < end; i++)
            {
                placed.Add(new PlacedGlyph(glyphs[i], x, baseline));
                x += advances[i];
            }
        }
    }

    /// <summary>
    /// Whether the whole text fits the rectangle: every line within the height, and every line
    /// within the width; wrapping, without a word broken between its letters ("Chandelie" over
    /// "r" fits no tile).
    /// </summary>
    public bool Fits(string text, TextSettings settings)
    {
        BreakLines(text, settings.Face, settings.FontSize, settings.Wrap ? settings.Width : float.PositiveInfinity);
        float lineHeight = settings.Face.LineHeight * settings.FontSize;
        return lines.Count * lineHeight <= settings.Height + FitTolerance
            && (settings.Wrap ? !brokeWord : WidestLine <= settings.Width + FitTolerance);
    }

    /// <summary>The width of the widest line without wrapping, in units.</summary>
    public float PreferredWidth(string text, FontFace face, float fontSize)
    {
        BreakLines(text, face, fontSize, float.PositiveInfinity);
        return WidestLine;
    }

    /// <summary>The height of all lines, wrapped at the width when wrapping.</summary>
    public float PreferredHeight(string text, FontFace face, float fontSize, bool wrap, float width)
    {
        BreakLines(text, face, fontSize, wrap ? width : float.PositiveInfinity);
        return lines.Count * face.LineHeight * fontSize;
    }

    private void BreakLines(string text, FontFace face, float fontSize, float maxWidth)
    {
        ReadGlyphs(text, face, fontSize);
        lines.Clear();
        WidestLine = 0f;
        brokeWord = false;
        int lineStart = 0;
        float lineWidth = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i] == LineFeed)
            {
                AddLine(lineStart, i, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }

            bool space = glyphs[i] == Space;
            if (!space && lineWidth + advances[i] > maxWidth + FitTolerance && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    AddLine(lineStart, breakAt, widthAtBreak);
                    lineStart = SkipSpaces(breakAt);
                }
                else
                {
                    AddLine(lineStart, i, lineWidth);
                    lineStart = i;
                    brokeWord = true;
                }

                breakAt = -1;
                lineWidth = Width(lineStart, i);
            }

            if (space && i > lineStart && glyphs[i - 1] != Space)
            {
                breakAt = i;
                widthAtBreak = lineWidth;
            }

            lineWidth += advances[i];
        }

        if (glyphs.Count > 0)
        {
            AddLine(lineStart, glyphs.Count, lineWidth);
        }
    }

    private void AddLine(int start, int end, float width)
    {
        // Trailing spaces neither take width nor move an aligned line.
        while (end > start && glyphs[end - 1] == Space)
        {
            end--;
            width -= advances[end];
        }

        lines.Add((start, end, width));
        WidestLine = MathF.Max(WidestLine, width);
    }

    private int SkipSpaces(int index)
    {
        while (index < glyphs.Count && glyphs[index] == Space)
        {
            index++;
        }

        return index;
    }

    private float Width(int start, int end)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            width += advances[i];
        }

        return width;
    }

    // Spaces and line feeds are marked with negative numbers; every other code point becomes its glyph.
    private const int Space = -1;
    private const int LineFeed = -2;

    private void ReadGlyphs(string text, FontFace face, float fontSize)
    {
        glyphs.Clear();
        advances.Clear();

        // At most one glyph a UTF-16 unit: grown once, not step by step.
        glyphs.EnsureCapacity(text.Length);
        advances.EnsureCapacity(text.Length);
        int previous = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (codepoint == '\r')
            {
                continue;
            }

            if (codepoint == '\n')
            {
                glyphs.Add(LineFeed);
                advances.Add(0f);
                previous = -1;
                continue;
            }

            int glyph = face.GlyphIndex(codepoint);
            float advance = face.Advance(glyph) * fontSize;
            if (previous >= 0 && advances.Count > 0)
            {
                advances[^1] += face.Kerning(previous, glyph) * fontSize;
            }

            glyphs.Add(codepoint == ' ' ? Space : glyph);
            advances.Add(advance);
            previous = glyph;
        }
    }

    /// <summary>The glyph a space marker stands for, when a placed glyph must be drawn (spaces draw nothing).</summary>
    public static bool IsVisible(int glyph) => glyph >= 0;
}
