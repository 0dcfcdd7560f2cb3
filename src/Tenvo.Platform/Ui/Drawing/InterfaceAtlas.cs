using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// One white texture whose alpha holds everything small the interface draws: a solid block for
/// plain colour, the sprites, and glyphs rasterised at the exact pixel size they are drawn at,
/// packed in rows. One texture for all of it lets the screen draw a canvas without switching
/// textures (on a software renderer each switch is a draw call that costs more than its pixels).
/// A full atlas starts over (its texture's version changes, so the screen uploads it again).
/// </summary>
public sealed class InterfaceAtlas
{
    public const int Size = 1024;

    /// <summary>Textures larger than this on a side keep their own texture.</summary>
    public const int MaxSpriteSide = 256;

    private const int Gap = 1;
    private const int SolidSide = 4;

    private readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    private readonly Dictionary<Texture, (int Version, AtlasRegion Region)> sprites = new(ReferenceEqualityComparer.Instance);
    private int rowX, rowY, rowHeight;

    public InterfaceAtlas()
    {
        StartOver();
        Generation = 0;
    }

    public Texture Texture { get; } = new(Size, Size, new byte[Size * Size * 4]) { GenerateMipmaps = false, Sampler = TextureSampler.SmoothClamped };

    /// <summary>Increases when the atlas started over; what was placed before is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Where plain colour samples the atlas: the middle of its solid block.</summary>
    public (float U, float V) SolidUv { get; private set; }

    public AtlasGlyph Get(FontFace face, int glyph, float pixelSize)
    {
        // Quarter-pixel sizes share a bitmap; that keeps the count down without visible change.
        var key = new GlyphKey(face, glyph, (int)MathF.Round(pixelSize * 4f));
        if (glyphs.TryGetValue(key, out AtlasGlyph found))
        {
            return found;
        }

        GlyphBitmap bitmap = face.Rasterize(glyph, key.QuarterPixels / 4f, 0f);
        (int x, int y) = Place(bitmap.Width, bitmap.Height, border: 0);
        BlitCoverage(bitmap, x, y);
        var placed = new AtlasGlyph(x, y, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY);
        glyphs[key] = placed;
        Texture.MarkChanged();
        return placed;
    }

    /// <summary>Where a small texture lies in the atlas (its pixels copied in, edges repeated once around it); null for a large one.</summary>
    public AtlasRegion? Region(Texture texture)
    {
        if (texture.Width > MaxSpriteSide || texture.Height > MaxSpriteSide)
        {
            return null;
        }

        if (sprites.TryGetValue(texture, out var known) && known.Version == texture.Version)
        {
            return known.Region;
        }

        (int x, int y) = Place(texture.Width, texture.Height, border: 1);
        BlitExtruded(texture, x, y);
        var region = new AtlasRegion(x, y, texture.Width, texture.Height);
        sprites[texture] = (texture.Version, region);
        Texture.MarkChanged();
        return region;
    }

    private (int X, int Y) Place(int width, int height, int border)
    {
        if (TryPlace(width + 2 * border, height + 2 * border, out int x, out int y))
        {
            return (x + border, y + border);
        }

        StartOver();
        TryPlace(width + 2 * border, height + 2 * border, out x, out y);
        return (x + border, y + border);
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
        sprites.Clear();
        Array.Clear(Texture.Pixels);
        rowX = Gap;
        rowY = Gap;
        rowHeight = 0;
        Generation++;
        (int x, int y) = Place(SolidSide, SolidSide, border: 0);
        for (int row = 0; row < SolidSide; row++)
        {
            Array.Fill(Texture.Pixels, (byte)255, ((y + row) * Size + x) * 4, SolidSide * 4);
        }

        SolidUv = ((x + SolidSide / 2f) / Size, (y + SolidSide / 2f) / Size);
    }

    private void BlitCoverage(GlyphBitmap bitmap, int x, int y)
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

    /// <summary>Copies the texture and repeats its outermost pixels one pixel further, so filtering at its edges sees no neighbour.</summary>
    private void BlitExtruded(Texture texture, int x, int y)
    {
        byte[] pixels = Texture.Pixels;
        for (int row = -1; row <= texture.Height; row++)
        {
            int sourceRow = System.Math.Clamp(row, 0, texture.Height - 1);
            for (int column = -1; column <= texture.Width; column++)
            {
                int sourceColumn = System.Math.Clamp(column, 0, texture.Width - 1);
                int targetX = x + column, targetY = y + row;
                if (targetX < 0 || targetY < 0 || targetX >= Size || targetY >= Size)
                {
                    continue;
                }

                Buffer.BlockCopy(texture.Pixels, (sourceRow * texture.Width + sourceColumn) * 4, pixels, (targetY * Size + targetX) * 4, 4);
            }
        }
    }

    private readonly record struct GlyphKey(FontFace Face, int Glyph, int QuarterPixels);
}

/// <summary>Where a glyph's bitmap lies in the atlas (pixels, rows from the top) and how it sits against the pen.</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>Where a texture's pixels lie in the atlas (pixels, rows from the top).</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height);
