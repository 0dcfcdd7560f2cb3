/*
 * Checks the noise that SurfaceNoise.Apply lays over a flat grid of triangles. NoisyGrid builds a
 * fresh grid and roughens it in place, and the tests compare the result with another seed's or
 * with the untouched grid. They bound the displacement and also demand a minimum roughness, so
 * noise that does too little fails as well.
 */
using System.Numerics;
using Tenvo.SampleAssets;

namespace Tenvo.Platform.Tests.Scene;

/// <summary>The scan noise of the benchmark floors: repeatable, flat within its amplitude, and rough where facets meet.</summary>
public class SurfaceNoiseTests
{
    private const int Cells = 40;
    private const float CellMeters = 0.018f;
    private const float AmplitudeMeters = 0.003f;

    [Fact]
    public void One_seed_gives_one_surface_and_another_seed_another()
    {
        (Vector3[] first, Vector3[] firstNormals, _) = NoisyGrid(seed: 3);
        (Vector3[] again, Vector3[] againNormals, _) = NoisyGrid(seed: 3);
        (Vector3[] other, _, _) = NoisyGrid(seed: 4);

        Assert.Equal(first, again);
        Assert.Equal(firstNormals, againNormals);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_floor_stays_flat_within_the_amplitude_yet_neighbouring_facets_meet_steeply()
    {
        (Vector3[] positions, Vector3[] normals, int[] indices) = NoisyGrid(seed: 3);
        (Vector3[] flat, _, _) = Grid();

        for (int v = 0; v < positions.Length; v++)
        {
            // Moved along the up normal only, by no more than the amplitude.
            Assert.Equal((flat[v].X, flat[v].Z), (positions[v].X, positions[v].Z));
            Assert.InRange(positions[v].Y, -AmplitudeMeters, AmplitudeMeters);
            Assert.Equal(1f, normals[v].Length(), 4);
            Assert.True(normals[v].Y > 0f);
        }

        float steepest = 0f;
        // Six indices make one cell, so t and t + 3 are its two triangles and the fold measured is
        // the one along their shared diagonal; folds between cells are not looked at.
        for (int t = 0; t + 3 < indices.Length; t += 6)
        {
            Vector3 one = Face(positions, indices, t), other = Face(positions, indices, t + 3);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            steepest = MathF.Max(steepest, MathF.Acos(System.Math.Clamp(Vector3.Dot(one, other), -1f, 1f)) * 180f / MathF.PI);
        }

        // With two opposite corners at +0.003 and the others at -0.003 on a 0.018 m cell, the
        // normals' dot product is 7/11, a fold of about 50 degrees, so 20 is well within reach of
        // the amplitude.
        Assert.True(steepest > 20f, $"the steepest fold between facets is {steepest:0.0} degrees");

        // The normals follow the rough faces, as a scanner writes them, not the flat floor.
        float tilted = normals.Max(n => MathF.Acos(n.Y) * 180f / MathF.PI);
        Assert.True(tilted > 10f, $"the most tilted normal leans {tilted:0.0} degrees");
    }

    /// <summary>
    /// The order of the cross product matches the grid's winding: on a flat cell the edges run
    /// along +Z and along +X+Z, which gives +Y.
    /// </summary>
    private static Vector3 Face(Vector3[] positions, int[] indices, int t) =>
        Vector3.Normalize(Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]));

    private static (Vector3[] Positions, Vector3[] Normals, int[] Indices) NoisyGrid(int seed)
    {
        (Vector3[] positions, Vector3[] normals, int[] indices) = Grid();
        // Apply overwrites the arrays it is given, so each call needs a grid of its own.
        SurfaceNoise.Apply(positions, normals, indices, AmplitudeMeters, seed);
        return (positions, normals, indices);
    }

    /// <summary>A flat square grid facing up, wound as the scanned floors are.</summary>
    private static (Vector3[] Positions, Vector3[] Normals, int[] Indices) Grid()
    {
        var positions = new Vector3[(Cells + 1) * (Cells + 1)];
        for (int r = 0, v = 0; r <= Cells; r++)
        {
            for (int c = 0; c <= Cells; c++, v++)
            {
                positions[v] = new Vector3(c * CellMeters, 0f, r * CellMeters);
            }
        }

        var indices = new List<int>();
        for (int r = 0; r < Cells; r++)
        {
            for (int c = 0; c < Cells; c++)
            {
                // A row holds Cells + 1 = 41 vertices, so b is the vertex one row on from a: row
                // 1, column 2 gives a = 43 and b = 84.
                int a = r * (Cells + 1) + c, b = a + Cells + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        return (positions, Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray(), indices.ToArray());
    }
}
