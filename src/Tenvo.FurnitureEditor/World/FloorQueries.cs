using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float MaxWalkableSurfaceHeightMeters = 0.45f;
    public const float HoleDepthMeters = 0.45f;

    private const float FloorHitMinNormalY = 0.45f;
    private const float ScreenRayLengthMeters = 300f;
    private const float FloorHeightProbeLengthMeters = 1f;

    /// <summary>Local height of the floor under the point: the highest walkable model surface near the walkable level.</summary>
    internal float ResolveFloorHeight(FloorRuntime? floor, Float3 localPoint)
    {
        if (floor is null)
        {
            return 0f;
        }

        if (floor.ModelRoot is null)
        {
            return floor.WalkableLevel;
        }

        var start = new Float3(localPoint.X, floor.WalkableLevel + MaxWalkableSurfaceHeightMeters + 0.05f, localPoint.Z);
        int count = CastDown(floor, start, FloorHeightProbeLengthMeters);
        float best = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            RayHit hit = SpotRayBuffer[i];
            if (hit.Collider.Node != floor.FloorSurface && IsWalkableFloorHit(hit, floor))
            {
                best = MathF.Max(best, floor.Root.InverseTransformPoint(hit.Point).Y);
            }
        }

        return float.IsNegativeInfinity(best) ? floor.WalkableLevel : best;
    }

    /// <summary>False when the point lies over a hole of the floor model (a stair well, a void).</summary>
    internal bool HasFloorUnder(FloorRuntime floor, Float3 localPoint)
    {
        if (floor.ModelRoot is not { } modelRoot || floor.VisualBounds is not { } bounds)
        {
            return true;
        }

        Float3 min = bounds.Min, max = bounds.Max;
        if (localPoint.X < min.X || localPoint.X > max.X || localPoint.Z < min.Z || localPoint.Z > max.Z)
        {
            return true;
        }

        int count = CastDown(floor, localPoint + new Float3(0f, 1f, 0f), 1f + HoleDepthMeters);
        for (int i = 0; i < count; i++)
        {
            SceneNode node = SpotRayBuffer[i].Collider.Node;
            if (node.IsSelfOrDescendantOf(modelRoot)
                && !FurnitureInstanceView.IsFurniture(node)
                && floor.Root.InverseTransformPoint(SpotRayBuffer[i].Point).Y >= localPoint.Y - HoleDepthMeters)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a hit is the walkable floor: the floor's own, no furniture, gently sloped and near the walkable level.</summary>
    internal static bool IsWalkableFloorHit(RayHit hit, FloorRuntime floor)
    {
        SceneNode? node = hit.Collider?.Node;
        if (node is null || !node.IsSelfOrDescendantOf(floor.Root) || FurnitureInstanceView.IsFurniture(node) || hit.Normal.Y < FloorHitMinNormalY)
        {
            return false;
        }

        float localY = floor.Root.InverseTransformPoint(hit.Point).Y;
        if (MathF.Abs(localY - floor.WalkableLevel) > MaxWalkableSurfaceHeightMeters)
        {
            return false;
        }

        return node == floor.FloorSurface || (floor.ModelRoot is { } modelRoot && node.IsSelfOrDescendantOf(modelRoot));
    }

    private static bool TryConvertFloorHitToLocalPoint(RayHit hit, FloorRuntime floor, out Float3 localPoint)
    {
        localPoint = Float3.Zero;
        if (!IsWalkableFloorHit(hit, floor))
        {
            return false;
        }

        localPoint = floor.Root.InverseTransformPoint(hit.Point);
        if (hit.Collider.Node == floor.FloorSurface)
        {
            localPoint.Y = 0f;
        }

        return true;
    }

    /// <summary>The floor point under a screen point, inside the placement area; rays look through furniture, walls, ledges and what the camera cuts away.</summary>
    internal bool TryRaycastActiveFloor(ScreenPoint screenPosition, FloorRuntime floor, out Float3 localPoint)
    {
        localPoint = Float3.Zero;
        if (SceneCamera is null)
        {
            return false;
        }

        WorldRay ray = SceneCamera.ScreenPointToRay(screenPosition);
        foreach (RayHit hit in NearestFirst(services.Scene.Physics.RaycastAll(ray, ScreenRayLengthMeters)))
        {
            if (!IsCutAway(hit) && TryConvertFloorHitToLocalPoint(hit, floor, out Float3 point) && IsInsideFloorPlacementArea(floor, point))
            {
                localPoint = point;
                return true;
            }
        }

        return TryRaycastFloorPlaneFallback(ray, floor, out localPoint);
    }

    /// <summary>The world plane through the floor's walkable level.</summary>
    private static Plane WalkablePlane(FloorRuntime floor) =>
        new(floor.Root.Up.Normalized, floor.Root.TransformPoint(new Float3(0f, floor.WalkableLevel, 0f)));

    private bool TryRaycastFloorPlaneFallback(WorldRay ray, FloorRuntime floor, out Float3 localPoint)
    {
        localPoint = Float3.Zero;
        if (!TryHitWalkablePlane(ray, floor, out Float3 point) || !IsInsideFloorPlacementArea(floor, point))
        {
            return false;
        }

        localPoint = point;
        return true;
    }

    /// <summary>The point on the walkable plane under a screen point, with no area test.</summary>
    private bool TryRaycastFloorPlaneUnconstrained(ScreenPoint screenPosition, FloorRuntime? floor, out Float3 localPoint)
    {
        localPoint = Float3.Zero;
        return floor is not null && SceneCamera is not null
            && TryHitWalkablePlane(SceneCamera.ScreenPointToRay(screenPosition), floor, out localPoint);
    }

    /// <summary>
    /// Follows the finger onto the floor, beyond the placement area too; false only when the
    /// finger's ray never meets the walkable plane in front of the camera.
    /// </summary>
    internal bool TryProjectFingerToFloor(ScreenPoint screenPosition, FloorRuntime floor, out Float3 localPoint) =>
        TryRaycastActiveFloor(screenPosition, floor, out localPoint) || TryRaycastFloorPlaneUnconstrained(screenPosition, floor, out localPoint);

    private static bool TryHitWalkablePlane(WorldRay ray, FloorRuntime floor, out Float3 localPoint)
    {
        localPoint = Float3.Zero;
        if (!WalkablePlane(floor).Raycast(ray, out float enter))
        {
            return false;
        }

        localPoint = floor.Root.InverseTransformPoint(ray.GetPoint(enter));
        localPoint.Y = floor.WalkableLevel;
        return true;
    }

    /// <summary>A ray straight down the floor root's up axis into the shared ray buffer; answers the hit count.</summary>
    private int CastDown(FloorRuntime floor, Float3 localStart, float length) =>
        services.Scene.Physics.RaycastNonAlloc(new WorldRay(floor.Root.TransformPoint(localStart), -floor.Root.Up), SpotRayBuffer, length);
}
