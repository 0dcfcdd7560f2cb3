/*
 * Gathers the reports of a run's cases into counts per kind and prints them as a table, followed
 * by the commonest reasons and library exceptions. Worker threads call Add as their cases end; its
 * lock on byKind also covers the other two dictionaries and the Failures list. The counting
 * properties and Describe take no lock, so they belong after the workers have been joined, as
 * FuzzCampaign.Run does before it returns the summary. ReasonOf decides which failures are grouped
 * together.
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
    /// <summary>
    /// Keyed by type, blame and message together, so the same exception with another message gets a
    /// row of its own. These entries never raise a kind's failed count.
    /// </summary>
    private readonly Dictionary<string, int> libraryExceptions = new(StringComparer.Ordinal);
    /// <summary>
    /// The example is the first case added with that reason; later cases raise the count and leave
    /// it alone.
    /// </summary>
    private readonly Dictionary<(FuzzKind Kind, string Reason), (int Count, CaseId Example)> reasons = [];

    /// <summary>
    /// In the order the cases were added, which with several workers is the order they finished in
    /// and not that of their indices.
    /// </summary>
    public List<CaseReport> Failures { get; } = [];

    public int FailureCount => byKind.Values.Sum(c => c.Failed);

    public int CaseCount => byKind.Values.Sum(c => c.Cases);

    public void Add(CaseReport report)
    {
        lock (byKind)
        {
            // A kind gets its entry with its first case, so an entry has at least one case and the
            // mean in Describe never divides by zero.
            if (!byKind.TryGetValue(report.Id.Kind, out Counts? counts))
            {
                byKind[report.Id.Kind] = counts = new Counts();
            }

            counts.Cases++;
            counts.Outcomes[report.Outcome] = counts.Outcomes.GetValueOrDefault(report.Outcome) + 1;
            counts.Placeholder += report.Placeholder ? 1 : 0;
            counts.FlatFloor += report.FlatFloor ? 1 : 0;
            counts.Time += report.Elapsed;
            // Strictly greater, so the earlier of two equally slow cases stays.
            counts.Slowest = report.Elapsed > counts.Slowest.Elapsed ? (report.Id, report.Elapsed) : counts.Slowest;
            counts.PeakMemory = System.Math.Max(counts.PeakMemory, report.PeakMemoryBytes);
            if (report.Failed)
            {
                counts.Failed++;
                Failures.Add(report);
            }

            // Reasons are made distinct after shortening: two failures of one case that differ
            // only in their numbers count as one case for that reason.
            foreach (string reason in report.Failures.Select(ReasonOf).Distinct(StringComparer.Ordinal))
            {
                var key = (report.Id.Kind, reason);
                reasons[key] = reasons.TryGetValue(key, out var seen) ? (seen.Count + 1, seen.Example) : (1, report.Id);
            }

            foreach (ThrownException thrown in report.LibraryExceptions)
            {
                string key = $"{thrown.Type} in {thrown.Blame}: {thrown.Message}";
                libraryExceptions[key] = libraryExceptions.GetValueOrDefault(key) + 1;
            }
        }
    }

    public string Describe(TimeSpan wall)
    {
        var text = new StringBuilder();
        text.AppendLine("kind      cases    saved  cancelled  error result  script refused  refused (2/3/5)  placeholder  flat floor  failures   case time (mean, slowest)   peak memory");
        // Rows follow the order of AllKinds, and kinds without a case are left out.
        foreach (FuzzKind kind in CaseId.AllKinds.Where(byKind.ContainsKey))
        {
            Counts c = byKind[kind];
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{CaseId.KindName(kind),-8}{c.Cases,7}{Count(c, CaseOutcome.Saved),9}{Count(c, CaseOutcome.Cancelled),11}{Count(c, CaseOutcome.ErrorResult),14}{Count(c, CaseOutcome.ScriptRefused),16}{Count(c, CaseOutcome.ProgramRefused),17}"
                + $"{c.Placeholder,13}{c.FlatFloor,12}{c.Failed,10}   {c.Time.TotalMilliseconds / c.Cases,7:F0} ms, {c.Slowest.Elapsed.TotalSeconds,5:F1} s ({c.Slowest.Id})   {c.PeakMemory / 1048576.0,6:F0} MB"));
        }

        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{CaseCount} cases, {FailureCount} failed, in {wall.TotalSeconds:F1} s"));
        if (CaseRunner.StuckThreads > 0)
        {
            text.AppendLine($"{CaseRunner.StuckThreads} case threads were stuck inside a frame and left running.");
        }

        if (reasons.Count > 0)
        {
            text.AppendLine("Failed cases by reason (a case may fail for several):");
            foreach (var ((kind, reason), (count, example)) in reasons.OrderBy(r => r.Key.Kind).ThenByDescending(r => r.Value.Count))
            {
                text.AppendLine($"  {CaseId.KindName(kind),-8}{count,7} x {reason}   (e.g. {example})");
            }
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

    /// <summary>What a failure is about: its text before the first colon, numbers left out, so that one fault in many cases counts once.</summary>
    public static string ReasonOf(string failure)
    {
        // For example, "the fuzzer took 12 s to make the case: a; b" is cut at its first colon,
        // then becomes "the fuzzer took N s to make the case". Without a colon, or with one at the
        // very start, the clipped first line is used instead. The cut to 120 characters comes
        // before the digits are replaced.
        string first = failure.Split('\n')[0];
        int colon = first.IndexOf(':', StringComparison.Ordinal);
        string reason = colon > 0 ? first[..colon] : LayoutCheck.Clip(first);
        return System.Text.RegularExpressions.Regex.Replace(reason.Length > 120 ? reason[..120] : reason, "[0-9]+", "N");
    }

    private static int Count(Counts counts, CaseOutcome outcome) => counts.Outcomes.GetValueOrDefault(outcome);

    /// <summary>
    /// Changed only by Add, inside its lock. An outcome that no case had is missing from Outcomes
    /// and reads as zero.
    /// </summary>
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
