using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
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

    /// <summary>A floor item stands on the floor at the spot, tested as a single drag's spot is; the answer is why not, or none.</summary>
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

    /// <summary>A ceiling item hangs under the ceiling above the spot, which must lie over floor in the room.</summary>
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

    /// <summary>A wall item stays where it hangs: it cannot turn about the group's centre and keep to its wall.</summary>
    private static string? HoldMember(FurnitureRuntimeInstance item, ItemPose pose, out MemberSpot planned)
    {
        planned = new MemberSpot(item, pose.Position, pose.Yaw, item.MountPointLocal, item.MountNormalLocal, OnWall: true);
        return null;
    }
}
