using System.Globalization;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;

namespace Tenvo.Bench;

/// <summary>One case's timed frames and what its blocks cost, as <see cref="WindowFrameLoop{TCase}"/> gathers them.</summary>
public sealed class CaseFrames(int frames)
{
    // Sized up front: a list growing inside a timed block would count as the frame's allocation.
    public List<double> Times { get; } = new(frames);

    /// <summary>The frames' update and drawing halves, milliseconds.</summary>
    public List<double> Updates { get; } = new(frames);

    public List<double> Draws { get; } = new(frames);

    /// <summary>The timed frames in which what the case moves held still, milliseconds.</summary>
    public List<double> StillTimes { get; } = new(frames);

    /// <summary>Timed frames in which what the case moves moved.</summary>
    public int Moved { get; private set; }

    public long AllocatedBytes { get; private set; }

    public int Gen0Collections { get; private set; }

    /// <summary>What the benchmark's own count (layout passes) rose by over the timed blocks.</summary>
    public long Tally { get; private set; }

    /// <summary>What the 3D renderer did over the timed blocks.</summary>
    public RenderCounters Drawn { get; private set; }

    /// <summary>The triangles and draw calls of each timed frame.</summary>
    public CountHistogram TrianglesPerFrame { get; } = new();

    public CountHistogram DrawCallsPerFrame { get; } = new();

    public long BytesPerFrame => AllocatedBytes / Times.Count;

    /// <summary>Median, p95, worst and mean frame, and the medians of its update and drawing halves, milliseconds.</summary>
    public string[] TimeFields() =>
    [
        .. Summary(Times),
        FrameTimes.Format(FrameTimes.Percentile(Updates, 0.5)),
        FrameTimes.Format(FrameTimes.Percentile(Draws, 0.5)),
    ];

    /// <summary>As <see cref="TimeFields"/> over the frames that held still; their halves are not told apart.</summary>
    public string[] StillTimeFields() => StillTimes.Count == 0 ? ["-", "-", "-", "-", "-", "-"] : [.. Summary(StillTimes), "-", "-"];

    public string MovedShare() => $"{100.0 * Moved / Times.Count:0}%";

    public string BytesPerFrameField() => BytesPerFrame.ToString(CultureInfo.InvariantCulture);

    private static string[] Summary(List<double> times) =>
    [
        FrameTimes.Format(FrameTimes.Percentile(times, 0.5)),
        FrameTimes.Format(FrameTimes.Percentile(times, 0.95)),
        FrameTimes.Format(times.Max()),
        FrameTimes.Format(times.Average()),
    ];

    /// <summary>A timed frame's times, and the renderer's counters before and after it.</summary>
    internal void AddFrame((double Total, double Update, double Draw) frame, bool moved, RenderCounters before, RenderCounters after)
    {
        TrianglesPerFrame.Add(after.Triangles - before.Triangles);
        DrawCallsPerFrame.Add(after.DrawCalls - before.DrawCalls);
        Times.Add(frame.Total);
        Updates.Add(frame.Update);
        Draws.Add(frame.Draw);
        Moved += moved ? 1 : 0;
        if (!moved)
        {
            StillTimes.Add(frame.Total);
        }
    }

    /// <summary>A timed block's allocation, collections and tally, and the renderer's counters before and after it.</summary>
    internal void AddBlock(long allocatedBytes, int gen0Collections, long tally, RenderCounters before, RenderCounters after)
    {
        AllocatedBytes += allocatedBytes;
        Gen0Collections += gen0Collections;
        Tally += tally;
        Drawn = Plus(Plus(Drawn, after, 1), before, -1);
    }

    private static RenderCounters Plus(RenderCounters a, RenderCounters b, long sign) => new(a.Frames + sign * b.Frames,
        a.ViewsDrawn + sign * b.ViewsDrawn, a.ViewsDrawnInPart + sign * b.ViewsDrawnInPart, a.ShadowMapsDrawn + sign * b.ShadowMapsDrawn,
        a.ShadowMapsDrawnInPart + sign * b.ShadowMapsDrawnInPart, a.DrawCalls + sign * b.DrawCalls, a.Triangles + sign * b.Triangles);
}
