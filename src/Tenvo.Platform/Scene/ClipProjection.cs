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
    /// As above, and how far ahead of the eye the box's nearest corner lies (its clip w), on
    /// screen or not; 0 when the box reaches behind the eye.
    /// </summary>
    public static bool TryGetPixelBounds(in Aabb box, in Matrix4x4 worldToClip, int width, int height, out PixelBounds rect, out float nearestDepth)
    {
        rect = PixelBounds.Empty;
        nearestDepth = 0f;
        Span<Float3> corners = stackalloc Float3[8];
        box.GetCorners(corners);

        // Bit i of a mask: the corner lies outside plane i (left, right, bottom, top, near, far).
        int outsideAll = 0b111111;
        bool behindEye = false;
        float wMin = float.MaxValue;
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

            wMin = MathF.Min(wMin, c.W);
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

        nearestDepth = wMin;

        rect = new PixelBounds(
            (int)MathF.Floor(PixelEdge(xMin, width)) - MarginPixels,
            (int)MathF.Floor(PixelEdge(yMin, height)) - MarginPixels,
            (int)MathF.Ceiling(PixelEdge(xMax, width)) + MarginPixels,
            (int)MathF.Ceiling(PixelEdge(yMax, height)) + MarginPixels);
        rect = new PixelBounds(System.Math.Max(rect.XMin, 0), System.Math.Max(rect.YMin, 0), System.Math.Min(rect.XMax, width), System.Math.Min(rect.YMax, height));
        return true;
    }

    /// <summary>
    /// How many pixels a shift of one unit (of the matrix's source frame) can move a point that
    /// is on screen, per unit of its depth: a shift d at clip w moves it at most d times this over w.
    /// </summary>
    public static float PixelsPerUnitAtUnitDepth(in Matrix4x4 worldToClip, int width, int height)
    {
        // On screen |x / w| <= 1, so x / w moves by at most (|dx| + |dw|) / w.
        float across = new Vector3(worldToClip.M11, worldToClip.M21, worldToClip.M31).Length();
        float up = new Vector3(worldToClip.M12, worldToClip.M22, worldToClip.M32).Length();
        float depth = new Vector3(worldToClip.M14, worldToClip.M24, worldToClip.M34).Length();
        return MathF.Max((across + depth) * 0.5f * width, (up + depth) * 0.5f * height);
    }

    /// <summary>A normalised device coordinate as a position in pixels, held just around the viewport when it lies far off it.</summary>
    private static float PixelEdge(float ndc, int size) => System.Math.Clamp((ndc * 0.5f + 0.5f) * size, -2f, size + 2f);
}
