using System.Runtime.InteropServices;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Checks that an X display can be opened. raylib ends the process inside window creation when
/// there is none, so the check comes first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why not, in a sentence.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No X display: DISPLAY is not set.";
        }

        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return $"The X display '{display}' cannot be opened.";
            }

            XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
