using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The colliders overlapping an oriented box, written into the caller's buffer in the order
    /// the collision trees report them; colliders beyond the buffer's length are left out.
    /// Colliders that only touch the box do not overlap it.
    /// </summary>
    public int OverlapBox(Float3 center, Float3 halfExtents, Rotation orientation, Collider[] results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        SyncIfMoved();
        var query = Parallelepiped.FromBox(center, halfExtents, orientation);
        Vector3 half = query.AabbHalfSize;
        var overlapping = new OverlapCandidates(query, results, layerMask, includeTriggers);
        others.Overlap(query.Center - half, query.Center + half, ref overlapping);
        meshes.Overlap(query.Center - half, query.Center + half, ref overlapping);
        return overlapping.Count;
    }

    /// <summary>
    /// Sweeps an oriented box along a direction and answers one hit per collider met within
    /// <paramref name="maxDistance"/>: its first contact, with the normal pointing back at the
    /// box. A collider the box overlaps at the start gets distance 0, the normal against the
    /// sweep and the start centre as point. The span is valid until the next query.
    /// </summary>
    public ReadOnlySpan<RayHit> BoxCastAll(Float3 center, Float3 halfExtents, Float3 direction, Rotation orientation, float maxDistance,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hits.Clear();
        Float3 unit = direction.Normalized;
        if (!(maxDistance >= 0f) || unit == Float3.Zero)
        {
            return hits.Span;
        }

        SyncIfMoved();
        var query = Parallelepiped.FromBox(center, halfExtents, orientation);
        var sweep = new SweepCandidates(query, unit, maxDistance, layerMask, includeTriggers, hits);
        Vector3 half = query.AabbHalfSize;
        Vector3 start = query.Center, end = query.Center + sweep.Displacement;
        Vector3 sweptMin = Vector3.Min(start, end) - half, sweptMax = Vector3.Max(start, end) + half;
        others.Overlap(sweptMin, sweptMax, ref sweep);
        meshes.Overlap(sweptMin, sweptMax, ref sweep);
        return hits.Span;
    }

    private struct OverlapCandidates(Parallelepiped query, Collider[] results, int layerMask, bool includeTriggers) : IColliderVisitor
    {
        public int Count { get; private set; }

        public bool Visit(Collider collider)
        {
            if (Count == results.Length)
            {
                return false;
            }

            if (collider.TakesPartInQueries(layerMask, includeTriggers) && collider.Overlaps(query))
            {
                results[Count++] = collider;
            }

            return true;
        }
    }

    private readonly struct SweepCandidates(Parallelepiped query, Vector3 unit, float maxDistance, int layerMask, bool includeTriggers, RayHitBuffer hits)
        : IColliderVisitor
    {
        public Vector3 Displacement { get; } = unit * maxDistance;

        public bool Visit(Collider collider)
        {
            if (collider.TakesPartInQueries(layerMask, includeTriggers) && collider.Sweep(query, Displacement, out float fraction, out Vector3 normal))
            {
                float distance = fraction * maxDistance;
                Vector3 point = distance > 0f ? ContactPoint(query, unit * distance, normal) : query.Center;
                hits.Add(new RayHit(point, normal, distance, collider));
            }

            return true;
        }
    }

    /// <summary>The moved box's corner (or face centre, for a face-on contact) deepest along -normal.</summary>
    private static Vector3 ContactPoint(in Parallelepiped box, Vector3 offset, Vector3 normal)
    {
        Vector3 point = box.Center + offset;
        point -= Side(box.E0, normal) + Side(box.E1, normal) + Side(box.E2, normal);
        return point;

        static Vector3 Side(Vector3 edge, Vector3 n)
        {
            float d = Vector3.Dot(edge, n);
            return MathF.Abs(d) < 1e-6f ? Vector3.Zero : edge * MathF.Sign(d);
        }
    }
}
