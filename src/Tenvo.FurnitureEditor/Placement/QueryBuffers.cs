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
    private readonly NearestFirstHits nearestFirst = new();

    /// <summary>The hits sorted by distance, nearest first, in a reused buffer valid until the next call.</summary>
    private Span<RayHit> NearestFirst(ReadOnlySpan<RayHit> hits) => nearestFirst.Sort(hits);
}
