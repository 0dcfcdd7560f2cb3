namespace Tenvo.FurnitureEditor.Ui;

/// <summary>How a status message reads: its toast's background colour.</summary>
public enum StatusSeverity
{
    Info = 0,
    Success = 1,
    Warning = 2,
    Error = 3,
}
