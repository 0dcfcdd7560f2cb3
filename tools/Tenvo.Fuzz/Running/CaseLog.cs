using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Services;

namespace Tenvo.Fuzz.Running;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The editor's log during one case: its lines (up to a cap, so ten thousand placements that each
/// complain do not fill the memory), the failures it was handed, and every result it printed.
/// Model loads log from worker threads, hence the lock.
/// </summary>
public sealed class CaseLog : ILog
{
    private const int MaxLines = 5_000;

    private readonly List<(LogLevel Level, string Text)> lines = [];
    private readonly List<Exception> exceptions = [];
    private readonly List<string> results = [];

    public int DroppedLines { get; private set; }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Failures handed to the log, which is how the editor reports the ones it did not expect.</summary>
    public IReadOnlyList<Exception> Exceptions
    {
        get
        {
            lock (lines)
            {
                return [.. exceptions];
            }
        }
    }

    /// <summary>The JSON of every result the desktop bridge printed, in order.</summary>
    public IReadOnlyList<string> Results
    {
        get
        {
            lock (lines)
            {
                return [.. results];
            }
        }
    }

    public void Info(string message)
    {
        lock (lines)
        {
            if (message.StartsWith(TenvoAndroidBridge.ResultLogPrefix, StringComparison.Ordinal))
            {
                results.Add(message[TenvoAndroidBridge.ResultLogPrefix.Length..]);
            }
        }

        Add(LogLevel.Info, message);
    }

    public void Warning(string message) => Add(LogLevel.Warning, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    public void Exception(Exception exception)
    {
        lock (lines)
        {
            exceptions.Add(exception);
        }

        Add(LogLevel.Error, exception.ToString());
    }

    private void Add(LogLevel level, string text)
    {
        lock (lines)
        {
            if (lines.Count >= MaxLines)
            {
                DroppedLines++;
                return;
            }

            lines.Add((level, text));
        }
    }
}
