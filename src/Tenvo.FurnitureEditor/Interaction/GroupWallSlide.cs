using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float WallProbeMeters = 0.25f;
    private const float SameWallMinDot = 0.98f;
    private const float WallEndMarginMeters = 0.02f;

    /// <summary>
    /// A wall item slides along its own wall by the offset's part along it, as long as that wall
    /// goes on behind both its moved ends; it is never taken off it. One whose wall is not found holds still.
    /// </summary>
    private string? PlanWallMember(FurnitureRuntimeInstance item, ItemPose pose, Float3 offset, out MemberSpot planned)
    {
        if (!TryFindOwnWall(item, out Float3 normal))
        {
            return HoldMember(item, pose, out planned);
        }

        var along = new Float3(-normal.Z, 0f, normal.X);
        Float3 slide = along * Float3.Dot(offset, along);

        // The wall point keeps its place relative to the item, whatever the drag did meanwhile.
        Float3 wallPoint = pose.Position + (item.MountPointLocal - item.TargetLocal) + slide;
        planned = new MemberSpot(item, pose.Position + slide, pose.Yaw, wallPoint, normal, OnWall: true);
        Float3 s = item.Collider.Size;
        float reach = MathF.Max(EditorPlacementMath.BoxHalfExtentAlong(s.X / 2f, s.Z / 2f, pose.Yaw, along.X, along.Z) - WallEndMarginMeters, 0f);
        return WallGoesOnAt(item.Floor, wallPoint - along * reach, normal) && WallGoesOnAt(item.Floor, wallPoint + along * reach, normal)
            ? null
            : "A wall item would leave its wall.";
    }

    /// <summary>The wall the item hangs on; one placed from the session learns its nearest wall first.</summary>
    private bool TryFindOwnWall(FurnitureRuntimeInstance item, out Float3 normal)
    {
        normal = item.MountNormalLocal;
        if (normal.SqrMagnitude > 0.5f)
        {
            return true;
        }

        if (!TryFindNearestWall(item.Floor, item.TargetLocal, out Float3 point, out normal))
        {
            return false;
        }

        item.MountPointLocal = new Float3(point.X, item.TargetLocal.Y + item.Collider.Size.Y / 2f, point.Z);
        item.MountNormalLocal = normal;
        return true;
    }

    /// <summary>Whether the floor's structure still stands behind a wall point, facing the same way.</summary>
    private bool WallGoesOnAt(FloorRuntime floor, Float3 wallPoint, Float3 normal)
    {
        Float3 origin = floor.Root.TransformPoint(wallPoint + normal * WallProbeMeters);
        Float3 direction = floor.Root.TransformDirection(-normal);
        foreach (RayHit hit in NearestFirst(services.Scene.Physics.RaycastAll(new WorldRay(origin, direction), 2f * WallProbeMeters)))
        {
            // A wall the camera cuts away still holds what hangs on it.
            if (!IsStructure(hit, floor))
            {
                continue;
            }

            return TryReadWall(hit, floor, out _, out Float3 met) && Float3.Dot(met, normal) >= SameWallMinDot;
        }

        return false;
    }
}
