using System.Diagnostics;
using System.Globalization;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Platform.Services;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// How long a case may run and how much memory the process may hold meanwhile. A case that runs
/// <paramref name="Alone"/> starts on a collected heap with its own peak; beside other cases both
/// are the process's, and a full collection would stall the others.
/// </summary>
public sealed record CaseLimits(TimeSpan Time, long MemoryBytes, bool Alone = true)
{
    public static readonly CaseLimits Default = new(TimeSpan.FromSeconds(10), 2L * 1024 * 1024 * 1024);
}

/// <summary>
/// Runs a case on a thread of its own, with the main thread's stack size (a deep recursion must
/// fail here as it would in the program), while a watchdog looks at its time and memory. A case
/// over a limit is ended at its next frame; one stuck inside a frame is left behind and reported.
/// </summary>
public static class CaseRunner
{
    private const int MainThreadStackBytes = 8 * 1024 * 1024;
    private static readonly TimeSpan WatchInterval = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan GraceAfterAbandon = TimeSpan.FromSeconds(3);

    private static int stuckThreads;

    /// <summary>Threads left inside a frame they never finished; they still run.</summary>
    public static int StuckThreads => stuckThreads;

    /// <summary>Runs the case without a network, or with <paramref name="http"/>; <paramref name="alsoCheck"/> adds the case's own rules to the judgement.</summary>
    public static CaseReport Run(CaseInput input, CaseLimits limits, IHttpDownloads? http = null, Func<RunObservation, IEnumerable<string>>? alsoCheck = null)
    {
        var run = new RunObservation();
        var thread = new Thread(() =>
        {
            try
            {
                EditorRun.Run(input, run, http ?? new NoDownloads());
            }
            catch (CaseAbandonedException)
            {
            }
            catch (Exception e)
            {
                run.Escaped = e;
            }
        }, MainThreadStackBytes)
        {
            IsBackground = true,
            Name = "fuzz case " + input.Id,
        };

        // What making the case left behind is the fuzzer's, not the case's.
        if (limits.Alone)
        {
            if (GC.GetTotalMemory(forceFullCollection: false) > 256L * 1024 * 1024)
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            PeakMemory.Reset();
        }

        var clock = Stopwatch.StartNew();
        thread.Start();
        string? problem = null;
        long peak = 0;
        while (!thread.Join(WatchInterval))
        {
            long managed = GC.GetTotalMemory(forceFullCollection: false);
            long workingSet = Environment.WorkingSet;
            peak = System.Math.Max(peak, System.Math.Max(managed, workingSet));
            if (problem is null && System.Math.Max(managed, workingSet) > limits.MemoryBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture,
                    $"memory: {managed / 1048576.0:F0} MB managed, {workingSet / 1048576.0:F0} MB working set, past the {limits.MemoryBytes / 1048576} MB limit at frame {run.Frames}");
            }
            else if (problem is null && clock.Elapsed > limits.Time)
            {
                problem = string.Create(CultureInfo.InvariantCulture,
                    $"hang: the run had not ended after {limits.Time.TotalSeconds:F0} s (frame {run.Frames})");
            }

            if (problem is not null)
            {
                run.Abandoned = true;
                if (!thread.Join(GraceAfterAbandon))
                {
                    Interlocked.Increment(ref stuckThreads);
                    problem += string.Create(CultureInfo.InvariantCulture, $"; it is stuck inside frame {run.Frames + 1} and was left running");
                }

                break;
            }
        }

        long resident = limits.Alone ? PeakMemory.Read() ?? Environment.WorkingSet : Environment.WorkingSet;
        peak = System.Math.Max(peak, System.Math.Max(GC.GetTotalMemory(false), resident));
        if (problem is null && peak > limits.MemoryBytes)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"memory: the process held {peak / 1048576.0:F0} MB during the case, past the {limits.MemoryBytes / 1048576} MB limit");
        }

        return OutcomeCheck.Judge(input, run, problem, clock.Elapsed, peak, alsoCheck);
    }
}
