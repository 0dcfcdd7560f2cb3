using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>Where the top view outlines an item: its fitted box's footprint at its pose, just above the top of its box.</summary>
internal static class PlanFootprint
{
    /// <summary>Above the box, so the item's own model never hides its outline from straight above.</summary>
    public const float LiftMeters = 0.01f;

    /// <summary>The footprint's middle in the item root's frame, at the outline's height.</summary>
    public static Float3 LocalCentre(FurnitureRuntimeInstance item)
    {
        Float3 c = item.Collider.Center;
        return new Float3(c.X, c.Y + item.Collider.Size.Y / 2f + LiftMeters, c.Z);
    }

    /// <summary>Its width along the item's X and depth along its Z.</summary>
    public static (float Width, float Depth) Size(FurnitureRuntimeInstance item) => (item.FittedSize.X, item.FittedSize.Z);

    /// <summary>The four corners in the floor's frame, going round: (-X, -Z), (+X, -Z), (+X, +Z), (-X, +Z) of the item's own axes.</summary>
    public static void Corners(FurnitureRuntimeInstance item, Span<Float3> corners)
    {
        Float3 centre = LocalCentre(item);
        (float width, float depth) = Size(item);
        float hx = width / 2f, hz = depth / 2f;
        Rotation turn = item.Root.LocalRotation;
        Float3 at = item.Root.LocalPosition;
        corners[0] = at + turn * (centre + new Float3(-hx, 0f, -hz));
        corners[1] = at + turn * (centre + new Float3(hx, 0f, -hz));
        corners[2] = at + turn * (centre + new Float3(hx, 0f, hz));
        corners[3] = at + turn * (centre + new Float3(-hx, 0f, hz));
    }
}
