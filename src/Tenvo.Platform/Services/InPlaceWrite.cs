using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tenvo.Platform.Services;

/// <summary>
/// Writes into a device or a FIFO where it stands: opened for writing only (no creating, no
/// truncating, which a device may refuse), and a FIFO without a reader is refused at once instead
/// of waited on forever.
/// </summary>
internal static partial class InPlaceWrite
{
    private const int WriteOnly = 0x1;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetStatusFlags = 3;
    private const int SetStatusFlags = 4;
    private const int NoSuchDeviceOrAddress = 6;

    /// <summary>Writes the bytes; throws <see cref="IOException"/> when the target cannot take them.</summary>
    public static void Write(string path, byte[] bytes)
    {
        // Opened non-blocking, a FIFO that nobody reads fails with ENXIO rather than blocking the open.
        int descriptor = Open(path, WriteOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw new IOException(error == NoSuchDeviceOrAddress ? "nothing is reading from it" : Marshal.GetPInvokeErrorMessage(error));
        }

        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);

        // Once a reader is there, writes wait for it as any pipe's do, so a long result is not cut at a full pipe.
        int flags = Control(descriptor, GetStatusFlags, 0);
        if (flags < 0 || Control(descriptor, SetStatusFlags, flags & ~NonBlocking) < 0)
        {
            throw new IOException(Marshal.GetLastPInvokeErrorMessage());
        }

        using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        stream.Write(bytes);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Control(int descriptor, int command, int argument);
}
