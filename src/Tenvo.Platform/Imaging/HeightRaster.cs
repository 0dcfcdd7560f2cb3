using System.Numerics;

namespace Tenvo.Platform.Imaging;

/// <summary>
/// Triangles seen from straight above: each pixel keeps the greatest height of the triangles
/// over its centre, as a depth test would from above. A triangle too thin to cover any centre
/// (a wall standing on edge, or a triangle smaller than a pixel) still marks the pixels its
/// edges cross, at its greatest height, so thin walls and fine scans do not vanish.
/// </summary>
public sealed class HeightRaster
{
    public HeightRaster(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Heights = new float[checked(width * height)];
        Array.Fill(Heights, float.NegativeInfinity);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The greatest height over each pixel, rows from the top; negative infinity where nothing lies.</summary>
    public float[] Heights { get; }

    /// <summary>Adds a triangle whose X and Y are pixel units and whose Z is its height there.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        float left = MathF.Min(a.X, MathF.Min(b.X, c.X)), right = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float top = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), bottom = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // Also false for NaN corners.
        if (!(right >= 0f && bottom >= 0f && left <= Width && top <= Height))
        {
            return;
        }

        int x0 = System.Math.Max(0, (int)MathF.Ceiling(left - 0.5f)), x1 = System.Math.Min(Width - 1, (int)MathF.Floor(right - 0.5f));
        int y0 = System.Math.Max(0, (int)MathF.Ceiling(top - 0.5f)), y1 = System.Math.Min(Height - 1, (int)MathF.Floor(bottom - 0.5f));
        float area = Cross(a, b, c);
        bool covered = false;
        if (MathF.Abs(area) > 1e-6f)
        {
            float inverse = 1f / area;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    float wa = Cross(b, c, p) * inverse, wb = Cross(c, a, p) * inverse, wc = 1f - wa - wb;
                    if (wa >= 0f && wb >= 0f && wc >= 0f)
                    {
                        Raise(x, y, wa * a.Z + wb * b.Z + wc * c.Z);
                        covered = true;
                    }
                }
            }
        }

        if (!covered)
        {
            float highest = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            MarkLine(a, b, highest);
            MarkLine(b, c, highest);
            MarkLine(c, a, highest);
        }
    }

    /// <summary>Marks every pixel the segment passes through, a step of at most half a pixel at a time.</summary>
    private void MarkLine(Vector3 from, Vector3 to, float height)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) * 2f);
        steps = System.Math.Min(steps, 4 * (Width + Height));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0f : (float)i / steps;
            int x = (int)MathF.Floor(from.X + dx * t), y = (int)MathF.Floor(from.Y + dy * t);
            if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            {
                Raise(x, y, height);
            }
        }
    }

    private void Raise(int x, int y, float height)
    {
        ref float cell = ref Heights[y * Width + x];
        if (height > cell)
        {
            cell = height;
        }
    }

    /// <summary>Twice the signed area of the triangle in the X/Y plane.</summary>
    private static float Cross(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
