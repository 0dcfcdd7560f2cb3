/*
 * Runs the editor program headless as its own process with a --result target, then compares the
 * exit code, the printed result and what stands at that target. Each test lays out a session file
 * and a target in a temporary folder: a plain file, an unwritable path, a device, a FIFO or a
 * link. Most go through ProgramRunner.Run, which returns only once the program has ended, so the
 * checks after it see the final state. The kill test starts the process itself because it has to
 * act while the program is still running.
 */
using System.Diagnostics;
using System.Text.Json;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Tests.Services;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The result also goes to a file, whole or not at all; a failed write is said and seen in the
/// exit code. A device or a FIFO named for it is written into, never replaced.
/// </summary>
public sealed class ResultFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two cases share
    /// this folder and the exact file counts hold.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-result-").FullName;

    [Fact]
    public void The_result_file_holds_exactly_what_the_result_line_carries_and_nothing_is_left_beside_it()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string file = Write("result.json", "an older result");

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", file);

        Assert.True(exitCode == 0, errors);
        // GetRawText keeps inner spacing and property order, so the two must agree character for
        // character; only whitespace around the root element is ignored.
        Assert.Equal(ProgramRunner.Result(output).GetRawText(), JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetRawText());
        // A temporary file left behind would show up as a third name. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(["result.json", "session.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("no such folder/result.json")]
    [InlineData("/proc/tenvo-result.json")]
    public void A_result_that_cannot_be_written_is_one_clear_line_and_exit_code_6_and_the_log_still_carries_it(string target)
    {
        string session = Write("session.json", TestSessions.OneFloor());
        // Path.Combine drops the folder when the target is rooted, so the /proc row stays as
        // given, while the other row points into a subfolder that does not exist.
        string file = Path.Combine(folder, target);

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", file);

        Assert.Equal(6, exitCode);
        Assert.Equal("Cancelled", ProgramRunner.Result(output).GetProperty("status").GetString());
        // Only the start of the line is compared, since the reason after the colon differs between
        // the two targets.
        Assert.Single(errors.Split('\n'), l => l.StartsWith("TenvoFurnitureEditor: could not write the result to " + file + ": ", StringComparison.Ordinal));
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_named_as_the_result_file_takes_the_result_and_stays_a_device(bool throughLink)
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string device = FileNodes.CharacterDevice(Path.Combine(folder, "null"), 1, 3);
        string target = throughLink ? Path.Combine(folder, "result.json") : device;
        if (throughLink)
        {
            File.CreateSymbolicLink(target, device);
        }

        var (exitCode, _, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", target);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("character special file", FileNodes.KindOf(device));
        Assert.Equal(throughLink ? "symbolic link" : "character special file", FileNodes.KindOf(target));
        // The session and the device make 2, the link makes 3; anything more was left by the run.
        Assert.Equal(throughLink ? 3 : 2, Directory.GetFileSystemEntries(folder).Length);
    }

    [Fact]
    public async Task A_fifo_with_a_reader_gets_the_result_and_stays_a_fifo()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string fifo = FileNodes.Fifo(Path.Combine(folder, "result.fifo"));
        // Opening a FIFO to read blocks until a writer opens it, so the reader has to wait on
        // another thread before the program starts.
        Task<string> reader = Task.Factory.StartNew(() => File.ReadAllText(fifo), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", fifo);

        // Checked before the exit code: if the run wrote nothing, the reader is still blocked and
        // has to be released before the test fails.
        if (await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(20))) != reader)
        {
            FileNodes.ReleaseReader(fifo);
            Assert.Fail($"Nothing was written to the FIFO (exit code {exitCode}, {FileNodes.KindOf(fifo)} at its place): {errors}");
        }

        Assert.True(exitCode == 0, errors);
        Assert.Equal(ProgramRunner.Result(output).GetRawText(), JsonDocument.Parse(await reader).RootElement.GetRawText());
        Assert.Equal("fifo", FileNodes.KindOf(fifo));
    }

    [Fact]
    public void A_fifo_that_nobody_reads_is_refused_at_once_with_one_line_and_exit_code_6()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string fifo = FileNodes.Fifo(Path.Combine(folder, "result.fifo"));

        // A program that waited for a reader here would hit the runner's one-minute limit and fail
        // with a TimeoutException.
        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", fifo);

        Assert.Equal(6, exitCode);
        Assert.Equal("Cancelled", ProgramRunner.Result(output).GetProperty("status").GetString());
        Assert.Equal("TenvoFurnitureEditor: could not write the result to " + fifo + ": nothing is reading from it", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("fifo", FileNodes.KindOf(fifo));
    }

    [Fact]
    public void A_link_named_as_the_result_file_is_replaced_by_the_result_and_what_it_led_to_is_untouched()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string elsewhere = Write("elsewhere.json", "someone else's");
        string link = Path.Combine(folder, "result.json");
        File.CreateSymbolicLink(link, elsewhere);

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--frames", "5", "--session", session, "--result", link);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("someone else's", File.ReadAllText(elsewhere));
        // The link itself becomes a plain file; writing through it would have changed
        // elsewhere.json instead.
        Assert.Equal("regular file", FileNodes.KindOf(link));
        Assert.Equal(ProgramRunner.Result(output).GetRawText(), JsonDocument.Parse(File.ReadAllText(link)).RootElement.GetRawText());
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
        // ReadLine waits for the program's first line, so the kill lands after start-up; output
        // that ends early gives null and fails here.
        Assert.Contains("camera reset", run.StandardOutput.ReadLine() ?? "", StringComparison.Ordinal);
        run.Kill();
        // Kill does not wait for the process to end, so the file is read only after this.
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
