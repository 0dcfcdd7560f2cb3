using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

/// <summary>Sorted copies of all-hit ray results, in a buffer reused so that sorting allocates nothing.</summary>
internal sealed class NearestFirstHits
{
    private RayHit[] sorted = new RayHit[64];

    /// <summary>The hits sorted by distance, nearest first; valid until the next call.</summary>
    public Span<RayHit> Sort(ReadOnlySpan<RayHit> hits)
    {
        if (hits.Length > sorted.Length)
        {
            sorted = new RayHit[System.Math.Max(hits.Length, sorted.Length * 2)];
        }

        Span<RayHit> span = sorted.AsSpan(0, hits.Length);
        hits.CopyTo(span);
        span.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return span;
    }
}
