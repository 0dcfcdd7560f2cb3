using System.Globalization;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>A held rotate button spins the group about its centre; where the members land is tested at the release.</summary>
    private void SpinGroup(float deltaDegrees)
    {
        IReadOnlyList<ItemPose> before = turn.Edit.Before;
        TryPlanGroupTurn(before, GroupTurnCentre(before), GroupTurnedDegrees() + deltaDegrees, test: false, out _);
        ApplyGroupTurn();
    }

    /// <summary>
    /// A rotate button let go while a group is selected: a tap turns it 45 degrees about its
    /// centre, a hold snaps the angle it spun to 15 degrees. When a member cannot stand where the
    /// turn takes it, the whole group goes back and the toast says why. One undo step when it turned.
    /// </summary>
    private void EndGroupTurn(int direction)
    {
        IReadOnlyList<ItemPose> before = turn.Edit.Before;
        bool held = EditorPlacementMath.IsHoldGesture(services.Clock.UnscaledTime - turn.PressedAt, RotateHoldThresholdSeconds);
        float angle = held ? SignedDegrees(EditorPlacementMath.SnapYaw(GroupTurnedDegrees(), RotateStepDegrees)) : direction * RotateTapStepDegrees;
        if (!TryPlanGroupTurn(before, GroupTurnCentre(before), angle, test: true, out string refusal))
        {
            TryPlanGroupTurn(before, Float3.Zero, 0f, test: false, out _);
            ApplyGroupTurn();
            turn.Abandon();
            ShowStatus(StatusSeverity.Warning, refusal, TurnRefusedMessageSeconds);
            return;
        }

        ApplyGroupTurn();
        int count = before.Count;
        if (turn.Edit.Commit("rotate", TurnedSquaredMeters, TurnedDegrees))
        {
            ShowStatus(StatusSeverity.Success, string.Format(CultureInfo.InvariantCulture, "Rotated {0} items by {1:0}°.", count, angle), 1.2f);
        }
    }

    private void ApplyGroupTurn()
    {
        ApplyGroupSpots();
        foreach (MemberSpot spot in selection.Spots)
        {
            spot.Item.Root.LocalRotation = Rotation.Yaw(spot.Item.TargetYaw);
        }

        turn.Edit.Update();
    }

    /// <summary>How far the group has turned since the press, read off its first member that turns (wall items hold still).</summary>
    private float GroupTurnedDegrees()
    {
        foreach (ItemPose pose in turn.Edit.Before)
        {
            if (placementsById.TryGetValue(pose.PlacementId, out FurnitureRuntimeInstance? item) && MountOf(item) != FurnitureMountKind.Wall)
            {
                return EditorPlacementMath.SignedAngleDelta(item.TargetYaw, pose.Yaw);
            }
        }

        return 0f;
    }

    /// <summary>An angle in degrees from -180 to 180.</summary>
    private static float SignedDegrees(float degrees) => EditorPlacementMath.SignedAngleDelta(degrees, 0f);
}
