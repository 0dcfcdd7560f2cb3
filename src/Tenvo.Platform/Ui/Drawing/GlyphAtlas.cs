using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Glyphs rasterised at the exact pixel size they are drawn at, packed in rows into one white
/// texture whose alpha is the coverage. A full atlas starts over (its texture's version changes,
/// so the screen uploads it again).
/// </summary>
public sealed class GlyphAtlas
{
    public const int Size = 1024;
    private const int Gap = 1;

    private readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    private int rowX = Gap, rowY = Gap, rowHeight;

    public Texture Texture { get; } = new(Size, Size, new byte[Size * Size * 4]) { GenerateMipmaps = false, ClampToEdge = true };

    /// <summary>Increases when the atlas started over; glyphs placed before are gone.</summary>
    public int Generation { get; private set; }

    public AtlasGlyph Get(FontFace face, int glyph, float pixelSize)
    {
        // Quarter-pixel sizes share a bitmap; that keeps the count down without visible change.
        var key = new GlyphKey(face, glyph, (int)MathF.Round(pixelSize * 4f));
        if (glyphs.TryGetValue(key, out AtlasGlyph found))
        {
            return found;
        }

        GlyphBitmap bitmap = face.Rasterize(glyph, key.QuarterPixels / 4f, 0f);
        if (!TryPlace(bitmap.Width, bitmap.Height, out int x, out int y))
        {
            StartOver();
            TryPlace(bitmap.Width, bitmap.Height, out x, out y);
        }

        Blit(bitmap, x, y);
        var placed = new AtlasGlyph(x, y, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY);
        glyphs[key] = placed;
        Texture.MarkChanged();
        return placed;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        width = System.Math.Min(width, Size - 2 * Gap);
        height = System.Math.Min(height, Size - 2 * Gap);
        if (rowX + width + Gap > Size)
        {
            rowX = Gap;
            rowY += rowHeight + Gap;
            rowHeight = 0;
        }

        if (rowY + height + Gap > Size)
        {
            x = y = 0;
            return false;
        }

        x = rowX;
        y = rowY;
        rowX += width + Gap;
        rowHeight = System.Math.Max(rowHeight, height);
        return true;
    }

    private void StartOver()
    {
        glyphs.Clear();
        Array.Clear(Texture.Pixels);
        rowX = Gap;
        rowY = Gap;
        rowHeight = 0;
        Generation++;
    }

    private void Blit(GlyphBitmap bitmap, int x, int y)
    {
        byte[] pixels = Texture.Pixels;
        int width = System.Math.Min(bitmap.Width, Size - x);
        int height = System.Math.Min(bitmap.Height, Size - y);
        for (int row = 0; row < height; row++)
        {
            int target = ((y + row) * Size + x) * 4;
            int source = row * bitmap.Width;
            for (int column = 0; column < width; column++)
            {
                pixels[target++] = 255;
                pixels[target++] = 255;
                pixels[target++] = 255;
                pixels[target++] = bitmap.Coverage[source + column];
            }
        }
    }

    private readonly record struct GlyphKey(FontFace Face, int Glyph, int QuarterPixels);
}

/// <summary>Where a glyph's bitmap lies in the atlas (pixels, rows from the top) and how it sits against the pen.</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
