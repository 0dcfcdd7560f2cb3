using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles, in the mesh's local frame: what makes a
/// mesh collider of a million triangles one entry of the scene's collision tree. Built once per
/// mesh with a binned surface-area split, then collapsed to eight-wide nodes whose boxes are
/// tested four at a time, with each leaf's (up to) four triangles side by side so that a ray or a
/// box meets them at once too. A query's walk is a chain of dependent memory loads, mostly
/// missing the cache when rays come from all over a scan: eight children a node make that chain
/// a third as long as a binary tree's. Queries allocate nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int MaxLeafTriangles = 4;

    private readonly Node8[] nodes;
    private readonly TriangleBlock[] blocks;
    private readonly Aabb bounds;

    /// <summary>Eight child boxes side by side, lane by lane, in two sets of four.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Node8
    {
        public LaneBoxes Low, High;

        /// <summary>Per lane: the child node of an inner child, or the triangle block of a leaf child.</summary>
        public Vector256<int> Child;

        /// <summary>Per lane: 0 for an inner child, the triangle count of a leaf child, -1 for an empty lane.</summary>
        public Vector256<int> Count;

        /// <summary>All bits set in the lanes of the first four that hold a child.</summary>
        public readonly Vector128<float> LowUsed => Vector128.GreaterThanOrEqual(Count.GetLower(), Vector128<int>.Zero).AsSingle();

        /// <summary>All bits set in the lanes of the last four that hold a child.</summary>
        public readonly Vector128<float> HighUsed => Vector128.GreaterThanOrEqual(Count.GetUpper(), Vector128<int>.Zero).AsSingle();

        /// <summary>A bit per lane whose child the test meets.</summary>
        public readonly uint Lanes<TTest>(in TTest test) where TTest : struct, ILaneTest =>
            test.Lanes(Low, LowUsed) | (test.Lanes(High, HighUsed) << 4);
    }

    /// <summary>A triangle as its first corner and the two edges from it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Triangle
    {
        public Vector3 V0;
        public Vector3 Edge1;
        public Vector3 Edge2;
    }

    /// <summary>A leaf's triangles lane by lane; unused lanes hold degenerate triangles that nothing meets.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TriangleBlock
    {
        public Vector128<float> V0X, V0Y, V0Z, E1X, E1Y, E1Z, E2X, E2Y, E2Z;

        /// <summary>The corners as the separating-axis test takes them, the second and third the first plus an edge.</summary>
        public readonly ConvexSat.LaneTriangles Corners
        {
            get
            {
                var v0 = new ConvexSat.Lanes3(V0X, V0Y, V0Z);
                return new ConvexSat.LaneTriangles(v0, v0 + new ConvexSat.Lanes3(E1X, E1Y, E1Z), v0 + new ConvexSat.Lanes3(E2X, E2Y, E2Z));
            }
        }

        public readonly Triangle Lane(int lane) => new()
        {
            V0 = new Vector3(V0X.GetElement(lane), V0Y.GetElement(lane), V0Z.GetElement(lane)),
            Edge1 = new Vector3(E1X.GetElement(lane), E1Y.GetElement(lane), E1Z.GetElement(lane)),
            Edge2 = new Vector3(E2X.GetElement(lane), E2Y.GetElement(lane), E2Z.GetElement(lane)),
        };

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static TriangleBlock From(ReadOnlySpan<Triangle> triangles)
        {
            Span<float> v = stackalloc float[9 * 4];
            v.Clear();
            for (int lane = 0; lane < triangles.Length; lane++)
            {
                Triangle t = triangles[lane];
                (v[lane], v[4 + lane], v[8 + lane]) = (t.V0.X, t.V0.Y, t.V0.Z);
                (v[12 + lane], v[16 + lane], v[20 + lane]) = (t.Edge1.X, t.Edge1.Y, t.Edge1.Z);
                (v[24 + lane], v[28 + lane], v[32 + lane]) = (t.Edge2.X, t.Edge2.Y, t.Edge2.Z);
            }

            return new TriangleBlock
            {
                V0X = Vector128.Create<float>(v[..4]),
                V0Y = Vector128.Create<float>(v[4..8]),
                V0Z = Vector128.Create<float>(v[8..12]),
                E1X = Vector128.Create<float>(v[12..16]),
                E1Y = Vector128.Create<float>(v[16..20]),
                E1Z = Vector128.Create<float>(v[20..24]),
                E2X = Vector128.Create<float>(v[24..28]),
                E2Y = Vector128.Create<float>(v[28..32]),
                E2Z = Vector128.Create<float>(v[32..36]),
            };
        }
    }

    private MeshBvh(Node8[] nodes, TriangleBlock[] blocks, int triangleCount, Aabb bounds)
    {
        this.nodes = nodes;
        this.blocks = blocks;
        TriangleCount = triangleCount;
        this.bounds = bounds;
    }

    public int TriangleCount { get; }

    public Aabb LocalBounds => bounds;

    public static MeshBvh Build(Mesh mesh) => Build(mesh.Vertices, mesh.Triangles);
}
