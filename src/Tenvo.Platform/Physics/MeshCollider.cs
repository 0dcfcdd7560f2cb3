using System.Numerics;
using System.Runtime.CompilerServices;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>
/// A triangle mesh in its node's local frame, hit on both faces. One entry of the scene's
/// collision tree, backed by the mesh's own bounding-volume hierarchy, so moving it moves one
/// entry however many triangles it has.
/// </summary>
public sealed class MeshCollider : Collider
{
    private static readonly ConditionalWeakTable<Mesh, BuiltBvh> BvhByMesh = [];

    public MeshCollider(Mesh mesh)
    {
        SharedMesh = mesh;
        Bvh = BvhFor(mesh);
    }

    public Mesh SharedMesh { get; }

    internal MeshBvh Bvh { get; }

    /// <summary>
    /// Builds the mesh's hierarchy ahead of its first collider, which then finds it made: a
    /// scanned floor's takes long, so it is built on a worker thread while nothing changes the mesh.
    /// </summary>
    public static void Prepare(Mesh mesh) => BvhFor(mesh);

    /// <summary>
    /// Prepares the hierarchies of several meshes at once: a scan cut into chunks would otherwise
    /// pay each build's start-up one after another while the other cores wait.
    /// </summary>
    public static void PrepareAll(IReadOnlyList<Mesh> meshes) => Parallel.ForEach(meshes, mesh => BvhFor(mesh));

    /// <summary>The hierarchy of a mesh, built once and shared by every collider on that mesh.</summary>
    private static MeshBvh BvhFor(Mesh mesh)
    {
        if (BvhByMesh.TryGetValue(mesh, out BuiltBvh? cached) && cached.Version == mesh.Version)
        {
            return cached.Bvh;
        }

        MeshBvh bvh = MeshBvh.Build(mesh);
        BvhByMesh.AddOrUpdate(mesh, new BuiltBvh(mesh.Version, bvh));
        return bvh;
    }

    private sealed record BuiltBvh(int Version, MeshBvh Bvh);

    protected override Aabb ComputeWorldBounds(in Matrix4x4 world)
    {
        Aabb local = Bvh.LocalBounds;
        Parallelepiped shape = Parallelepiped.FromLocalBox(local.Center, local.Extents, world);
        Vector3 half = shape.AabbHalfSize;
        return Aabb.FromMinMax(shape.Center - half, shape.Center + half);
    }

    internal override void Raycast(WorldRay ray, float maxDistance, bool hitBackFaces, RayHitBuffer hits)
    {
        Matrix4x4 inverse = SyncedWorldInverse;
        var sink = new TriangleHits(this, ray, hitBackFaces, hits, hits.Count);
        Bvh.RaycastAll(Vector3.Transform(ray.Origin, inverse), Vector3.TransformNormal(ray.Direction, inverse), maxDistance, ref sink);
    }

    internal override bool Overlaps(in Parallelepiped query) => Bvh.OverlapsAny(query.Transformed(SyncedWorldInverse));

    internal override bool Sweep(in Parallelepiped query, Vector3 displacement, out float fraction, out Vector3 normal)
    {
        Matrix4x4 inverse = SyncedWorldInverse;
        bool hit = Bvh.SweepNearest(query.Transformed(inverse), Vector3.TransformNormal(displacement, inverse), out fraction, out Vector3 localNormal);
        normal = hit ? LocalNormalToWorld(localNormal) : Vector3.Zero;
        if (hit && fraction <= 0f)
        {
            float length = displacement.Length();
            normal = length > 0f ? -displacement / length : Vector3.Zero;
        }

        return hit;
    }

    /// <summary>Turns triangle hits into world hits; one hit per distance, so a ray along an edge counts once.</summary>
    private readonly struct TriangleHits(MeshCollider collider, WorldRay ray, bool hitBackFaces, RayHitBuffer hits, int firstOwnHit)
        : IMeshRayHitSink
    {
        public void Add(float t, Vector3 faceNormal)
        {
            // The face's own normal, also for a back face: a ceiling seen from above still faces down.
            Vector3 normal = collider.LocalNormalToWorld(faceNormal);
            if (!hitBackFaces && Vector3.Dot(normal, ray.Direction) > 0f)
            {
                return;
            }

            for (int i = firstOwnHit; i < hits.Count; i++)
            {
                if (MathF.Abs(hits[i].Distance - t) <= 1e-5f * MathF.Max(1f, t))
                {
                    return;
                }
            }

            hits.Add(new RayHit(ray.GetPoint(t), normal, t, collider));
        }
    }
}
