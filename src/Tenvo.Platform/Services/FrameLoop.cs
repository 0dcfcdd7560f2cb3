using System.Diagnostics;

namespace Tenvo.Platform.Services;

/// <summary>How long a run lasts and what it leaves behind.</summary>
/// <param name="Frames">Frames to run before the program is asked to close; null runs until it quits.</param>
/// <param name="ScreenshotPath">Where to save the last frame drawn as a PNG picture; null saves nothing.</param>
public sealed record FramePlan(int? Frames, string? ScreenshotPath);

/// <summary>Timing of a run, measured on the wall clock.</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMilliseconds = [];

    /// <summary>Milliseconds from the start of the loop to the end of its first frame.</summary>
    public double FirstFrameMilliseconds { get; internal set; }

    public int FrameCount => frameMilliseconds.Count;

    public IReadOnlyList<double> FrameMilliseconds => frameMilliseconds;

    internal void Add(double milliseconds) => frameMilliseconds.Add(milliseconds);

    /// <summary>The median of the frame times after the first, in milliseconds; 0 without such frames.</summary>
    public double MedianFrameMilliseconds
    {
        get
        {
            if (frameMilliseconds.Count < 2)
            {
                return 0;
            }

            double[] sorted = frameMilliseconds.Skip(1).Order().ToArray();
            return sorted[sorted.Length / 2];
        }
    }
}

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
        runtime.OnFirstSceneLoaded();

        int frames = 0;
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
            backend.EndFrame(budgetSpent || runtime.IsQuitRequested ? plan.ScreenshotPath : null);

            double now = clock.Elapsed.TotalMilliseconds;
            if (frames == 1)
            {
                stats.FirstFrameMilliseconds = now;
            }

            stats.Add(now - frameStart);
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

        runtime.Shutdown();
        return stats;
    }
}
