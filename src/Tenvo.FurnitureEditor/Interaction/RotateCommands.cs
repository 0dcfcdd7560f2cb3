using System.Globalization;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float RotateTapStepDegrees = 45f;
    public const float RotateHoldThresholdSeconds = 0.3f;
    public const float HoldRotateSpeedDegreesPerSecond = 95f;
    public const float RotateStepDegrees = 15f;

    private const float TurnRefusedMessageSeconds = 2.2f;

    private int rotateHoldDirection;
    private float rotatePressStartTime;
    private float preRotateHoldYaw;
    private Float3 preRotateHoldLocal;

    /// <summary>A rotate button went down: -1 for "↺", +1 for "↻".</summary>
    internal void BeginRotateHold(int direction)
    {
        if (SelectedInstance is not { } instance)
        {
            return;
        }

        preRotateHoldYaw = instance.TargetYaw;
        preRotateHoldLocal = instance.TargetLocal;
        rotatePressStartTime = services.Clock.UnscaledTime;
        rotateHoldDirection = direction;
    }

    /// <summary>While a rotate button is held past the hold threshold, the selection spins.</summary>
    private void UpdateContinuousRotation()
    {
        if (rotateHoldDirection == 0 || SelectedInstance is null
            || !EditorPlacementMath.IsHoldGesture(services.Clock.UnscaledTime - rotatePressStartTime, RotateHoldThresholdSeconds))
        {
            return;
        }

        RotateSelected(services.Clock.UnscaledDeltaTime * rotateHoldDirection * HoldRotateSpeedDegreesPerSecond);
    }

    /// <summary>Turns the selection at once by a signed angle.</summary>
    private void RotateSelected(float deltaDegrees)
    {
        if (SelectedInstance is not { } instance)
        {
            return;
        }

        instance.TargetYaw = EditorPlacementMath.NormalizeYaw(instance.TargetYaw + deltaDegrees);
        instance.Root.LocalRotation = Rotation.Yaw(instance.TargetYaw);
        SyncPlacementFromInstance(instance);
    }

    /// <summary>
    /// A rotate button was released, left or disabled: a tap turns to the next 45-degree step, a
    /// hold snaps to 15 degrees; a blocked floor item steps aside or turns flush against the wall
    /// it stood against, and where neither fits it keeps its old pose. One undo step when it changed.
    /// </summary>
    internal void EndRotateHold()
    {
        int direction = rotateHoldDirection;
        rotateHoldDirection = 0;
        if (direction == 0 || SelectedInstance is not { } instance)
        {
            return;
        }

        bool held = EditorPlacementMath.IsHoldGesture(services.Clock.UnscaledTime - rotatePressStartTime, RotateHoldThresholdSeconds);
        instance.TargetYaw = held
            ? EditorPlacementMath.SnapYaw(instance.TargetYaw, RotateStepDegrees)
            : EditorPlacementMath.TapRotateYaw(instance.TargetYaw, direction, RotateTapStepDegrees);

        if (MountOf(instance) == FurnitureMountKind.Floor && !TryFitTurn(instance, out DragBlockReason refusal))
        {
            instance.TargetLocal = preRotateHoldLocal;
            instance.TargetYaw = preRotateHoldYaw;
            if (held)
            {
                // The hold wrote the yaws it passed through into the record.
                SyncPlacementFromInstance(instance);
            }

            ShowStatus(StatusSeverity.Warning, DescribeDragBlock(refusal), TurnRefusedMessageSeconds);
            return;
        }

        SyncPlacementFromInstance(instance);
        if (MathF.Abs(EditorPlacementMath.SignedAngleDelta(instance.TargetYaw, preRotateHoldYaw)) < 0.01f
            && (instance.TargetLocal - preRotateHoldLocal).SqrMagnitude < 0.000001f)
        {
            return;
        }

        string placementId = instance.Placement.placementId;
        Float3 position = preRotateHoldLocal;
        float yaw = preRotateHoldYaw;
        PushUndo("rotate", () => MoveInstanceBackQuiet(placementId, position, yaw));
        MarkDirty();
        int shown = (int)Math.Round((double)instance.TargetYaw, MidpointRounding.ToEven);
        ShowStatus(StatusSeverity.Success, string.Format(CultureInfo.InvariantCulture, "Rotated to {0}°.", shown), 1.2f);
    }

    /// <summary>
    /// Whether a floor item fits at its new target yaw: where it stands, at the nearest spot the
    /// drag search finds, or turned flush against the wall it stood against. An item whose old
    /// pose was blocked too turns anyway. The refusal tells what blocks the turned item.
    /// </summary>
    private bool TryFitTurn(FurnitureRuntimeInstance instance, out DragBlockReason refusal)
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

        if (TrySnapToWall(instance, preRotateHoldLocal, preRotateHoldYaw, out Float3 flush, out Float3 wallNormal, out _))
        {
            Float3 turned = FlushPoseAgainstWall(instance, flush, preRotateHoldYaw, instance.TargetYaw, wallNormal);
            if (TestInstancePose(instance, turned, instance.TargetYaw) == DragBlockReason.None)
            {
                instance.TargetLocal = turned;
                return true;
            }
        }

        return TestInstancePose(instance, preRotateHoldLocal, preRotateHoldYaw) != DragBlockReason.None;
    }
}
