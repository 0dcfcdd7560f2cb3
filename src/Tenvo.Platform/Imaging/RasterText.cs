using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Imaging;

/// <summary>
/// One line of text on an <see cref="RgbRaster"/>, laid out and measured exactly as the
/// interface lays out its labels, and drawn from the face's own glyph coverage.
/// </summary>
public sealed class RasterText(FontFace face, float pixelSize)
{
    private readonly TextLayout layout = new();

    public FontFace Face { get; } = face;

    /// <summary>The em size, pixels.</summary>
    public float PixelSize { get; } = pixelSize;

    /// <summary>Height of a line, pixels.</summary>
    public float LineHeight => Face.LineHeight * PixelSize;

    /// <summary>The width of the text on one line, pixels.</summary>
    public float Width(string text) => layout.PreferredWidth(text, Face, PixelSize);

    /// <summary>Draws the text on one line with its box's upper-left corner at (left, top).</summary>
    public void Draw(RgbRaster raster, string text, float left, float top, Rgba color)
    {
        float width = Width(text);
        float height = LineHeight;
        layout.Layout(text, new TextSettings(Face, PixelSize, TextAnchor.UpperLeft, Wrap: false, Truncate: false, width, height));
        foreach (PlacedGlyph placed in layout.Glyphs)
        {
            if (!TextLayout.IsVisible(placed.Glyph))
            {
                continue;
            }

            // The layout measures up from the box's lower edge; the raster counts rows down from the top.
            float penX = left + placed.X, baseline = top + height - placed.Baseline;
            int wholeX = (int)MathF.Floor(penX);
            GlyphBitmap glyph = Face.Rasterize(placed.Glyph, PixelSize, penX - wholeX);
            int originX = wholeX + glyph.OffsetX, originY = (int)MathF.Round(baseline) + glyph.OffsetY;
            for (int y = 0; y < glyph.Height; y++)
            {
                for (int x = 0; x < glyph.Width; x++)
                {
                    byte coverage = glyph.Coverage[y * glyph.Width + x];
                    if (coverage > 0)
                    {
                        raster.Blend(originX + x, originY + y, color, coverage / 255f);
                    }
                }
            }
        }
    }
}
