using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>A run of a chunk's indices, and for a coarser copy how far (in the mesh's units) it strays from the triangles it stands for.</summary>
public readonly record struct IndexRun(int Start, int Count, float Deviation = 0f);

/// <summary>
/// A patch of a chunk's triangles and the box around them in the mesh's frame: the unit that is
/// culled. Its levels hold its triangles, then coarser copies of them, each level's
/// runs following one another in the patches' order.
/// </summary>
public readonly record struct MeshPatch(Aabb Bounds, IndexRun[] Levels);

/// <summary>
/// A few neighbouring patches (or groups) and the box around them, with coarser copies of all
/// their triangles at once, finest first: inside a group the patches' shared rims may be merged
/// away too, which a far-off scan needs, since a lone patch can lose no vertex of its rim. Empty
/// when no copy saved enough; the members then draw on their own.
/// </summary>
public readonly record struct PatchGroup(Aabb Bounds, IndexRun[] Levels);

/// <summary>
/// One piece of a mesh in the GPU's layout, drawn with one material: 16-bit indices, so big
/// meshes come in pieces. Its vertices hold a position and a normal (<see cref="MeshChunks.FloatsPerVertex"/>
/// floats), texture coordinates (one set or two) only when a texture is drawn on them, and a
/// colour (four floats) only when the mesh has vertex colours. The indices hold the chunk's own
/// triangles (the first <see cref="FullIndices"/>), then the coarser copies.
/// </summary>
/// <param name="Groups">
/// Groups of <see cref="PatchLevels.GroupSize"/> patches, then groups of those groups, up to one
/// group for the chunk: group i of a tier holds members GroupSize * i onwards of the tier below.
/// None for a chunk that has no coarser copies.
/// </param>
public sealed record MeshChunk(float[] PositionsAndNormals, float[]? Uvs, float[]? Uvs2, float[]? Colors, ushort[] Indices, int SubMeshIndex, MeshPatch[] Patches, PatchGroup[][] Groups, int FullIndices);

/// <summary>What cutting reads of a mesh, taken on the thread that owns it: a mesh's setters replace its arrays, never write into them.</summary>
public sealed record MeshArrays(Float3[] Vertices, Float3[] Normals, float[] Uvs, float[]? Uvs2, Rgba[]? Colors, int[] Triangles, SubMesh[] SubMeshes)
{
    public static MeshArrays Of(Mesh mesh) => new(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Uvs2, mesh.Colors, mesh.Triangles, [.. mesh.SubMeshes]);
}

/// <summary>
/// Cuts meshes into chunks of at most 65,535 vertices, each cut into patches of triangles that
/// are culled on their own, so a scanned floor seen in part or redrawn in part sends only the
/// triangles near what is seen. The triangles of a big chunk are sorted along a space-filling
/// curve first, so that a patch is a patch rather than a strip across the whole scan, and get
/// coarser copies; small meshes, such as furniture, keep their order. Touches no GPU state.
/// </summary>
public static class MeshChunks
{
    public const int FloatsPerVertex = 6;

    /// <summary>Chunks with more triangles than this are sorted into patches.</summary>
    public const int SortedChunkTriangles = 8 * PatchTriangles;

    private const int MaxChunkVertices = 65535;

    /// <summary>Triangles of a patch, culled together.</summary>
    private const int PatchTriangles = 2048;

    /// <summary>
    /// Cuts the mesh into chunks in the GPU's layout, sorted into patches with their coarser copies
    /// when big; <paramref name="withUvs"/>: with its texture coordinates, both sets where it has
    /// two. Vertex colours go with it whenever it has them.
    /// </summary>
    public static MeshChunk[] Cut(MeshArrays mesh, bool withUvs)
    {
        Float3[] vertices = mesh.Vertices;
        Float3[] normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FaceNormalsFallback(mesh);
        float[] uvs = mesh.Uvs;
        float[]? uvs2 = withUvs && mesh.Uvs2?.Length == vertices.Length * 2 ? mesh.Uvs2 : null;
        Rgba[]? colors = mesh.Colors?.Length == vertices.Length ? mesh.Colors : null;
        int[] triangles = mesh.Triangles;

        var chunks = new List<MeshChunk>();
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var chunkVertices = new List<int>(System.Math.Min(vertices.Length, MaxChunkVertices));
        var chunkIndices = new List<ushort>();

        for (int s = 0; s < mesh.SubMeshes.Length; s++)
        {
            SubMesh range = mesh.SubMeshes[s];
            int end = range.IndexStart + range.IndexCount - range.IndexCount % 3;
            for (int t = range.IndexStart; t < end; t += 3)
            {
                if (chunkVertices.Count + 3 > MaxChunkVertices)
                {
                    chunks.Add(BuildChunk(s));
                }

                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = chunkVertices.Count;
                        chunkVertices.Add(v);
                    }

                    chunkIndices.Add((ushort)remap[v]);
                }
            }

            if (chunkIndices.Count > 0)
            {
                chunks.Add(BuildChunk(s));
            }
        }

        return [.. chunks];

        MeshChunk BuildChunk(int subMeshIndex)
        {
            var positionsAndNormals = new float[chunkVertices.Count * FloatsPerVertex];
            float[]? chunkUvs = withUvs ? new float[chunkVertices.Count * 2] : null;
            float[]? chunkUvs2 = uvs2 is null ? null : new float[chunkVertices.Count * 2];
            float[]? chunkColors = colors is null ? null : new float[chunkVertices.Count * 4];
            for (int i = 0; i < chunkVertices.Count; i++)
            {
                int v = chunkVertices[i];
                Span<float> vertex = positionsAndNormals.AsSpan(i * FloatsPerVertex, FloatsPerVertex);
                (vertex[0], vertex[1], vertex[2]) = (vertices[v].X, vertices[v].Y, vertices[v].Z);
                (vertex[3], vertex[4], vertex[5]) = (normals[v].X, normals[v].Y, normals[v].Z);
                if (chunkUvs is not null)
                {
                    (chunkUvs[i * 2], chunkUvs[i * 2 + 1]) = (uvs[v * 2], uvs[v * 2 + 1]);
                }

                if (chunkUvs2 is not null)
                {
                    (chunkUvs2[i * 2], chunkUvs2[i * 2 + 1]) = (uvs2![v * 2], uvs2[v * 2 + 1]);
                }

                if (chunkColors is not null)
                {
                    Rgba c = colors![v];
                    (chunkColors[i * 4], chunkColors[i * 4 + 1], chunkColors[i * 4 + 2], chunkColors[i * 4 + 3]) = (c.R, c.G, c.B, c.A);
                }
            }

            if (chunkIndices.Count / 3 > SortedChunkTriangles)
            {
                SortIntoPatches(positionsAndNormals, chunkIndices);
            }

            int fullIndices = chunkIndices.Count;
            MeshPatch[] patches = Patches(positionsAndNormals, chunkIndices);
            PatchGroup[][] groups = fullIndices / 3 > SortedChunkTriangles ? PatchLevels.Add(positionsAndNormals, chunkIndices, patches, slidingShows: chunkUvs is not null || chunkColors is not null) : [];
            var chunk = new MeshChunk(positionsAndNormals, chunkUvs, chunkUvs2, chunkColors, [.. chunkIndices], subMeshIndex, patches, groups, fullIndices);
            foreach (int v in chunkVertices)
            {
                remap[v] = -1;
            }

            chunkVertices.Clear();
            chunkIndices.Clear();
            return chunk;
        }
    }

    /// <summary>Orders the triangles by where their centres fall on a Z-order curve through the cube around the chunk; ties keep their order.</summary>
    private static void SortIntoPatches(float[] positionsAndNormals, List<ushort> indices)
    {
        int triangles = indices.Count / 3;
        Float3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        for (int v = 0; v < positionsAndNormals.Length; v += FloatsPerVertex)
        {
            var p = new Float3(positionsAndNormals[v], positionsAndNormals[v + 1], positionsAndNormals[v + 2]);
            min = Float3.Min(min, p);
            max = Float3.Max(max, p);
        }

        // One step for every axis: a flat scan's bumps must not count as much as its length.
        Float3 extent = max - min;
        float size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var keys = new long[triangles];
        for (int t = 0; t < triangles; t++)
        {
            Float3 centre = Float3.Zero;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t * 3 + k] * FloatsPerVertex;
                centre += new Float3(positionsAndNormals[v], positionsAndNormals[v + 1], positionsAndNormals[v + 2]);
            }

            centre /= 3f;
            long code = Spread(Cell(centre.X, min.X, size)) | (Spread(Cell(centre.Y, min.Y, size)) << 1) | (Spread(Cell(centre.Z, min.Z, size)) << 2);
            keys[t] = (code << 32) | (uint)t;
        }

        Array.Sort(keys);
        ushort[] original = [.. indices];
        for (int t = 0; t < triangles; t++)
        {
            int from = (int)(keys[t] & 0xFFFFFFFF) * 3;
            (indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2]) = (original[from], original[from + 1], original[from + 2]);
        }

        // A coordinate as one of 1,024 steps across the cube.
        static uint Cell(float value, float start, float length) => length > 0f ? (uint)System.Math.Clamp((value - start) / length * 1023f, 0f, 1023f) : 0u;

        // The ten bits of a step, two zero bits between each, to interleave with the other axes'.
        static long Spread(uint bits)
        {
            long x = bits & 0x3FF;
            x = (x | (x << 16)) & 0x30000FF;
            x = (x | (x << 8)) & 0x300F00F;
            x = (x | (x << 4)) & 0x30C30C3;
            x = (x | (x << 2)) & 0x9249249;
            return x;
        }
    }

    /// <summary>The chunk's triangles in runs of <see cref="PatchTriangles"/>, with the box around each run.</summary>
    private static MeshPatch[] Patches(float[] positionsAndNormals, List<ushort> indices)
    {
        const int patchIndices = PatchTriangles * 3;
        var patches = new MeshPatch[(indices.Count + patchIndices - 1) / patchIndices];
        for (int c = 0; c < patches.Length; c++)
        {
            int start = c * patchIndices, count = System.Math.Min(patchIndices, indices.Count - start);
            Float3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
            for (int i = start; i < start + count; i++)
            {
                int v = indices[i] * FloatsPerVertex;
                var p = new Float3(positionsAndNormals[v], positionsAndNormals[v + 1], positionsAndNormals[v + 2]);
                min = Float3.Min(min, p);
                max = Float3.Max(max, p);
            }

            patches[c] = new MeshPatch(Aabb.FromMinMax(min, max), [new IndexRun(start, count)]);
        }

        return patches;
    }

    private static Float3[] FaceNormalsFallback(MeshArrays mesh)
    {
        var copy = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }
}
