/*
 * Runs the program headless with a plan image path and checks what becomes of the file at that
 * path. Each test writes its session and script into a temporary folder of its own, starts the
 * program through ProgramRunner, then reads the exit code, the status in the output and the files
 * on disk. Together they cover a replaced file, runs that end without a save, targets that cannot
 * be written, a symbolic link and a device. Dispose removes the folder afterwards.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Tests.Services;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The real program writes the plan picture after a save, whole or not at all, the way it
/// writes the result file; a run that does not save leaves the file as it was.
/// </summary>
public sealed class PlanImageFileTests : IDisposable
{
    /// <summary>
    /// The run has to end with the status Saved for a plan picture to be expected; the tests pair
    /// this script with a session file that exists to get there.
    /// </summary>
    private const string SavingScript = """{ "events": [ { "frame": 2, "type": "command", "name": "dismissGestureHint" } ], "save": true }""";

    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder, and the
    /// exact file listing below can be relied on.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-plan-").FullName;

    [Fact]
    public void A_save_writes_the_plan_of_both_floors_in_place_of_the_old_file_and_leaves_nothing_beside_it()
    {
        string session = Write("session.json", TestSessions.Build(["a", "b"], ("box", "zk-box", "b", 2f, 2f, 0f)));
        string script = Write("save.json", SavingScript);
        // The old content is plain text, so Picture.Load can only succeed if the program really
        // replaced it.
        string plan = Write("plan.png", "an older picture");

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--script", script, "--session", session, "--plan-image", plan);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("Saved", ProgramRunner.Result(output).GetProperty("status").GetString());
        Picture picture = Picture.Load(plan);
        // The floors are drawn side by side, 528 pixels each; the one-floor session in the link
        // test gives a width of 528.
        Assert.Equal((2 * 528, 466), (picture.Width, picture.Height));

        // The box's left edge on the second floor: 528 + 24 + 1.5 m x 48 px, and 58 + (8 - 2) m x 48 px down.
        Assert.Equal(Bytes(PlanPalette.FootprintOutline), Pixel(picture, 528 + 24 + 72, 58 + 288));
        // 12 pixels, or 0.25 m, to the left of the box's edge, where bare floor shows. With the
        // line above, this pins the edge's place and not just its colour.
        Assert.Equal(Bytes(PlanPalette.Floor), Pixel(picture, 528 + 24 + 60, 58 + 288));
        // The exact listing shows that no temporary file stays behind in the folder.
        Assert.Equal(["plan.png", "save.json", "session.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("--frames 5")]
    [InlineData("--script save.json --session missing.json")]
    public void A_run_that_does_not_save_leaves_the_file_as_it_was(string arguments)
    {
        Write("session.json", TestSessions.OneFloor());
        Write("save.json", SavingScript);
        string plan = Write("plan.png", "an older picture");
        // Only the .json names become full paths. This happens after the split, so a space in the
        // temporary folder's path cannot break an argument in two.
        string[] options = [.. arguments.Split(' ').Select(a => a.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(folder, a) : a)];

        var (_, output, errors) = ProgramRunner.Run(["--headless", .. options, "--plan-image", plan]);

        Assert.NotEqual("Saved", ProgramRunner.Result(output).GetProperty("status").GetString());
        // The failure message checked in the next test contains these words, so their absence
        // shows that no failed write was reported.
        Assert.DoesNotContain("plan picture", errors, StringComparison.Ordinal);
        Assert.Equal("an older picture", File.ReadAllText(plan));
    }

    [Theory]
    [InlineData("no such folder/plan.png")]
    [InlineData("/proc/tenvo-plan.png")]
    public void A_picture_that_cannot_be_written_is_one_clear_line_and_exit_code_7_and_the_save_still_stands(string target)
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string script = Write("save.json", SavingScript);
        // Path.Combine drops the folder when the target is rooted, so the second case really
        // points into /proc, where Linux lets no ordinary file be created.
        string plan = Path.Combine(folder, target);
        string result = Path.Combine(folder, "result.json");

        var (exitCode, output, errors) = ProgramRunner.Run("--headless", "--script", script, "--session", session, "--plan-image", plan, "--result", result);

        // The exit code reports the failed picture, while the status and the result file show that
        // the save itself went through.
        Assert.Equal(7, exitCode);
        Assert.Equal("Saved", ProgramRunner.Result(output).GetProperty("status").GetString());
        Assert.Single(errors.Split('\n'), l => l.StartsWith("TenvoFurnitureEditor: could not write the plan picture to " + plan + ": ", StringComparison.Ordinal));
        Assert.True(File.Exists(result));
        Assert.False(File.Exists(plan));
    }

    [Fact]
    public void A_link_named_as_the_file_is_replaced_by_the_picture_and_what_it_led_to_is_untouched()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string script = Write("save.json", SavingScript);
        string elsewhere = Write("elsewhere.png", "someone else's");
        string link = Path.Combine(folder, "plan.png");
        File.CreateSymbolicLink(link, elsewhere);

        var (exitCode, _, errors) = ProgramRunner.Run("--headless", "--script", script, "--session", session, "--plan-image", link);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("someone else's", File.ReadAllText(elsewhere));
        // A regular file here, with the old text still in elsewhere.png, means the link itself was
        // replaced and not written through.
        Assert.Equal("regular file", FileNodes.KindOf(link));
        Assert.Equal(528, Picture.Load(link).Width);
    }

    [Fact]
    public void A_device_named_as_the_file_takes_the_picture_and_stays_a_device()
    {
        string session = Write("session.json", TestSessions.OneFloor());
        string script = Write("save.json", SavingScript);
        // On Linux, character device 1, 3 is the null device. It discards what it is given, so the
        // test can check only the exit code and that the node is still a device.
        string device = FileNodes.CharacterDevice(Path.Combine(folder, "null"), 1, 3);

        var (exitCode, _, errors) = ProgramRunner.Run("--headless", "--script", script, "--session", session, "--plan-image", device);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("character special file", FileNodes.KindOf(device));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (byte, byte, byte) Pixel(Picture picture, int x, int y)
    {
        int i = 3 * (y * picture.Width + x);
        return (picture.Rgb[i], picture.Rgb[i + 1], picture.Rgb[i + 2]);
    }

    /// <summary>
    /// Scales channels from 0 to 1 up to bytes, rounding to nearest, so 0.5 gives 127.5 and then
    /// 128. Alpha is dropped because Picture holds only RGB.
    /// </summary>
    private static (byte, byte, byte) Bytes(Platform.Math.Rgba color) =>
        ((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f));
}
