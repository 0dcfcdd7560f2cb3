using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// How the two views frame a region inside a part of the screen (the free area between the
/// panels), with a tenth to spare: how far away or how large each view is, and where in the area
/// its target shows.
/// </summary>
internal static class ViewFit
{
    /// <summary>The region takes at most 1 / 1.1 of the area's width and height.</summary>
    public const float Margin = 1.1f;

    /// <summary>The middle of an area, as a fraction of its width and height.</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    private const int DistanceBisections = 32;

    /// <summary>The lens shift that shows the view's axis at a point of the area, given as a fraction of its width and height.</summary>
    public static Vector2 LensShiftAt(PixelRect area, Vector2 anchor, float screenWidth, float screenHeight) => new(
        (area.X + area.Width * anchor.X) / screenWidth * 2f - 1f,
        (area.Y + area.Height * anchor.Y) / screenHeight * 2f - 1f);

    /// <summary>
    /// The least distance, from <paramref name="minDistance"/> on, at which the view from the
    /// target's side fits every corner of the region into the area; <paramref name="anchor"/> is
    /// where the target (on the view's axis) must show so that the region sits in the area's
    /// middle: a perspective view shows the near side larger than the far one.
    /// <paramref name="tanHalfFov"/> is the tangent of half the whole screen's vertical field of view.
    /// </summary>
    public static float PerspectiveDistance(in Aabb region, Float3 target, Rotation view, float tanHalfFov, PixelRect area, float screenHeight,
        float minDistance, out Vector2 anchor)
    {
        // On the plane one metre ahead, in units of the area's half width and height less the margin.
        float unitsX = Margin * screenHeight / (area.Width * tanHalfFov);
        float unitsY = Margin * screenHeight / (area.Height * tanHalfFov);
        Float3 right = view * Float3.Right, up = view * Float3.Up, forward = view * Float3.Forward;
        Span<Float3> corners = stackalloc Float3[8];
        region.GetCorners(corners);
        for (int i = 0; i < corners.Length; i++)
        {
            Float3 offset = corners[i] - target;
            corners[i] = new Float3(Float3.Dot(offset, right) * unitsX, Float3.Dot(offset, up) * unitsY, Float3.Dot(offset, forward));
        }

        // Every corner within one unit of the axis is sure to fit, at a distance found directly;
        // the view needs only that the corners span two units, wherever they lie: halve between.
        float far = minDistance, near = minDistance;
        foreach (Float3 c in corners)
        {
            far = MathF.Max(far, MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) - c.Z);
            near = MathF.Max(near, -c.Z);
        }

        if (Spans(corners, near, out _) > 2f)
        {
            for (int i = 0; i < DistanceBisections; i++)
            {
                float middle = 0.5f * (near + far);
                if (Spans(corners, middle, out _) <= 2f)
                {
                    far = middle;
                }
                else
                {
                    near = middle;
                }
            }
        }
        else
        {
            far = near;
        }

        // A unit is 0.5 / margin of the area's width or height.
        Spans(corners, far, out Vector2 centre);
        anchor = Middle - centre * (0.5f / Margin);
        return far;
    }

    /// <summary>The orthographic size (half the screen's height, metres) at which the region seen from above fits the area.</summary>
    public static float TopViewSize(in Aabb region, PixelRect area, float screenHeight) =>
        Margin * 0.5f * screenHeight * MathF.Max(region.Size.Z / area.Height, region.Size.X / area.Width);

    /// <summary>How many units the corners span at a distance, across or up, whichever is more, and the middle of their span.</summary>
    private static float Spans(ReadOnlySpan<Float3> corners, float distance, out Vector2 centre)
    {
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (Float3 c in corners)
        {
            float depth = MathF.Max(c.Z + distance, 1e-4f);
            xMin = MathF.Min(xMin, c.X / depth);
            xMax = MathF.Max(xMax, c.X / depth);
            yMin = MathF.Min(yMin, c.Y / depth);
            yMax = MathF.Max(yMax, c.Y / depth);
        }

        centre = new Vector2(0.5f * (xMin + xMax), 0.5f * (yMin + yMax));
        return MathF.Max(xMax - xMin, yMax - yMin);
    }
}
