using System.Numerics;

namespace Tenvo.Platform.Runtime;

/// <summary>
/// Counts per frame (triangles, draw calls) kept in buckets: one a value up to 255, then 128 to
/// each doubling, so a run of any length keeps the same few counters, adding allocates nothing and
/// a percentile is within 0.4 % of the true one.
/// </summary>
public sealed class CountHistogram
{
    private const int ExactBuckets = 256;
    private const int StepsPerDoubling = 128;
    private const int StepBits = 7;

    private readonly long[] buckets = new long[ExactBuckets + (63 - StepBits) * StepsPerDoubling];

    /// <summary>How many values were added.</summary>
    public long Count { get; private set; }

    /// <summary>Adds one value; below 0 counts as 0.</summary>
    public void Add(long value)
    {
        Count++;
        buckets[BucketOf(System.Math.Max(value, 0))]++;
    }

    /// <summary>The value below which the given share of the values lie (the middle of its bucket); 0 without values.</summary>
    public long Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        long wanted = System.Math.Min((long)(Count * share), Count - 1);
        for (int i = 0; i < buckets.Length; i++)
        {
            wanted -= buckets[i];
            if (wanted < 0)
            {
                return MiddleOf(i);
            }
        }

        return MiddleOf(buckets.Length - 1);
    }

    public long Median => Percentile(0.5);

    private static int BucketOf(long value)
    {
        if (value < ExactBuckets)
        {
            return (int)value;
        }

        int shift = BitOperations.Log2((ulong)value) - StepBits;
        return ExactBuckets + (shift - 1) * StepsPerDoubling + (int)((value >> shift) - StepsPerDoubling);
    }

    private static long MiddleOf(int bucket)
    {
        if (bucket < ExactBuckets)
        {
            return bucket;
        }

        int shift = (bucket - ExactBuckets) / StepsPerDoubling + 1;
        long step = (bucket - ExactBuckets) % StepsPerDoubling + StepsPerDoubling;
        return (step << shift) + (1L << (shift - 1));
    }
}
