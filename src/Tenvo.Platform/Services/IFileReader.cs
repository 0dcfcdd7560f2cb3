namespace Tenvo.Platform.Services;

/// <summary>What a bounded read of a whole file found.</summary>
public enum FileReadStatus
{
    Read = 0,
    Missing = 1,
    Folder = 2,
    TooLong = 3,

    /// <summary>A device, a pipe or a socket: only regular files are read.</summary>
    NotRegular = 4,
}

/// <summary>The outcome of a bounded read: the bytes when read, and a too-long file's length when it is known.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes = null, long? Length = null)
{
    public static FileRead Missing => new(FileReadStatus.Missing);

    public static FileRead Folder => new(FileReadStatus.Folder);
}

/// <summary>Whole-file reads; what the editor and the importer read from disk goes through one.</summary>
public interface IFileReader
{
    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes, never further. A file that
    /// cannot be read although it is there throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    FileRead Read(string path, long maxBytes);

    /// <summary>The length of the regular file at the path (after links), read before the file is; null when there is none or it is of another kind.</summary>
    long? SizeOf(string path);

    /// <summary>Where the path really leads: its full form with every link along it followed.</summary>
    string RealPath(string path);
}
