using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every hit of the ray up to <paramref name="maxDistance"/>, in no particular order: one per
    /// box collider the ray enters, and one per mesh triangle it meets. The span is valid until
    /// the next query.
    /// </summary>
    public ReadOnlySpan<RayHit> RaycastAll(WorldRay ray, float maxDistance, int layerMask = AllLayers, bool includeTriggers = false)
    {
        CollectRayHits(ray, maxDistance, layerMask, includeTriggers);
        return hits.Span;
    }

    /// <summary>
    /// The hits of the ray written into the caller's buffer, the nearest ones when there are more
    /// than it holds; answers how many were written.
    /// </summary>
    public int RaycastNonAlloc(WorldRay ray, RayHit[] results, float maxDistance, int layerMask = AllLayers, bool includeTriggers = false)
    {
        CollectRayHits(ray, maxDistance, layerMask, includeTriggers);
        if (hits.Count > results.Length)
        {
            hits.SortByDistance();
        }

        int count = System.Math.Min(hits.Count, results.Length);
        hits.Span[..count].CopyTo(results);
        return count;
    }

    private void CollectRayHits(WorldRay ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        hits.Clear();
        if (!(maxDistance > 0f) || ray.Direction == Float3.Zero)
        {
            return;
        }

        SyncIfMoved();
        var slab = new Slab(ray.Origin, Slab.SafeInverse(ray.Direction), maxDistance);
        var candidates = new RayCandidates(ray, maxDistance, layerMask, includeTriggers, QueriesHitBackFaces, hits);
        others.Raycast(slab, ref candidates);
        meshes.Raycast(slab, ref candidates);
    }

    private readonly struct RayCandidates(WorldRay ray, float maxDistance, int layerMask, bool includeTriggers, bool hitBackFaces, RayHitBuffer hits)
        : IColliderVisitor
    {
        public bool Visit(Collider collider)
        {
            if (collider.TakesPartInQueries(layerMask, includeTriggers))
            {
                collider.Raycast(ray, maxDistance, hitBackFaces, hits);
            }

            return true;
        }
    }
}
