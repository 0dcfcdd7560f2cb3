using Tenvo.Platform.Math;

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

    private static readonly Rgba InfoBackground = new(0.14f, 0.32f, 0.56f, 0.92f);
    private static readonly Rgba SuccessBackground = new(0.16f, 0.52f, 0.34f, 0.94f);
    private static readonly Rgba WarningBackground = new(0.72f, 0.52f, 0.18f, 0.94f);
    private static readonly Rgba ErrorBackground = new(0.74f, 0.28f, 0.26f, 0.94f);

    private StatusToastView? statusToast;

    /// <summary>Raised for every status message, whether or not a toast is there to show it.</summary>
    internal event Action<StatusSeverity, string, float>? StatusShown;

    internal StatusToastView? StatusToast => statusToast;

    /// <summary>The toast's colour for a severity; values outside the four get the information blue.</summary>
    public static Rgba BackgroundForSeverity(StatusSeverity severity) => severity switch
    {
        StatusSeverity.Success => SuccessBackground,
        StatusSeverity.Warning => WarningBackground,
        StatusSeverity.Error => ErrorBackground,
        _ => InfoBackground,
    };

    /// <summary>The one status toast through which the editor tells the user something; the newest message wins.</summary>
    internal void ShowStatus(StatusSeverity severity, string? message, float durationSeconds = StatusDefaultDurationSeconds)
    {
        StatusShown?.Invoke(severity, message ?? "", durationSeconds);
        statusToast?.Show(severity, message, durationSeconds, services.Clock.UnscaledTime);
    }

    /// <summary>Fades the status toast out over its last moments; last step of every frame.</summary>
    private void TickStatusFade() => statusToast?.Tick(services.Clock.UnscaledTime);
}
