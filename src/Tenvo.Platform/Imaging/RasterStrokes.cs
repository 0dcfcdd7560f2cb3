using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Imaging;

/// <summary>Lines and outlines of a given width on an <see cref="RgbRaster"/>.</summary>
public static class RasterStrokes
{
    /// <summary>A straight line as a band of the width centred on it, with square ends so joined lines leave no notch.</summary>
    public static void StrokeSegment(this RgbRaster raster, Vector2 from, Vector2 to, float width, Rgba color)
    {
        Vector2 along = to - from;
        float length = along.Length();
        if (!(length > 0f))
        {
            return;
        }

        along *= width / 2f / length;
        var across = new Vector2(-along.Y, along.X);
        raster.FillPolygon([from - along - across, to + along - across, to + along + across, from - along + across], color);
    }

    /// <summary>
    /// A turned rectangle's outline drawn inside it: the band between its edges and the edges moved
    /// the width inward. Half axes are perpendicular, in pixels from the centre; a rectangle
    /// thinner than two widths is all outline.
    /// </summary>
    public static void StrokeRectangleInside(this RgbRaster raster, Vector2 centre, Vector2 halfU, Vector2 halfV, float width, Rgba color)
    {
        float u = halfU.Length(), v = halfV.Length();
        if (!(u > 0f && v > 0f))
        {
            return;
        }

        Vector2 innerU = halfU * (MathF.Max(u - width, 0f) / u), innerV = halfV * (MathF.Max(v - width, 0f) / v);
        ReadOnlySpan<Vector2> outer = Corners(centre, halfU, halfV);
        ReadOnlySpan<Vector2> inner = Corners(centre, innerU, innerV);
        for (int i = 0, j = 3; i < 4; j = i++)
        {
            raster.FillPolygon([outer[j], outer[i], inner[i], inner[j]], color);
        }
    }

    /// <summary>The rectangle's corners in order round it.</summary>
    public static Vector2[] Corners(Vector2 centre, Vector2 halfU, Vector2 halfV) =>
        [centre - halfU - halfV, centre + halfU - halfV, centre + halfU + halfV, centre - halfU + halfV];
}
