namespace Tenvo.Platform.Services;

/// <summary>Reads files from the local disk.</summary>
public sealed class LocalFileReader : IFileReader
{
    private const int ChunkBytes = 81920;

    public static LocalFileReader Instance { get; } = new();

    public string RealPath(string path) => PathLinks.Resolve(path);

    public long? SizeOf(string path)
    {
        try
        {
            FileInfo file = Followed(path);
            return file.Exists && FileKinds.IsRegularFile(path) != false ? file.Length : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public FileRead Read(string path, long maxBytes)
    {
        FileInfo file;
        try
        {
            file = Followed(path);
        }
        catch (ArgumentException)
        {
            // A path no file can have (a NUL character in it, for one). Links that go round in a
            // loop throw, as a file that is there but cannot be read does.
            return FileRead.Missing;
        }

        if (Directory.Exists(path))
        {
            return FileRead.Folder;
        }

        if (!file.Exists)
        {
            return FileRead.Missing;
        }

        if (FileKinds.IsRegularFile(path) == false)
        {
            return new FileRead(FileReadStatus.NotRegular);
        }

        if (file.Length > maxBytes)
        {
            return new FileRead(FileReadStatus.TooLong, Length: file.Length);
        }

        // The bytes go straight into one array of the file's length: a model near the limit is held once, not twice.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        byte[] bytes = new byte[file.Length];
        int filled = 0;
        for (int read; filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0;)
        {
            filled += read;
        }

        if (filled < bytes.Length)
        {
            return new FileRead(FileReadStatus.Read, bytes[..filled]);
        }

        return ReadPastLength(stream, bytes, maxBytes);
    }

    /// <summary>The file a path leads to, links followed: a link's own length is that of the text it holds.</summary>
    private static FileInfo Followed(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? file : file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file;
    }

    /// <summary>What follows the length the file had: nothing, unless it grew while it was read (or the system does not tell its kind); never further than the limit.</summary>
    private static FileRead ReadPastLength(FileStream stream, byte[] start, long maxBytes)
    {
        byte[] chunk = new byte[ChunkBytes];
        int read = stream.Read(chunk, 0, (int)System.Math.Min(chunk.Length, maxBytes + 1 - start.Length));
        if (read == 0)
        {
            return new FileRead(FileReadStatus.Read, start);
        }

        using var bytes = new MemoryStream();
        bytes.Write(start);
        do
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes)
            {
                return new FileRead(FileReadStatus.TooLong);
            }
        }
        while ((read = stream.Read(chunk, 0, (int)System.Math.Min(chunk.Length, maxBytes + 1 - bytes.Length))) > 0);

        return new FileRead(FileReadStatus.Read, bytes.ToArray());
    }
}
