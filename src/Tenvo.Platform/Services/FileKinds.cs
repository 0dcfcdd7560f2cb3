using System.Runtime.InteropServices;

namespace Tenvo.Platform.Services;

/// <summary>
/// Tells regular files from devices, pipes and sockets, which report no length and may never end
/// (/dev/zero) or block whoever opens them until a writer comes (a FIFO). The runtime's file
/// information does not tell them apart, so this asks the system, following links.
/// </summary>
internal static partial class FileKinds
{
    private const int CurrentFolder = -100;
    private const uint TypeAndModeMask = 0x1;
    private const int ModeOffset = 28;
    private const ushort TypeBits = 0xF000;
    private const ushort RegularFile = 0x8000;
    private const ushort Folder = 0x4000;

    /// <summary>Whether the path is a regular file (after links); null where the system cannot tell.</summary>
    public static bool? IsRegularFile(string path) => TypeOf(path) is { } type ? type == RegularFile : null;

    /// <summary>Whether the path is a device, a pipe or a socket (after links): there, and neither a regular file nor a folder.</summary>
    public static bool IsDeviceOrPipe(string path) => TypeOf(path) is { } type && type != RegularFile && type != Folder;

    /// <summary>The type bits of the path's mode (after links); null where the system cannot tell.</summary>
    private static ushort? TypeOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // The statx record has the same layout on every architecture; its mode is a 16-bit field at byte 28.
        Span<byte> record = stackalloc byte[256];
        try
        {
            if (StatX(CurrentFolder, path, 0, TypeAndModeMask, ref MemoryMarshal.GetReference(record)) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }

        return (ushort)(MemoryMarshal.Read<ushort>(record[ModeOffset..]) & TypeBits);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX(int folder, string path, int flags, uint mask, ref byte record);
}
