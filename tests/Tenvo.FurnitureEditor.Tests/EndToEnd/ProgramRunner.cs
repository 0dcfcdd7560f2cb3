using System.Diagnostics;
using System.Text.Json;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>Runs the desktop program as its own process, headless, and reads what it printed.</summary>
internal static class ProgramRunner
{
    public static (int ExitCode, string Output, string Errors) Run(params string[] arguments)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "tenvo-furniture-editor.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Keep the user's settings out of the test.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "tenvo-e2e-config");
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

    /// <summary>The result JSON of the one result line the program printed.</summary>
    public static JsonElement Result(string output)
    {
        string line = output.Split('\n').Single(l => l.StartsWith(TenvoAndroidBridge.ResultLogPrefix, StringComparison.Ordinal));
        return JsonDocument.Parse(line[TenvoAndroidBridge.ResultLogPrefix.Length..]).RootElement.Clone();
    }
}
