using System.Globalization;

namespace Tenvo.Fuzz.Machine;

/// <summary>
/// One thing a case puts on disk, by its path below the case's folder. Paths and link targets
/// may hold the placeholders of <see cref="Placeholders"/>: the folder and the servers are only
/// known when the case runs.
/// </summary>
public abstract record DiskEntry(string Path)
{
    /// <summary>Makes the entry below <paramref name="root"/>; its folders are made as needed.</summary>
    public void Create(string root, Placeholders values)
    {
        string full = System.IO.Path.Combine(root, Path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        CreateAt(full, values);
    }

    protected abstract void CreateAt(string full, Placeholders values);

    public abstract string Describe();
}

/// <summary>A regular file; a template's text has its placeholders filled in.</summary>
public sealed record RegularEntry(string Path, byte[] Bytes, bool Template = false) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values) =>
        File.WriteAllBytes(full, Template ? values.Fill(Bytes) : Bytes);

    public override string Describe() => $"{Path}: {Bytes.Length} bytes{(Template ? " (with the case's addresses)" : "")}, hash {Hash(Bytes)}";

    private static string Hash(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))[..12];
}

/// <summary>A file of a huge apparent size that holds no blocks: whoever reads it all reads zeros for a long time.</summary>
public sealed record SparseEntry(string Path, long Length) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values)
    {
        using var file = new FileStream(full, FileMode.CreateNew, FileAccess.Write);
        file.SetLength(Length);
    }

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Path}: sparse, {Length} bytes");
}

public sealed record FolderEntry(string Path) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values) => Directory.CreateDirectory(full);

    public override string Describe() => $"{Path}: a folder";
}

/// <summary>A symbolic link; the target is written as given (relative to the link's folder, or absolute through a placeholder).</summary>
public sealed record LinkEntry(string Path, string Target) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values) => File.CreateSymbolicLink(full, values.Fill(Target));

    public override string Describe() => $"{Path}: a link to {Target}";
}

/// <summary>A named pipe: opening it blocks until the other end is opened too.</summary>
public sealed record FifoEntry(string Path) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values) => SystemTools.Run("mkfifo", full);

    public override string Describe() => $"{Path}: a FIFO";
}

/// <summary>A character device node made inside the case's folder (1,3 discards what is written, 1,5 reads zeros without end).</summary>
public sealed record DeviceEntry(string Path, int Major, int Minor) : DiskEntry(Path)
{
    public const int MemoryMajor = 1;
    public const int NullMinor = 3;
    public const int ZeroMinor = 5;

    protected override void CreateAt(string full, Placeholders values) =>
        SystemTools.Run("mknod", full, "c", Major.ToString(CultureInfo.InvariantCulture), Minor.ToString(CultureInfo.InvariantCulture));

    public override string Describe() => $"{Path}: a character device {Major},{Minor}";
}

/// <summary>
/// Permission bits set on an entry made before it. Tests and fuzzing run as root, who reads and
/// writes past them: these show only that nothing breaks, never a refusal.
/// </summary>
public sealed record ModeEntry(string Path, UnixFileMode Mode) : DiskEntry(Path)
{
    protected override void CreateAt(string full, Placeholders values)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(full, Mode);
        }
    }

    public override string Describe() => $"{Path}: mode {Convert.ToString((int)Mode, 8)}";
}
