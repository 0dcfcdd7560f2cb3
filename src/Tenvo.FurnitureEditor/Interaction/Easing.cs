/*
 * Closes part of the gap between each shown item's scene pose and its TargetLocal and TargetYaw on
 * every call, so other code only sets targets and the glide follows.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float DragEaseSharpness = 18f;

    /// <summary>Every shown item glides toward its target pose; the physics world takes over moved poses at once.</summary>
    private void UpdateEasing()
    {
        float k = EditorPlacementMath.EaseFactor(DragEaseSharpness, services.Clock.UnscaledDeltaTime);
        bool moved = false;
        foreach (FurnitureRuntimeInstance instance in placementsById.Values)
        {
            if (instance.Root.IsDestroyed || !instance.Root.ActiveInHierarchy)
            {
                continue;
            }

            Float3 p = instance.Root.LocalPosition, t = instance.TargetLocal;
            float d2 = (t - p).SqrMagnitude;
            if (d2 >= 0.0000000001f)
            {
                // Within 0.001 of the target the item lands exactly on it, as fractional steps
                // alone would only keep shrinking the gap.
                instance.Root.LocalPosition = d2 < 0.000001f ? t : p + (t - p) * k;
                FitCeilingFootprint(instance);
                moved = true;
            }

            float current = instance.Root.LocalRotation.EulerAngles.Y;
            float h = EditorPlacementMath.SignedAngleDelta(instance.TargetYaw, current);
            if (MathF.Abs(h) > 0.0001f)
            {
                // The turn follows the signed difference: from 350 toward 10 degrees, h is 20 and
                // a k of 0.25 gives 355.
                instance.Root.LocalRotation = Rotation.Yaw(MathF.Abs(h) < 0.1f ? instance.TargetYaw : current + k * h);
                moved = true;
            }
        }

        if (moved)
        {
            // One sync after the loop serves all moved items; a frame at rest skips it.
            services.Scene.Physics.SyncTransforms();
        }
    }
}
