using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

/// <summary>Receives the triangle hits of one ray, in no particular order.</summary>
internal interface IMeshRayHitSink
{
    /// <summary>A hit at <paramref name="t"/> units of the ray direction, on a triangle with this (unnormalised) face normal.</summary>
    void Add(float t, Vector3 faceNormal);
}

internal sealed partial class MeshBvh
{
    // Barycentric tolerance: a ray exactly along a shared edge must hit at least one of its triangles.
    private const float EdgeTolerance = 1e-6f;

    // A sweep skips nodes it cannot enter this much (of its length) sooner than the best contact:
    // the triangles of a flat wall all touch at once, and without the slack each would be tested.
    private const float SweepPruneSlack = 1e-3f;
    private const int StackSize = 128;

    /// <summary>Every triangle the ray meets between 0 and <paramref name="maxT"/>, front and back faces alike.</summary>
    [SkipLocalsInit]
    public void RaycastAll<TSink>(Vector3 origin, Vector3 direction, float maxT, ref TSink sink) where TSink : IMeshRayHitSink
    {
        if (nodes.Length == 0)
        {
            return;
        }

        var slab = new Slab(origin, SafeInverse(direction), maxT);
        var ray = new LaneRay(origin, direction, maxT);
        ref Node4 first = ref MemoryMarshal.GetArrayDataReference(nodes);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node4 node = ref Unsafe.Add(ref first, stack[--top]);
            uint hits = slab.Test(node, out _);
            while (hits != 0)
            {
                int lane = BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                int count = node.Count.GetElement(lane);
                if (count == 0)
                {
                    stack[top++] = node.Child.GetElement(lane);
                    continue;
                }

                ref TriangleBlock block = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(blocks), node.Child.GetElement(lane));
                uint met = ray.Test(block, out Vector128<float> t);
                while (met != 0)
                {
                    int hit = BitOperations.TrailingZeroCount(met);
                    met &= met - 1;
                    Triangle tri = block.Lane(hit);
                    sink.Add(t.GetElement(hit), Vector3.Cross(tri.Edge1, tri.Edge2));
                }
            }
        }
    }

    /// <summary>Whether any triangle overlaps the query shape (given in the mesh's local frame).</summary>
    [SkipLocalsInit]
    public bool OverlapsAny(in Parallelepiped query)
    {
        if (nodes.Length == 0)
        {
            return false;
        }

        Vector3 half = query.AabbHalfSize;
        Vector3 queryMin = query.Center - half, queryMax = query.Center + half;
        Vector128<float> qMinX = Vector128.Create(queryMin.X), qMinY = Vector128.Create(queryMin.Y), qMinZ = Vector128.Create(queryMin.Z);
        Vector128<float> qMaxX = Vector128.Create(queryMax.X), qMaxY = Vector128.Create(queryMax.Y), qMaxZ = Vector128.Create(queryMax.Z);
        ref Node4 first = ref MemoryMarshal.GetArrayDataReference(nodes);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node4 node = ref Unsafe.Add(ref first, stack[--top]);
            Vector128<float> overlap = Vector128.LessThanOrEqual(node.MinX, qMaxX) & Vector128.GreaterThanOrEqual(node.MaxX, qMinX)
                & Vector128.LessThanOrEqual(node.MinY, qMaxY) & Vector128.GreaterThanOrEqual(node.MaxY, qMinY)
                & Vector128.LessThanOrEqual(node.MinZ, qMaxZ) & Vector128.GreaterThanOrEqual(node.MaxZ, qMinZ)
                & node.Used;
            uint hits = overlap.ExtractMostSignificantBits();
            while (hits != 0)
            {
                int lane = BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                int count = node.Count.GetElement(lane);
                if (count == 0)
                {
                    stack[top++] = node.Child.GetElement(lane);
                    continue;
                }

                ref readonly TriangleBlock block = ref blocks[node.Child.GetElement(lane)];
                for (int i = 0; i < count; i++)
                {
                    Triangle tri = block.Lane(i);
                    if (ConvexSat.Overlaps(query, tri.V0, tri.V1, tri.V2))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The first contact of the query shape moving by <paramref name="displacement"/> (both in
    /// the mesh's local frame): the fraction of the displacement, 0 when it overlaps at the start,
    /// and the contact normal pointing back at the moving shape. Nodes that cannot be met before
    /// the best contact so far are skipped, nearest first.
    /// </summary>
    [SkipLocalsInit]
    public bool SweepNearest(in Parallelepiped query, Vector3 displacement, out float fraction, out Vector3 normal)
    {
        fraction = float.MaxValue;
        normal = Vector3.Zero;
        if (nodes.Length == 0)
        {
            return false;
        }

        // The query's box swept along the displacement meets a node's box when the ray of its
        // centre meets that box grown by the query's half size.
        var slab = new Slab(query.Center, SafeInverse(displacement), 1f, query.AabbHalfSize);
        ref Node4 first = ref MemoryMarshal.GetArrayDataReference(nodes);
        Span<int> stack = stackalloc int[StackSize];
        Span<float> stackEnter = stackalloc float[StackSize];
        int top = 0;
        stack[top] = 0;
        stackEnter[top++] = 0f;
        bool found = false;
        Span<int> order = stackalloc int[4];
        Span<float> orderEnter = stackalloc float[4];
        while (top > 0)
        {
            top--;
            if (stackEnter[top] >= fraction - SweepPruneSlack)
            {
                continue;
            }

            ref Node4 node = ref Unsafe.Add(ref first, stack[top]);
            uint hits = slab.Test(node, out Vector128<float> enter);
            int inner = 0;
            while (hits != 0)
            {
                int lane = BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                float laneEnter = enter.GetElement(lane);
                if (laneEnter >= fraction - SweepPruneSlack)
                {
                    continue;
                }

                int count = node.Count.GetElement(lane);
                if (count == 0)
                {
                    // Keep the inner children sorted by entry, farthest first, so the nearest is popped first.
                    int at = inner++;
                    while (at > 0 && orderEnter[at - 1] < laneEnter)
                    {
                        order[at] = order[at - 1];
                        orderEnter[at] = orderEnter[at - 1];
                        at--;
                    }

                    order[at] = node.Child.GetElement(lane);
                    orderEnter[at] = laneEnter;
                    continue;
                }

                ref readonly TriangleBlock block = ref blocks[node.Child.GetElement(lane)];
                for (int i = 0; i < count; i++)
                {
                    Triangle tri = block.Lane(i);
                    ConvexSat.SweepWindow window = ConvexSat.SweepWindow.Open;
                    if (ConvexSat.Sweep(query, displacement, tri.V0, tri.V1, tri.V2, ref window)
                        && ConvexSat.TryGetContact(window, displacement, out float hitFraction, out Vector3 hitNormal)
                        && hitFraction < fraction)
                    {
                        fraction = hitFraction;
                        normal = hitNormal;
                        found = true;
                    }
                }
            }

            for (int i = 0; i < inner; i++)
            {
                stack[top] = order[i];
                stackEnter[top++] = orderEnter[i];
            }

            if (found && fraction <= 0f)
            {
                break;
            }
        }

        if (!found)
        {
            fraction = 0f;
        }

        return found;
    }

    private static Vector3 SafeInverse(Vector3 direction)
    {
        // A zero component would make 0 x infinity in the slab test; a huge finite inverse does not.
        static float Inverse(float d) => MathF.Abs(d) < 1e-30f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;
        return new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
    }

    /// <summary>A ray against the four boxes of a node at once, optionally with the boxes grown by a half size.</summary>
    private readonly struct Slab
    {
        private readonly Vector128<float> ix, iy, iz, oix, oiy, oiz, maxT, growX, growY, growZ;
        private readonly bool grown;

        public Slab(Vector3 origin, Vector3 inverse, float maxT, Vector3 grow = default)
        {
            ix = Vector128.Create(inverse.X);
            iy = Vector128.Create(inverse.Y);
            iz = Vector128.Create(inverse.Z);

            // t = (bound - origin) * inverse = bound * inverse - origin * inverse: one fused step per bound.
            oix = Vector128.Create(origin.X * inverse.X);
            oiy = Vector128.Create(origin.Y * inverse.Y);
            oiz = Vector128.Create(origin.Z * inverse.Z);
            this.maxT = Vector128.Create(maxT);
            growX = Vector128.Create(grow.X);
            growY = Vector128.Create(grow.Y);
            growZ = Vector128.Create(grow.Z);
            grown = grow != Vector3.Zero;
        }

        /// <summary>A bit per lane whose box the ray enters before maxT, with the entry distances.</summary>
        public uint Test(in Node4 node, out Vector128<float> enter)
        {
            Vector128<float> minX = node.MinX, minY = node.MinY, minZ = node.MinZ;
            Vector128<float> maxX = node.MaxX, maxY = node.MaxY, maxZ = node.MaxZ;
            if (grown)
            {
                minX -= growX;
                minY -= growY;
                minZ -= growZ;
                maxX += growX;
                maxY += growY;
                maxZ += growZ;
            }

            Vector128<float> x1 = Vector128.FusedMultiplyAdd(minX, ix, -oix), x2 = Vector128.FusedMultiplyAdd(maxX, ix, -oix);
            Vector128<float> y1 = Vector128.FusedMultiplyAdd(minY, iy, -oiy), y2 = Vector128.FusedMultiplyAdd(maxY, iy, -oiy);
            Vector128<float> z1 = Vector128.FusedMultiplyAdd(minZ, iz, -oiz), z2 = Vector128.FusedMultiplyAdd(maxZ, iz, -oiz);

            // Native min and max skip the NaN and signed-zero rules of the portable ones, which
            // cost more than the rest of the test.
            enter = Vector128.MaxNative(
                Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(y1, y2)),
                Vector128.MaxNative(Vector128.MinNative(z1, z2), Vector128<float>.Zero));
            Vector128<float> exit = Vector128.MinNative(
                Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(y1, y2)),
                Vector128.MinNative(Vector128.MaxNative(z1, z2), maxT));
            return (Vector128.LessThanOrEqual(enter, exit) & node.Used).ExtractMostSignificantBits();
        }
    }

    /// <summary>A ray against the four triangles of a block at once: two-sided, edge-inclusive (Möller and Trumbore).</summary>
    private readonly struct LaneRay
    {
        private readonly Vector128<float> ox, oy, oz, dx, dy, dz, maxT;

        public LaneRay(Vector3 origin, Vector3 direction, float maxT)
        {
            ox = Vector128.Create(origin.X);
            oy = Vector128.Create(origin.Y);
            oz = Vector128.Create(origin.Z);
            dx = Vector128.Create(direction.X);
            dy = Vector128.Create(direction.Y);
            dz = Vector128.Create(direction.Z);
            this.maxT = Vector128.Create(maxT);
        }

        /// <summary>A bit per lane whose triangle the ray meets between 0 and maxT, with the distances.</summary>
        public uint Test(in TriangleBlock b, out Vector128<float> t)
        {
            Vector128<float> px = dy * b.E2Z - dz * b.E2Y;
            Vector128<float> py = dz * b.E2X - dx * b.E2Z;
            Vector128<float> pz = dx * b.E2Y - dy * b.E2X;
            Vector128<float> det = b.E1X * px + b.E1Y * py + b.E1Z * pz;
            Vector128<float> inverse = Vector128<float>.One / det;
            Vector128<float> sx = ox - b.V0X, sy = oy - b.V0Y, sz = oz - b.V0Z;
            Vector128<float> u = (sx * px + sy * py + sz * pz) * inverse;
            Vector128<float> qx = sy * b.E1Z - sz * b.E1Y;
            Vector128<float> qy = sz * b.E1X - sx * b.E1Z;
            Vector128<float> qz = sx * b.E1Y - sy * b.E1X;
            Vector128<float> v = (dx * qx + dy * qy + dz * qz) * inverse;
            t = (b.E2X * qx + b.E2Y * qy + b.E2Z * qz) * inverse;

            Vector128<float> low = Vector128.Create(-EdgeTolerance), high = Vector128.Create(1f + EdgeTolerance);
            Vector128<float> met = ~Vector128.Equals(det, Vector128<float>.Zero)
                & Vector128.GreaterThanOrEqual(u, low) & Vector128.LessThanOrEqual(u, high)
                & Vector128.GreaterThanOrEqual(v, low) & Vector128.LessThanOrEqual(u + v, high)
                & Vector128.GreaterThanOrEqual(t, Vector128<float>.Zero) & Vector128.LessThanOrEqual(t, maxT);
            return met.ExtractMostSignificantBits();
        }
    }
}
