/*
 * Checks that `MeshChunks.Cut` neither loses nor opens up a mesh when it cuts it into patches,
 * groups of patches and coarser copies. `Floor` builds the input, `Corners` writes triangles as
 * text so that they can be compared by position, and `PatchesOf` follows a group down to the
 * patches it stands for. `Cover` looks at chosen index runs from above and tells whether a point
 * lies under any of their triangles. Random floors and sample points use fixed seeds, so a failure
 * repeats.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class MeshChunksTests
{
    private const float Cell = 0.02f;

    [Fact]
    public void A_small_mesh_keeps_its_order_and_a_big_one_keeps_every_triangle_once_in_sorted_patches()
    {
        // 6 × 6 cells make 72 triangles, or 216 indices: few enough for one patch with only its
        // full-detail level, and no groups.
        Mesh small = Floor(6, bump: 0.002f);
        MeshChunk smallChunk = Assert.Single(MeshChunks.Cut(MeshArrays.Of(small), withUvs: false));
        Assert.Equal(small.Triangles.Length, smallChunk.FullIndices);
        // Positions are compared instead of indices, so the chunk may number its vertices in its
        // own way. The full-detail triangles sit at the start of the index array, from 0 to
        // `FullIndices`.
        Assert.Equal(Corners(small.Vertices, small.Triangles), Corners(smallChunk, 0, smallChunk.FullIndices));
        Assert.Empty(smallChunk.Groups);
        Assert.Single(Assert.Single(smallChunk.Patches).Levels);

        Mesh big = Floor(120, bump: 0.002f);
        MeshChunk chunk = Assert.Single(MeshChunks.Cut(MeshArrays.Of(big), withUvs: false));
        Assert.Equal(big.Triangles.Length, chunk.FullIndices);
        // Patches reorder the triangles, so both lists are sorted first. Duplicates stay in the
        // lists, which makes a triangle lost or written twice fail; each triangle must also keep
        // its first corner.
        Assert.Equal(Sorted(Corners(big.Vertices, big.Triangles)), Sorted(Corners(chunk, 0, chunk.FullIndices)));
        Assert.True(chunk.Patches.Length > 8, $"{chunk.Patches.Length} patches");
        Assert.All(chunk.Patches, patch => Assert.True(patch.Levels.Length > 1, "a patch of a big floor has coarser copies"));
    }

    [Fact]
    public void Patches_and_groups_drawn_at_any_mix_of_detail_cover_the_floor_without_a_gap()
    {
        const int cells = 120;
        MeshChunk chunk = Assert.Single(MeshChunks.Cut(MeshArrays.Of(Floor(cells, bump: 0.002f)), withUvs: false));
        Assert.NotEmpty(chunk.Groups);
        // The last tier has one group, which stands for the whole chunk; the third mix below draws
        // only that.
        Assert.Single(chunk.Groups[^1]);
        Assert.All(chunk.Groups[0], group => Assert.NotEmpty(group.Levels));

        // Every other patch coarsest, the rest full; every other first-tier group at a copy, the
        // rest as full patches; the whole chunk as one coarse copy.
        IndexRun[][] mixes =
        [
            [.. chunk.Patches.Select((p, i) => p.Levels[i % 2 == 0 ? 0 : ^1])],
            [.. chunk.Groups[0].SelectMany((g, i) => i % 2 == 0 ? [g.Levels[i % 4 == 0 ? 0 : ^1]] : PatchesOf(chunk, 0, i).Select(p => chunk.Patches[p].Levels[0]))],
            [chunk.Groups[^1][0].Levels[^1]],
        ];

        // In the second mix group 0 draws its first copy, group 2 its last, and groups 1 and 3
        // their patches in full, so neighbours of unlike detail must agree along their borders.
        foreach (IndexRun[] mix in mixes)
        {
            var cover = new Cover(chunk, mix, cells * Cell);
            Assert.All(SamplePoints(cells * Cell), p => Assert.True(cover.Covers(p), $"({p.X}, {p.Z}) is not covered"));
        }

        // Group i of a tier stands for members 4i to 4i + 3 of the tier below, and its box holds theirs.
        for (int tier = 0; tier < chunk.Groups.Length; tier++)
        {
            for (int g = 0; g < chunk.Groups[tier].Length; g++)
            {
                PatchGroup group = chunk.Groups[tier][g];
                // `PatchesOf` goes down to the patches themselves, so a box in a high tier is held
                // against everything beneath it and not just the tier below.
                Assert.All(PatchesOf(chunk, tier, g), p => Assert.True(Holds(group.Bounds, chunk.Patches[p].Bounds), $"group {g} of tier {tier} and patch {p}"));
            }
        }

        // Counts distinct patches reached from the top tier: equal numbers mean that no patch is
        // left out of the groups.
        Assert.Equal(chunk.Patches.Length, Enumerable.Range(0, chunk.Groups[^1].Length).SelectMany(g => PatchesOf(chunk, chunk.Groups.Length - 1, g)).Distinct().Count());
        // Both sums count indices, three to a triangle. The whole-chunk copy has to take less than
        // a quarter of what the coarsest patches take together, or the groups would save little.
        int coarsestPatches = chunk.Patches.Sum(p => p.Levels[^1].Count);
        int wholeChunk = chunk.Groups[^1][0].Levels[^1].Count;
        Assert.True(wholeChunk * 4 < coarsestPatches, $"{wholeChunk / 3} triangles for the chunk against {coarsestPatches / 3} in coarse patches");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.004f)]
    public void A_copy_strays_from_the_floor_by_no_more_than_its_bumps(float bump)
    {
        MeshChunk chunk = Assert.Single(MeshChunks.Cut(MeshArrays.Of(Floor(120, bump)), withUvs: false));

        // `Skip(1)` leaves out each patch's full-detail run; groups hold only copies, so all their
        // levels count.
        IndexRun[] copies = [.. chunk.Patches.SelectMany(p => p.Levels.Skip(1)).Concat(chunk.Groups.SelectMany(tier => tier.SelectMany(g => g.Levels)))];
        Assert.All(copies, copy => Assert.InRange(copy.Deviation, 0f, 2f * bump));
        // With a bump of 0.004 the largest deviation must lie between 0.001 and 0.008, so a copy
        // that always reports zero fails. With no bump both limits are 0 and the deviation must be
        // exactly that.
        Assert.InRange(copies.Max(c => c.Deviation), bump / 4f, 2f * bump);
    }

    /// <summary>A square floor of <paramref name="cells"/> cells a side, each vertex raised or lowered at random by up to half the bump.</summary>
    private static Mesh Floor(int cells, float bump)
    {
        var random = new Random(8);
        var vertices = new List<Float3>();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                // `NextDouble` lies in [0, 1), so a bump of 0.002 gives heights from -0.001 up to
                // 0.001.
                vertices.Add(new Float3(x * Cell, ((float)random.NextDouble() - 0.5f) * bump, z * Cell));
            }
        }

        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // A row has one vertex more than it has cells. With 6 cells, the cell at x = 2, z
                // = 1 has a = 9 and b = 16, giving triangles 9, 16, 17 and 9, 17, 10; both turn
                // the same way, so their normals face the same side.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The patches under group <paramref name="g"/> of a tier.</summary>
    private static IEnumerable<int> PatchesOf(MeshChunk chunk, int tier, int g)
    {
        // Widens a range of members one tier at a time. With a group size of 4, group 2 of tier 1
        // covers groups 8 to 11 of tier 0 and then patches 32 to 47. The upper end is cut to the
        // members that exist, since the last group of a tier may not be full: with 10 groups in
        // tier 0 the range stops at group 9.
        int first = g, last = g;
        for (int below = tier; below >= 0; below--)
        {
            int members = below == 0 ? chunk.Patches.Length : chunk.Groups[below - 1].Length;
            (first, last) = (first * PatchLevels.GroupSize, System.Math.Min(last * PatchLevels.GroupSize + PatchLevels.GroupSize, members) - 1);
        }

        return Enumerable.Range(first, last - first + 1);
    }

    /// <summary>
    /// The smallest gap on each side may fall short by 1e-5, which leaves room for float rounding
    /// in the boxes.
    /// </summary>
    private static bool Holds(Aabb outer, Aabb inner)
    {
        Float3 below = inner.Min - outer.Min, above = outer.Max - inner.Max;
        return MathF.Min(below.X, MathF.Min(below.Y, below.Z)) >= -1e-5f && MathF.Min(above.X, MathF.Min(above.Y, above.Z)) >= -1e-5f;
    }

    /// <summary>Points spread over the square, none on a grid line.</summary>
    private static IEnumerable<Float3> SamplePoints(float size)
    {
        var random = new Random(5);
        for (int i = 0; i < 3000; i++)
        {
            // Keeps the points between 1% and 99% of the side, away from the floor's outer edge.
            yield return new Float3(((float)random.NextDouble() * 0.98f + 0.01f) * size, 0f, ((float)random.NextDouble() * 0.98f + 0.01f) * size);
        }
    }

    /// <summary>The triangles of some runs seen from above, binned by their boxes on a coarse grid.</summary>
    private sealed class Cover
    {
        private const int Bins = 32;
        /// <summary>
        /// One list per bin, row by row along Z, so that `Covers` tests only the triangles near a
        /// point and not the whole mesh for each of 3000 samples.
        /// </summary>
        private readonly List<(Float3 A, Float3 B, Float3 C)>[] bins = [.. Enumerable.Range(0, Bins * Bins).Select(_ => new List<(Float3, Float3, Float3)>())];
        private readonly float size;

        public Cover(MeshChunk chunk, IndexRun[] runs, float size)
        {
            this.size = size;
            foreach (IndexRun run in runs)
            {
                // A run's start and count are in indices, not triangles.
                for (int t = run.Start; t < run.Start + run.Count; t += 3)
                {
                    (Float3 a, Float3 b, Float3 c) = (At(chunk, chunk.Indices[t]), At(chunk, chunk.Indices[t + 1]), At(chunk, chunk.Indices[t + 2]));
                    Float3 min = Float3.Min(a, Float3.Min(b, c)), max = Float3.Max(a, Float3.Max(b, c));
                    // A triangle goes into every bin its box touches; filed under one corner
                    // alone, a large coarse triangle would be missed by points in the other bins.
                    for (int x = Bin(min.X); x <= Bin(max.X); x++)
                    {
                        for (int z = Bin(min.Z); z <= Bin(max.Z); z++)
                        {
                            bins[z * Bins + x].Add((a, b, c));
                        }
                    }
                }
            }
        }

        /// <summary>
        /// A point is covered when it lies on the same side of all three edges. Either turning
        /// direction counts, as does a point on an edge, and height is ignored.
        /// </summary>
        public bool Covers(Float3 p) => bins[Bin(p.Z) * Bins + Bin(p.X)].Any(t =>
        {
            float ab = Side(t.A, t.B, p), bc = Side(t.B, t.C, p), ca = Side(t.C, t.A, p);
            return (ab >= 0f && bc >= 0f && ca >= 0f) || (ab <= 0f && bc <= 0f && ca <= 0f);
        });

        /// <summary>
        /// Cross product in the XZ plane: for an edge from the origin to Z = 1, a point at X = 1
        /// gives 1 and one at X = -1 gives -1.
        /// </summary>
        private static float Side(Float3 from, Float3 to, Float3 point) => ((to.Z - from.Z) * (point.X - from.X)) - ((to.X - from.X) * (point.Z - from.Z));

        /// <summary>
        /// A coordinate equal to the size would land in bin 32, so the result is held to 0 to 31.
        /// </summary>
        private int Bin(float coordinate) => System.Math.Clamp((int)(coordinate / size * Bins), 0, Bins - 1);
    }

    private static List<string> Corners(Float3[] vertices, int[] triangles) =>
        [.. triangles.Chunk(3).Select(t => string.Join(" ", t.Select(v => vertices[v])))];

    private static List<string> Corners(MeshChunk chunk, int start, int count) =>
        [.. chunk.Indices.Skip(start).Take(count).Chunk(3).Select(t => string.Join(" ", t.Select(v => At(chunk, v))))];

    /// <summary>
    /// Each vertex takes `FloatsPerVertex` floats, with the position in the first three.
    /// </summary>
    private static Float3 At(MeshChunk chunk, int v) =>
        new(chunk.PositionsAndNormals[v * MeshChunks.FloatsPerVertex], chunk.PositionsAndNormals[v * MeshChunks.FloatsPerVertex + 1], chunk.PositionsAndNormals[v * MeshChunks.FloatsPerVertex + 2]);

    /// <summary>
    /// Ordinal order keeps the sort independent of the machine's culture.
    /// </summary>
    private static List<string> Sorted(List<string> corners) => [.. corners.Order(StringComparer.Ordinal)];
}
