using System.Globalization;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float RotateTapStepDegrees = 45f;
    public const float RotateHoldThresholdSeconds = 0.3f;
    public const float HoldRotateSpeedDegreesPerSecond = 95f;
    public const float RotateStepDegrees = 15f;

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
    /// hold snaps to 15 degrees; a blocked floor item steps aside. One undo step when it changed.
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

        if (MountOf(instance) == FurnitureMountKind.Floor
            && TestInstancePose(instance, instance.TargetLocal, instance.TargetYaw) != DragBlockReason.None
            && TryResolveDragTarget(instance, instance.TargetLocal, out Float3 aside, out _))
        {
            instance.TargetLocal = aside;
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
}
