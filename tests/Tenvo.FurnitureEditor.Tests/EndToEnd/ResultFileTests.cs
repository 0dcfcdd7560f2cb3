/*
 * Runs the built program in a temporary folder and checks the file given with --result after a
 * normal finish, after a write that cannot succeed, and after a kill midway. The first two go
 * through ProgramRunner, which waits for the exit and returns both streams; the kill test starts
 * its own process because it must act while the program is running. xUnit creates an instance per
 * test, so no folder is shared, and Dispose removes it.
 */
using System.Diagnostics;
using System.Text.Json;
using Tenvo.FurnitureEditor.Tests.Support;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>The result also goes to a file, whole or not at all; a failed write is said and seen in the exit code.</summary>
public sealed class ResultFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-result-").FullName;

    [Fact]
    public void The_result_file_holds_exactly_what_the_result_line_carries_and_nothing_is_left_beside_it()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string file = Write("result.json", "an older result");

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", file);

        Assert.True(exitCode == 0, errors);
        // Compared as raw JSON text, so property order and spacing inside the object count too.
        Assert.Equal(ProgramRunner.Result(output).GetRawText(), JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetRawText());
        // Sorted because GetFiles promises no order; a leftover temporary file would show up as a
        // third name.
        Assert.Equal(["result.json", "session.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("no such folder/result.json")]
    [InlineData("/proc/tenvo-result.json")]
    public void A_result_that_cannot_be_written_is_one_clear_line_and_exit_code_6_and_the_log_still_carries_it(string target)
    {
        string session = Write("session.json", TestSessions.OneFloor());
        // Path.Combine drops the folder when the target is rooted: the first case points into a
        // missing subfolder, the second stays /proc/tenvo-result.json.
        string file = Path.Combine(folder, target);

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", file);

        Assert.Equal(6, exitCode);
        Assert.Equal("Cancelled", ProgramRunner.Result(output).GetProperty("status").GetString());
        Assert.Single(errors.Split('\n'), l => l.StartsWith("TenvoFurnitureEditor: could not write the result to " + file + ": ", StringComparison.Ordinal));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_killed_run_leaves_the_result_file_as_it_was()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string file = Write("result.json", "an older result");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in (string[])[Path.Combine(AppContext.BaseDirectory, "tenvo-furniture-editor.dll"), "--headless", "--frames", "1000000", "--session", session, "--result", file])
        {
            start.ArgumentList.Add(argument);
        }

        using Process run = Process.Start(start)!;
        // Blocks until the first printed line, so the kill hits a run that is under way; the
        // million frames keep it from finishing first.
        Assert.Contains("camera reset", run.StandardOutput.ReadLine() ?? "", StringComparison.Ordinal);
        run.Kill();
        run.WaitForExit();

        Assert.Equal("an older result", File.ReadAllText(file));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
