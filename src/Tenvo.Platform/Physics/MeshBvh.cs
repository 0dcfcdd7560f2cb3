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
/// are tested at once; that halves the chain of dependent memory loads a query walks down.
/// Queries allocate nothing.
/// </summary>
internal sealed partial class MeshBvh
{
    private const int MaxLeafTriangles = 4;
    private const int BinCount = 12;
    private const int MaxDepth = 60;

    private readonly Node4[] nodes;
    private readonly Triangle[] triangles;
    private readonly Aabb bounds;

    /// <summary>Four child boxes side by side, lane by lane.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Node4
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

        /// <summary>Per lane: the child node of an inner child, or the first triangle of a leaf child.</summary>
        public Vector128<int> Child;

        /// <summary>Per lane: 0 for an inner child, the triangle count of a leaf child.</summary>
        public Vector128<int> Count;

        /// <summary>Per lane: all bits set where the lane holds a child.</summary>
        public Vector128<float> Used;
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

    private MeshBvh(Node4[] nodes, Triangle[] triangles, Aabb bounds)
    {
        this.nodes = nodes;
        this.triangles = triangles;
        this.bounds = bounds;
    }

    public int TriangleCount => triangles.Length;

    public Aabb LocalBounds => bounds;

    public static MeshBvh Build(Mesh mesh) => Build(mesh.Vertices, mesh.Triangles);

    public static MeshBvh Build(Float3[] vertices, int[] indices)
    {
        int count = indices.Length / 3;
        if (count == 0)
        {
            return new MeshBvh([], [], default);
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

        return new MeshBvh(Collapse(binary), ordered, Aabb.FromMinMax(binary[0].Min, binary[0].Max));
    }

    /// <summary>Turns the binary tree into four-wide nodes: each takes up to four descendants, opening the largest first.</summary>
    private static Node4[] Collapse(BinaryNode[] binary)
    {
        var result = new List<Node4>(binary.Length / 3 + 1);
        var pending = new Stack<(int Binary, int Slot)>();
        result.Add(default);
        pending.Push((0, 0));
        Span<int> children = stackalloc int[4];
        Span<float> minX = stackalloc float[4], minY = stackalloc float[4], minZ = stackalloc float[4];
        Span<float> maxX = stackalloc float[4], maxY = stackalloc float[4], maxZ = stackalloc float[4];
        Span<int> child = stackalloc int[4], triangleCount = stackalloc int[4];
        Span<float> used = stackalloc float[4];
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
            triangleCount.Clear();
            used.Clear();
            for (int lane = 0; lane < childCount; lane++)
            {
                ref readonly BinaryNode node = ref binary[children[lane]];
                (minX[lane], minY[lane], minZ[lane]) = (node.Min.X, node.Min.Y, node.Min.Z);
                (maxX[lane], maxY[lane], maxZ[lane]) = (node.Max.X, node.Max.Y, node.Max.Z);
                used[lane] = BitConverter.Int32BitsToSingle(-1);
                if (node.Count > 0)
                {
                    child[lane] = node.LeftOrFirst;
                    triangleCount[lane] = node.Count;
                }
                else
                {
                    child[lane] = result.Count;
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
                Used = Vector128.Create<float>(used),
            };
        }

        return result.ToArray();
    }
}
