namespace Tenvo.Platform.Services;

/// <summary>
/// Writes a whole file so that a reader only ever sees the old content or the new: the text goes
/// to a temporary file beside it, made under a fresh name that no file or link holds, is flushed
/// to the disk, and then takes the file's name in one rename. A run killed halfway leaves at most
/// a stray temporary file, never half a file. A target that is a device or a FIFO (after links)
/// is what the caller asked to write into: it is written where it stands, never replaced.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the text as UTF-8; throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>, <see cref="ArgumentException"/> for a path no file can have) when it cannot, leaving the file as it was.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bytes whole, as <see cref="WriteAllText"/> writes text.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes, static file => file);

    /// <summary>The same with the bytes written through <paramref name="through"/>, which wraps the temporary file: a test's stream fails partway.</summary>
    internal static void WriteAllBytes(string path, byte[] bytes, Func<Stream, Stream> through)
    {
        string full = Path.GetFullPath(path);
        if (FileKinds.IsDeviceOrPipe(full))
        {
            InPlaceWrite.Write(full, bytes);
            return;
        }

        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} names no file.");
        string temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // CreateNew refuses a name that is taken, by a link too, so the bytes never land where a link planted there leads.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                through(stream).Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // A link named as the target is replaced by the new file, not written through.
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may never have been made; a stray temporary file harms no reader.
        }
    }
}
