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
    // A walk keeps at most seven children a level waiting, and the build goes no deeper than MaxDepth.
    private const int StackSize = 7 * MaxDepth + 1;

    /// <summary>Every triangle the ray meets between 0 and <paramref name="maxT"/>, front and back faces alike.</summary>
    [SkipLocalsInit]
    public void RaycastAll<TSink>(Vector3 origin, Vector3 direction, float maxT, ref TSink sink) where TSink : IMeshRayHitSink
    {
        var leaves = new RayLeaves<TSink>(origin, direction, maxT, ref sink);
        Walk(new Slab(origin, Slab.SafeInverse(direction), maxT), ref leaves);
    }

    /// <summary>Whether any triangle overlaps the query shape (given in the mesh's local frame).</summary>
    // Its constructor sets all of the visitor's 800 bytes: zeroing them first cost as much as a small query.
    [SkipLocalsInit]
    public bool OverlapsAny(in Parallelepiped query)
    {
        Vector3 half = query.AabbHalfSize;
        var leaves = new OverlapLeaves(query);
        return Walk(new BoxLanes(query.Center - half, query.Center + half), ref leaves);
    }

    /// <summary>
    /// Hands the visitor every leaf whose box the test meets, in no particular order, until it
    /// says stop; answers whether it did. Test and visitor are struct type parameters, so the JIT
    /// compiles a walk of its own for each pair, with both inlined and nothing boxed.
    /// </summary>
    [SkipLocalsInit]
    private bool Walk<TTest, TVisitor>(in TTest test, ref TVisitor visitor)
        where TTest : struct, ILaneTest
        where TVisitor : struct, ILeafVisitor, allows ref struct
    {
        if (nodes.Length == 0)
        {
            return false;
        }

        // A copy of its own: behind the reference it is read again after every call the walk makes.
        TTest lanes = test;
        ref Node8 first = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref TriangleBlock firstBlock = ref MemoryMarshal.GetArrayDataReference(blocks);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node8 node = ref Unsafe.Add(ref first, stack[--top]);
            uint hits = node.Lanes(lanes);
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

                if (!visitor.Visit(Unsafe.Add(ref firstBlock, node.Child.GetElement(lane)), count))
                {
                    return true;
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
        var slab = new Slab(query.Center, Slab.SafeInverse(displacement), 1f, query.AabbHalfSize);
        var triangles = new ConvexSat.TriangleSweep(query, displacement);
        ref Node8 first = ref MemoryMarshal.GetArrayDataReference(nodes);
        Span<int> stack = stackalloc int[StackSize];
        Span<float> stackEnter = stackalloc float[StackSize];
        int top = 0;
        stack[top] = 0;
        stackEnter[top++] = 0f;
        bool found = false;
        Span<int> order = stackalloc int[8];
        Span<float> orderEnter = stackalloc float[8];
        while (top > 0)
        {
            top--;
            if (stackEnter[top] >= fraction - SweepPruneSlack)
            {
                continue;
            }

            ref Node8 node = ref Unsafe.Add(ref first, stack[top]);
            uint hits = slab.Test(node.Low, node.LowUsed, out Vector128<float> enterLow) | (slab.Test(node.High, node.HighUsed, out Vector128<float> enterHigh) << 4);
            int inner = 0;
            while (hits != 0)
            {
                int lane = BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                float laneEnter = lane < 4 ? enterLow.GetElement(lane) : enterHigh.GetElement(lane - 4);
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

                uint met = triangles.Sweep(blocks[node.Child.GetElement(lane)].Corners, LanesOf(count), out ConvexSat.LaneWindows windows);
                while (met != 0)
                {
                    int hit = BitOperations.TrailingZeroCount(met);
                    met &= met - 1;
                    if (ConvexSat.TryGetContact(windows.Lane(hit), displacement, out float hitFraction, out Vector3 hitNormal) && hitFraction < fraction)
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

    /// <summary>What a walk does with each leaf it reaches.</summary>
    private interface ILeafVisitor
    {
        /// <summary>Takes a leaf's block of <paramref name="count"/> triangles; false ends the walk.</summary>
        bool Visit(in TriangleBlock block, int count);
    }

    /// <summary>Hands the sink every triangle of a leaf that the ray meets.</summary>
    // The visitors run inlined in the walk, which would otherwise zero their temporaries at every leaf.
    [SkipLocalsInit]
    private readonly ref struct RayLeaves<TSink> : ILeafVisitor where TSink : IMeshRayHitSink
    {
        private readonly LaneRay ray;
        private readonly ref TSink sink;

        public RayLeaves(Vector3 origin, Vector3 direction, float maxT, ref TSink sink)
        {
            ray = new LaneRay(origin, direction, maxT);
            this.sink = ref sink;
        }

        // The unused lanes of a block hold degenerate triangles that no ray meets: all four are tested.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(in TriangleBlock block, int count)
        {
            uint met = ray.Test(block, out Vector128<float> t);
            while (met != 0)
            {
                int hit = BitOperations.TrailingZeroCount(met);
                met &= met - 1;
                Triangle tri = block.Lane(hit);
                sink.Add(t.GetElement(hit), Vector3.Cross(tri.Edge1, tri.Edge2));
            }

            return true;
        }
    }

    /// <summary>Stops at the first leaf with a triangle the shape overlaps.</summary>
    [SkipLocalsInit]
    private readonly struct OverlapLeaves : ILeafVisitor
    {
        private readonly ConvexSat.TriangleSweep triangles;

        public OverlapLeaves(in Parallelepiped query)
        {
            triangles = new ConvexSat.TriangleSweep(query, Vector3.Zero);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(in TriangleBlock block, int count) => triangles.Sweep(block.Corners, LanesOf(count), out _) == 0;
    }

    /// <summary>The lane bits of a leaf's first <paramref name="count"/> triangles.</summary>
    private static uint LanesOf(int count) => (1u << count) - 1u;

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
