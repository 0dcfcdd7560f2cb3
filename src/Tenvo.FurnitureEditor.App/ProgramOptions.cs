/*
 * Turns the command-line arguments into one set of options. Parse starts from the defaults in the
 * property initialisers and walks the arguments once, swapping the record for a changed copy at
 * each option, while Value moves the shared index past an option's value. Helpers check single
 * values, and rules that join several options wait until the loop is done. Bad input ends in an
 * ArgumentException; help and display probing are only recorded as flags.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.App;

/// <summary>The desktop program's command line.</summary>
internal sealed record ProgramOptions
{
    /// <summary>
    /// The defaults and limits in this text are typed by hand, so a change to Width, Height, MaxDpi
    /// or the download defaults must be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: tenvo-furniture-editor [options]
          --session FILE      open this session file instead of the sample session
          --size WxH          window size in pixels (default 1280x800)
          --dpi N             screen density in dots per inch, at most 1000 (default 160 x the window's content scale)
          --headless          run without a window, 1/60 s per frame
          --uncapped          no frame cap and no vertical sync (to measure frame times)
          --frames N          close after N frames, as if the window had been closed
          --screenshot FILE   save the last frame drawn as a PNG picture (with a window)
          --script FILE       play a script of timed input events (see README.md)
          --result FILE       also write the result JSON to FILE (whole or not at all)
          --plan-image FILE   after a save, also write a PNG plan of every floor, side by side, to FILE (whole or not at all)
          --download-limits TOTAL,STALL  seconds a model download may take, and may wait for bytes (default 300,30)
          --ui-demo           show a sheet of the interface's widgets instead of the editor
          --probe-display     only check that a window can be opened (exit code 0 when it can)
          --help              show this text
        """;

    public string? SessionFile { get; init; }

    /// <summary>A file the result is written to, besides the log line.</summary>
    public string? ResultFile { get; init; }

    /// <summary>A file the plan picture of every floor is written to after each save.</summary>
    public string? PlanImageFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    /// <summary>
    /// Null when not given, so that the default can follow the window's content scale.
    /// </summary>
    public float? Dpi { get; init; }
    public bool Headless { get; init; }

    /// <summary>No frame cap and no vertical sync, to measure what a frame costs.</summary>
    public bool Uncapped { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ScriptFile { get; init; }

    /// <summary>How long a download may take in all, and how long it may wait for its next bytes.</summary>
    public TimeSpan DownloadTimeLimit { get; init; } = HttpClientDownloads.DefaultTimeLimit;
    public TimeSpan DownloadStallLimit { get; init; } = HttpClientDownloads.DefaultStallLimit;
    public bool ShowHelp { get; init; }
    public bool ProbeDisplay { get; init; }

    /// <summary>Show the widget sheet instead of the editor.</summary>
    public bool InterfaceDemo { get; init; }

    /// <summary>The densest screen the interface is drawn for.</summary>
    public const int MaxDpi = 1000;

    /// <summary>The options, or an exception whose message says what is wrong with the command line.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept apart from i, because Value advances i while a switch arm runs and the messages
            // still need the option's name. A repeated option overwrites the earlier one.
            string arg = args[i];
            options = arg switch
            {
                "--session" => options with { SessionFile = FilePath(arg, Value(args, ref i)) },
                "--size" => ParseSize(options, Value(args, ref i)),
                "--dpi" => options with { Dpi = Density(PositiveNumber(arg, Value(args, ref i))) },
                "--headless" => options with { Headless = true },
                "--uncapped" => options with { Uncapped = true },
                "--frames" => options with { Frames = (int)PositiveNumber(arg, Value(args, ref i), integer: true) },
                "--screenshot" => options with { ScreenshotPath = FilePath(arg, Value(args, ref i)) },
                "--script" => options with { ScriptFile = FilePath(arg, Value(args, ref i)) },
                "--result" => options with { ResultFile = FilePath(arg, Value(args, ref i)) },
                "--plan-image" => options with { PlanImageFile = FilePath(arg, Value(args, ref i)) },
                "--download-limits" => ParseDownloadLimits(options, Value(args, ref i)),
                "--probe-display" => options with { ProbeDisplay = true },
                "--ui-demo" => options with { InterfaceDemo = true },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }

        // Checked after the loop, so the order of the options does not matter. A headless run has
        // no window to close, so a frame count or a script must end it; ScriptPlayback does so
        // SettleFrames frames after the last event.
        if (options.Headless && options.Frames is null && options.ScriptFile is null)
        {
            throw new ArgumentException("--headless needs --frames N or --script FILE.");
        }

        // Headless runs draw nothing, so there would be no last frame to save.
        if (options.ScreenshotPath is not null && options.Headless)
        {
            throw new ArgumentException("--screenshot needs a window.");
        }

        return options;
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the loop's i++ goes on to the
    /// next option. An argument that starts with "--" counts as a missing value: "--session
    /// --headless" reports that --session needs one. A single dash passes, so "--frames -5" is
    /// refused later, by PositiveNumber.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }

        return args[++i];
    }

    /// <summary>A value that can name a file: not empty, nothing a path cannot hold.</summary>
    private static string FilePath(string option, string text)
    {
        try
        {
            // Called only for its exceptions: the text goes back as typed, so a relative path
            // stays relative. Whether the file exists is not tested.
            Path.GetFullPath(text);
            return text;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{option} wants a file, not '{text}'.");
        }
    }

    /// <summary>A density the interface can be drawn at: past the densest, text would be drawn in glyphs larger than a screen.</summary>
    private static float Density(float dpi) =>
        dpi <= MaxDpi ? dpi : throw new ArgumentException($"--dpi wants at most {MaxDpi} dots per inch, not '{dpi.ToString(CultureInfo.InvariantCulture)}'.");

    private static ProgramOptions ParseSize(ProgramOptions options, string text)
    {
        // "1280x800" gives 1280 and 800, while "1280" and "1x2x3" fail on the number of parts.
        // That test comes first because parts[1] may not exist before it. NumberStyles.None takes
        // digits alone, so signs, spaces and an empty side fail, as does a number too large for an
        // int.
        string[] parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width < 320 || height < 240 || width > 8192 || height > 8192)
        {
            throw new ArgumentException($"--size wants WIDTHxHEIGHT between 320x240 and 8192x8192, not '{text}'.");
        }

        return options with { Width = width, Height = height };
    }

    private static ProgramOptions ParseDownloadLimits(ProgramOptions options, string text)
    {
        // The comma is free to separate the values because numbers use the invariant decimal
        // point: "2.5,1" means 2.5 seconds in all and 1 second of waiting.
        string[] parts = text.Split(',');
        if (parts.Length != 2)
        {
            throw new ArgumentException($"--download-limits wants TOTAL,STALL in seconds, not '{text}'.");
        }

        return options with
        {
            DownloadTimeLimit = TimeSpan.FromSeconds(PositiveNumber("--download-limits", parts[0])),
            DownloadStallLimit = TimeSpan.FromSeconds(PositiveNumber("--download-limits", parts[1])),
        };
    }

    private static float PositiveNumber(string option, string text, bool integer = false)
    {
        // Whole numbers take digits only. Other numbers may also have a decimal point, but no
        // sign, space or exponent, so "1e3" is refused.
        NumberStyles style = integer ? NumberStyles.None : NumberStyles.AllowDecimalPoint;
        // "NaN" parses whatever the style, and compares false with every bound.
        if (!float.TryParse(text, style, CultureInfo.InvariantCulture, out float value) || !(value > 0 && value <= 1_000_000))
        {
            throw new ArgumentException($"{option} wants a positive {(integer ? "whole number" : "number")}, not '{text}'.");
        }

        // A float holds whole numbers exactly up to 16,777,216, far above the limit of 1,000,000,
        // so Parse can cast a frame count to int without loss.
        return value;
    }
}
