using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Running;

/// <summary>What a run of the program printed and how it ended.</summary>
public sealed record ProgramEnd(int? ExitCode, IReadOnlyList<(LogLevel Level, string Text)> Lines, IReadOnlyList<string> Results, string? LimitProblem, long PeakBytes, TimeSpan Elapsed);

/// <summary>
/// Runs the real program for one case: through bash, which sets the descriptor limit and plants
/// links at names ending in its own process id before it becomes the program (exec keeps the id),
/// with HOME, XDG_CONFIG_HOME and TMPDIR inside the case's folder and no display. A run past its
/// time or memory is killed.
/// </summary>
public static class ProgramProcess
{
    private const int MaxLinesPerStream = 20_000;
    private const int PreparationFailed = 97;
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>The program beside the fuzzer (or the tests), built with it.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, MachinePlan.ProgramName);

    public static ProgramEnd Run(MachinePlan plan, Placeholders values, long memoryBytes)
    {
        string root = values.RootFolder;
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Wrapper(plan, values));
        start.ArgumentList.Add(ProgramPath);
        foreach (string argument in plan.Arguments)
        {
            start.ArgumentList.Add(values.Fill(argument));
        }

        start.WorkingDirectory = Path.Combine(root, MachinePlan.CaseFolder);
        start.Environment["HOME"] = Path.Combine(root, MachinePlan.HomeFolder);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, MachinePlan.ConfigFolder);
        start.Environment["TMPDIR"] = Path.Combine(root, CaseFolder.TemporaryFolder);
        foreach (string display in new[] { "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY" })
        {
            start.Environment.Remove(display);
        }

        // The watch below ends a run past its memory; the heap's own limit, further up, is for a growth too fast to watch.
        start.Environment["DOTNET_GCHeapHardLimit"] = (2 * memoryBytes).ToString("X", CultureInfo.InvariantCulture);

        var lines = new List<(LogLevel, string)>();
        var results = new List<string>();
        int outputLines = 0, errorLines = 0;
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Take(e.Data, LogLevel.Info, ref outputLines);
        process.ErrorDataReceived += (_, e) => Take(e.Data, LogLevel.Error, ref errorLines);

        var clock = Stopwatch.StartNew();
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string? problem = null;
        long peak = 0;
        while (!process.WaitForExit(PollInterval))
        {
            peak = System.Math.Max(peak, PeakResident(process.Id));
            if (peak > memoryBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"memory: the program held {peak / 1048576.0:F0} MB, past the {memoryBytes / 1048576} MB limit");
            }
            else if (clock.Elapsed > plan.TimeLimit)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"hang: the program had not ended after {plan.TimeLimit.TotalSeconds:F0} s");
            }

            if (problem is not null)
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }

        process.WaitForExit();
        int? exitCode = problem is null ? process.ExitCode : null;
        if (exitCode == PreparationFailed)
        {
            problem = "fuzzer: bash could not set the descriptor limit or plant a link: " + string.Join(" | ", lines.Select(l => l.Item2));
        }

        return new ProgramEnd(exitCode, lines, results, problem, peak, clock.Elapsed);

        void Take(string? line, LogLevel level, ref int count)
        {
            if (line is null)
            {
                return;
            }

            lock (lines)
            {
                if (line.StartsWith(TenvoAndroidBridge.ResultLogPrefix, StringComparison.Ordinal))
                {
                    results.Add(line[TenvoAndroidBridge.ResultLogPrefix.Length..]);
                }

                if (count++ < MaxLinesPerStream)
                {
                    lines.Add((level, line));
                }
            }
        }
    }

    /// <summary>The shell text that prepares the process and becomes the program ($0, with its arguments in "$@").</summary>
    private static string Wrapper(MachinePlan plan, Placeholders values)
    {
        var script = new StringBuilder();
        if (plan.DescriptorLimit is { } limit)
        {
            script.Append(CultureInfo.InvariantCulture, $"ulimit -n {limit} || exit {PreparationFailed}\n");
        }

        foreach (PlantedLink link in plan.PlantedLinks)
        {
            string path = Path.Combine(values.RootFolder, link.PathBeforePid);
            script.Append(CultureInfo.InvariantCulture, $"ln -s -- {ShellQuote(values.Fill(link.Target))} {ShellQuote(path)}\"$$\" || exit {PreparationFailed}\n");
        }

        script.Append("exec \"$0\" \"$@\"\n");
        return script.ToString();
    }

    private static string ShellQuote(string text) => "'" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static long PeakResident(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line["VmHWM:".Length..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
                {
                    return kilobytes * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process has just ended.
        }

        return 0;
    }
}
