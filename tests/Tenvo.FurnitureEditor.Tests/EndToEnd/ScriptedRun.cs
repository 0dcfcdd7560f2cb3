using System.Text.Json;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>A pointer script played by the program in a window, with a picture of its last frame.</summary>
internal sealed class ScriptedRun : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-run-" + Guid.NewGuid().ToString("N"));

    private ScriptedRun(PointerScript plan, string? sessionFile)
    {
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "script.json");
        File.WriteAllText(script, plan.ToJson());
        Screenshot = Path.Combine(folder, "last-frame.png");
        List<string> arguments = ["--script", script, "--screenshot", Screenshot];
        if (sessionFile is not null)
        {
            arguments.AddRange(["--session", sessionFile]);
        }

        StartedAtEpochMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        (ExitCode, Output, Errors) = ProgramRunner.RunInWindow([.. arguments]);
        EndedAtEpochMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        InProcessResult = plan.Harness.LoggedResults().SingleOrDefault();
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string Errors { get; }

    public long StartedAtEpochMs { get; }

    public long EndedAtEpochMs { get; }

    /// <summary>The PNG of the last frame drawn.</summary>
    public string Screenshot { get; }

    /// <summary>The program's one result.</summary>
    public JsonElement Result => ProgramRunner.Result(Output);

    /// <summary>The result of the same script played in-process, where it ended the session there too.</summary>
    public JsonElement InProcessResult { get; }

    /// <summary>Plays the script on the session file (the shipped sample session when none); the run must end well.</summary>
    public static ScriptedRun InWindow(PointerScript plan, string? sessionFile = null)
    {
        var run = new ScriptedRun(plan, sessionFile);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(run.Screenshot), "The run saved no picture of its last frame.");
        return run;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
