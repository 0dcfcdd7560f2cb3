using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Tenvo.Platform.Ui;

/// <summary>
/// One TrueType face: glyph lookup, horizontal metrics, kerning and glyph rasterising. Sizes are
/// em sizes (a font size of 20 makes the em 20 units or pixels high). A code point the face lacks
/// maps to its missing-glyph box. Faces are shared by every canvas (and by tests running in
/// parallel), so their caches take concurrent readers.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly ConcurrentDictionary<int, int> glyphByCodepoint = new();
    private readonly ConcurrentDictionary<int, float> advanceByGlyph = new();
    private readonly ConcurrentDictionary<long, float> kerningByPair = new();
    private readonly float unitsPerEm;

    private FontFace(StbTrueType.stbtt_fontinfo info, string name)
    {
        this.info = info;
        Name = name;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        // The scale that maps one em to one pixel tells the em's size in font units.
        unitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        Ascent = ascent / unitsPerEm;
        Descent = descent / unitsPerEm;
        LineGap = lineGap / unitsPerEm;
    }

    public string Name { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Distance between two baselines, in ems.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    /// <summary>Reads a face from the bytes of a TrueType file.</summary>
    public static FontFace Load(byte[] ttf, string name)
    {
        StbTrueType.stbtt_fontinfo? info = ttf.Length < 12 ? null : StbTrueType.CreateFont(ttf, 0);
        return info is null ? throw new InvalidDataException($"'{name}' is not a TrueType font.") : new FontFace(info, name);
    }

    /// <summary>The glyph of a code point; 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphByCodepoint.TryGetValue(codepoint, out int glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphByCodepoint[codepoint] = glyph;
        }

        return glyph;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How far the pen moves after a glyph, in ems.</summary>
    public float Advance(int glyph)
    {
        if (!advanceByGlyph.TryGetValue(glyph, out float advance))
        {
            int advanceWidth, leftSideBearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advanceWidth, &leftSideBearing);
            advance = advanceWidth / unitsPerEm;
            advanceByGlyph[glyph] = advance;
        }

        return advance;
    }

    /// <summary>The kerning between two glyphs, in ems; each pair is looked up in the font's tables once.</summary>
    public float Kerning(int left, int right)
    {
        long pair = ((long)left << 32) | (uint)right;
        if (!kerningByPair.TryGetValue(pair, out float kerning))
        {
            kerning = StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right) / unitsPerEm;
            kerningByPair[pair] = kerning;
        }

        return kerning;
    }

    /// <summary>The widest and tallest glyph bitmap made, in pixels.</summary>
    public const int MaxGlyphSide = 4096;

    /// <summary>
    /// Rasterises a glyph at an em size in pixels, with the pen's sub-pixel x position. The bitmap's
    /// offsets place its upper-left corner relative to the pen on the baseline (y down, as stored).
    /// </summary>
    public GlyphBitmap Rasterize(int glyph, float pixelSize, float subpixelX)
    {
        float scale = pixelSize / unitsPerEm;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(info, glyph, scale, scale, subpixelX, 0f, &x0, &y0, &x1, &y1);
        int width = System.Math.Max(x1 - x0, 0);
        int height = System.Math.Max(y1 - y0, 0);
        if (width > MaxGlyphSide || height > MaxGlyphSide)
        {
            // A glyph this large fits no atlas and its pixel count would overflow: it is not drawn.
            return new GlyphBitmap(0, 0, x0, y0, []);
        }

        var coverage = new byte[width * height];
        if (width > 0 && height > 0)
        {
            fixed (byte* output = coverage)
            {
                StbTrueType.stbtt_MakeGlyphBitmapSubpixel(info, output, width, height, width, scale, scale, subpixelX, 0f, glyph);
            }
        }

        return new GlyphBitmap(width, height, x0, y0, coverage);
    }
}

/// <summary>A glyph's coverage, one byte a pixel, rows from the top; the offsets place it against the pen.</summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);
