using System.Collections.Concurrent;
using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Running;

/// <summary>Which cases a run makes: indices <see cref="Start"/> to <see cref="Start"/> + <see cref="Count"/> of each kind under one seed.</summary>
public sealed record FuzzPlan(IReadOnlyList<FuzzKind> Kinds, int Seed, int Start, int Count, int Jobs, CaseLimits Limits);

/// <summary>Runs the cases of a plan, a few at a time, and counts them.</summary>
public static class FuzzCampaign
{
    private static readonly long ReclaimAboveBytes = 1L * 1024 * 1024 * 1024;

    private static readonly ConcurrentDictionary<CaseId, bool> RunningCases = new();

    /// <summary>The cases being made or run right now: what to replay when the whole process goes down.</summary>
    public static IReadOnlyCollection<CaseId> Running => [.. RunningCases.Keys];
    private static readonly object Reclaiming = new();

    public static FuzzSummary Run(FuzzPlan plan, SeedCorpus corpus, Action<CaseReport>? reported = null)
    {
        var summary = new FuzzSummary();
        CaseLimits limits = plan.Limits with { Alone = plan.Jobs <= 1 };
        var pending = new ConcurrentQueue<CaseId>(plan.Kinds.SelectMany(kind =>
            Enumerable.Range(plan.Start, plan.Count).Select(index => new CaseId(kind, plan.Seed, index))));
        var workers = Enumerable.Range(0, System.Math.Max(1, plan.Jobs)).Select(_ => new Thread(() =>
        {
            while (pending.TryDequeue(out CaseId id))
            {
                CaseReport report = RunOne(id, corpus, limits);
                summary.Add(report);
                reported?.Invoke(report);
                ReclaimMemory();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return summary;
    }

    /// <summary>Makes and runs one case; a case that cannot even be made is the fuzzer's own failure, and is reported as one.</summary>
    /// <param name="keptFolder">Where a case run as the program keeps its folder, for a look after the run.</param>
    public static CaseReport RunOne(CaseId id, SeedCorpus corpus, CaseLimits limits, string? keptFolder = null)
    {
        RunningCases[id] = true;
        try
        {
            return MakeAndRun(id, corpus, limits, keptFolder);
        }
        finally
        {
            RunningCases.TryRemove(id, out _);
        }
    }

    private static CaseReport MakeAndRun(CaseId id, SeedCorpus corpus, CaseLimits limits, string? keptFolder)
    {
        CaseInput input;
        var making = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            input = CaseMaker.Make(id, corpus);
        }
        catch (Exception e)
        {
            return FuzzerFailure(id, $"the fuzzer could not make the case: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }

        // Inputs that take this long to make are too large to tell anything, and their memory would count against the cases beside them.
        if (making.Elapsed > limits.Time)
        {
            return FuzzerFailure(id, $"the fuzzer took {making.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} s to make the case: " + string.Join("; ", input.Mutations));
        }

        return input.Machine switch
        {
            null => CaseRunner.Run(input, limits),
            { OutOfProcess: true } => ProgramCaseRunner.Run(input, limits, keptFolder),
            _ => ServedCaseRunner.Run(input, limits),
        };
    }

    private static CaseReport FuzzerFailure(CaseId id, string failure) => new()
    {
        Id = id,
        Outcome = CaseOutcome.NoResult,
        Failures = [failure],
    };

    /// <summary>
    /// A large case leaves a large heap behind; hand it back before it counts against the next
    /// case's memory (the working set does not shrink by itself, so every case after would fail).
    /// </summary>
    private static void ReclaimMemory()
    {
        if (Environment.WorkingSet < ReclaimAboveBytes)
        {
            return;
        }

        lock (Reclaiming)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>A failure as printed: the case, how to replay it, what went wrong, how its inputs were made and what the editor logged last.</summary>
    public static string Describe(CaseReport report)
    {
        var text = new StringBuilder();
        text.AppendLine($"FAIL {report.Id}   replay: dotnet run --project tools/Tenvo.Fuzz -c Release -- --replay {report.Id}");
        foreach (string failure in report.Failures)
        {
            text.AppendLine("  - " + failure.Replace("\n", "\n      ", StringComparison.Ordinal));
        }

        if (report.Mutations.Count > 0)
        {
            text.AppendLine("  made by: " + string.Join("; ", report.Mutations.Select(LayoutCheck.Clip)));
        }

        foreach (string line in report.LogTail)
        {
            text.AppendLine("  log " + line.Replace("\n", "\n      ", StringComparison.Ordinal));
        }

        return text.ToString();
    }
}
