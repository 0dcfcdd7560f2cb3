using System.Globalization;
using System.Text;
using Tenvo.Fuzz.Checks;

namespace Tenvo.Fuzz.Machine;

/// <summary>A link made just before the program starts, at a name that ends in the program's process id.</summary>
public sealed record PlantedLink(string PathBeforePid, string Target);

/// <summary>
/// The machine around the editor for one case: what lies on disk below the case's folder, the
/// command line, the descriptor limit, what the loopback servers answer, and what the run must
/// show. A plan is data only, made from the case's identity, so a case replays exactly.
/// </summary>
public sealed class MachinePlan
{
    public const string ProgramName = "tenvo-furniture-editor";

    /// <summary>The folder of the session, script and models below the case's folder; HOME and XDG_CONFIG_HOME are beside it.</summary>
    public const string CaseFolder = "case";
    public const string HomeFolder = "home";
    public const string ConfigFolder = "config";
    public const string OutsideFolder = "outside";

    public static readonly string SettingsPath = $"{ConfigFolder}/{ProgramName}/settings.json";

    /// <summary>Runs the real program as a process of its own (otherwise the editor runs in the fuzzer, headless).</summary>
    public required bool OutOfProcess { get; init; }

    public List<DiskEntry> Entries { get; } = [];

    /// <summary>Adds the entry unless one at its path is there already (two twists may want the same device or FIFO).</summary>
    public void AddOnce(DiskEntry entry)
    {
        if (!Entries.Any(e => e.Path == entry.Path))
        {
            Entries.Add(entry);
        }
    }

    /// <summary>The program's arguments; they may hold placeholders.</summary>
    public List<string> Arguments { get; } = [];

    /// <summary>Open files the program may hold (ulimit -n), or the fuzzer's own limit.</summary>
    public int? DescriptorLimit { get; init; }

    public List<PlantedLink> PlantedLinks { get; } = [];

    /// <summary>What the case's server answers by path, and what a second one of another origin answers.</summary>
    public Dictionary<string, ServedResponse> Routes { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ServedResponse> OtherRoutes { get; } = new(StringComparer.Ordinal);

    /// <summary>A FIFO below the case's folder that the fuzzer reads from while the program runs.</summary>
    public string? FifoToRead { get; set; }

    /// <summary>The model addresses of the session as its lines name them (a URL, or a path below the case's folder).</summary>
    public List<string> ModelAddresses { get; } = [];

    public List<Expectation> Expectations { get; } = [];

    /// <summary>
    /// The download limits the editor is given: a stall fails a model in two seconds, and a whole
    /// download ends well within the case's time, with room for a machine busy with other cases.
    /// </summary>
    public TimeSpan DownloadTimeLimit { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan DownloadStallLimit { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Memory the program may hold (the fuzzer's own limit applies when it is lower): a few run beside each other.</summary>
    public long MemoryBytes { get; init; } = 1024L * 1024 * 1024;

    /// <summary>Wall-clock time the run may take.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(15);

    public bool NeedsServers => Routes.Count > 0 || OtherRoutes.Count > 0;

    /// <summary>Everything in the plan as text: what a replay prints, and what two makings of one case must share.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.AppendLine(OutOfProcess
            ? string.Create(CultureInfo.InvariantCulture, $"out of process, time limit {TimeLimit.TotalSeconds} s, memory {MemoryBytes / 1048576} MB")
            : "in process, with the fuzzer's limits");
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"downloads {DownloadTimeLimit.TotalSeconds} s, stall {DownloadStallLimit.TotalSeconds} s"));
        if (DescriptorLimit is { } limit)
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"ulimit -n {limit}"));
        }

        text.AppendLine("arguments: " + LayoutCheck.Clip(string.Join(" ", Arguments.Select(Quote))));
        foreach (DiskEntry entry in Entries)
        {
            text.AppendLine("disk " + entry.Describe());
        }

        foreach (PlantedLink link in PlantedLinks)
        {
            text.AppendLine($"planted at start: {link.PathBeforePid}<pid> -> {link.Target}");
        }

        foreach (var (server, routes) in new[] { (Placeholders.Http, Routes), (Placeholders.Other, OtherRoutes) })
        {
            foreach (var (path, response) in routes.OrderBy(r => r.Key, StringComparer.Ordinal))
            {
                text.AppendLine($"serve {server}{path}: {response.Describe()}");
            }
        }

        if (FifoToRead is not null)
        {
            text.AppendLine($"read while running: {FifoToRead}");
        }

        foreach (Expectation expectation in Expectations)
        {
            text.AppendLine("expect " + expectation.Describe());
        }

        return text.ToString();
    }

    internal static string Quote(string argument) =>
        argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || "-_./,:{}=+".Contains(c)) ? argument : "'" + argument.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
