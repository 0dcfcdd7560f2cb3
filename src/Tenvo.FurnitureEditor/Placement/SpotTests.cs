using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>Why a spot was refused.</summary>
public enum DragBlockReason
{
    None = 0,
    Wall = 1,
    OutsideRoom = 2,
    Crowded = 3,
    Hole = 4,
}

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The test box starts this far above the spot, so rugs, thresholds and the floor itself never block.</summary>
    public const float ObstacleStepHeightMeters = 0.1f;

    public const float MoveStepMeters = 0.15f;
    public const int FreeSpotSearchRings = 4;

    private const float PoseShrinkMeters = 0.01f;
    private const float MinHalfExtentMeters = 0.02f;
    private const float SearchSizeFactor = 0.45f;
    private const float WideSearchStepFactor = 0.6f;

    private Collider? lastSpotBlocker;

    /// <summary>
    /// An item lower than the test box's start (a rug, a mat): it may lie under furniture, and
    /// furniture may stand over it, whatever its thicker pickable box says.
    /// </summary>
    internal static bool LiesLow(float heightMeters) => heightMeters < ObstacleStepHeightMeters;

    /// <summary>
    /// Whether a box may stand at a floor-local spot: floor under it, and nothing but the placement
    /// surface, the ignored item, the items moving with it and low items in the box from 0.1 m
    /// above the spot up. Without <paramref name="furnitureBlocks"/> only the floor's own structure counts.
    /// </summary>
    internal DragBlockReason TestLocalSpot(FloorRuntime floor, Float3 localPoint, Float3 halfExtents, Rotation worldRotation, SceneNode? ignoreRoot,
        bool furnitureBlocks = true, SelectionSet? movingTogether = null)
    {
        if (!HasFloorUnder(floor, localPoint))
        {
            lastSpotBlocker = null;
            return DragBlockReason.Hole;
        }

        float hy = MathF.Max(halfExtents.Y - 0.05f, MinHalfExtentMeters);
        Float3 center = floor.Root.TransformPoint(localPoint) + floor.Root.Up * (hy + ObstacleStepHeightMeters);
        int count = services.Scene.Physics.OverlapBox(center, new Float3(halfExtents.X, hy, halfExtents.Z), worldRotation, SpotOverlapBuffer);
        for (int i = 0; i < count; i++)
        {
            Collider collider = SpotOverlapBuffer[i];
            SceneNode node = collider.Node;
            if (node.Layer == FloorLayer || (ignoreRoot is not null && node.IsSelfOrDescendantOf(ignoreRoot)))
            {
                continue;
            }

            FurnitureInstanceView? furniture = node.GetComponentInParent<FurnitureInstanceView>();
            if (furniture is not null && (!furnitureBlocks || IsLowItem(furniture) || movingTogether?.Contains(furniture.PlacementId) == true))
            {
                continue;
            }

            lastSpotBlocker = collider;
            return furniture is not null ? DragBlockReason.Crowded : DragBlockReason.Wall;
        }

        return DragBlockReason.None;
    }

    private bool IsLowItem(FurnitureInstanceView furniture) =>
        placementsById.TryGetValue(furniture.PlacementId, out FurnitureRuntimeInstance? item) && LiesLow(item.FittedSize.Y);

    /// <summary>
    /// The spot test of an item's own box at a pose, shrunk by 1 cm a side so that flush
    /// neighbours do not block; a low item meets only the floor's own structure.
    /// </summary>
    internal DragBlockReason TestInstancePose(FurnitureRuntimeInstance instance, Float3 localPoint, float yawDegrees, bool furnitureBlocks = true,
        SelectionSet? movingTogether = null)
    {
        Rotation yaw = Rotation.Yaw(yawDegrees);
        Float3 c = instance.Collider.Center, s = instance.Collider.Size;
        Float3 spot = localPoint + yaw * new Float3(c.X, 0f, c.Z);
        var half = new Float3(
            MathF.Max(s.X / 2f - PoseShrinkMeters, MinHalfExtentMeters),
            MathF.Max(s.Y / 2f, MinHalfExtentMeters),
            MathF.Max(s.Z / 2f - PoseShrinkMeters, MinHalfExtentMeters));
        return TestLocalSpot(instance.Floor, spot, half, instance.Floor.Root.Rotation * yaw, instance.Root,
            furnitureBlocks && !LiesLow(instance.FittedSize.Y), movingTogether);
    }

    /// <summary>
    /// The nearest usable spot around a wanted one: the spot itself, then 48 spots up to 0.48 m
    /// away, then 32 grid-snapped spots on four wide rings. False leaves the wanted spot. Without
    /// <paramref name="furnitureBlocks"/> only the floor's own structure counts.
    /// </summary>
    internal bool TryFindFreeLocalSpot(FloorRuntime? floor, Float3 desiredLocal, Float3 worldSize, Rotation worldRotation, SceneNode? ignoreRoot, out Float3 freeLocal,
        bool furnitureBlocks = true)
    {
        freeLocal = desiredLocal;
        if (floor?.Root is null)
        {
            return false;
        }

        var half = new Float3(
            MathF.Max(worldSize.X * SearchSizeFactor, MinHalfExtentMeters),
            MathF.Max(worldSize.Y * SearchSizeFactor, MinHalfExtentMeters),
            MathF.Max(worldSize.Z * SearchSizeFactor, MinHalfExtentMeters));
        if (TestLocalSpot(floor, desiredLocal, half, worldRotation, ignoreRoot, furnitureBlocks) == DragBlockReason.None)
        {
            return true;
        }

        foreach (FitOffset offset in NearestFitOffsetsCache)
        {
            if (offset.Dx == 0f && offset.Dz == 0f)
            {
                continue;
            }

            var candidate = new Float3(desiredLocal.X + offset.Dx, desiredLocal.Y, desiredLocal.Z + offset.Dz);
            if (IsFreeCandidate(floor, candidate, half, worldRotation, ignoreRoot, furnitureBlocks))
            {
                freeLocal = candidate;
                return true;
            }
        }

        float step = MathF.Max(MathF.Max(worldSize.X, worldSize.Z) * WideSearchStepFactor, MoveStepMeters);
        for (int ring = 1; ring <= FreeSpotSearchRings; ring++)
        {
            for (int j = 0; j < 8; j++)
            {
                float angle = j * 45f * (MathF.PI / 180f);
                var raw = new Float3(desiredLocal.X + step * ring * MathF.Cos(angle), desiredLocal.Y, desiredLocal.Z + step * ring * MathF.Sin(angle));
                Float3 candidate = ApplyGridSnap(raw);
                if (IsFreeCandidate(floor, candidate, half, worldRotation, ignoreRoot, furnitureBlocks))
                {
                    freeLocal = candidate;
                    return true;
                }
            }
        }

        return false;
    }

    private bool IsFreeCandidate(FloorRuntime floor, Float3 candidate, Float3 half, Rotation worldRotation, SceneNode? ignoreRoot, bool furnitureBlocks) =>
        IsInsideFloorPlacementArea(floor, candidate) && TestLocalSpot(floor, candidate, half, worldRotation, ignoreRoot, furnitureBlocks) == DragBlockReason.None;

    /// <summary>What blocked the last refused spot, for the log.</summary>
    internal string DescribeSpotBlocker(FloorRuntime? floor)
    {
        if (lastSpotBlocker is not { IsDestroyed: false } blocker)
        {
            return "no floor under the spot";
        }

        Aabb bounds = blocker.Bounds;
        Float3 center = floor?.Root is { } root ? root.InverseTransformPoint(bounds.Center) : bounds.Center;
        return $"{blocker.Node.Name} (parent {blocker.Node.Parent?.Name ?? "-"}, bounds centre {center} size {bounds.Size})";
    }
}
