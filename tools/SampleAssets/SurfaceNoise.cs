using System.Numerics;

namespace Tenvo.SampleAssets;

/// <summary>
/// The noise of a depth-sensor or photogrammetry scan: every vertex moved along its normal by up to
/// the amplitude either way, from a seeded generator, and the normals then taken from the moved
/// faces, as the scanner writes them. The surface stays flat at any visible scale, yet neighbouring
/// facets meet at steep angles.
/// </summary>
public static class SurfaceNoise
{
    /// <summary>Moves the positions and answers their new normals (area-weighted over the triangles of <paramref name="indices"/>).</summary>
    public static void Apply(Vector3[] positions, Vector3[] normals, int[] indices, float amplitudeMeters, int seed)
    {
        var random = new Random(seed);
        for (int v = 0; v < positions.Length; v++)
        {
            positions[v] += normals[v] * (float)((random.NextDouble() * 2.0 - 1.0) * amplitudeMeters);
        }

        var sums = new Vector3[positions.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }

        for (int v = 0; v < normals.Length; v++)
        {
            // A vertex in no triangle keeps the normal it had.
            if (sums[v].LengthSquared() > 0f)
            {
                normals[v] = Vector3.Normalize(sums[v]);
            }
        }
    }
}
