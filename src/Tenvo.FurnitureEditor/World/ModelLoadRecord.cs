using Tenvo.Platform.Gltf;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// What one shared model load said, kept so that every placement of the model logs it again
/// under its own label, in the order a load of its own would have: the fetch's lines, the shader
/// choices and the importer's messages (which count towards the placement's summary line).
/// Written from worker threads, one at a time; read on the main thread once the load is over.
/// </summary>
internal sealed class ModelLoadRecord : IGltfLogger
{
    private readonly List<Line> lines = [];

    private enum Level
    {
        Info,
        Warning,
        Error,
    }

    private enum Kind
    {
        /// <summary>A line under the placement's prefix that is not counted.</summary>
        Labelled,

        /// <summary>An importer message, under the prefix and counted.</summary>
        Loader,
    }

    public void Error(string message) => Add(Level.Error, Kind.Loader, message);

    public void Warning(string message) => Add(Level.Warning, Kind.Loader, message);

    public void Info(string message) => Add(Level.Info, Kind.Loader, message);

    /// <summary>A line logged under the placement's prefix, not counted as an importer message.</summary>
    public void LabelledInfo(string message) => Add(Level.Info, Kind.Labelled, message);

    /// <inheritdoc cref="LabelledInfo"/>
    public void LabelledWarning(string message) => Add(Level.Warning, Kind.Labelled, message);

    /// <inheritdoc cref="LabelledInfo"/>
    public void LabelledError(string message) => Add(Level.Error, Kind.Labelled, message);

    /// <summary>Logs everything recorded for one placement, every line under its prefix: through its logger when counted.</summary>
    public void ReplayInto(PrefixedLogger logger, ILog log)
    {
        Line[] recorded;
        lock (lines)
        {
            recorded = [.. lines];
        }

        foreach (Line line in recorded)
        {
            switch (line.Kind, line.Level)
            {
                case (Kind.Loader, Level.Error):
                    logger.Error(line.Text);
                    break;
                case (Kind.Loader, Level.Warning):
                    logger.Warning(line.Text);
                    break;
                case (Kind.Loader, _):
                    logger.Info(line.Text);
                    break;
                default:
                    Write(log, line.Level, logger.Prefix + ": " + line.Text);
                    break;
            }
        }
    }

    private static void Write(ILog log, Level level, string text)
    {
        switch (level)
        {
            case Level.Error:
                log.Error(text);
                break;
            case Level.Warning:
                log.Warning(text);
                break;
            default:
                log.Info(text);
                break;
        }
    }

    private void Add(Level level, Kind kind, string text)
    {
        lock (lines)
        {
            lines.Add(new Line(level, kind, text));
        }
    }

    private readonly record struct Line(Level Level, Kind Kind, string Text);
}
