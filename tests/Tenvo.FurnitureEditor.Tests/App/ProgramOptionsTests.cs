/*
 * Checks how ProgramOptions.Parse turns command-line arguments into option values, or refuses them
 * with an ArgumentException whose full message is compared. The two tables hold each command line
 * as one string, which Split cuts at spaces before it reaches Parse. An empty argument cannot come
 * out of that cut, so the file option test builds its argument arrays itself.
 */
using Tenvo.FurnitureEditor.App;

namespace Tenvo.FurnitureEditor.Tests.App;

/// <summary>The command line: what each option takes, and the one line that says what is wrong when it is not.</summary>
public sealed class ProgramOptionsTests
{
    /// <summary>
    /// The first word of the expected text selects the properties that are read back, so a row for
    /// another option needs its own prefix in the switch. The empty command line pins the defaults.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "--headless --frames 3", "frames 3" },
        { "--size 320x240", "size 320x240" },
        { "--size 8192X8192", "size 8192x8192" },
        { "--dpi 240.5", "dpi 240.5" },
        { "--download-limits 5,1", "downloads 5 s, stall 1 s" },
        { "--download-limits 0.5,0.25", "downloads 0.5 s, stall 0.25 s" },
        { "", "downloads 300 s, stall 30 s" },
        { "--plan-image plans/floors.png", "plan plans/floors.png" },
        { "--result r.json --plan-image p.png", "plan p.png" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void An_option_takes_its_value(string arguments, string expected)
    {
        ProgramOptions options = ProgramOptions.Parse(Split(arguments));

        // An unknown prefix falls through to the two download limits. For "8192X8192" the parsed
        // numbers are joined again with a small x, which shows that the capital separator was
        // understood.
        string actual = expected.Split(' ')[0] switch
        {
            "frames" => $"frames {options.Frames}",
            "size" => $"size {options.Width}x{options.Height}",
            "dpi" => $"dpi {options.Dpi}",
            "plan" => $"plan {options.PlanImageFile}",
            _ => $"downloads {options.DownloadTimeLimit.TotalSeconds} s, stall {options.DownloadStallLimit.TotalSeconds} s",
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Rows sit close to the limits: 319 is one below the smallest width. A lone comma still gives
    /// two parts, so the complaint is about the empty number and not about the TOTAL,STALL shape.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--frames", "--frames needs a value." },
        { "--frames --headless", "--frames needs a value." },
        { "--frames 0", "--frames wants a positive whole number, not '0'." },
        { "--size 319x240", "--size wants WIDTHxHEIGHT between 320x240 and 8192x8192, not '319x240'." },
        { "--dpi -1", "--dpi wants a positive number, not '-1'." },
        { "--dpi NaN", "--dpi wants a positive number, not 'NaN'." },
        { "--dpi 1000000", "--dpi wants at most 1000 dots per inch, not '1000000'." },
        { "--frames NaN", "--frames wants a positive whole number, not 'NaN'." },
        { "--headless", "--headless needs --frames N or --script FILE." },
        { "--headless --frames 2 --screenshot a.png", "--screenshot needs a window." },
        { "--download-limits 5", "--download-limits wants TOTAL,STALL in seconds, not '5'." },
        { "--download-limits 5,1,2", "--download-limits wants TOTAL,STALL in seconds, not '5,1,2'." },
        { "--download-limits 0,1", "--download-limits wants a positive number, not '0'." },
        { "--download-limits 5,-1", "--download-limits wants a positive number, not '-1'." },
        { "--download-limits ,", "--download-limits wants a positive number, not ''." },
        { "--download-limits NaN,1", "--download-limits wants a positive number, not 'NaN'." },
        { "--sessions a.json", "Unknown option '--sessions'." },
        { "--plan-image", "--plan-image needs a value." },
        { "--plan-image --headless", "--plan-image needs a value." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wrong_command_line_is_refused_with_what_is_wrong(string arguments, string message)
    {
        // Assert.Throws wants exactly this type, so a derived ArgumentOutOfRangeException would
        // fail. A parameter name passed to the exception would fail too, because it is appended to
        // Message.
        var refusal = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(Split(arguments)));

        Assert.Equal(message, refusal.Message);
    }

    [Theory]
    [InlineData("--session")]
    [InlineData("--script")]
    [InlineData("--result")]
    [InlineData("--plan-image")]
    [InlineData("--screenshot")]
    public void A_file_option_refuses_text_that_names_no_file(string option)
    {
        foreach (string text in (string[])["", "a\0b"])
        {
            var refusal = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse([option, text]));

            Assert.Equal($"{option} wants a file, not '{text}'.", refusal.Message);
        }
    }

    /// <summary>
    /// Dropping empty entries makes "" an array of no arguments, which the row for the defaults
    /// relies on.
    /// </summary>
    private static string[] Split(string arguments) => arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
