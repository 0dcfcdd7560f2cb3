using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>An upright rectangle on the screen between two corners, and whether a convex outline touches it.</summary>
internal readonly record struct ScreenBox(float XMin, float YMin, float XMax, float YMax)
{
    public static ScreenBox Between(ScreenPoint a, ScreenPoint b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>
    /// Whether a convex outline (corners in order) overlaps the box or touches its edge: no axis of
    /// the box or of the outline's edges separates them.
    /// </summary>
    public bool Touches(ReadOnlySpan<ScreenPoint> outline)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ScreenPoint p in outline)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        if (maxX < XMin || minX > XMax || maxY < YMin || minY > YMax)
        {
            return false;
        }

        Span<ScreenPoint> corners = [new(XMin, YMin), new(XMax, YMin), new(XMax, YMax), new(XMin, YMax)];
        for (int i = 0; i < outline.Length; i++)
        {
            ScreenPoint edge = outline[(i + 1) % outline.Length] - outline[i];
            var axis = new ScreenPoint(-edge.Y, edge.X);
            if (Separates(axis, outline, corners))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Separates(ScreenPoint axis, ReadOnlySpan<ScreenPoint> a, ReadOnlySpan<ScreenPoint> b)
    {
        (float aMin, float aMax) = Extent(axis, a);
        (float bMin, float bMax) = Extent(axis, b);
        return aMax < bMin || bMax < aMin;
    }

    private static (float Min, float Max) Extent(ScreenPoint axis, ReadOnlySpan<ScreenPoint> points)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (ScreenPoint p in points)
        {
            float d = p.X * axis.X + p.Y * axis.Y;
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        return (min, max);
    }
}
