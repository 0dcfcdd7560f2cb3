namespace Tenvo.Platform.Services;

/// <summary>Files held in memory by full path, with the folders that hold them.</summary>
public sealed class InMemoryFileReader : IFileReader
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    /// <summary>Puts a file at a full path (and its folders); a later one at the same path replaces it.</summary>
    public void Add(string path, byte[] bytes)
    {
        lock (files)
        {
            files[path] = bytes;
            for (string? folder = Path.GetDirectoryName(path); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            {
                folders.Add(folder);
            }
        }
    }

    /// <summary>Memory holds no links: a path leads where it says.</summary>
    public string RealPath(string path) => Path.GetFullPath(path);

    public long? SizeOf(string path)
    {
        lock (files)
        {
            return files.TryGetValue(path, out byte[]? bytes) ? bytes.Length : null;
        }
    }

    public FileRead Read(string path, long maxBytes)
    {
        lock (files)
        {
            if (folders.Contains(path.TrimEnd('/')))
            {
                return FileRead.Folder;
            }

            if (!files.TryGetValue(path, out byte[]? bytes))
            {
                return FileRead.Missing;
            }

            return bytes.Length > maxBytes ? new FileRead(FileReadStatus.TooLong, Length: bytes.Length) : new FileRead(FileReadStatus.Read, bytes);
        }
    }
}
