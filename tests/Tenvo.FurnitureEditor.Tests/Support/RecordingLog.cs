using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.Support;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A log that keeps every line with its level.</summary>
public sealed class RecordingLog : ILog
{
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    /// <summary>Info lines that make the log itself fail, as a broken platform log would.</summary>
    public Func<string, bool>? FailOnInfo { get; set; }

    public void Info(string message)
    {
        if (FailOnInfo?.Invoke(message) == true)
        {
            throw new IOException("The log could not be written.");
        }

        Lines.Add((LogLevel.Info, message));
    }

    public void Warning(string message) => Lines.Add((LogLevel.Warning, message));

    public void Error(string message) => Lines.Add((LogLevel.Error, message));

    public void Exception(Exception exception) => Lines.Add((LogLevel.Error, exception.ToString()));

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
}
