/*
 * Reads the fuzzer's arguments into an immutable record whose initial values are the defaults.
 * Parse walks the arguments once and replaces the record with a changed copy for each option,
 * while Value moves the shared index past an option's value. Bad input of any kind ends in an
 * ArgumentException whose message names the option or value at fault.
 */
using System.Globalization;
using Tenvo.Fuzz.Cases;

namespace Tenvo.Fuzz;

/// <summary>The fuzzer's command line.</summary>
internal sealed record FuzzOptions
{
    /// <summary>
    /// The defaults and option names are repeated here as plain text, so a change to a property's
    /// initial value or to the switch in Parse must be made here too.
    /// </summary>
    public const string Usage = """
        Usage: tenvo-fuzz [options]
          --kinds LIST        comma-separated, of session, model and script (inputs, in process; the default),
                              files, http, many and cmdline (the machine around the editor), or all
          --cases N           cases of each kind (default 1000)
          --seed S            the run's seed (default 1)
          --start I           index of the first case (default 0)
          --jobs J            cases run at the same time (default 1; memory is measured for the whole process)
          --timeout SECONDS   time an in-process case may take (default 10; a case run as the program has its kind's own)
          --memory-mb MB      memory the process may hold during a case, managed or working set (default 2048;
                              a case run as the program may hold 1024 or this, the lower)
          --replay K:S:I      run the one case of kind K, seed S and index I, as a failure prints it
          --dump FOLDER       with --replay: write the case's session, script and model files there (a case run
                              as the program runs in that folder and leaves it there)
          --trace             print every case as it ends
          --quiet             print no failure as it happens, only the summary (replay a case to see it)
          --help              show this text
        """;

    public IReadOnlyList<FuzzKind> Kinds { get; init; } = CaseId.InputKinds;
    public int Cases { get; init; } = 1000;
    public int Seed { get; init; } = 1;
    public int Start { get; init; }
    public int Jobs { get; init; } = 1;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The L makes the product 64-bit: 2048 * 1024 * 1024 is 2,147,483,648, one more than an int
    /// can hold.
    /// </summary>
    public long MemoryBytes { get; init; } = 2048L * 1024 * 1024;
    public CaseId? Replay { get; init; }
    public string? DumpFolder { get; init; }
    public bool Trace { get; init; }
    public bool Quiet { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>
    /// A repeated option overrides the earlier one. Asking for help does not stop the parsing, so
    /// an unknown option after --help still throws.
    /// </summary>
    public static FuzzOptions Parse(IReadOnlyList<string> args)
    {
        var options = new FuzzOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept before Value moves i, so that Number can name the option; the --replay message
            // reads args[i] after the move and so shows the value.
            string arg = args[i];
            options = arg switch
            {
                "--kinds" => options with { Kinds = ParseKinds(Value(args, ref i)) },
                "--cases" => options with { Cases = Number(arg, Value(args, ref i), 1) },
                "--seed" => options with { Seed = Number(arg, Value(args, ref i), int.MinValue) },
                "--start" => options with { Start = Number(arg, Value(args, ref i), 0) },
                "--jobs" => options with { Jobs = Number(arg, Value(args, ref i), 1) },
                "--timeout" => options with { Timeout = TimeSpan.FromSeconds(Number(arg, Value(args, ref i), 1)) },
                "--memory-mb" => options with { MemoryBytes = Number(arg, Value(args, ref i), 64) * 1024L * 1024 },
                "--replay" => options with { Replay = CaseId.TryParse(Value(args, ref i), out CaseId id) ? id : throw new ArgumentException($"--replay wants kind:seed:index, not '{args[i]}'.") },
                "--dump" => options with { DumpFolder = Value(args, ref i) },
                "--trace" => options with { Trace = true },
                "--quiet" => options with { Quiet = true },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }

        // Checked after the loop so that --dump may stand before or after --replay.
        if (options.DumpFolder is not null && options.Replay is null)
        {
            throw new ArgumentException("--dump needs --replay.");
        }

        return options;
    }

    /// <summary>
    /// The word "all" works only as the whole value. Otherwise the names keep their order, and
    /// empty entries are dropped: "session,,model" gives two kinds.
    /// </summary>
    private static List<FuzzKind> ParseKinds(string text) =>
        text.Trim() == "all"
            ? [.. CaseId.AllKinds]
            : [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(name =>
                CaseId.TryParseKind(name, out FuzzKind kind) ? kind : throw new ArgumentException(
                    $"--kinds knows {string.Join(", ", CaseId.AllKinds.Select(CaseId.KindName))} and all, not '{name}'."))];

    /// <summary>
    /// Steps i onto the value, and the loop's own increment then passes it. For --cases 50 at index
    /// 0, i becomes 1 here and 2 for the next option. A leading dash is no obstacle, which --seed
    /// -5 relies on.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");

    /// <summary>
    /// Allows a sign but no spaces, separators or decimals, whatever the machine's culture. A
    /// number too large for an int, such as 3000000000, fails to parse and gets the same message as
    /// one below min.
    /// </summary>
    private static int Number(string option, string text, int min) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min
            ? value
            : throw new ArgumentException($"{option} wants a whole number of at least {min}, not '{text}'.");
}
