using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float StatusDefaultDurationSeconds = 2.8f;

    /// <summary>Raised for every status message, whether or not a toast is there to show it.</summary>
    internal event Action<StatusSeverity, string, float>? StatusShown;

    /// <summary>The one status toast through which the editor tells the user something; the newest message wins.</summary>
    internal void ShowStatus(StatusSeverity severity, string? message, float durationSeconds = StatusDefaultDurationSeconds)
    {
        StatusShown?.Invoke(severity, message ?? "", durationSeconds);
        screen?.StatusToast.Show(severity, message, durationSeconds, services.Clock.UnscaledTime);
    }

    /// <summary>Fades the status toast out over its last moments; last step of every frame.</summary>
    private void TickStatusFade() => screen?.StatusToast.Tick(services.Clock.UnscaledTime);
}
