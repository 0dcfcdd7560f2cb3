/*
 * Turns a frame's touches into at most one call on gesture, chosen by finger count and then, for a
 * lone finger, by its phase.
 */
using Tenvo.Platform.Input;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>One frame of touch: one finger is the primary press; two fingers pan and pinch (a third is ignored).</summary>
    private void HandleTouchInput()
    {
        List<Touch> touches = services.Input.Touches;
        if (touches.Count >= 2)
        {
            Touch first = touches[0], second = touches[1];
            // One finger over the interface is enough to flag the pair. The phases of both fingers
            // skip the switch below.
            gesture.TwoFingers(first, second, IsPointerOverUi(first.Position, first.FingerId) || IsPointerOverUi(second.Position, second.FingerId));
            return;
        }

        // Needs a non-empty list, which HandleInput ensures by coming here only when Count is
        // above 0.
        Touch touch = touches[0];
        bool overUi = IsPointerOverUi(touch.Position, touch.FingerId);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                gesture.Press(touch.Position, overUi, PointerKind.Finger);
                break;
            // A resting finger also reports Hold each frame.
            case TouchPhase.Moved or TouchPhase.Stationary:
                gesture.Hold(touch.Position, overUi, touch.DeltaPosition, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                gesture.Release(touch.Position, overUi);
                break;
            case TouchPhase.Canceled:
                gesture.Cancel();
                break;
        }
    }
}
