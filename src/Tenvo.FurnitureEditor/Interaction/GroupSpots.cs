using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float WallProbeMeters = 0.25f;
    private const float SameWallMinDot = 0.98f;
    private const float WallEndMarginMeters = 0.02f;

    /// <summary>
    /// Where every member stands moved by a floor-local offset from its pose in <paramref name="from"/>,
    /// into the selection's spots: floor items on the floor, ceiling items under the ceiling, wall
    /// items slid along their wall by the offset's part along it. The other members never block a
    /// member. False, with the user's text for why, when any member cannot stand at its spot.
    /// </summary>
    private bool TryPlanGroupOffset(IReadOnlyList<ItemPose> from, Float3 offset, out string refusal)
    {
        // Indexed loops: a foreach over the read-only list would allocate its enumerator every drag step.
        selection.Spots.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            ItemPose pose = from[i];
            if (!placementsById.TryGetValue(pose.PlacementId, out FurnitureRuntimeInstance? item))
            {
                continue;
            }

            MemberSpot spot;
            string? refused = MountOf(item) switch
            {
                FurnitureMountKind.Floor => PlanFloorMember(item, pose.Position + offset, pose.Yaw, out spot),
                FurnitureMountKind.Wall => PlanWallMember(item, pose, offset, out spot),
                FurnitureMountKind.Ceiling => PlanCeilingMember(item, pose.Position + offset, pose.Yaw, out spot),
            };
            if (refused is not null)
            {
                refusal = refused;
                return false;
            }

            selection.Spots.Add(spot);
        }

        refusal = "";
        return true;
    }

    /// <summary>
    /// Where every member stands with the group turned by an angle about a floor-local centre;
    /// wall items cannot turn and stay on their wall, so they hold still. Without
    /// <paramref name="test"/> the spots are not tested (a turn still spinning).
    /// </summary>
    private bool TryPlanGroupTurn(IReadOnlyList<ItemPose> from, Float3 centre, float angleDegrees, bool test, out string refusal)
    {
        selection.Spots.Clear();
        Rotation turn = Rotation.Yaw(angleDegrees);
        for (int i = 0; i < from.Count; i++)
        {
            ItemPose pose = from[i];
            if (!placementsById.TryGetValue(pose.PlacementId, out FurnitureRuntimeInstance? item))
            {
                continue;
            }

            Float3 arm = turn * new Float3(pose.Position.X - centre.X, 0f, pose.Position.Z - centre.Z);
            var turned = new Float3(centre.X + arm.X, pose.Position.Y, centre.Z + arm.Z);
            float yaw = EditorPlacementMath.NormalizeYaw(pose.Yaw + angleDegrees);
            MemberSpot spot;
            string? refused = MountOf(item) switch
            {
                FurnitureMountKind.Floor => PlanFloorMember(item, turned, yaw, out spot),
                FurnitureMountKind.Wall => HoldMember(item, pose, out spot),
                FurnitureMountKind.Ceiling => PlanCeilingMember(item, turned, yaw, out spot),
            };
            if (test && refused is not null)
            {
                refusal = refused;
                return false;
            }

            selection.Spots.Add(spot);
        }

        refusal = "";
        return true;
    }

    /// <summary>The middle of the floor-local rectangle around the positions of the members that turn (all but wall items).</summary>
    private Float3 GroupTurnCentre(IReadOnlyList<ItemPose> from)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < from.Count; i++)
        {
            ItemPose pose = from[i];
            if (placementsById.TryGetValue(pose.PlacementId, out FurnitureRuntimeInstance? item) && MountOf(item) != FurnitureMountKind.Wall)
            {
                minX = MathF.Min(minX, pose.Position.X);
                maxX = MathF.Max(maxX, pose.Position.X);
                minZ = MathF.Min(minZ, pose.Position.Z);
                maxZ = MathF.Max(maxZ, pose.Position.Z);
            }
        }

        return minX > maxX ? Float3.Zero : new Float3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
    }

    /// <summary>Gives every member the target the plan worked out for it.</summary>
    private void ApplyGroupSpots()
    {
        foreach (MemberSpot spot in selection.Spots)
        {
            FurnitureRuntimeInstance item = spot.Item;
            item.TargetLocal = spot.Target;
            item.TargetYaw = spot.Yaw;
            if (spot.OnWall)
            {
                item.MountPointLocal = spot.WallPoint;
                item.MountNormalLocal = spot.WallNormal;
            }
        }
    }

    private string? PlanFloorMember(FurnitureRuntimeInstance item, Float3 spot, float yaw, out MemberSpot planned)
    {
        FloorRuntime floor = item.Floor;
        spot.Y = ResolveFloorHeight(floor, spot);
        planned = new MemberSpot(item, spot, yaw, Float3.Zero, Float3.Zero, OnWall: false);
        DragBlockReason reason = IsInsideFloorPlacementArea(floor, spot)
            ? TestInstancePose(item, spot, yaw, movingTogether: selection)
            : DragBlockReason.OutsideRoom;
        return reason == DragBlockReason.None ? null : DescribeDragBlock(reason);
    }

    private string? PlanCeilingMember(FurnitureRuntimeInstance item, Float3 spot, float yaw, out MemberSpot planned)
    {
        FloorRuntime floor = item.Floor;
        float ceiling = CeilingLevelAt(floor, spot);
        planned = new MemberSpot(item, new Float3(spot.X, MathF.Max(ceiling - item.Collider.Size.Y, floor.WalkableLevel), spot.Z), yaw,
            Float3.Zero, Float3.Zero, OnWall: false);
        return !IsInsideFloorPlacementArea(floor, spot) ? DescribeDragBlock(DragBlockReason.OutsideRoom)
            : !HasFloorUnder(floor, spot) ? DescribeDragBlock(DragBlockReason.Hole)
            : null;
    }

    private static string? HoldMember(FurnitureRuntimeInstance item, ItemPose pose, out MemberSpot planned)
    {
        planned = new MemberSpot(item, pose.Position, pose.Yaw, item.MountPointLocal, item.MountNormalLocal, OnWall: true);
        return null;
    }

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
