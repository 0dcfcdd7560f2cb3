using System.Globalization;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float RotateTapStepDegrees = 45f;
    public const float RotateHoldThresholdSeconds = 0.3f;
    public const float HoldRotateSpeedDegreesPerSecond = 95f;
    public const float RotateStepDegrees = 15f;

    private const float TurnRefusedMessageSeconds = 2.2f;
    private const float TurnedSquaredMeters = 0.000001f;
    private const float TurnedDegrees = 0.01f;

    /// <summary>A rotate button went down: -1 for "↺", +1 for "↻".</summary>
    internal void BeginRotateHold(int direction)
    {
        if (selection.IsGroup)
        {
            turn.Press(SelectedGroup(), direction, services.Clock.UnscaledTime);
            return;
        }

        if (SelectedInstance is not { } instance)
        {
            return;
        }

        turn.Press(instance, direction, services.Clock.UnscaledTime);
    }

    /// <summary>While a rotate button is held past the hold threshold, the selection spins.</summary>
    private void UpdateContinuousRotation()
    {
        if (turn.Direction == 0 || (SelectedInstance is null && !selection.IsGroup)
            || !EditorPlacementMath.IsHoldGesture(services.Clock.UnscaledTime - turn.PressedAt, RotateHoldThresholdSeconds))
        {
            return;
        }

        RotateSelected(services.Clock.UnscaledDeltaTime * turn.Direction * HoldRotateSpeedDegreesPerSecond);
    }

    /// <summary>Turns the selection at once by a signed angle.</summary>
    private void RotateSelected(float deltaDegrees)
    {
        if (selection.IsGroup)
        {
            SpinGroup(deltaDegrees);
            return;
        }

        if (SelectedInstance is not { } instance)
        {
            return;
        }

        instance.TargetYaw = EditorPlacementMath.NormalizeYaw(instance.TargetYaw + deltaDegrees);
        instance.Root.LocalRotation = Rotation.Yaw(instance.TargetYaw);
        turn.Edit.Update();
    }

    /// <summary>
    /// A rotate button was released, left or disabled: a tap turns to the next 45-degree step, a
    /// hold snaps to 15 degrees; a blocked floor item steps aside or turns flush against the wall
    /// it stood against, and where neither fits it keeps its old pose. One undo step when it changed.
    /// </summary>
    internal void EndRotateHold()
    {
        int direction = turn.Release();
        if (direction != 0 && selection.IsGroup)
        {
            EndGroupTurn(direction);
            return;
        }

        if (direction == 0 || SelectedInstance is not { } instance)
        {
            turn.Abandon();
            return;
        }

        ItemPose before = turn.Edit.Before[0];
        bool held = EditorPlacementMath.IsHoldGesture(services.Clock.UnscaledTime - turn.PressedAt, RotateHoldThresholdSeconds);
        instance.TargetYaw = held
            ? EditorPlacementMath.SnapYaw(instance.TargetYaw, RotateStepDegrees)
            : EditorPlacementMath.TapRotateYaw(instance.TargetYaw, direction, RotateTapStepDegrees);

        if (MountOf(instance) == FurnitureMountKind.Floor && !TryFitTurn(instance, before, out DragBlockReason refusal))
        {
            instance.TargetLocal = before.Position;
            instance.TargetYaw = before.Yaw;
            if (held)
            {
                // The hold wrote the yaws it passed through into the record.
                turn.Edit.Update();
            }

            turn.Abandon();
            ShowStatus(StatusSeverity.Warning, DescribeDragBlock(refusal), TurnRefusedMessageSeconds);
            return;
        }

        turn.Edit.Update();
        if (turn.Edit.Commit("rotate", TurnedSquaredMeters, TurnedDegrees))
        {
            int shown = (int)Math.Round((double)instance.TargetYaw, MidpointRounding.ToEven);
            ShowStatus(StatusSeverity.Success, string.Format(CultureInfo.InvariantCulture, "Rotated to {0}°.", shown), 1.2f);
        }
    }

    /// <summary>
    /// Whether a floor item fits at its new target yaw: where it stands, at the nearest spot the
    /// drag search finds, or turned flush against the wall it stood against. An item whose old
    /// pose was blocked too turns anyway. The refusal tells what blocks the turned item.
    /// </summary>
    private bool TryFitTurn(FurnitureRuntimeInstance instance, ItemPose before, out DragBlockReason refusal)
    {
        refusal = TestInstancePose(instance, instance.TargetLocal, instance.TargetYaw);
        if (refusal == DragBlockReason.None)
        {
            return true;
        }

        if (TryResolveDragTarget(instance, instance.TargetLocal, out Float3 aside, out _))
        {
            instance.TargetLocal = aside;
            return true;
        }

        if (TrySnapToWall(instance, before.Position, before.Yaw, out Float3 flush, out Float3 wallNormal, out _))
        {
            Float3 turned = FlushPoseAgainstWall(instance, flush, before.Yaw, instance.TargetYaw, wallNormal);
            if (TestInstancePose(instance, turned, instance.TargetYaw) == DragBlockReason.None)
            {
                instance.TargetLocal = turned;
                return true;
            }
        }

        return TestInstancePose(instance, before.Position, before.Yaw) != DragBlockReason.None;
    }
}
