using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float MinDuplicateOffsetMeters = 0.15f;

    /// <summary>Copies the selection one item-width to its right (or the nearest free spot there) and selects the copy.</summary>
    internal void DuplicateSelected()
    {
        if (SelectedInstance is not { } instance)
        {
            return;
        }

        FurniturePlacement copy = ClonePlacement(instance.Placement);
        Float3 size = instance.Collider.Bounds.Size;
        Vec3 p = copy.localTransform.position;
        var position = new Float3(p.x, p.y, p.z);
        bool clear = true;
        if (MountOf(instance) != FurnitureMountKind.Floor)
        {
            Float3 right = Rotation.Yaw(instance.TargetYaw) * Float3.Right;
            position += right * MathF.Max(instance.Collider.Size.X, MinDuplicateOffsetMeters);
        }
        else
        {
            Float3 desired = ApplyGridSnap(new Float3(p.x + MathF.Max(size.X, MinDuplicateOffsetMeters), p.y, p.z));
            clear = TryFindFreeLocalSpot(instance.Floor, desired, size, instance.Root.Rotation, instance.Root, out Float3 free);
            position = clear ? free : desired;
        }

        copy.localTransform.position = new Vec3(position.X, position.Y, position.Z);
        copy.createdAtEpochMs = services.Clock.UnixTimeMilliseconds;
        copy.updatedAtEpochMs = copy.createdAtEpochMs;
        if (CreateFurnitureInstance(copy, persistIntoLayout: true) is null)
        {
            ShowStatus(StatusSeverity.Error, "Unable to duplicate that furniture.", 2.4f);
            return;
        }

        string copyId = copy.placementId;
        PushUndo("duplicate", () => RemovePlacementQuiet(copyId));
        MarkDirty();
        SelectPlacement(copyId);
        if (clear)
        {
            ShowStatus(StatusSeverity.Success, "Furniture duplicated.", 1.6f);
        }
        else
        {
            ShowStatus(StatusSeverity.Warning, "Duplicated, but there was no clear space nearby.", 2.4f);
        }
    }

    /// <summary>The delete button: asks first.</summary>
    internal void RequestDeleteSelected()
    {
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

    /// <summary>Removes the selection; undo brings it back under the same identifier and selects it.</summary>
    internal void DeleteSelected()
    {
        if (SelectedInstance is not { } instance)
        {
            return;
        }

        rotateHoldDirection = 0;
        string placementId = instance.Placement.placementId;
        FurniturePlacement snapshot = ClonePlacement(instance.Placement);
        snapshot.placementId = placementId;
        RemovePlacementQuiet(placementId);
        PushUndo("delete", () =>
        {
            if (CreateFurnitureInstance(snapshot, persistIntoLayout: true) is not null)
            {
                SelectPlacement(placementId);
            }
        });
        MarkDirty();
        ShowStatus(StatusSeverity.Info, "Furniture deleted.", 1.8f);
    }

    /// <summary>Removes one placement from the scene and the layout without an undo step or a message.</summary>
    private void RemovePlacementQuiet(string placementId)
    {
        if (!placementsById.TryGetValue(placementId, out FurnitureRuntimeInstance? instance))
        {
            return;
        }

        bool wasSelected = string.Equals(selectedPlacementId, placementId, StringComparison.Ordinal);
        if (wasSelected)
        {
            rotateHoldDirection = 0;
        }

        placementsById.Remove(placementId);
        if (layoutByFloorId.TryGetValue(instance.Placement.floorId, out FloorLayoutDocument? document))
        {
            document.placements.RemoveAll(p => string.Equals(p.placementId, placementId, StringComparison.Ordinal));
            document.updatedAtEpochMs = services.Clock.UnixTimeMilliseconds;
        }

        instance.Root.Destroy();
        if (wasSelected)
        {
            selectedPlacementId = "";
            UpdateSelectionUi();
        }

        UpdateChips();
    }

    /// <summary>Puts one placement at a pose at once (no glide), without an undo step or a message.</summary>
    private void MoveInstanceBackQuiet(string placementId, Float3 localPosition, float yawDegrees)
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
