using System.Diagnostics;
using System.Globalization;
using Tenvo.Platform.Raylib;

namespace Tenvo.Bench;

/// <summary>
/// Runs this benchmark program again in a process of its own, so that what a run measures
/// (start-up, the window, peak memory) is not shared with the runs before it.
/// </summary>
public static class BenchProcess
{
    /// <summary>
    /// Runs the program with the arguments, echoing its output except the lines that start with
    /// <paramref name="resultPrefix"/>, which are split at tabs into <paramref name="results"/>.
    /// Answers its exit code.
    /// </summary>
    public static int RunSelf(IEnumerable<string> arguments, string resultPrefix, List<string[]> results)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process child = Process.Start(start)!;
        for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
        {
            if (line.StartsWith(resultPrefix, StringComparison.Ordinal))
            {
                results.Add(line[resultPrefix.Length..].Split('\t'));
            }
            else
            {
                Console.WriteLine(line);
            }
        }

        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>
    /// A window benchmark's parent run: checks for a display, then runs
    /// "<paramref name="mode"/> --one NAME FRAMES [FOLDER]" once for each name, each in a process
    /// of its own, gathering their result lines; the mode may carry options of its own after its
    /// name. Answers 0, or the first failing exit code.
    /// </summary>
    public static int RunEachInWindow(string[] mode, string what, IEnumerable<string> names, int frames, string? screenshotFolder, string resultPrefix, List<string[]> results)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem + " Run under xvfb-run -a -s \"-screen 0 1280x800x24\".");
            return 3;
        }

        foreach (string name in names)
        {
            string[] arguments = [.. mode, "--one", name, frames.ToString(CultureInfo.InvariantCulture), .. screenshotFolder is null ? [] : new[] { Path.GetFullPath(screenshotFolder) }];
            int exitCode = RunSelf(arguments, resultPrefix, results);
            if (exitCode != 0)
            {
                Console.Error.WriteLine($"The run of {what} '{name}' ended with exit code {exitCode}.");
                return exitCode;
            }
        }

        return 0;
    }
}
