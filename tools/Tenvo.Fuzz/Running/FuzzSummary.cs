/*
 * Gathers the case reports of a run into totals per kind and formats them as a table. The worker
 * threads of FuzzCampaign each hand their reports to Add, which updates the totals, the failure
 * list and the tally of library exceptions under one lock. The count properties and Describe read
 * the same state without that lock, so use them once the workers have joined, as they have when
 * FuzzCampaign.Run returns.
 */
using System.Globalization;
using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;

namespace Tenvo.Fuzz.Running;

/// <summary>The counts of a run, per kind: how the cases ended, how many failed, how long they took.</summary>
public sealed class FuzzSummary
{
    private readonly Dictionary<FuzzKind, Counts> byKind = [];
    private readonly Dictionary<string, int> libraryExceptions = new(StringComparer.Ordinal);

    public List<CaseReport> Failures { get; } = [];

    public int FailureCount => byKind.Values.Sum(c => c.Failed);

    public int CaseCount => byKind.Values.Sum(c => c.Cases);

    public void Add(CaseReport report)
    {
        // The dictionary doubles as the lock for Failures and libraryExceptions, so one report is
        // counted as a whole before the next.
        lock (byKind)
        {
            if (!byKind.TryGetValue(report.Id.Kind, out Counts? counts))
            {
                byKind[report.Id.Kind] = counts = new Counts();
            }

            counts.Cases++;
            counts.Outcomes[report.Outcome] = counts.Outcomes.GetValueOrDefault(report.Outcome) + 1;
            counts.Placeholder += report.Placeholder ? 1 : 0;
            counts.FlatFloor += report.FlatFloor ? 1 : 0;
            counts.Time += report.Elapsed;
            // Slowest starts at zero time and only a strictly longer case replaces it, so a tie
            // keeps the case added first.
            counts.Slowest = report.Elapsed > counts.Slowest.Elapsed ? (report.Id, report.Elapsed) : counts.Slowest;
            counts.PeakMemory = System.Math.Max(counts.PeakMemory, report.PeakMemoryBytes);
            if (report.Failed)
            {
                counts.Failed++;
                Failures.Add(report);
            }

            foreach (ThrownException thrown in report.LibraryExceptions)
            {
                // The message is part of the key, so the same fault with two different messages
                // gives two entries.
                string key = $"{thrown.Type} in {thrown.Blame}: {thrown.Message}";
                libraryExceptions[key] = libraryExceptions.GetValueOrDefault(key) + 1;
            }
        }
    }

    public string Describe(TimeSpan wall)
    {
        var text = new StringBuilder();
        text.AppendLine("kind      cases    saved  cancelled  error result  script refused  placeholder  flat floor  failures   case time (mean, slowest)   peak memory");
        // Kinds print in the order of AllKinds, and one without a report gets no row. Add creates
        // a Counts and counts its first case together, so the mean below never divides by zero.
        foreach (FuzzKind kind in CaseId.AllKinds.Where(byKind.ContainsKey))
        {
            Counts c = byKind[kind];
            // The field widths repeat those of the header text, so change both together. NoResult
            // has no column, so the four outcomes can add up to less than the cases.
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{CaseId.KindName(kind),-8}{c.Cases,7}{Count(c, CaseOutcome.Saved),9}{Count(c, CaseOutcome.Cancelled),11}{Count(c, CaseOutcome.ErrorResult),14}{Count(c, CaseOutcome.ScriptRefused),16}"
                + $"{c.Placeholder,13}{c.FlatFloor,12}{c.Failed,10}   {c.Time.TotalMilliseconds / c.Cases,7:F0} ms, {c.Slowest.Elapsed.TotalSeconds,5:F1} s ({c.Slowest.Id})   {c.PeakMemory / 1048576.0,6:F0} MB"));
        }

        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{CaseCount} cases, {FailureCount} failed, in {wall.TotalSeconds:F1} s"));
        if (CaseRunner.StuckThreads > 0)
        {
            text.AppendLine($"{CaseRunner.StuckThreads} case threads were stuck inside a frame and left running.");
        }

        if (libraryExceptions.Count > 0)
        {
            text.AppendLine("Bug-kind exceptions thrown where the glTF reader or the image decoder turns them into a reason (noted, not failed):");
            foreach (var (key, count) in libraryExceptions.OrderByDescending(p => p.Value).Take(15))
            {
                text.AppendLine($"  {count,6} x {key}");
            }
        }

        return text.ToString();
    }

    private static int Count(Counts counts, CaseOutcome outcome) => counts.Outcomes.GetValueOrDefault(outcome);

    private sealed class Counts
    {
        public int Cases;
        public int Failed;
        public int Placeholder;
        public int FlatFloor;
        public TimeSpan Time;
        public (CaseId Id, TimeSpan Elapsed) Slowest;
        public long PeakMemory;
        public Dictionary<CaseOutcome, int> Outcomes { get; } = [];
    }
}
