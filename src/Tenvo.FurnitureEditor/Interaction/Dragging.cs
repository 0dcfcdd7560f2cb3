using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float BlockedDragMessageIntervalSeconds = 1.8f;

    private const float BlockedDragMessageSeconds = 1.6f;
    private const float MovedSquaredMeters = 0.0001f;
    private const float MovedDegrees = 0.01f;

    /// <summary>The dragged item, while a drag holds one that is still there.</summary>
    private FurnitureRuntimeInstance? DraggedInstance =>
        drag.Edit.IsOpen && placementsById.TryGetValue(drag.Edit.Before[0].PlacementId, out FurnitureRuntimeInstance? instance) ? instance : null;

    /// <summary>A press landed on furniture: selects it and starts a drag. The item does not move yet.</summary>
    internal void BeginDrag(FurnitureRuntimeInstance? instance, ScreenPoint screenPosition)
    {
        if (instance is null)
        {
            ForgetDrag();
            return;
        }

        SelectForPress(instance);
        drag.Edit.Begin(GroupLedBy(instance));
        drag.LastSnappedWall = TrySnapToWall(instance, instance.TargetLocal, instance.TargetYaw, out _, out _, out WallKey? key) ? key : null;
        ShowFloorGrid(instance.Floor);
        drag.GripOffset = TryProjectFingerToFloor(screenPosition, instance.Floor, out Float3 hit)
            ? new Float3(instance.TargetLocal.X - hit.X, 0f, instance.TargetLocal.Z - hit.Z)
            : Float3.Zero;
    }

    /// <summary>Drops a drag without recording it: its item is gone or no longer edited.</summary>
    private void ForgetDrag() => drag.Edit.Abandon();

    /// <summary>One drag step toward the pointer.</summary>
    internal void UpdateDrag(ScreenPoint screenPosition)
    {
        if (DraggedInstance is not { } instance)
        {
            return;
        }

        if (drag.Edit.Before.Count > 1)
        {
            DragGroup(instance, screenPosition);
            return;
        }

        _ = MountOf(instance) switch
        {
            FurnitureMountKind.Floor => DragOnFloor(instance, screenPosition),
            FurnitureMountKind.Wall => DragOnWall(instance, screenPosition),
            FurnitureMountKind.Ceiling => DragOnCeiling(instance, screenPosition),
        };
    }

    /// <summary>
    /// A drag step of a floor item: to the grid-snapped finger point or the nearest fit around it,
    /// pulled flush against a wall it meets; where nothing fits a red ghost says why. True when it moved.
    /// </summary>
    private bool DragOnFloor(FurnitureRuntimeInstance instance, ScreenPoint screenPosition)
    {
        FloorRuntime floor = instance.Floor;
        if (!TryProjectFingerToFloor(screenPosition, floor, out Float3 hit))
        {
            HidePlacementGhost();
            return false;
        }

        var finger = new Float3(hit.X + drag.GripOffset.X, floor.WalkableLevel, hit.Z + drag.GripOffset.Z);
        if (TryResolveDragTarget(instance, finger, out Float3 spot, out DragBlockReason reason))
        {
            float yawBeforeSnap = instance.TargetYaw;
            spot = ApplyWallSnap(instance, spot);
            if (instance.TargetYaw != yawBeforeSnap)
            {
                // Turned against a newly met wall: the finger now holds the item where it sits
                // flush, or the next step would pull the narrower turned box back off the wall.
                drag.GripOffset += new Float3(spot.X - finger.X, 0f, spot.Z - finger.Z);
            }

            instance.TargetLocal = spot;
            drag.Edit.Update();
            ShowPlacementGhost(instance, spot, allowed: true);
            return true;
        }

        ShowPlacementGhost(instance, finger, allowed: false);
        if (drag.BlockedMessages.TryPass(services.Clock.UnscaledTime))
        {
            ShowStatus(StatusSeverity.Info, DescribeDragBlock(reason), BlockedDragMessageSeconds);
            services.Log.Info($"TenvoFurnitureEditor: drag target refused ({reason}) by {DescribeSpotBlocker(floor)}");
        }

        return false;
    }

    /// <summary>
    /// Where a floor item may stand for a finger point, at its current yaw: the snapped point itself
    /// (on the grid, or at round gaps near a wall), or the fit nearest to the item's current target on the first ring of the
    /// nearest-fit offsets that holds one. The reason tells why the point itself was refused.
    /// </summary>
    internal bool TryResolveDragTarget(FurnitureRuntimeInstance instance, Float3 fingerLocal, out Float3 resolvedLocal, out DragBlockReason reason)
    {
        FloorRuntime floor = instance.Floor;
        Float3 p = SnapToGridAndWalls(instance, fingerLocal);
        p.Y = ResolveFloorHeight(floor, p);
        resolvedLocal = p;
        if (IsInsideFloorPlacementArea(floor, p))
        {
            reason = TestInstancePose(instance, p, instance.TargetYaw);
            if (reason == DragBlockReason.None)
            {
                return true;
            }
        }
        else
        {
            reason = DragBlockReason.OutsideRoom;
        }

        bool found = false;
        float bestRadius = 0f, bestDistance = 0f;
        foreach (FitOffset offset in NearestFitOffsetsCache)
        {
            float r = MathF.Sqrt(offset.Dx * offset.Dx + offset.Dz * offset.Dz);
            if (r < 0.0001f)
            {
                continue;
            }

            if (found && r > bestRadius + 0.0001f)
            {
                break;
            }

            var candidate = new Float3(p.X + offset.Dx, 0f, p.Z + offset.Dz);
            if (!IsInsideFloorPlacementArea(floor, candidate))
            {
                continue;
            }

            candidate.Y = ResolveFloorHeight(floor, candidate);
            if (TestInstancePose(instance, candidate, instance.TargetYaw) != DragBlockReason.None)
            {
                continue;
            }

            float distance = (candidate - instance.TargetLocal).SqrMagnitude;
            if (!found || distance < bestDistance)
            {
                resolvedLocal = candidate;
                bestDistance = distance;
                bestRadius = r;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Ends any drag; one "move" undo step when the item's target changed.</summary>
    internal void EndDrag()
    {
        drag.Edit.Commit("move", MovedSquaredMeters, MovedDegrees);
        drag.GripOffset = Float3.Zero;
        HidePlacementGhost();
        HideFloorGrid();
    }

    private void ShowPlacementGhost(FurnitureRuntimeInstance instance, Float3 localTarget, bool allowed)
    {
        FootprintBox box = FootprintBox.Of(instance);
        ghost.Show(box, instance.TargetYaw, localTarget, allowed);
        ShowWallDistances(box, instance.TargetYaw, localTarget);
    }

    private void HidePlacementGhost()
    {
        ghost.Hide();
        HideWallDistances();
    }

    /// <summary>The user's text for a refused drag target; a reason outside the named ones reads as outside the room.</summary>
    internal static string DescribeDragBlock(DragBlockReason reason) => (Enum.IsDefined(reason) ? reason : DragBlockReason.OutsideRoom) switch
    {
        DragBlockReason.Wall => "A wall is in the way.",
        DragBlockReason.Crowded => "Other furniture is in the way.",
        DragBlockReason.Hole => "There's no floor there.",
        DragBlockReason.None or DragBlockReason.OutsideRoom => "That spot is outside the room.",
    };
}
