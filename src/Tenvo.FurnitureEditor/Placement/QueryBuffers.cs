using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int SpotOverlapBufferSize = 64;
    public const int SpotRayBufferSize = 32;

    // Shared by the spot tests and the floor queries of this editor, and not re-entrant: each
    // query reads its results before the next one runs.
    private readonly Collider[] SpotOverlapBuffer = new Collider[SpotOverlapBufferSize];
    private readonly RayHit[] SpotRayBuffer = new RayHit[SpotRayBufferSize];

    // Sorted copies of all-hit ray results, reused so that sorting allocates nothing.
    private RayHit[] sortedHits = new RayHit[64];

    /// <summary>The hits sorted by distance, nearest first, in a reused buffer valid until the next call.</summary>
    private Span<RayHit> NearestFirst(ReadOnlySpan<RayHit> hits)
    {
        if (hits.Length > sortedHits.Length)
        {
            sortedHits = new RayHit[System.Math.Max(hits.Length, sortedHits.Length * 2)];
        }

        Span<RayHit> sorted = sortedHits.AsSpan(0, hits.Length);
        hits.CopyTo(sorted);
        sorted.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return sorted;
    }
}
