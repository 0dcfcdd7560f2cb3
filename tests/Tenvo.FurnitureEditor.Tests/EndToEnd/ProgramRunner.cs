using System.Diagnostics;
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>Runs the desktop program as its own process and reads what it printed.</summary>
internal static class ProgramRunner
{
    private const string XvfbRun = "/usr/bin/xvfb-run";

    public static (int ExitCode, string Output, string Errors) Run(params string[] arguments) => Start(["dotnet"], arguments);

    /// <summary>Runs the program with a window: on the display there is, or on a virtual one of xvfb-run's.</summary>
    public static (int ExitCode, string Output, string Errors) RunInWindow(params string[] arguments)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return Start(["dotnet"], arguments);
        }

        Assert.True(File.Exists(XvfbRun), "Windowed runs need a display or xvfb-run (apt-get install xvfb xauth).");

        // Two xvfb-run -a started at once can pick the same display number and one fails to
        // start its server: one virtual display at a time, and a second try if it still fails.
        lock (VirtualDisplayGate)
        {
            var run = Start([XvfbRun, "-a", "-s", "-screen 0 1280x800x24", "dotnet"], arguments);
            return run.Errors.Contains("xvfb-run: error", StringComparison.Ordinal)
                ? Start([XvfbRun, "-a", "-s", "-screen 0 1280x800x24", "dotnet"], arguments)
                : run;
        }
    }

    private static readonly object VirtualDisplayGate = new();

    /// <summary>The result JSON of the one result line the program printed.</summary>
    public static JsonElement Result(string output)
    {
        string line = output.Split('\n').Single(l => l.StartsWith(TenvoAndroidBridge.ResultLogPrefix, StringComparison.Ordinal));
        return JsonDocument.Parse(line[TenvoAndroidBridge.ResultLogPrefix.Length..]).RootElement.Clone();
    }

    private static (int ExitCode, string Output, string Errors) Start(string[] launcher, string[] arguments)
    {
        var start = new ProcessStartInfo(launcher[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in launcher[1..])
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tenvo-furniture-editor.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Keep the user's settings out of the test, and each run's out of the others: every run is a first run.
        string config = Path.Combine(Path.GetTempPath(), "tenvo-e2e-config-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_CONFIG_HOME"] = config;
        try
        {
            return Run(start);
        }
        finally
        {
            if (Directory.Exists(config))
            {
                Directory.Delete(config, recursive: true);
            }
        }
    }

    private static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo start)
    {
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within a minute.");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
