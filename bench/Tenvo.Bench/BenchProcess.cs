using System.Diagnostics;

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
}
