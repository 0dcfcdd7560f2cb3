namespace Tenvo.FurnitureEditor.Ui;

/// <summary>The six looks of the editor's buttons.</summary>
public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
    Success = 2,
    Danger = 3,
    ToggleActive = 4,
    ToggleInactive = 5,
}
