using Tenvo.Platform.Services;

namespace Tenvo.Platform.Ui;

/// <summary>A selectable that reports clicks: a press and a release on it, without a drag in between.</summary>
public sealed class Button(IClock clock) : Selectable(clock), IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent pointer) => Click();

    /// <summary>Clicks it as a pointer would (a keyboard shortcut): only while it is usable and shown.</summary>
    public void Click()
    {
        if (IsInteractable() && Node.ActiveInHierarchy)
        {
            Clicked?.Invoke();
        }
    }
}
