using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles, in the mesh's local frame: what makes a
/// mesh collider of a million triangles one entry of the scene's collision tree. Built once per
/// mesh with a binned surface-area split, then collapsed to four-wide nodes whose four boxes
/// are tested at once, with each leaf's (up to) four triangles side by side so that a ray meets
/// them at once too; that halves the chain of dependent memory loads a query walks down and
/// the work at the leaves. Queries allocate nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int MaxLeafTriangles = 4;
    private const int BinCount = 12;
    private const int MaxDepth = 60;

    private readonly Node4[] nodes;
    private readonly TriangleBlock[] blocks;
    private readonly Aabb bounds;

    /// <summary>Four child boxes side by side, lane by lane.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Node4
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

        /// <summary>Per lane: the child node of an inner child, or the triangle block of a leaf child.</summary>
        public Vector128<int> Child;

        /// <summary>Per lane: 0 for an inner child, the triangle count of a leaf child, -1 for an empty lane.</summary>
        public Vector128<int> Count;

        /// <summary>All bits set in the lanes that hold a child.</summary>
        public readonly Vector128<float> Used => Vector128.GreaterThanOrEqual(Count, Vector128<int>.Zero).AsSingle();
    }

    /// <summary>A triangle as its first corner and the two edges from it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Triangle
    {
        public Vector3 V0;
        public Vector3 Edge1;
        public Vector3 Edge2;

        public readonly Vector3 V1 => V0 + Edge1;
        public readonly Vector3 V2 => V0 + Edge2;
    }

    /// <summary>A leaf's triangles lane by lane; unused lanes hold degenerate triangles that nothing meets.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TriangleBlock
    {
        public Vector128<float> V0X, V0Y, V0Z, E1X, E1Y, E1Z, E2X, E2Y, E2Z;

        public readonly Triangle Lane(int lane) => new()
        {
            V0 = new Vector3(V0X.GetElement(lane), V0Y.GetElement(lane), V0Z.GetElement(lane)),
            Edge1 = new Vector3(E1X.GetElement(lane), E1Y.GetElement(lane), E1Z.GetElement(lane)),
            Edge2 = new Vector3(E2X.GetElement(lane), E2Y.GetElement(lane), E2Z.GetElement(lane)),
        };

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

    private MeshBvh(Node4[] nodes, TriangleBlock[] blocks, int triangleCount, Aabb bounds)
    {
        this.nodes = nodes;
        this.blocks = blocks;
        TriangleCount = triangleCount;
        this.bounds = bounds;
    }

    public int TriangleCount { get; }

    public Aabb LocalBounds => bounds;

    public static MeshBvh Build(Mesh mesh) => Build(mesh.Vertices, mesh.Triangles);

    public static MeshBvh Build(Float3[] vertices, int[] indices)
    {
        int count = indices.Length / 3;
        if (count == 0)
        {
            return new MeshBvh([], [], 0, default);
        }

        var source = new Triangle[count];
        var centroids = new Vector3[count];
        var boxMin = new Vector3[count];
        var boxMax = new Vector3[count];
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 a = vertices[indices[i * 3]], b = vertices[indices[i * 3 + 1]], c = vertices[indices[i * 3 + 2]];
            source[i] = new Triangle { V0 = a, Edge1 = b - a, Edge2 = c - a };
            boxMin[i] = Vector3.Min(a, Vector3.Min(b, c));
            boxMax[i] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[i] = (boxMin[i] + boxMax[i]) * 0.5f;
            order[i] = i;
        }

        BinaryNode[] binary = new Builder(centroids, boxMin, boxMax, order).Run();

        var ordered = new Triangle[count];
        for (int i = 0; i < count; i++)
        {
            ordered[i] = source[order[i]];
        }

        // Flat boxes (a level floor) and rays along a box face would fall between the slab
        // tests' comparisons; a hair of padding keeps them inside.
        Vector3 extent = Vector3.Max(Vector3.Abs(binary[0].Min), Vector3.Abs(binary[0].Max));
        float pad = 1e-6f * MathF.Max(1f, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)));
        for (int i = 0; i < binary.Length; i++)
        {
            binary[i].Min -= new Vector3(pad);
            binary[i].Max += new Vector3(pad);
        }

        Node4[] nodes = Collapse(binary, ordered, out TriangleBlock[] blocks);
        return new MeshBvh(nodes, blocks, count, Aabb.FromMinMax(binary[0].Min, binary[0].Max));
    }

    /// <summary>
    /// Turns the binary tree into four-wide nodes: each takes up to four descendants, opening the
    /// largest first. Each leaf's triangles become one block.
    /// </summary>
    private static Node4[] Collapse(BinaryNode[] binary, Triangle[] ordered, out TriangleBlock[] blocks)
    {
        var result = new List<Node4>(binary.Length / 3 + 1);
        var leafBlocks = new List<TriangleBlock>(binary.Length / 2 + 1);
        var pending = new Stack<(int Binary, int Slot)>();
        result.Add(default);
        pending.Push((0, 0));
        Span<int> children = stackalloc int[4];
        Span<float> minX = stackalloc float[4], minY = stackalloc float[4], minZ = stackalloc float[4];
        Span<float> maxX = stackalloc float[4], maxY = stackalloc float[4], maxZ = stackalloc float[4];
        Span<int> child = stackalloc int[4], triangleCount = stackalloc int[4];
        while (pending.Count > 0)
        {
            (int index, int slot) = pending.Pop();
            int childCount = 0;
            if (binary[index].Count > 0)
            {
                children[childCount++] = index;
            }
            else
            {
                children[childCount++] = binary[index].LeftOrFirst;
                children[childCount++] = binary[index].LeftOrFirst + 1;
            }

            while (childCount < 4)
            {
                int widest = -1;
                for (int c = 0; c < childCount; c++)
                {
                    if (binary[children[c]].Count == 0 && (widest < 0 || binary[children[c]].HalfArea > binary[children[widest]].HalfArea))
                    {
                        widest = c;
                    }
                }

                if (widest < 0)
                {
                    break;
                }

                int opened = children[widest];
                children[widest] = binary[opened].LeftOrFirst;
                children[childCount++] = binary[opened].LeftOrFirst + 1;
            }

            minX.Clear();
            minY.Clear();
            minZ.Clear();
            maxX.Clear();
            maxY.Clear();
            maxZ.Clear();
            child.Clear();
            triangleCount.Fill(-1);
            for (int lane = 0; lane < childCount; lane++)
            {
                ref readonly BinaryNode node = ref binary[children[lane]];
                (minX[lane], minY[lane], minZ[lane]) = (node.Min.X, node.Min.Y, node.Min.Z);
                (maxX[lane], maxY[lane], maxZ[lane]) = (node.Max.X, node.Max.Y, node.Max.Z);
                if (node.Count > 0)
                {
                    child[lane] = leafBlocks.Count;
                    triangleCount[lane] = node.Count;
                    leafBlocks.Add(TriangleBlock.From(ordered.AsSpan(node.LeftOrFirst, node.Count)));
                }
                else
                {
                    child[lane] = result.Count;
                    triangleCount[lane] = 0;
                    result.Add(default);
                    pending.Push((children[lane], child[lane]));
                }
            }

            result[slot] = new Node4
            {
                MinX = Vector128.Create<float>(minX),
                MinY = Vector128.Create<float>(minY),
                MinZ = Vector128.Create<float>(minZ),
                MaxX = Vector128.Create<float>(maxX),
                MaxY = Vector128.Create<float>(maxY),
                MaxZ = Vector128.Create<float>(maxZ),
                Child = Vector128.Create<int>(child),
                Count = Vector128.Create<int>(triangleCount),
            };
        }

        blocks = leafBlocks.ToArray();
        return result.ToArray();
    }
}
