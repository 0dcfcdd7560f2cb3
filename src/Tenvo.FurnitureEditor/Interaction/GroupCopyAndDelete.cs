using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Copies the group beside itself: one group-width to the right, else to the left, behind or
    /// in front, the first side where every copy can stand (a wall item's copy slides along its
    /// wall at least its own width). The copies become the selection; one undo step takes them all out.
    /// </summary>
    private void DuplicateGroup()
    {
        List<FurnitureRuntimeInstance> group = SelectedGroup();
        var poses = new List<ItemPose>(group.Count);
        foreach (FurnitureRuntimeInstance item in group)
        {
            SnapRootToTarget(item);
            poses.Add(new ItemPose(item.Placement.placementId, item.TargetLocal, item.TargetYaw));
        }

        (float width, float depth) = GroupExtent(group);
        Float3[] sides = [new(width, 0f, 0f), new(-width, 0f, 0f), new(0f, 0f, depth), new(0f, 0f, -depth)];
        foreach (Float3 side in sides)
        {
            if (TryPlanGroupOffset(poses, side, out _) && CopiesClearTheirOriginals())
            {
                PlaceGroupCopies();
                return;
            }
        }

        ShowStatus(StatusSeverity.Error, "There is no room beside these items for a copy.", 2.4f);
    }

    /// <summary>The floor-local width and depth the group's boxes cover, rounded up to the grid while snapping is on.</summary>
    private (float Width, float Depth) GroupExtent(List<FurnitureRuntimeInstance> group)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (FurnitureRuntimeInstance item in group)
        {
            Float3 s = item.Collider.Size, c = item.Collider.Center;
            Float3 middle = item.TargetLocal + Rotation.Yaw(item.TargetYaw) * new Float3(c.X, 0f, c.Z);
            float hx = EditorPlacementMath.BoxHalfExtentAlong(s.X / 2f, s.Z / 2f, item.TargetYaw, 1f, 0f);
            float hz = EditorPlacementMath.BoxHalfExtentAlong(s.X / 2f, s.Z / 2f, item.TargetYaw, 0f, 1f);
            minX = MathF.Min(minX, middle.X - hx);
            maxX = MathF.Max(maxX, middle.X + hx);
            minZ = MathF.Min(minZ, middle.Z - hz);
            maxZ = MathF.Max(maxZ, middle.Z + hz);
        }

        return (RoundUpToGrid(MathF.Max(maxX - minX, MinDuplicateOffsetMeters)), RoundUpToGrid(MathF.Max(maxZ - minZ, MinDuplicateOffsetMeters)));
    }

    /// <summary>A length rounded up to whole grid steps while snapping is on, so that copies of items on the grid land on it.</summary>
    private float RoundUpToGrid(float meters) =>
        gridSnappingEnabled ? MathF.Ceiling(meters / GridSnapStepMeters - 0.001f) * GridSnapStepMeters : meters;

    /// <summary>Whether every wall item's copy slid at least its own width along its wall, so that it does not hang on the original.</summary>
    private bool CopiesClearTheirOriginals()
    {
        foreach (MemberSpot spot in selection.Spots)
        {
            if (spot.OnWall && Float3.Distance(spot.Target, spot.Item.TargetLocal) < spot.Item.Collider.Size.X - 2f * PoseShrinkMeters)
            {
                return false;
            }
        }

        return true;
    }

    private void PlaceGroupCopies()
    {
        var copies = new List<string>(selection.Spots.Count);
        foreach (MemberSpot spot in selection.Spots)
        {
            if (document.Duplicate(spot.Item.Placement, spot.Target) is { } copy && CreateFurnitureInstance(copy, persistIntoLayout: true) is not null)
            {
                copies.Add(copy.placementId);
            }
        }

        if (copies.Count == 0)
        {
            ShowStatus(StatusSeverity.Error, "Unable to duplicate that furniture.", 2.4f);
            return;
        }

        RecordGroupArrival("duplicate", copies);
        SelectPlacements(copies);
        ShowStatus(StatusSeverity.Success, CountText(copies.Count) + " duplicated.", 1.6f);
    }

    /// <summary>Delete with a group selected: asks once for all of them.</summary>
    private void RequestDeleteGroup() => ShowConfirm(
        "Delete furniture?",
        "Remove " + CountText(selection.Count) + " from this floor? You can undo this right after with the Undo button.",
        "Delete",
        ButtonStyle.Danger,
        DeleteSelected);

    /// <summary>Removes every member; one undo step brings them all back under their identifiers and selects them again.</summary>
    private void DeleteGroup()
    {
        turn.Abandon();
        var left = new List<FurniturePlacement>(selection.Count);
        foreach (FurnitureRuntimeInstance item in SelectedGroup())
        {
            left.Add(TakeOutQuiet(item.Placement.placementId)!);
        }

        RecordGroupDeparture("delete", left);
        ShowStatus(StatusSeverity.Info, CountText(left.Count) + " deleted.", 1.8f);
    }

    private static string CountText(int count) => count.ToString(CultureInfo.InvariantCulture) + " items";
}
