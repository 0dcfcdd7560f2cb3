using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The confirmation dialog is open: nothing saves, and only it takes presses.</summary>
    private bool DialogOpen => screen?.ConfirmDialog.IsOpen == true;

    /// <summary>
    /// Asks before running <paramref name="onYes"/>, offering Save as well when <paramref name="onSave"/>
    /// is given; without a dialog on screen the confirming action runs at once.
    /// </summary>
    internal void ShowConfirm(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes, Action? onSave = null)
    {
        if (screen is null)
        {
            onYes?.Invoke();
            return;
        }

        screen.ConfirmDialog.Show(title, body, yesLabel, yesStyle, onYes, onSave);
    }

    /// <summary>Closes the dialog without running its action (its Cancel button).</summary>
    internal void HideConfirm() => screen?.ConfirmDialog.Hide();

    /// <summary>Closes the dialog and runs its action (its confirm button).</summary>
    internal void AcceptConfirm() => screen?.ConfirmDialog.Accept();

    /// <summary>The open dialog offers Save.</summary>
    private bool DialogOffersSave => screen?.ConfirmDialog is { IsOpen: true, OffersSave: true };

    /// <summary>Closes the dialog and saves (its Save button).</summary>
    internal void SaveFromConfirm() => screen?.ConfirmDialog.Save();

    /// <summary>Shows the gesture guide again (the "?" control).</summary>
    internal void ReopenGestureHint() => screen?.GestureGuide.Reopen();

    /// <summary>Dismisses the gesture guide for good ("Got it").</summary>
    internal void HideGestureHint() => screen?.GestureGuide.Hide();

    /// <summary>The "?" control.</summary>
    private void ReopenGestureHintFromButton()
    {
        ReopenGestureHint();
        ShowStatus(StatusSeverity.Info, "Gesture guide reopened.", 1.4f);
    }
}
