namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Asks before running <paramref name="onYes"/>; without a dialog on screen the action runs at once.</summary>
    internal void ShowConfirm(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes)
    {
        onYes?.Invoke();
    }
}
