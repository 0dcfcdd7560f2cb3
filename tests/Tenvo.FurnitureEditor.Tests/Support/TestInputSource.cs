using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Input set by a test for the next frame; fingers stay down (stationary) until lifted.</summary>
public sealed class TestInputSource : IInputSource
{
    private readonly List<Touch> fingers = [];
    private Action<InputState>? next;

    public bool TouchSupported { get; set; }

    public void Next(Action<InputState> apply) => next += apply;

    public void Fill(InputState state, int frame)
    {
        state.BeginFrame();
        state.TouchSupported = TouchSupported;
        foreach (Touch finger in fingers)
        {
            state.Touches.Add(finger with { DeltaPosition = default, Phase = TouchPhase.Stationary });
        }

        next?.Invoke(state);
        next = null;
        fingers.Clear();
        fingers.AddRange(state.Touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)));
    }

    /// <summary>Sets a finger's touch for this frame, its movement counted from where it was.</summary>
    public static void SetTouch(InputState state, int fingerId, ScreenPoint position, TouchPhase phase)
    {
        int index = state.Touches.FindIndex(t => t.FingerId == fingerId);
        ScreenPoint delta = index >= 0 && phase != TouchPhase.Began ? position - state.Touches[index].Position : default;
        var touch = new Touch(fingerId, position, delta, phase);
        if (index >= 0)
        {
            state.Touches[index] = touch;
        }
        else
        {
            state.Touches.Add(touch);
        }
    }
}
