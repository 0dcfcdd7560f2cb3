using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>
/// The timing loop of the window benchmarks: the cases take turns in short blocks, round after
/// round, so that a slow spell of the machine hits all of them. Round 0 is a warm-up, not counted:
/// the JIT's later tiers, uploads, glyphs and shader variants settle in it. Each later block starts
/// with a few settling frames, not counted either, after the switch from the case before.
/// </summary>
public sealed class WindowFrameLoop<TCase>(ApplicationRuntime runtime, RaylibWindow window, TCase[] cases, int framesPerCase, int warmUpFrames)
    where TCase : struct, Enum
{
    private const int Rounds = 6;
    private const int SettleFrames = 20;

    private readonly int framesPerBlock = Math.Max(framesPerCase / Rounds, 1);

    /// <summary>How many frames of each case count, in how many blocks.</summary>
    public string Counted => $"{framesPerBlock * Rounds} frames per case in {Rounds} blocks";

    /// <summary>Before each of a case's blocks, ahead of its settling frames.</summary>
    public Action<TCase>? Enter { get; init; }

    /// <summary>Before each frame of a case's block, settling ones included, numbered from the block's first.</summary>
    public Action<TCase, int>? Steer { get; init; }

    /// <summary>After each timed frame: whether what the case moves moved in it.</summary>
    public Func<TCase, bool>? Moved { get; init; }

    /// <summary>A running count of the benchmark's own, read before and after each timed block.</summary>
    public Func<long>? Tally { get; init; }

    /// <summary>After each of a case's blocks, with its round (0 the warm-up): lets what the case set going come to rest.</summary>
    public Action<TCase, int>? Leave { get; init; }

    public Dictionary<TCase, CaseFrames> Run()
    {
        Dictionary<TCase, CaseFrames> results = cases.ToDictionary(c => c, _ => new CaseFrames(framesPerBlock * Rounds));
        for (int round = 0; round <= Rounds; round++)
        {
            foreach (TCase shown in cases)
            {
                Enter?.Invoke(shown);
                CaseFrames frames = results[shown];
                int settle = round == 0 ? warmUpFrames : SettleFrames;
                long allocated = 0, tally = 0;
                int collections = 0;
                RenderCounters drawn = default;
                for (int i = 0; i < settle + framesPerBlock; i++)
                {
                    if (i == settle)
                    {
                        allocated = GC.GetAllocatedBytesForCurrentThread();
                        collections = GC.CollectionCount(0);
                        tally = Tally?.Invoke() ?? 0;
                        drawn = window.Counters;
                    }

                    Steer?.Invoke(shown, i);
                    RenderCounters before = window.Counters;
                    (double Total, double Update, double Draw) frame = WindowFrames.Run(runtime, window);
                    if (round > 0 && i >= settle)
                    {
                        frames.AddFrame(frame, Moved?.Invoke(shown) ?? false, before, window.Counters);
                    }
                }

                if (round > 0)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    frames.AddBlock(bytes, GC.CollectionCount(0) - collections, (Tally?.Invoke() ?? 0) - tally, drawn, window.Counters);
                }

                Leave?.Invoke(shown, round);
            }
        }

        return results;
    }
}
