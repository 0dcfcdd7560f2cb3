namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private ConfirmDialogView? confirmDialog;
    private GestureGuideView? gestureGuide;

    internal ConfirmDialogView? ConfirmDialog => confirmDialog;

    internal GestureGuideView? GestureGuide => gestureGuide;

    /// <summary>Asks before running <paramref name="onYes"/>; without a dialog on screen the action runs at once.</summary>
    internal void ShowConfirm(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes)
    {
        if (confirmDialog is null)
        {
            onYes?.Invoke();
            return;
        }

        confirmDialog.Show(title, body, yesLabel, yesStyle, onYes);
    }

    /// <summary>Closes the dialog without running its action (its Cancel button).</summary>
    internal void HideConfirm() => confirmDialog?.Hide();

    /// <summary>Closes the dialog and runs its action (its confirm button).</summary>
    public void AcceptConfirm() => confirmDialog?.Accept();

    /// <summary>At start: opens the gesture guide unless the user dismissed it before.</summary>
    private void ShowGestureHint() => gestureGuide?.ShowUnlessSeen();

    /// <summary>Shows the gesture guide again (the "?" control).</summary>
    internal void ReopenGestureHint() => gestureGuide?.Reopen();

    /// <summary>Dismisses the gesture guide for good ("Got it").</summary>
    internal void HideGestureHint() => gestureGuide?.Hide();
}
