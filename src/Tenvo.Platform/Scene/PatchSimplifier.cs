using System.Runtime.InteropServices;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// Coarser copies of a patch of a mesh's triangles, for drawing it where it is so far off that
/// the difference would not show. The vertices inside the patch that fall in one cell of a grid are
/// merged into the one nearest their mean; vertices on the patch's border (an edge used by one
/// triangle of the patch: the patch's rim, the mesh's rim, a texture or normal seam) and on sharp
/// edges (a wall's top) stay where they are, so patches drawn at different detail still meet without gaps. Only vertices that
/// exist are used: a coarse copy is another list of indices into the same vertices.
/// </summary>
public sealed class PatchSimplifier
{
    /// <summary>Where two faces meet at more than this angle the edge is kept: a wall's top, a step's nose.</summary>
    private const float FeatureAngleDegrees = 30f;

    private static readonly float FeatureCosine = MathF.Cos(FeatureAngleDegrees * MathF.PI / 180f);

    private readonly Dictionary<long, int> cellOfKey = [];
    private readonly List<int> patchVertices = [];
    private int[] replacement = [];
    private bool[] locked = [];
    private Float3[] normalSums = [];

    // Per vertex: how many patch edges have it as their lower end, where they start in the edge
    // list, and its cell while cells are merged.
    private int[] edgeCounts = [];
    private int[] edgeStarts = [];
    private int[] cellOfVertex = [];
    private (int High, int Triangle)[] edges = [];
    private CellSum[] cells = [];

    // The patch's face normals, by triangle.
    private Float3[] faces = [];

    /// <summary>
    /// Appends to <paramref name="output"/> the patch's triangles with the inner vertices merged
    /// cell by cell (<paramref name="cellSize"/> in the mesh's units). Triangles that shrink to a
    /// line or turn over are left out. Answers the number of indices appended, and how far the
    /// copy strays from the patch: the farthest a merged vertex lies off its cell's plane (through
    /// the kept vertex, across the cell's mean normal), or from the kept vertex when
    /// <paramref name="slidingShows"/> (a texture drawn on the patch would slide with it).
    /// </summary>
    /// <param name="positions">The vertices' positions, the first three of every <paramref name="stride"/> floats.</param>
    public int Simplify(ReadOnlySpan<float> positions, int stride, ReadOnlySpan<ushort> patch, float cellSize, bool slidingShows, List<ushort> output, out float deviation)
    {
        int vertexCount = positions.Length / stride;
        if (replacement.Length < vertexCount)
        {
            replacement = new int[vertexCount];
            locked = new bool[vertexCount];
            normalSums = new Float3[vertexCount];
            edgeCounts = new int[vertexCount];
            edgeStarts = new int[vertexCount];
            cellOfVertex = new int[vertexCount];
            Array.Fill(replacement, -1);
        }

        FindBorder(positions, stride, patch);
        deviation = MergeCells(positions, stride, cellSize, slidingShows);

        int before = output.Count;
        for (int t = 0; t + 2 < patch.Length; t += 3)
        {
            int a = replacement[patch[t]], b = replacement[patch[t + 1]], c = replacement[patch[t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }

            Float3 original = faces[t / 3];
            Float3 merged = FaceNormal(positions, stride, a, b, c);
            if (Float3.Dot(original, merged) <= 0f)
            {
                continue;
            }

            output.Add((ushort)a);
            output.Add((ushort)b);
            output.Add((ushort)c);
        }

        foreach (int v in patchVertices)
        {
            replacement[v] = -1;
            locked[v] = false;
            normalSums[v] = Float3.Zero;
        }

        return output.Count - before;
    }

    /// <summary>
    /// Lists the patch's vertices, sums the (area-weighted) normals of the faces round each, and
    /// locks the ones on an edge that only one of its triangles uses (or more than two do), and on
    /// an edge whose two faces meet at a sharp angle. Each edge is listed at its lower vertex,
    /// with the triangles that use it in their order.
    /// </summary>
    private void FindBorder(ReadOnlySpan<float> positions, int stride, ReadOnlySpan<ushort> patch)
    {
        patchVertices.Clear();
        if (faces.Length < patch.Length / 3)
        {
            faces = new Float3[patch.Length / 3];
        }

        for (int t = 0; t + 2 < patch.Length; t += 3)
        {
            Float3 face = FaceNormal(positions, stride, patch[t], patch[t + 1], patch[t + 2]);
            faces[t / 3] = face;
            for (int k = 0; k < 3; k++)
            {
                int v = patch[t + k], w = patch[t + (k + 1) % 3];
                edgeCounts[System.Math.Min(v, w)]++;
                normalSums[v] += face;
                if (replacement[v] < 0)
                {
                    replacement[v] = v;
                    patchVertices.Add(v);
                }
            }
        }

        int next = 0;
        foreach (int v in patchVertices)
        {
            edgeStarts[v] = next;
            next += edgeCounts[v];
            edgeCounts[v] = 0;
        }

        if (edges.Length < next)
        {
            edges = new (int, int)[next];
        }

        for (int t = 0; t + 2 < patch.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = patch[t + k], w = patch[t + (k + 1) % 3];
                int low = System.Math.Min(v, w);
                edges[edgeStarts[low] + edgeCounts[low]++] = (System.Math.Max(v, w), t / 3);
            }
        }

        // Sorted, each edge's uses lie together, its triangles in their order.
        foreach (int low in patchVertices)
        {
            Span<(int High, int Triangle)> listed = edges.AsSpan(edgeStarts[low], edgeCounts[low]);
            listed.Sort();
            for (int i = 0; i < listed.Length;)
            {
                int high = listed[i].High, uses = 1;
                while (i + uses < listed.Length && listed[i + uses].High == high)
                {
                    uses++;
                }

                if (uses != 2 || IsSharp(faces[listed[i].Triangle], faces[listed[i + 1].Triangle]))
                {
                    locked[low] = true;
                    locked[high] = true;
                }

                i += uses;
            }
        }

        foreach (int v in patchVertices)
        {
            edgeCounts[v] = 0;
        }
    }

    private static bool IsSharp(Float3 a, Float3 b)
    {
        float lengths = a.Magnitude * b.Magnitude;
        return lengths > 0f && Float3.Dot(a, b) < FeatureCosine * lengths;
    }

    /// <summary>Points every inner vertex at the vertex of its cell nearest the cell's mean; answers the copy's deviation.</summary>
    private float MergeCells(ReadOnlySpan<float> positions, int stride, float cellSize, bool slidingShows)
    {
        cellOfKey.Clear();
        int cellCount = 0;
        float inverse = 1f / cellSize;
        foreach (int v in patchVertices)
        {
            if (!locked[v])
            {
                ref int cell = ref CollectionsMarshal.GetValueRefOrAddDefault(cellOfKey, CellOf(positions, stride, v, inverse), out bool exists);
                if (!exists)
                {
                    if (cellCount == cells.Length)
                    {
                        Array.Resize(ref cells, System.Math.Max(64, cellCount * 2));
                    }

                    cell = cellCount;
                    cells[cellCount++] = new CellSum(Float3.Zero, Float3.Zero, 0, -1, 0f);
                }

                cellOfVertex[v] = cell;
                ref CellSum sum = ref cells[cell];
                sum = sum with { Sum = sum.Sum + PositionOf(positions, stride, v), Normal = sum.Normal + normalSums[v], Count = sum.Count + 1 };
            }
        }

        foreach (int v in patchVertices)
        {
            if (!locked[v])
            {
                ref CellSum cell = ref cells[cellOfVertex[v]];
                float distance = (PositionOf(positions, stride, v) - cell.Sum / cell.Count).SqrMagnitude;
                if (cell.Nearest < 0 || distance < cell.NearestDistance)
                {
                    cell = cell with { Nearest = v, NearestDistance = distance };
                }
            }
        }

        float deviation = 0f;
        foreach (int v in patchVertices)
        {
            if (!locked[v])
            {
                CellSum cell = cells[cellOfVertex[v]];
                replacement[v] = cell.Nearest;
                Float3 moved = PositionOf(positions, stride, v) - PositionOf(positions, stride, cell.Nearest);
                float normalLength = cell.Normal.Magnitude;
                float off = slidingShows || !(normalLength > 0f) ? moved.Magnitude : MathF.Abs(Float3.Dot(moved, cell.Normal)) / normalLength;
                deviation = MathF.Max(deviation, off);
            }
        }

        return deviation;
    }

    private static long CellOf(ReadOnlySpan<float> positions, int stride, int v, float inverse)
    {
        int o = v * stride;
        long x = (long)MathF.Floor(positions[o] * inverse) & 0x1FFFFF;
        long y = (long)MathF.Floor(positions[o + 1] * inverse) & 0x1FFFFF;
        long z = (long)MathF.Floor(positions[o + 2] * inverse) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }

    private static Float3 PositionOf(ReadOnlySpan<float> positions, int stride, int v) => new(positions[v * stride], positions[v * stride + 1], positions[v * stride + 2]);

    private static Float3 FaceNormal(ReadOnlySpan<float> positions, int stride, int a, int b, int c)
    {
        Float3 pa = PositionOf(positions, stride, a);
        return Float3.Cross(PositionOf(positions, stride, b) - pa, PositionOf(positions, stride, c) - pa);
    }

    private readonly record struct CellSum(Float3 Sum, Float3 Normal, int Count, int Nearest, float NearestDistance);

}
