namespace Tenvo.Platform.Services;

/// <summary>Reads files from the local disk.</summary>
public sealed class LocalFileReader : IFileReader
{
    private const int ChunkBytes = 81920;

    public static LocalFileReader Instance { get; } = new();

    public string RealPath(string path) => PathLinks.Resolve(path);

    public FileRead Read(string path, long maxBytes)
    {
        FileInfo file;
        try
        {
            file = new FileInfo(path);
        }
        catch (ArgumentException)
        {
            // A path no file can have (a NUL character in it, for one).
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

        // A file may grow while it is read (or the system may not tell its kind): read no further than the limit.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        using var bytes = new MemoryStream((int)System.Math.Min(file.Length, Array.MaxLength));
        byte[] chunk = new byte[ChunkBytes];
        for (int read; (read = stream.Read(chunk, 0, (int)System.Math.Min(chunk.Length, maxBytes + 1 - bytes.Length))) > 0;)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes)
            {
                return new FileRead(FileReadStatus.TooLong);
            }
        }

        return new FileRead(FileReadStatus.Read, bytes.ToArray());
    }
}
