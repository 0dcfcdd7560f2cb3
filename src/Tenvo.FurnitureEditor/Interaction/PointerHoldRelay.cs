using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The press and release relay of a hold button: the press starts when a pointer goes down on it
/// and ends when the pointer goes up, leaves it, or the button is disabled or hidden. One press
/// may end more than once, so every release target must be harmless without a press.
/// </summary>
public sealed class PointerHoldRelay : Component
{
    public Action? OnPressStart { get; set; }

    public Action? OnPressEnd { get; set; }

    public void OnPointerDown() => OnPressStart?.Invoke();

    public void OnPointerUp() => OnPressEnd?.Invoke();

    public void OnPointerExit() => OnPressEnd?.Invoke();

    /// <summary>The button was disabled or hidden.</summary>
    public void OnDisabled() => OnPressEnd?.Invoke();
}
