using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Running;

namespace Tenvo.Fuzz.Checks;

/// <summary>How a case ended, as the host would see it.</summary>
public enum CaseOutcome
{
    Saved = 0,
    Cancelled = 1,

    /// <summary>An "Error" result with a message that says what was wrong with the input.</summary>
    ErrorResult = 2,

    /// <summary>The program refused the input script with a one-line reason (exit code 2) before the editor started.</summary>
    ScriptRefused = 3,

    /// <summary>No result at all: always a failure.</summary>
    NoResult = 4,

    /// <summary>The program refused its command line or script, had no display or no font (exit code 2, 3 or 5), with a line saying why.</summary>
    ProgramRefused = 5,
}

/// <summary>What one case did, and everything it did wrong.</summary>
public sealed class CaseReport
{
    public required CaseId Id { get; init; }

    public required CaseOutcome Outcome { get; init; }

    /// <summary>A furniture model failed and its item stayed a placeholder block.</summary>
    public bool Placeholder { get; init; }

    /// <summary>A floor model failed and the floor stayed its flat placement surface.</summary>
    public bool FlatFloor { get; init; }

    public required IReadOnlyList<string> Failures { get; init; }

    /// <summary>Bug-kind exceptions thrown where a boundary turns them into a reason on purpose: noted, not failed.</summary>
    public IReadOnlyList<ThrownException> LibraryExceptions { get; init; } = [];

    public TimeSpan Elapsed { get; init; }

    public long PeakMemoryBytes { get; init; }

    public int Frames { get; init; }

    public IReadOnlyList<string> Mutations { get; init; } = [];

    /// <summary>The last lines the editor logged, for a failure's report.</summary>
    public IReadOnlyList<string> LogTail { get; init; } = [];

    public bool Failed => Failures.Count > 0;
}
