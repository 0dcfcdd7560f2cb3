/*
 * Carries one case through the real program and turns what came of it into a report. The order in
 * Run matters: the servers come first because the folder is laid out with their values, and a
 * FIFO's reader starts once the folder exists but before the program does. When the program has
 * ended, its output forms a transcript that TranscriptCheck judges, while OutcomeOf classifies the
 * ending separately. Trouble in the setup is reported as a failure of the fuzzer with no result.
 */
using System.Text.RegularExpressions;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// Runs a case of the machine around the editor as the real program, in a folder of its own:
/// makes the folder and the servers, runs the program, judges what it printed and what became of
/// the files, and removes the folder (unless it is a dump to look at).
/// </summary>
public static partial class ProgramCaseRunner
{
    public static CaseReport Run(CaseInput input, CaseLimits limits, string? keptFolder = null)
    {
        // The caller must pass an input with a machine plan; FuzzCampaign sends only those marked
        // OutOfProcess here.
        MachinePlan plan = input.Machine!;
        string root = keptFolder ?? CaseFolder.NewRoot(input.Id);
        if (!File.Exists(ProgramProcess.ProgramPath))
        {
            return Report(input, CaseOutcome.NoResult, [$"fuzzer: the program is not at {ProgramProcess.ProgramPath}; build Tenvo.FurnitureEditor.slnx first"], null);
        }

        try
        {
            // Declared inside the try, so the servers are disposed before the finally block
            // removes the folder.
            using var servers = new CaseServers(plan, root);
            try
            {
                CaseFolder.Create(plan, servers.Values);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Report(input, CaseOutcome.NoResult, [$"fuzzer: the case's folder could not be laid out: {e.Message}"], null);
            }

            // The reader makes its hard link at once, so it has to start while the FIFO's name
            // still leads to the FIFO, before the program can replace it.
            FifoReader? reader = plan.FifoToRead is { } fifo
                ? FifoReader.Start(Path.Combine(root, fifo), Path.Combine(root, CaseFolder.TemporaryFolder, "fifo-keeper"))
                : null;
            // The stricter of the run's and the plan's memory limits applies.
            ProgramEnd end = ProgramProcess.Run(plan, servers.Values, System.Math.Min(limits.MemoryBytes, plan.MemoryBytes));
            // Called after the program has ended, so a reader still waiting for a writer is woken
            // and does not hang. Null means the plan has no FIFO, while an empty array means
            // nothing was read.
            byte[]? fromFifo = reader?.Stop();
            var transcript = new RunTranscript
            {
                Lines = end.Lines,
                Results = end.Results,
                ExitCode = end.ExitCode,
                Values = servers.Values,
                FifoBytes = fromFifo,
            };
            var failures = new List<string>();
            if (end.LimitProblem is not null)
            {
                failures.Add(end.LimitProblem);
            }

            failures.AddRange(TranscriptCheck.Problems(plan, transcript, servers.Values.Fill(input.Session), ranAsProgram: true));
            return Report(input, OutcomeOf(end), failures, end);
        }
        finally
        {
            if (keptFolder is null)
            {
                CaseFolder.Delete(root);
            }
        }
    }

    /// <summary>
    /// Only the first result counts. With no result, or a status not listed, the exit code decides:
    /// 3 gives ProgramRefused, 0 gives NoResult.
    /// </summary>
    private static CaseOutcome OutcomeOf(ProgramEnd end) => end.Results.Select(StatusIn.OutcomeOf).FirstOrDefault() switch
    {
        TenvoFurnitureEditorResultPayload.StatusSaved => CaseOutcome.Saved,
        TenvoFurnitureEditorResultPayload.StatusCancelled => CaseOutcome.Cancelled,
        TenvoFurnitureEditorResultPayload.StatusError => CaseOutcome.ErrorResult,
        _ => end.ExitCode is 2 or 3 or 5 ? CaseOutcome.ProgramRefused : CaseOutcome.NoResult,
    };

    /// <summary>
    /// A null end means the program never ran: time, memory and frames are then zero and the log
    /// tail is empty.
    /// </summary>
    private static CaseReport Report(CaseInput input, CaseOutcome outcome, List<string> failures, ProgramEnd? end) => new()
    {
        Id = input.Id,
        Outcome = outcome,
        Placeholder = end?.Lines.Any(l => l.Level != LogLevel.Info && l.Text.Contains("[furniture '", StringComparison.Ordinal)) ?? false,
        Failures = failures,
        Elapsed = end?.Elapsed ?? TimeSpan.Zero,
        PeakMemoryBytes = end?.PeakBytes ?? 0,
        Frames = end?.Lines.Select(l => FramesRun().Match(l.Text)).FirstOrDefault(m => m.Success) is { } frames ? int.Parse(frames.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0,
        Mutations = input.Mutations,
        LogTail = [.. (end?.Lines ?? []).TakeLast(12).Select(l => $"{(l.Level == LogLevel.Info ? "out" : "err")}: {LayoutCheck.Clip(l.Text)}")],
    };

    /// <summary>
    /// "Run ended after 120 frames" gives 120. The first matching line is used, and a run that
    /// printed none reports 0 frames.
    /// </summary>
    [GeneratedRegex(@"^Run ended after (\d+) frames")]
    private static partial Regex FramesRun();
}
