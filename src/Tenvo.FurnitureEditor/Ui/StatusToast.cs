namespace Tenvo.FurnitureEditor;

/// <summary>How a status message reads: its toast's background colour.</summary>
public enum StatusSeverity
{
    Info = 0,
    Success = 1,
    Warning = 2,
    Error = 3,
}

public sealed partial class TenvoFurnitureEditorController
{
    public const float StatusDefaultDurationSeconds = 2.8f;

    /// <summary>Raised for every status message, whether or not a toast is there to show it.</summary>
    internal event Action<StatusSeverity, string, float>? StatusShown;

    /// <summary>The one status toast through which the editor tells the user something; the newest message wins.</summary>
    internal void ShowStatus(StatusSeverity severity, string? message, float durationSeconds = StatusDefaultDurationSeconds)
    {
        StatusShown?.Invoke(severity, message ?? "", durationSeconds);
    }

    /// <summary>Fades the status toast out over its last moments; last step of every frame.</summary>
    private void TickStatusFade()
    {
    }
}
