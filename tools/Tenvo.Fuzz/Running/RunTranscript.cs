using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// What a run of the editor left to judge, in or out of process alike: its log lines (standard
/// output as info, standard error as errors when it ran as a program), the results it printed,
/// its exit code and what the case's files look like after it.
/// </summary>
public sealed class RunTranscript
{
    public required IReadOnlyList<(LogLevel Level, string Text)> Lines { get; init; }

    /// <summary>The JSON of every result line, in order.</summary>
    public required IReadOnlyList<string> Results { get; init; }

    /// <summary>The exit code; null when the run was ended by its limit.</summary>
    public int? ExitCode { get; init; }

    public required Placeholders Values { get; init; }

    /// <summary>What the case's FIFO reader got while the program ran (null without one).</summary>
    public byte[]? FifoBytes { get; init; }

    public string RootPath(string relative) => Path.Combine(Values.RootFolder, relative);

    public IEnumerable<string> Problems => Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);
}
