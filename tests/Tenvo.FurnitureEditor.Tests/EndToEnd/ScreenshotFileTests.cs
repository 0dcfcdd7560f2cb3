/*
 * Runs the real program in a window for three frames with something other than a plain file
 * already at the screenshot path, then looks at the exit code and at what stands there afterwards.
 * A link must give way to a new file, while a FIFO must stay and fail the run. Each test builds
 * its session and its obstacle in a temporary folder of its own.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Tests.Services;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>The screenshot is written as the result file is: whole, never through a link planted at its path, never waiting on a FIFO.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-screenshot-").FullName;

    [Fact]
    public void A_link_at_the_screenshot_path_is_replaced_by_the_picture_and_what_it_led_to_is_untouched()
    {
        string session = Path.Combine(folder, "session.json");
        File.WriteAllText(session, TestSessions.OneFloor());
        string elsewhere = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "someone else's");
        string link = Path.Combine(folder, "shot.png");
        File.CreateSymbolicLink(link, elsewhere);

        var (exitCode, _, errors) = ProgramRunner.RunInWindow("--frames", "3", "--session", session, "--screenshot", link);

        Assert.True(exitCode == 0, errors);
        // The untouched text shows the write did not follow the link, and the two checks after it
        // show that a real PNG took the link's place.
        Assert.Equal("someone else's", File.ReadAllText(elsewhere));
        Assert.Equal("regular file", FileNodes.KindOf(link));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(link)[..4]);
    }

    [Fact]
    public void A_fifo_that_nobody_reads_is_refused_with_exit_code_4_instead_of_waited_on()
    {
        string session = Path.Combine(folder, "session.json");
        File.WriteAllText(session, TestSessions.OneFloor());
        // Opening a FIFO for writing normally blocks until a reader opens it, so a plain open
        // would hang this run.
        string fifo = FileNodes.Fifo(Path.Combine(folder, "shot.png"));

        var (exitCode, output, _) = ProgramRunner.RunInWindow("--frames", "3", "--session", session, "--screenshot", fifo);

        Assert.Equal(4, exitCode);
        // The session's result is still printed although the run fails; only the picture is
        // refused.
        Assert.Equal("Cancelled", ProgramRunner.Result(output).GetProperty("status").GetString());
        Assert.Equal("fifo", FileNodes.KindOf(fifo));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
