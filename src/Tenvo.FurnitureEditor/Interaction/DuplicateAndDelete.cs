using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float MinDuplicateOffsetMeters = 0.15f;

    /// <summary>
    /// Copies the selection one item-width to its right (or the nearest free spot there) and
    /// selects the copy. A copy never lands off the floor or in a wall: without room it is refused.
    /// A group is copied beside itself as one.
    /// </summary>
    internal void DuplicateSelected()
    {
        if (selection.IsGroup)
        {
            DuplicateGroup();
            return;
        }

        if (SelectedInstance is not { } instance)
        {
            return;
        }

        Float3 spot;
        bool clear;
        bool placed = MountOf(instance) switch
        {
            FurnitureMountKind.Floor => TryFindFloorCopySpot(instance, out spot, out clear),
            FurnitureMountKind.Wall or FurnitureMountKind.Ceiling => TryFindMountedCopySpot(instance, out spot, out clear),
        };
        FurniturePlacement? copy = placed ? document.Duplicate(instance.Placement, spot) : null;
        if (copy is null || CreateFurnitureInstance(copy, persistIntoLayout: true) is null)
        {
            ShowStatus(StatusSeverity.Error, "Unable to duplicate that furniture.", 2.4f);
            return;
        }

        RecordArrival("duplicate", copy.placementId);
        SelectPlacement(copy.placementId);
        if (clear)
        {
            ShowStatus(StatusSeverity.Success, "Furniture duplicated.", 1.6f);
        }
        else
        {
            ShowStatus(StatusSeverity.Warning, "Duplicated, but there was no clear space nearby.", 2.4f);
        }
    }

    /// <summary>
    /// A floor item's copy: the free spot nearest one item-width to its right, else the free spot
    /// nearest the item itself. The item counts as an obstacle, so the copy never lands on it.
    /// With no free spot the copy may still overlap furniture one width to the right (not clear),
    /// as long as it stays on the floor and out of the walls there; otherwise there is no spot.
    /// </summary>
    private bool TryFindFloorCopySpot(FurnitureRuntimeInstance instance, out Float3 spot, out bool clear)
    {
        FloorRuntime floor = instance.Floor;
        Float3 p = instance.TargetLocal;

        // The item stands where it is going first: measured, and in the way, as its glide shows
        // it, a Copy pressed while a turn eases in landed somewhere that hung on the moment.
        SnapRootToTarget(instance);
        Rotation rotation = instance.Root.Rotation;
        Float3 size = instance.Collider.Bounds.Size;
        Float3 desired = ApplyGridSnap(new Float3(p.X + MathF.Max(size.X, MinDuplicateOffsetMeters), p.Y, p.Z));
        bool desiredOnFloor = IsInsideFloorPlacementArea(floor, desired);
        clear = (desiredOnFloor && TryFindFreeLocalSpot(floor, desired, size, rotation, null, out spot))
            || TryFindFreeLocalSpot(floor, p, size, rotation, null, out spot);
        if (clear)
        {
            return true;
        }

        spot = desired;
        return desiredOnFloor && TestInstancePose(instance, desired, instance.TargetYaw, furnitureBlocks: false) == DragBlockReason.None;
    }

    /// <summary>A wall or ceiling item's copy: one item-width along its own right, unsnapped and unsearched, while over the floor.</summary>
    private bool TryFindMountedCopySpot(FurnitureRuntimeInstance instance, out Float3 spot, out bool clear)
    {
        Float3 right = Rotation.Yaw(instance.TargetYaw) * Float3.Right;
        spot = instance.TargetLocal + right * MathF.Max(instance.Collider.Size.X, MinDuplicateOffsetMeters);
        clear = true;
        return IsInsideFloorPlacementArea(instance.Floor, spot);
    }

    /// <summary>The delete button: asks first, once for a whole group.</summary>
    internal void RequestDeleteSelected()
    {
        if (selection.IsGroup)
        {
            RequestDeleteGroup();
            return;
        }

        if (SelectedInstance is not { } instance)
        {
            return;
        }

        string name = EditorText.IsBlank(instance.CatalogItem.name) ? "this item" : instance.CatalogItem.name;
        ShowConfirm(
            "Delete furniture?",
            "Remove " + name + " from this floor? You can undo this right after with the Undo button.",
            "Delete",
            ButtonStyle.Danger,
            DeleteSelected);
    }

    /// <summary>Removes the selection; undo brings it back under the same identifier and selects it, redo removes it again.</summary>
    internal void DeleteSelected()
    {
        if (selection.IsGroup)
        {
            DeleteGroup();
            return;
        }

        if (SelectedInstance is not { } instance)
        {
            return;
        }

        turn.Abandon();
        RecordDeparture("delete", TakeOutQuiet(instance.Placement.placementId)!);
        ShowStatus(StatusSeverity.Info, "Furniture deleted.", 1.8f);
    }

    /// <summary>Removes one placement from the scene and the layout without an undo step or a message.</summary>
    private void RemovePlacementQuiet(string placementId)
    {
        if (!placementsById.TryGetValue(placementId, out FurnitureRuntimeInstance? instance))
        {
            return;
        }

        bool wasSelected = selection.Contains(placementId);
        if (wasSelected)
        {
            turn.Abandon();
        }

        placementsById.Remove(placementId);
        document.Remove(instance.Placement.floorId, placementId);

        instance.Root.Destroy();
        models.ReleaseRemovedUses();
        if (wasSelected)
        {
            selection.Remove(placementId);
            UpdateSelectionUi();
        }

        UpdateChips();
    }

    /// <summary>Puts one placement at a pose at once (no glide), without an undo step or a message.</summary>
    private void MoveInstanceQuiet(string placementId, Float3 localPosition, float yawDegrees)
    {
        if (!placementsById.TryGetValue(placementId, out FurnitureRuntimeInstance? instance))
        {
            return;
        }

        instance.TargetLocal = localPosition;
        instance.TargetYaw = EditorPlacementMath.NormalizeYaw(yawDegrees);
        SnapRootToTarget(instance);
        SyncPlacementFromInstance(instance);
    }
}
