using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The press and release relay of a hold button: the press starts when a pointer goes down on it
/// and ends when the pointer goes up, leaves it, or the button is disabled or hidden. One press
/// may end more than once, so every release target must be harmless without a press.
/// </summary>
public sealed class PointerHoldRelay : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPressInterruptedHandler
{
    public Action? OnPressStart { get; set; }

    public Action? OnPressEnd { get; set; }

    public void OnPointerDown(PointerEvent pointer) => OnPressStart?.Invoke();

    public void OnPointerUp(PointerEvent pointer) => OnPressEnd?.Invoke();

    public void OnPointerExit(PointerEvent pointer) => OnPressEnd?.Invoke();

    /// <summary>The button was disabled or hidden while held.</summary>
    public void OnPressInterrupted() => OnPressEnd?.Invoke();

    /// <summary>A press from code (a held key): like a pointer's, it reaches only a button on screen.</summary>
    public void Press()
    {
        if (Node.ActiveInHierarchy)
        {
            OnPressStart?.Invoke();
        }
    }

    public void Release() => OnPressEnd?.Invoke();
}
