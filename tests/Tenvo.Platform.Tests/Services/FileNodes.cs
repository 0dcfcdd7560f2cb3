using System.Diagnostics;

namespace Tenvo.Platform.Tests.Services;

/// <summary>FIFOs and device nodes made in a test's own folder (never the machine's own), and what a path is.</summary>
internal static class FileNodes
{
    public static string Fifo(string path)
    {
        Run("mkfifo", path);
        return path;
    }

    /// <summary>A character device node: 1,3 acts as the null device, 1,5 as the zero device.</summary>
    public static string CharacterDevice(string path, int major, int minor)
    {
        Run("mknod", path, "c", major.ToString(System.Globalization.CultureInfo.InvariantCulture), minor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return path;
    }

    /// <summary>What the path itself is, links not followed: "regular file", "fifo", "character special file", "symbolic link", ...</summary>
    public static string KindOf(string path) => Run("stat", "-c", "%F", path).Trim();

    /// <summary>Opens the FIFO for writing and closes it again, so that a reader waiting on it gets its end.</summary>
    public static void ReleaseReader(string fifo)
    {
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
        {
        }
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)}: {errors}");
        return output;
    }
}
