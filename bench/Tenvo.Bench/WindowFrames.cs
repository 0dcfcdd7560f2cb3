using System.Diagnostics;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>Single frames of a window benchmark, run as the program's frame loop runs them.</summary>
public static class WindowFrames
{
    /// <summary>One frame: its wall time, and that of its update and its drawing, in milliseconds.</summary>
    public static (double Total, double Update, double Draw) Run(ApplicationRuntime runtime, RaylibWindow window)
    {
        long start = Stopwatch.GetTimestamp();
        float delta = window.BeginFrame(runtime);
        runtime.RunFrame(delta);
        long updated = Stopwatch.GetTimestamp();
        window.EndFrame(captureFrame: false);
        long end = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds,
            Stopwatch.GetElapsedTime(updated, end).TotalMilliseconds);
    }

    /// <summary>One frame, saved to <paramref name="file"/> as a picture.</summary>
    public static void SaveScreenshot(ApplicationRuntime runtime, RaylibWindow window, string file)
    {
        float delta = window.BeginFrame(runtime);
        runtime.RunFrame(delta);
        window.EndFrame(captureFrame: true);
        Console.WriteLine(window.SaveCapturedFrame(file) ? "screenshot: " + file : "the screenshot could not be saved to " + file);
    }
}
