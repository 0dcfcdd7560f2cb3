using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class PatchSimplifierTests
{
    private const int Stride = 6;
    private const float Edge = 0.02f;

    [Fact]
    public void A_coarse_patch_keeps_its_rim_and_seam_leaves_no_hole_and_uses_fewer_triangles()
    {
        // Two halves of a bumpy 24 x 24 grid meet along a seam of vertices of their own, as a
        // texture seam is written.
        (float[] positions, ushort[] patch) = Grid(24, seamColumn: 12);
        var simplifier = new PatchSimplifier();
        var coarse = new List<ushort>();

        int count = simplifier.Simplify(positions, Stride, patch, 4f * Edge, slidingShows: false, coarse, out _);

        Assert.Equal(coarse.Count, count);
        Assert.InRange(count, 1, patch.Length / 3);
        Assert.Subset(DirectedEdges([.. coarse]), RimEdges(patch));
        Assert.All(SamplePoints(24 * Edge), p => Assert.True(Covered(positions, [.. coarse], p), $"({p.X}, {p.Z}) is not covered"));
    }

    [Fact]
    public void A_grid_finer_than_the_triangles_changes_nothing_and_scratch_memory_leaves_no_trace()
    {
        (float[] positions, ushort[] patch) = Grid(10, seamColumn: -1);
        (float[] otherPositions, ushort[] other) = Grid(16, seamColumn: 5);
        var simplifier = new PatchSimplifier();

        var fine = new List<ushort>();
        simplifier.Simplify(positions, Stride, patch, Edge / 4f, slidingShows: false, fine, out _);
        Assert.Equal(patch, fine);

        var first = new List<ushort>();
        var again = new List<ushort>();
        simplifier.Simplify(otherPositions, Stride, other, 3f * Edge, slidingShows: false, first, out _);
        simplifier.Simplify(positions, Stride, patch, 3f * Edge, slidingShows: false, new List<ushort>(), out _);
        simplifier.Simplify(otherPositions, Stride, other, 3f * Edge, slidingShows: false, again, out _);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_sharp_fold_keeps_every_vertex_along_it()
    {
        // The grid's columns past 12 rise as a wall: the fold is a floor's edge against it.
        (float[] positions, ushort[] patch) = Grid(24, seamColumn: -1, foldColumn: 12);
        var coarse = new List<ushort>();

        new PatchSimplifier().Simplify(positions, Stride, patch, 4f * Edge, slidingShows: false, coarse, out _);

        HashSet<int> used = [.. coarse];
        int[] fold = [.. Enumerable.Range(0, 25).Select(z => z * 25 + 12)];
        Assert.All(fold, v => Assert.Contains(v, used));
        Assert.True(coarse.Count < patch.Length / 2, $"{coarse.Count / 3} of {patch.Length / 3} triangles kept");
    }

    public static TheoryData<string, float, bool, float, float> Deviations => new()
    {
        // case, bump height, whether sliding shows -> least and most deviation
        { "a flat floor may slide along itself", 0f, false, 0f, 0f },
        { "unless a texture would slide with it", 0f, true, Edge, MathF.Sqrt(3f) * 4f * Edge },
        { "bumps stray by their own height, not the cell's width", 0.002f, false, 0.0005f, 0.004f },
        { "hills stray further", 0.02f, false, 0.01f, 0.04f },
    };

    [Theory]
    [MemberData(nameof(Deviations))]
    public void A_coarse_copy_tells_how_far_it_strays_from_the_surface(string situation, float bump, bool slidingShows, float least, float most)
    {
        (float[] positions, ushort[] patch) = Grid(24, seamColumn: -1, bump: bump);

        new PatchSimplifier().Simplify(positions, Stride, patch, 4f * Edge, slidingShows, new List<ushort>(), out float deviation);

        Assert.True(deviation >= least && deviation <= most, $"{situation}: {deviation}");
    }

    /// <summary>A square grid of <paramref name="cells"/> cells a side with gentle bumps; the column of vertices at <paramref name="seamColumn"/> is written twice, once for each side.</summary>
    private static (float[] Positions, ushort[] Triangles) Grid(int cells, int seamColumn, int foldColumn = -1, float bump = 0.002f)
    {
        var positions = new List<float>();
        var index = new Dictionary<(int X, int Z, bool Right), ushort>();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                foreach (bool right in x == seamColumn ? new[] { false, true } : [false])
                {
                    index[(x, z, right)] = (ushort)(positions.Count / Stride);
                    bool wall = foldColumn >= 0 && x > foldColumn;
                    float along = wall ? foldColumn * Edge : x * Edge, up = wall ? (x - foldColumn) * Edge : bump * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.9f);
                    positions.AddRange([along, up, z * Edge, 0f, 1f, 0f]);
                }
            }
        }

        var triangles = new List<ushort>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // The cell's left corners are the seam's right-hand copies when the cell lies right of it.
                ushort V(int vx, int vz) => index[(vx, vz, vx == seamColumn && x == seamColumn)];
                triangles.AddRange([V(x, z), V(x, z + 1), V(x + 1, z + 1), V(x, z), V(x + 1, z + 1), V(x + 1, z)]);
            }
        }

        return ([.. positions], [.. triangles]);
    }

    private static HashSet<(int, int)> DirectedEdges(ushort[] triangles)
    {
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                directed.Add((triangles[t + k], triangles[t + (k + 1) % 3]));
            }
        }

        return directed;
    }

    /// <summary>The edges only one triangle uses: where the patch meets what is around it, its own rim and the seam.</summary>
    private static HashSet<(int, int)> RimEdges(ushort[] triangles)
    {
        HashSet<(int, int)> directed = DirectedEdges(triangles);
        return [.. directed.Where(e => !directed.Contains((e.Item2, e.Item1)))];
    }

    /// <summary>Points spread over the square, none on a grid line.</summary>
    private static IEnumerable<Float3> SamplePoints(float size)
    {
        var random = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            yield return new Float3(((float)random.NextDouble() * 0.98f + 0.01f) * size, 0f, ((float)random.NextDouble() * 0.98f + 0.01f) * size);
        }
    }

    /// <summary>Whether a triangle facing the same way as the grid's covers the point, seen from above.</summary>
    private static bool Covered(float[] positions, ushort[] triangles, Float3 p)
    {
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Float3 a = At(positions, triangles[t]), b = At(positions, triangles[t + 1]), c = At(positions, triangles[t + 2]);
            float ab = Side(a, b, p), bc = Side(b, c, p), ca = Side(c, a, p);
            if (ab >= 0f && bc >= 0f && ca >= 0f)
            {
                return true;
            }
        }

        return false;

        // The grid's triangles turn clockwise seen from above (+Y): every side keeps the point on its right.
        static float Side(Float3 from, Float3 to, Float3 point) => ((to.Z - from.Z) * (point.X - from.X)) - ((to.X - from.X) * (point.Z - from.Z));
    }

    private static Float3 At(float[] positions, int v) => new(positions[v * Stride], positions[v * Stride + 1], positions[v * Stride + 2]);
}
