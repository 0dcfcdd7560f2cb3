using System.Diagnostics;

namespace Tenvo.Platform.Runtime;

/// <summary>How long a run lasts and whether it keeps a picture of its last frame.</summary>
/// <param name="Frames">Frames to run before the program is asked to close; null runs until it quits.</param>
/// <param name="CaptureLastFrame">Whether the backend keeps the last frame drawn, for a screenshot after the run.</param>
public sealed record FramePlan(int? Frames, bool CaptureLastFrame = false);

/// <summary>The application loop shared by the window and headless runs.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Runs the first scene until the program quits. With a frame budget, the program is asked to
    /// close after its last frame, as if the user had closed the window; the loop ends then even
    /// when the program does not quit (it may be waiting for an answer).
    /// </summary>
    public static FrameStats Run(ApplicationRuntime runtime, IFrameBackend backend, FramePlan plan)
    {
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        (int, int, int) collectionsBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        runtime.OnFirstSceneLoaded();

        int frames = 0;
        DrawnTotals? drawnBefore = backend.Drawn;
        while (true)
        {
            double frameStart = clock.Elapsed.TotalMilliseconds;
            float delta = backend.BeginFrame(runtime);
            if (backend.CloseRequested)
            {
                runtime.RequestClose();
            }

            runtime.RunFrame(delta);
            frames++;
            bool budgetSpent = plan.Frames == frames;
            backend.EndFrame(plan.CaptureLastFrame && (budgetSpent || runtime.IsQuitRequested));

            double now = clock.Elapsed.TotalMilliseconds;
            if (frames == 1)
            {
                stats.FirstFrameMilliseconds = now;
            }

            stats.Add(now - frameStart);
            if (backend.Drawn is { } drawn)
            {
                stats.AddDrawn(drawn - (drawnBefore ?? default));
                drawnBefore = drawn;
            }

            stats.PeakManagedBytes = System.Math.Max(stats.PeakManagedBytes, GC.GetTotalMemory(forceFullCollection: false));
            if (runtime.IsQuitRequested)
            {
                break;
            }

            if (budgetSpent)
            {
                runtime.RequestClose();
                break;
            }
        }

        stats.Collections = (GC.CollectionCount(0) - collectionsBefore.Item1, GC.CollectionCount(1) - collectionsBefore.Item2, GC.CollectionCount(2) - collectionsBefore.Item3);
        runtime.Shutdown();
        return stats;
    }
}
