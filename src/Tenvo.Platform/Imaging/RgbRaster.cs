using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Imaging;

/// <summary>
/// An 8-bit RGB picture drawn on the CPU, rows from the top, (0, 0) the upper-left corner of the
/// first pixel. Shapes cover the pixels whose centres lie inside them (no smoothing), so a
/// picture drawn from the same shapes is the same byte for byte everywhere.
/// </summary>
public sealed class RgbRaster
{
    // Scratch crossings of one row, reused by every polygon.
    private readonly List<float> crossings = [];

    public RgbRaster(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 3)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green and blue of each pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public void Clear(Rgba color)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            Set(i, color);
        }
    }

    /// <summary>Paints one pixel, blended by the colour's alpha; pixels off the picture are skipped.</summary>
    public void Blend(int x, int y, Rgba color, float coverage = 1f)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            float a = System.Math.Clamp(color.A * coverage, 0f, 1f);
            int i = 3 * (y * Width + x);
            Pixels[i] = Mix(Pixels[i], color.R, a);
            Pixels[i + 1] = Mix(Pixels[i + 1], color.G, a);
            Pixels[i + 2] = Mix(Pixels[i + 2], color.B, a);
        }
    }

    /// <summary>The pixel's colour (opaque).</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            int i = 3 * (y * Width + x);
            return new Rgba(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f);
        }
    }

    /// <summary>
    /// Fills a polygon by the even-odd rule, convex or not, its corners in pixel units. Each pixel
    /// is painted at most once, so a see-through colour blends evenly.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, Rgba color)
    {
        if (corners.Length < 3)
        {
            return;
        }

        float top = float.MaxValue, bottom = float.MinValue;
        foreach (Vector2 p in corners)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }

        int firstRow = System.Math.Max(0, (int)MathF.Ceiling(top - 0.5f));
        int lastRow = System.Math.Min(Height - 1, (int)MathF.Ceiling(bottom - 0.5f) - 1);
        for (int y = firstRow; y <= lastRow; y++)
        {
            float centre = y + 0.5f;
            crossings.Clear();
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                Vector2 a = corners[j], b = corners[i];
                // Half-open in y, so a corner on the row's centre is counted once.
                if ((a.Y <= centre) != (b.Y <= centre))
                {
                    crossings.Add(a.X + (centre - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                }
            }

            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                int from = System.Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f));
                int to = System.Math.Min(Width, (int)MathF.Ceiling(crossings[k + 1] - 0.5f));
                for (int x = from; x < to; x++)
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    /// <summary>Copies another picture in with its upper-left corner at (x, y), cut at this picture's edges.</summary>
    public void Paste(RgbRaster source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
        {
            int to = y + row;
            int from = System.Math.Max(0, -x);
            int length = System.Math.Min(source.Width, Width - x) - from;
            if ((uint)to < (uint)Height && length > 0)
            {
                Array.Copy(source.Pixels, 3 * (row * source.Width + from), Pixels, 3 * (to * Width + x + from), 3 * length);
            }
        }
    }

    private void Set(int index, Rgba color)
    {
        Pixels[3 * index] = ToByte(color.R);
        Pixels[3 * index + 1] = ToByte(color.G);
        Pixels[3 * index + 2] = ToByte(color.B);
    }

    private static byte Mix(byte under, float over, float alpha) => ToByte(under / 255f * (1f - alpha) + over * alpha);

    private static byte ToByte(float channel) => (byte)MathF.Round(System.Math.Clamp(channel, 0f, 1f) * 255f);
}
