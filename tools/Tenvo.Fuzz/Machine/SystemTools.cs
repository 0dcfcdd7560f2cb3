using System.Diagnostics;

namespace Tenvo.Fuzz.Machine;

/// <summary>The system's own tools for what the runtime has no call for: FIFOs, device nodes, hard links and file kinds.</summary>
public static class SystemTools
{
    /// <summary>Runs the tool and answers what it printed; throws when it fails.</summary>
    public static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new IOException($"{tool} {string.Join(' ', arguments)} failed: {errors.Trim()}");
    }
}
