namespace Tenvo.Platform.Runtime;

/// <summary>
/// Timing of a run, measured on the wall clock. Frame times are counted in buckets (10 µs wide up
/// to 100 ms, 1 ms wide up to 10 s), so a run of any length keeps the same few counters.
/// </summary>
public sealed class FrameStats
{
    private const double FineBucketMilliseconds = 0.01;
    private const int FineBuckets = 10_000;
    private const double CoarseBucketMilliseconds = 1;
    private const int CoarseBuckets = 9_901;

    private readonly int[] fine = new int[FineBuckets];
    private readonly int[] coarse = new int[CoarseBuckets];
    private readonly CountHistogram triangles = new();
    private readonly CountHistogram drawCalls = new();

    /// <summary>Milliseconds from the start of the loop to the end of its first frame.</summary>
    public double FirstFrameMilliseconds { get; internal set; }

    public int FrameCount { get; private set; }

    /// <summary>The median of the frame times after the first, in milliseconds, to within 5 µs below 100 ms; 0 without such frames.</summary>
    public double MedianFrameMilliseconds => FrameTimePercentile(0.5);

    /// <summary>The frame time that 95 in 100 frames after the first stay within.</summary>
    public double P95FrameMilliseconds => FrameTimePercentile(0.95);

    /// <summary>The longest frame after the first, exactly.</summary>
    public double WorstFrameMilliseconds { get; private set; }

    /// <summary>The most managed memory seen in use at the end of a frame.</summary>
    public long PeakManagedBytes { get; internal set; }

    /// <summary>Garbage collections during the run, by generation (0, 1, 2).</summary>
    public (int Gen0, int Gen1, int Gen2) Collections { get; internal set; }

    /// <summary>The median of the triangles sent to the GPU a frame, every frame counted; null when the frames drew nothing (a headless run).</summary>
    public long? MedianTrianglesPerFrame => triangles.Count == 0 ? null : triangles.Median;

    /// <summary>The median of the draw calls a frame, as <see cref="MedianTrianglesPerFrame"/>.</summary>
    public long? MedianDrawCallsPerFrame => drawCalls.Count == 0 ? null : drawCalls.Median;

    /// <summary>The frame time below which the given share of the frames after the first lie; 0 without such frames.</summary>
    public double FrameTimePercentile(double share)
    {
        int counted = FrameCount - 1;
        if (counted < 1)
        {
            return 0;
        }

        int wanted = System.Math.Min((int)(counted * share), counted - 1);
        for (int i = 0; i < FineBuckets; i++)
        {
            wanted -= fine[i];
            if (wanted < 0)
            {
                return (i + 0.5) * FineBucketMilliseconds;
            }
        }

        double coarseStart = FineBuckets * FineBucketMilliseconds;
        for (int i = 0; i < CoarseBuckets; i++)
        {
            wanted -= coarse[i];
            if (wanted < 0)
            {
                return coarseStart + (i + 0.5) * CoarseBucketMilliseconds;
            }
        }

        return coarseStart + CoarseBuckets * CoarseBucketMilliseconds;
    }

    /// <summary>Counts one frame; the first frame's time is not part of the median.</summary>
    internal void Add(double milliseconds)
    {
        if (FrameCount++ == 0)
        {
            return;
        }

        WorstFrameMilliseconds = System.Math.Max(WorstFrameMilliseconds, milliseconds);
        double fineIndex = milliseconds / FineBucketMilliseconds;
        if (fineIndex < FineBuckets)
        {
            fine[(int)System.Math.Max(fineIndex, 0)]++;
            return;
        }

        double coarseIndex = (milliseconds - FineBuckets * FineBucketMilliseconds) / CoarseBucketMilliseconds;
        coarse[(int)System.Math.Min(coarseIndex, CoarseBuckets - 1)]++;
    }

    /// <summary>Counts what one frame sent to the GPU.</summary>
    internal void AddDrawn(DrawnTotals frame)
    {
        triangles.Add(frame.Triangles);
        drawCalls.Add(frame.DrawCalls);
    }
}
