using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// Where a world box lands in a view, for culling and for redrawing only part of a picture. The
/// view is a world-to-clip matrix for row vectors (p * M) with OpenGL's clip volume, -w to w on
/// every axis, over a viewport of whole pixels.
/// </summary>
public static class ClipProjection
{
    /// <summary>Pixels added around a box's rectangle, so that rounding never leaves a touched pixel outside it.</summary>
    public const int MarginPixels = 1;

    private const float NearestW = 1e-6f;

    /// <summary>
    /// False when the box lies wholly outside one of the view's planes. Otherwise the rectangle of
    /// pixels it may cover, clipped to the viewport; the whole viewport when it reaches behind the eye.
    /// </summary>
    public static bool TryGetPixelBounds(in Aabb box, in Matrix4x4 worldToClip, int width, int height, out PixelBounds rect) =>
        TryGetPixelBounds(box, worldToClip, width, height, out rect, out _);

    /// <summary>
    /// As above, and the area in pixels of the box's rectangle before it is clipped to the
    /// viewport: how big the box looks, on screen or not; infinite when it reaches behind the eye.
    /// </summary>
    public static bool TryGetPixelBounds(in Aabb box, in Matrix4x4 worldToClip, int width, int height, out PixelBounds rect, out float apparentArea)
    {
        rect = PixelBounds.Empty;
        apparentArea = float.PositiveInfinity;
        Span<Float3> corners = stackalloc Float3[8];
        box.GetCorners(corners);

        // Bit i of a mask: the corner lies outside plane i (left, right, bottom, top, near, far).
        int outsideAll = 0b111111;
        bool behindEye = false;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (Float3 corner in corners)
        {
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), worldToClip);
            int outside = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outsideAll &= outside;
            if (c.W <= NearestW)
            {
                behindEye = true;
                continue;
            }

            float x = c.X / c.W, y = c.Y / c.W;
            xMin = MathF.Min(xMin, x);
            xMax = MathF.Max(xMax, x);
            yMin = MathF.Min(yMin, y);
            yMax = MathF.Max(yMax, y);
        }

        if (outsideAll != 0)
        {
            return false;
        }

        if (behindEye)
        {
            rect = new PixelBounds(0, 0, width, height);
            return true;
        }

        apparentArea = (xMax - xMin) * 0.5f * width * ((yMax - yMin) * 0.5f * height);

        rect = new PixelBounds(
            (int)MathF.Floor(PixelEdge(xMin, width)) - MarginPixels,
            (int)MathF.Floor(PixelEdge(yMin, height)) - MarginPixels,
            (int)MathF.Ceiling(PixelEdge(xMax, width)) + MarginPixels,
            (int)MathF.Ceiling(PixelEdge(yMax, height)) + MarginPixels);
        rect = new PixelBounds(System.Math.Max(rect.XMin, 0), System.Math.Max(rect.YMin, 0), System.Math.Min(rect.XMax, width), System.Math.Min(rect.YMax, height));
        return true;
    }

    /// <summary>A normalised device coordinate as a position in pixels, held just around the viewport when it lies far off it.</summary>
    private static float PixelEdge(float ndc, int size) => System.Math.Clamp((ndc * 0.5f + 0.5f) * size, -2f, size + 2f);
}
