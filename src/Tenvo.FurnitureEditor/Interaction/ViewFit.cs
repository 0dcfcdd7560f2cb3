using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// How the two views frame a region inside a part of the screen (the free area between the
/// panels): the view's axis at the area's middle, the region within it with a tenth to spare.
/// </summary>
internal static class ViewFit
{
    /// <summary>The region takes at most 1 / 1.1 of the area's width and height.</summary>
    public const float Margin = 1.1f;

    /// <summary>The lens shift that puts the view's axis at the middle of the area (pixels).</summary>
    public static Vector2 LensShiftOnto(PixelRect area, float screenWidth, float screenHeight) => new(
        (area.X + area.Width * 0.5f) / screenWidth * 2f - 1f,
        (area.Y + area.Height * 0.5f) / screenHeight * 2f - 1f);

    /// <summary>
    /// The least distance from the target along the view at which every corner of the region
    /// appears within the area around the axis. <paramref name="tanHalfFov"/> is the tangent of
    /// half the vertical field of view of the whole screen.
    /// </summary>
    public static float OrbitDistance(in Aabb region, Float3 target, Rotation view, float tanHalfFov, PixelRect area, float screenWidth, float screenHeight)
    {
        Float3 right = view * Float3.Right, up = view * Float3.Up, forward = view * Float3.Forward;

        // The area's half sizes on the plane one metre ahead, less the margin.
        float halfWidth = area.Width / screenHeight * tanHalfFov / Margin;
        float halfHeight = area.Height / screenHeight * tanHalfFov / Margin;
        Span<Float3> corners = stackalloc Float3[8];
        region.GetCorners(corners);
        float distance = 0f;
        foreach (Float3 corner in corners)
        {
            // A corner at (x, y, z) from the target, seen from d behind it, is at x / (z + d) on that plane.
            Float3 offset = corner - target;
            float x = MathF.Abs(Float3.Dot(offset, right)), y = MathF.Abs(Float3.Dot(offset, up)), z = Float3.Dot(offset, forward);
            distance = MathF.Max(distance, MathF.Max(x / halfWidth, y / halfHeight) - z);
        }

        return distance;
    }

    /// <summary>The orthographic size (half the screen's height, metres) at which the region seen from above fits the area.</summary>
    public static float TopViewSize(in Aabb region, PixelRect area, float screenHeight) =>
        Margin * 0.5f * screenHeight * MathF.Max(region.Size.Z / area.Height, region.Size.X / area.Width);
}
