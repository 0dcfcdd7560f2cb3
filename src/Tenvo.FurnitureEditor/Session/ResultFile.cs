using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// A file a desktop run also hands a result in, for a host that reads files rather than the log:
/// the result JSON, or the plan picture. Written whole or not at all.
/// </summary>
public sealed class ResultFile(string path, string what = "the result")
{
    public string Path { get; } = path;

    /// <summary>Why the file could not be written; null while it was (or has not been tried).</summary>
    public string? Failure { get; private set; }

    internal void Write(string resultJson, ILog log) => Write(System.Text.Encoding.UTF8.GetBytes(resultJson), log);

    internal void Write(byte[] bytes, ILog log)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path, bytes);
            Failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failure = e.Message;
            log.Error("TenvoFurnitureEditor: could not write " + what + " to " + Path + ": " + e.Message);
        }
    }
}
