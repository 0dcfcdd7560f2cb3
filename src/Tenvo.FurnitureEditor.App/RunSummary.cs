using System.Globalization;
using Tenvo.Platform.Runtime;

namespace Tenvo.FurnitureEditor.App;

/// <summary>
/// The frame report a desktop run prints when it ends: how many frames, how long they took, what
/// the 3D view drew in them (left out of headless runs, which draw nothing), what memory they used.
/// </summary>
internal static class RunSummary
{
    public static string Describe(FrameStats stats) => string.Create(
        CultureInfo.InvariantCulture,
        $"Run ended after {stats.FrameCount} frames; first frame after {stats.FirstFrameMilliseconds:F0} ms, median frame {stats.MedianFrameMilliseconds:F2} ms, "
        + $"p95 {stats.P95FrameMilliseconds:F2} ms, worst {stats.WorstFrameMilliseconds:F2} ms{Drawn(stats)}; peak managed memory {stats.PeakManagedBytes / (1024.0 * 1024.0):F1} MB; "
        + $"garbage collections {stats.Collections.Gen0}/{stats.Collections.Gen1}/{stats.Collections.Gen2} (generations 0/1/2).");

    private static string Drawn(FrameStats stats) => stats is { MedianTrianglesPerFrame: { } triangles, MedianDrawCallsPerFrame: { } draws }
        ? string.Create(CultureInfo.InvariantCulture, $", {triangles:N0} triangles and {draws:N0} draws per frame (median)")
        : "";
}
