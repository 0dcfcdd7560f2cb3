using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Which wall an item snapped to: the collider's identity and the wall normal's heading in
/// 15-degree steps. Reads as "{collider}:{heading}". A value, so remembering it per drag frame
/// allocates nothing.
/// </summary>
public readonly record struct WallKey(int ColliderId, int HeadingStep)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{ColliderId}:{HeadingStep}");
}

public sealed partial class TenvoFurnitureEditorController
{
    public const float WallSnapBandMeters = 0.15f;
    public const float FlushMarginMeters = 0.01f;

    private const float WallKeyHeadingStepDegrees = 15f;
    private const float TurnToleranceDegrees = 0.5f;

    /// <summary>
    /// Whether the item, at the spot and yaw, can be pulled flush against a wall within 0.15 m:
    /// the pulled spot, the wall's floor-local normal and the wall's key (collider and heading).
    /// </summary>
    internal bool TrySnapToWall(FurnitureRuntimeInstance instance, Float3 spot, float yawDegrees, out Float3 snapped, out Float3 wallNormalLocal, out WallKey? wallKey)
    {
        snapped = spot;
        wallNormalLocal = Float3.Zero;
        wallKey = null;

        FloorRuntime floor = instance.Floor;
        Rotation q = Rotation.Yaw(yawDegrees);
        Float3 c = instance.Collider.Center, s = instance.Collider.Size;
        float hx = MathF.Max(s.X / 2f - FlushMarginMeters, MinHalfExtentMeters);
        float hz = MathF.Max(s.Z / 2f - FlushMarginMeters, MinHalfExtentMeters);
        float hy = MathF.Max(MathF.Max(s.Y / 2f, MinHalfExtentMeters) - 0.05f, MinHalfExtentMeters);
        Float3 up = floor.Root.Up;
        Float3 center = floor.Root.TransformPoint(spot + q * new Float3(c.X, 0f, c.Z)) + up * (hy + ObstacleStepHeightMeters);
        Rotation boxRotation = floor.Root.Rotation * q;
        var half = new Float3(hx, hy, hz);

        RayHit best = default;
        Float3 bestDirection = Float3.Zero;
        bool found = false;
        Span<Float3> swept = stackalloc Float3[8];
        for (int d = 0; d < 8; d++)
        {
            Float3 localDirection = SnapDirection(d, q);
            Float3 worldDirection = floor.Root.TransformDirection(localDirection);
            swept[d] = worldDirection;

            // At a yaw of 0 the item's axes are the floor's, bit for bit: the same sweep would
            // meet the same hits, and none of them is nearer than the best it already gave.
            if (SweptBefore(swept[..d], worldDirection))
            {
                continue;
            }

            foreach (RayHit hit in services.Scene.Physics.BoxCastAll(center, half, worldDirection, boxRotation, WallSnapBandMeters))
            {
                if (hit.Distance > 0f && (!found || hit.Distance < best.Distance) && IsWallFor(instance.Root, hit))
                {
                    best = hit;
                    bestDirection = localDirection;
                    found = true;
                }
            }
        }

        if (!found)
        {
            return false;
        }

        Float3 n = floor.Root.InverseTransformDirection(best.Normal);
        n.Y = 0f;
        if (n.X * n.X + n.Z * n.Z < MinHorizontalNormalSquared)
        {
            return false;
        }

        n = n.Normalized;
        float move = MathF.Max(best.Distance - FlushMarginMeters, 0f);
        snapped = new Float3(spot.X + bestDirection.X * move, spot.Y, spot.Z + bestDirection.Z * move);
        if (TestInstancePose(instance, snapped, yawDegrees) != DragBlockReason.None)
        {
            snapped = spot;
            return false;
        }

        wallNormalLocal = n;
        int heading = (int)Math.Round((double)(EditorPlacementMath.HeadingDegrees(n.X, n.Z) / WallKeyHeadingStepDegrees), MidpointRounding.ToEven);
        wallKey = new WallKey(best.Collider.InstanceId, heading);
        return true;
    }

    /// <summary>
    /// The spot a floor item's drag target snaps to, turning the item's back to a wall it meets
    /// for the first time when its back is known.
    /// </summary>
    internal Float3 ApplyWallSnap(FurnitureRuntimeInstance instance, Float3 spot)
    {
        if (!TrySnapToWall(instance, spot, instance.TargetYaw, out Float3 snapped, out Float3 n, out WallKey? key))
        {
            drag.LastSnappedWall = null;
            return spot;
        }

        if (key == drag.LastSnappedWall)
        {
            return snapped;
        }

        drag.LastSnappedWall = key;
        if (!FurnitureWallFacing.TryGetBackHeading(instance.CatalogItem.furnitureId, out float back))
        {
            return snapped;
        }

        float newYaw = EditorPlacementMath.YawForBackAgainstWall(n.X, n.Z, back);
        float oldYaw = instance.TargetYaw;
        if (MathF.Abs(EditorPlacementMath.SignedAngleDelta(oldYaw, newYaw)) < TurnToleranceDegrees)
        {
            return snapped;
        }

        Float3 turned = FlushPoseAgainstWall(instance, snapped, oldYaw, newYaw, n);
        if (TestInstancePose(instance, turned, newYaw) != DragBlockReason.None)
        {
            return snapped;
        }

        instance.TargetYaw = newYaw;
        return turned;
    }

    /// <summary>
    /// The root position that keeps the box touching the wall when it turns from oldYaw to
    /// newYaw: the contact point stays, and the turned box's centre sits its new reach in front of it.
    /// </summary>
    internal static Float3 FlushPoseAgainstWall(FurnitureRuntimeInstance instance, Float3 spot, float oldYaw, float newYaw, Float3 wallNormal)
    {
        Float3 c = instance.Collider.Center, s = instance.Collider.Size;
        float hx = MathF.Max(s.X / 2f - FlushMarginMeters, MinHalfExtentMeters);
        float hz = MathF.Max(s.Z / 2f - FlushMarginMeters, MinHalfExtentMeters);
        float alongOld = EditorPlacementMath.BoxHalfExtentAlong(hx, hz, oldYaw, wallNormal.X, wallNormal.Z);
        float alongNew = EditorPlacementMath.BoxHalfExtentAlong(hx, hz, newYaw, wallNormal.X, wallNormal.Z);
        Float3 offOld = Rotation.Yaw(oldYaw) * new Float3(c.X, 0f, c.Z);
        Float3 offNew = Rotation.Yaw(newYaw) * new Float3(c.X, 0f, c.Z);
        return new Float3(
            spot.X + offOld.X - wallNormal.X * alongOld + wallNormal.X * alongNew - offNew.X,
            spot.Y,
            spot.Z + offOld.Z - wallNormal.Z * alongOld + wallNormal.Z * alongNew - offNew.Z);
    }

    /// <summary>A steep surface that is neither the placement surface, the item itself nor other furniture.</summary>
    private static bool IsWallFor(SceneNode? item, RayHit hit) =>
        hit.Collider.Node.Layer != FloorLayer
        && (item is null || !hit.Collider.Node.IsSelfOrDescendantOf(item))
        && !FurnitureInstanceView.IsFurniture(hit.Collider.Node)
        && MathF.Abs(hit.Normal.Y) <= WallSurfaceMaxNormalY;

    private static bool SweptBefore(ReadOnlySpan<Float3> swept, Float3 direction)
    {
        foreach (Float3 earlier in swept)
        {
            if (BitConverter.SingleToInt32Bits(earlier.X) == BitConverter.SingleToInt32Bits(direction.X)
                && BitConverter.SingleToInt32Bits(earlier.Y) == BitConverter.SingleToInt32Bits(direction.Y)
                && BitConverter.SingleToInt32Bits(earlier.Z) == BitConverter.SingleToInt32Bits(direction.Z))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The eight sweep directions: +Z, -Z, +X, -X of the floor, then the same axes turned by the item's yaw.</summary>
    private static Float3 SnapDirection(int index, Rotation yaw)
    {
        Float3 axis = (index % 4) switch
        {
            0 => Float3.Forward,
            1 => -Float3.Forward,
            2 => Float3.Right,
            _ => -Float3.Right,
        };
        return index < 4 ? axis : yaw * axis;
    }
}
