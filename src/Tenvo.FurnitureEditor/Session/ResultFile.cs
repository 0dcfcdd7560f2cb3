using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>Where a desktop run also writes its result, for a host that reads a file rather than the log.</summary>
public sealed class ResultFile(string path)
{
    public string Path { get; } = path;

    /// <summary>Why the result could not be written; null while it was (or has not been tried).</summary>
    public string? Failure { get; private set; }

    internal void Write(string resultJson, ILog log)
    {
        try
        {
            AtomicFile.WriteAllText(Path, resultJson);
            Failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failure = e.Message;
            log.Error("TenvoFurnitureEditor: could not write the result to " + Path + ": " + e.Message);
        }
    }
}
