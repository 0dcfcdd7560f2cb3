using System.Globalization;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float WallSearchMeters = 6f;
    public const float WallSurfaceMaxNormalY = 0.3f;
    public const float InsideRoomProbeMeters = 0.15f;
    public const float HeightStatusIntervalSeconds = 0.2f;

    private const float WallFingerRayMeters = 200f;
    private const int NearestWallDirections = 16;
    private const float MinHorizontalNormalSquared = 0.0001f;

    private readonly Throttle heightStatus = new(HeightStatusIntervalSeconds);

    /// <summary>
    /// A hit on the floor's own structure: not furniture, not the editor's boundary walls or
    /// blocked-area boxes, not the placement surface. In practice a surface of the floor model.
    /// </summary>
    private static bool IsStructure(RayHit hit, FloorRuntime floor)
    {
        SceneNode node = hit.Collider.Node;
        return !FurnitureInstanceView.IsFurniture(node)
            && !floor.BoundaryWalls.Contains(node)
            && node != floor.FloorSurface
            && !(node.Parent == floor.Root && node.Name == BlockedAreaName);
    }

    /// <summary>
    /// Reads a hit as a wall: steep, with a horizontal unit normal into the room, and a room-side
    /// probe 0.15 m in front of it over the placement area and over floor.
    /// </summary>
    private bool TryReadWall(RayHit hit, FloorRuntime floor, out Float3 pointLocal, out Float3 normalLocal)
    {
        pointLocal = floor.Root.InverseTransformPoint(hit.Point);
        Float3 n = floor.Root.InverseTransformDirection(hit.Normal);
        normalLocal = Float3.Zero;
        if (MathF.Abs(n.Y) > WallSurfaceMaxNormalY)
        {
            return false;
        }

        n.Y = 0f;
        if (n.X * n.X + n.Z * n.Z < MinHorizontalNormalSquared)
        {
            return false;
        }

        normalLocal = n.Normalized;
        var probe = new Float3(pointLocal.X + normalLocal.X * InsideRoomProbeMeters, floor.WalkableLevel, pointLocal.Z + normalLocal.Z * InsideRoomProbeMeters);
        return IsInsideFloorPlacementArea(floor, probe) && HasFloorUnder(floor, probe);
    }

    /// <summary>The wall under the finger, looking through furniture and what the camera cuts away; a floor, ceiling or table top in front of it ends the search.</summary>
    internal bool TryFindWallUnderFinger(ScreenPoint screenPosition, FloorRuntime floor, out Float3 pointLocal, out Float3 normalLocal)
    {
        pointLocal = Float3.Zero;
        normalLocal = Float3.Zero;
        if (SceneCamera is null)
        {
            return false;
        }

        WorldRay ray = SceneCamera.ScreenPointToRay(screenPosition);
        foreach (RayHit hit in NearestFirst(services.Scene.Physics.RaycastAll(ray, WallFingerRayMeters)))
        {
            if (!IsStructure(hit, floor) || IsCutAway(hit))
            {
                continue;
            }

            if (TryReadWall(hit, floor, out Float3 point, out Float3 normal))
            {
                pointLocal = point;
                normalLocal = normal;
                return true;
            }

            if (MathF.Abs(hit.Normal.Y) > WallSurfaceMaxNormalY)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>The nearest wall within 6 m, looking in 16 directions 1.5 m above the walkable level; a wall cut away is not there.</summary>
    internal bool TryFindNearestWall(FloorRuntime floor, Float3 local, out Float3 pointLocal, out Float3 normalLocal)
    {
        pointLocal = Float3.Zero;
        normalLocal = Float3.Zero;
        Float3 origin = floor.Root.TransformPoint(new Float3(local.X, floor.WalkableLevel + WallMountCenterMeters, local.Z));
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < NearestWallDirections; i++)
        {
            Float3 direction = floor.Root.Rotation * Rotation.Yaw(i * 22.5f) * Float3.Forward;
            foreach (RayHit hit in NearestFirst(services.Scene.Physics.RaycastAll(new WorldRay(origin, direction), WallSearchMeters)))
            {
                if (!IsStructure(hit, floor) || IsCutAway(hit))
                {
                    continue;
                }

                if (hit.Distance < best && TryReadWall(hit, floor, out Float3 point, out Float3 normal))
                {
                    best = hit.Distance;
                    pointLocal = point;
                    normalLocal = normal;
                    found = true;
                }

                break;
            }
        }

        return found;
    }

    /// <summary>
    /// Hangs the item flush on the wall with its back to it: centred on the wall point, its base
    /// half its height below the point, kept between floor and ceiling. Sets the target only.
    /// </summary>
    internal void SeatOnWall(FurnitureRuntimeInstance instance, Float3 pointLocal, Float3 normalLocal)
    {
        FloorRuntime floor = instance.Floor;
        Float3 s = instance.Collider.Size, c = instance.Collider.Center;
        if (!FurnitureMount.TryGetMeasuredBack(instance.CatalogItem.furnitureId, out float back))
        {
            back = FurnitureMount.BackHeading(s.X, s.Z);
        }

        float yaw = EditorPlacementMath.YawForBackAgainstWall(normalLocal.X, normalLocal.Z, back);
        float along = EditorPlacementMath.BoxHalfExtentAlong(s.X / 2f, s.Z / 2f, yaw, normalLocal.X, normalLocal.Z);
        Float3 off = Rotation.Yaw(yaw) * new Float3(c.X, 0f, c.Z);
        float ceiling = CeilingLevelAt(floor, pointLocal);
        float bottom = FurnitureMount.ClampedBase(pointLocal.Y, s.Y, floor.WalkableLevel, ceiling);

        instance.TargetLocal = new Float3(pointLocal.X + normalLocal.X * along - off.X, bottom, pointLocal.Z + normalLocal.Z * along - off.Z);
        instance.TargetYaw = yaw;
        instance.MountPointLocal = pointLocal;
        instance.MountNormalLocal = normalLocal;
    }

    /// <summary>A drag step of a wall item: it moves only while the finger is over a wall. True when it moved.</summary>
    private bool DragOnWall(FurnitureRuntimeInstance instance, ScreenPoint screenPosition)
    {
        if (!TryFindWallUnderFinger(screenPosition, instance.Floor, out Float3 point, out Float3 normal))
        {
            return false;
        }

        SeatOnWall(instance, point, normal);
        drag.Edit.Update();
        ShowHeight(instance);
        return true;
    }

    /// <summary>
    /// The selection's wall button: moves an optional wall item between the floor and the nearest
    /// wall, one undo step. Any other item stays where it is.
    /// </summary>
    internal void ToggleSelectedWallMount()
    {
        if (SelectedInstance is not { } instance
            || !FurnitureMount.CanMoveToWall(instance.CatalogItem.furnitureId))
        {
            return;
        }

        Float3 pre = instance.TargetLocal;
        float preYaw = instance.TargetYaw;
        bool moved = MountOf(instance) switch
        {
            FurnitureMountKind.Floor => TryMoveOntoNearestWall(instance),
            FurnitureMountKind.Wall => TryMoveDownToFloor(instance),
            FurnitureMountKind.Ceiling => false,
        };
        if (!moved)
        {
            return;
        }

        SyncPlacementFromInstance(instance);
        string placementId = instance.Placement.placementId;
        Float3 post = instance.TargetLocal;
        float postYaw = instance.TargetYaw;
        RecordChange("move", () => MoveInstanceQuiet(placementId, pre, preYaw), () => MoveInstanceQuiet(placementId, post, postYaw));
        UpdateSelectionUi();
    }

    /// <summary>Stands a wall item on the nearest free floor spot below it, keeping its yaw; says so when there is none.</summary>
    private bool TryMoveDownToFloor(FurnitureRuntimeInstance instance)
    {
        Float3 pre = instance.TargetLocal;
        if (!TryResolveDragTarget(instance, new Float3(pre.X, instance.Floor.WalkableLevel, pre.Z), out Float3 spot, out _))
        {
            ShowStatus(StatusSeverity.Warning, "There is no clear floor under it.", 2.2f);
            return false;
        }

        instance.TargetLocal = spot;
        return true;
    }

    /// <summary>Hangs a floor item on the nearest wall, centred 1.5 m above the walkable level; says so when no wall is near.</summary>
    private bool TryMoveOntoNearestWall(FurnitureRuntimeInstance instance)
    {
        FloorRuntime floor = instance.Floor;
        if (!TryFindNearestWall(floor, instance.TargetLocal, out Float3 point, out Float3 normal))
        {
            ShowStatus(StatusSeverity.Warning, "Move it closer to a wall first.", 2.2f);
            return false;
        }

        SeatOnWall(instance, new Float3(point.X, floor.WalkableLevel + WallMountCenterMeters, point.Z), normal);
        return true;
    }

    /// <summary>Announces a dragged wall item's height above the walkable level, at most every 0.2 s.</summary>
    private void ShowHeight(FurnitureRuntimeInstance instance)
    {
        if (!heightStatus.TryPass(services.Clock.UnscaledTime))
        {
            return;
        }

        ShowStatus(StatusSeverity.Info, string.Format(CultureInfo.InvariantCulture, "{0:0.00} m above the floor",
            instance.TargetLocal.Y - instance.Floor.WalkableLevel), 1.2f);
    }

    /// <summary>Seats an item again once its model has arrived and its box was refitted.</summary>
    internal void RemountAfterModelLoad(FurnitureRuntimeInstance instance)
    {
        services.Log.Info(string.Format(CultureInfo.InvariantCulture, "TenvoFurnitureEditor: model ready for {0}, remount={1}, box={2}",
            instance.CatalogItem.furnitureId, instance.RemountAfterLoad ? "True" : "False", instance.Collider.Size));
        if (!instance.RemountAfterLoad)
        {
            return;
        }

        instance.RemountAfterLoad = false;
        bool seated = MountOf(instance) switch
        {
            FurnitureMountKind.Floor => false,
            FurnitureMountKind.Wall => SeatAgainOnWall(),
            FurnitureMountKind.Ceiling => SeatAgainOnCeiling(),
        };
        if (!seated)
        {
            return;
        }

        SnapRootToTarget(instance);
        SyncPlacementFromInstance(instance);

        // The same wall point as before, now with the model's real box.
        bool SeatAgainOnWall()
        {
            SeatOnWall(instance, instance.MountPointLocal, instance.MountNormalLocal);
            return true;
        }

        bool SeatAgainOnCeiling()
        {
            SeatOnCeiling(instance, instance.TargetLocal);
            return true;
        }
    }
}
