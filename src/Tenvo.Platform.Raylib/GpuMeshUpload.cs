using System.Runtime.CompilerServices;
using Raylib_cs;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Float3 = Tenvo.Platform.Math.Float3;
using Mesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Raylib;

/// <summary>A run of a chunk's indices, and for a coarser copy how far (in the mesh's units) it strays from the triangles it stands for.</summary>
internal readonly record struct IndexRun(int Start, int Count, float Deviation = 0f);

/// <summary>
/// A patch of a chunk's triangles and the box around them in the mesh's frame: the unit that is
/// culled. <see cref="Levels"/> holds its triangles, then coarser copies of them, each level's
/// runs following one another in the patches' order.
/// </summary>
internal readonly record struct GpuCluster(Aabb Bounds, IndexRun[] Levels);

/// <summary>
/// A few neighbouring patches (or groups) and the box around them, with coarser copies of all
/// their triangles at once, finest first: inside a group the patches' shared rims may be merged
/// away too, which a far-off scan needs, since a lone patch can lose no vertex of its rim. Empty
/// when no copy saved enough; the members then draw on their own.
/// </summary>
internal readonly record struct GpuPatchGroup(Aabb Bounds, IndexRun[] Levels);

/// <summary>
/// One uploaded piece of a mesh, drawn with one material: raylib indexes with 16 bits, so big
/// meshes come in pieces. Its vertices hold a position and a normal, and texture coordinates
/// only when a texture is drawn on them.
/// </summary>
internal sealed class GpuMeshChunk(uint vertexArray, uint[] buffers, int subMeshIndex, GpuCluster[] clusters, GpuPatchGroup[][] groups, int indexCount)
{
    public uint VertexArray { get; } = vertexArray;

    public uint[] Buffers { get; } = buffers;

    public int SubMeshIndex { get; } = subMeshIndex;

    /// <summary>The chunk's triangles in their order, in runs with their boxes.</summary>
    public GpuCluster[] Clusters { get; } = clusters;

    /// <summary>
    /// Groups of <see cref="GpuMeshUpload.GroupSize"/> patches, then groups of those groups, up to
    /// one group for the chunk: group i of a tier holds members GroupSize * i onwards of the tier
    /// below. None for a chunk that has no coarser copies.
    /// </summary>
    public GpuPatchGroup[][] Groups { get; } = groups;

    /// <summary>The indices of the chunk's own triangles, the coarser copies left out.</summary>
    public int IndexCount { get; } = indexCount;
}

/// <summary>The GPU copy of a scene mesh: its chunks in sub-mesh order.</summary>
internal sealed class GpuMesh(GpuMeshChunk[] chunks, bool hasUvs)
{
    public GpuMeshChunk[] Chunks { get; } = chunks;

    /// <summary>Whether the vertices carry texture coordinates.</summary>
    public bool HasUvs { get; } = hasUvs;
}

/// <summary>
/// Turns scene meshes into GPU meshes: chunks of at most 65,535 vertices, each cut into runs of
/// triangles that are culled on their own, so a scanned floor seen in part or redrawn in part
/// sends only the triangles near what is seen. The triangles of a big chunk are sorted along a
/// space-filling curve first, so that a run covers a patch rather than a strip across the whole
/// scan; small meshes, such as furniture, keep their order.
/// </summary>
internal static unsafe class GpuMeshUpload
{
    private const int MaxChunkVertices = 65535;

    /// <summary>Triangles of a cluster: a strip of a scanned floor's rows, a few hundred culled at once.</summary>
    private const int ClusterTriangles = 2048;

    /// <summary>Chunks with more triangles than this are sorted into patches.</summary>
    private const int SortedChunkTriangles = 8 * ClusterTriangles;

    /// <summary>Coarser copies kept of a big chunk's patches, each with a grid twice as wide.</summary>
    private const int MaxCoarserLevels = 5;

    /// <summary>A coarser level must cut its finer neighbour's triangles to this share or less.</summary>
    private const float MinLevelShare = 0.9f;

    /// <summary>Patches (or groups) taken together for a group's coarser copies.</summary>
    public const int GroupSize = 4;

    /// <summary>Coarser copies kept of each group, the first with the grid its members' coarsest used.</summary>
    private const int MaxGroupLevels = 2;

    private const int FloatsPerVertex = 6;
    private const int GlFloat = 0x1406;

    /// <summary>New meshes uploaded per frame, roughly: a few detailed furniture models, or one floor of any size.</summary>
    private const long UploadBytesPerFrame = 16L * 1024 * 1024;

    /// <summary>
    /// The cache of uploaded meshes; the meshes in <paramref name="textured"/> get texture
    /// coordinates (when they have them), the others go without. A big mesh is cut, sorted and
    /// given its coarser copies on a worker thread and goes up a frame after that is done: on the
    /// main thread the work held a 125k-triangle piece of a scan for 40-120 ms.
    /// </summary>
    public static GpuCache<Mesh, GpuMesh> CreateCache(HashSet<Mesh> textured)
    {
        // Weakly held: a floor dropped before it went up takes its prepared chunks with it.
        var preparing = new ConditionalWeakTable<Mesh, Preparation>();
        return new GpuCache<Mesh, GpuMesh>(
            mesh => mesh.Version,
            mesh => Load(TakePrepared(preparing, mesh, UvsFor(textured, mesh)) ?? Prepare(MeshArrays.Of(mesh), UvsFor(textured, mesh))),
            Unload,
            mesh => (mesh.Vertices.Length * FloatsPerVertex * 4L) + (mesh.Triangles.Length * 2L),
            UploadBytesPerFrame,
            mesh => mesh.TriangleCount <= SortedChunkTriangles || IsPrepared(preparing, mesh, UvsFor(textured, mesh)));
    }

    public static bool HasUvs(Mesh mesh) => mesh.Vertices.Length > 0 && mesh.Uvs.Length == mesh.Vertices.Length * 2;

    private static bool UvsFor(HashSet<Mesh> textured, Mesh mesh) => textured.Contains(mesh) && HasUvs(mesh);

    /// <summary>Whether the worker has prepared this version of the mesh; starts it on the first question.</summary>
    private static bool IsPrepared(ConditionalWeakTable<Mesh, Preparation> preparing, Mesh mesh, bool withUvs)
    {
        if (!preparing.TryGetValue(mesh, out Preparation? preparation) || preparation.Version != mesh.Version || preparation.WithUvs != withUvs)
        {
            MeshArrays arrays = MeshArrays.Of(mesh);
            preparation = new Preparation(mesh.Version, withUvs, Task.Run(() => Prepare(arrays, withUvs)));
            preparing.AddOrUpdate(mesh, preparation);
        }

        return preparation.Work.IsCompleted;
    }

    /// <summary>The worker's result for this version of the mesh, once; a failure there is thrown here, as an upload's would be.</summary>
    private static PreparedMesh? TakePrepared(ConditionalWeakTable<Mesh, Preparation> preparing, Mesh mesh, bool withUvs)
    {
        if (!preparing.TryGetValue(mesh, out Preparation? preparation))
        {
            return null;
        }

        preparing.Remove(mesh);
        bool current = preparation.Version == mesh.Version && preparation.WithUvs == withUvs && preparation.Work.IsCompleted;
        return current ? preparation.Work.GetAwaiter().GetResult() : null;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (GpuMeshChunk chunk in gpu.Chunks)
        {
            Rlgl.UnloadVertexArray(chunk.VertexArray);
            foreach (uint buffer in chunk.Buffers)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }
    }

    /// <summary>Cuts the mesh into chunks in the GPU's layout, sorted into patches with their coarser copies when big; touches no GPU state.</summary>
    private static PreparedMesh Prepare(MeshArrays mesh, bool withUvs)
    {
        Float3[] vertices = mesh.Vertices;
        Float3[] normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FaceNormalsFallback(mesh);
        float[] uvs = mesh.Uvs;
        int[] triangles = mesh.Triangles;

        var chunks = new List<PreparedChunk>();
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

        return new PreparedMesh([.. chunks], withUvs);

        PreparedChunk BuildChunk(int subMeshIndex)
        {
            var positionsAndNormals = new float[chunkVertices.Count * FloatsPerVertex];
            float[]? chunkUvs = withUvs ? new float[chunkVertices.Count * 2] : null;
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
            }

            if (chunkIndices.Count / 3 > SortedChunkTriangles)
            {
                SortIntoPatches(positionsAndNormals, chunkIndices);
            }

            int fullIndices = chunkIndices.Count;
            GpuCluster[] clusters = Clusters(positionsAndNormals, chunkIndices);
            GpuPatchGroup[][] groups = fullIndices / 3 > SortedChunkTriangles ? AddCoarserLevels(positionsAndNormals, chunkIndices, clusters, slidingShows: chunkUvs is not null) : [];
            var chunk = new PreparedChunk(positionsAndNormals, chunkUvs, [.. chunkIndices], subMeshIndex, clusters, groups, fullIndices);
            foreach (int v in chunkVertices)
            {
                remap[v] = -1;
            }

            chunkVertices.Clear();
            chunkIndices.Clear();
            return chunk;
        }
    }

    /// <summary>Sends prepared chunks to the GPU: a vertex array each, its buffers and attributes.</summary>
    private static GpuMesh Load(PreparedMesh prepared)
    {
        var chunks = new GpuMeshChunk[prepared.Chunks.Length];
        for (int c = 0; c < chunks.Length; c++)
        {
            PreparedChunk chunk = prepared.Chunks[c];
            uint vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            var buffers = new List<uint>(3);
            fixed (float* data = chunk.PositionsAndNormals)
            {
                buffers.Add(Rlgl.LoadVertexBuffer(data, chunk.PositionsAndNormals.Length * sizeof(float), false));
            }

            const int stride = FloatsPerVertex * sizeof(float);
            Rlgl.SetVertexAttribute(ShaderPrograms.PositionAttribute, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(ShaderPrograms.PositionAttribute);
            Rlgl.SetVertexAttribute(ShaderPrograms.NormalAttribute, 3, GlFloat, false, stride, 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(ShaderPrograms.NormalAttribute);
            if (chunk.Uvs is { } uvs)
            {
                fixed (float* data = uvs)
                {
                    buffers.Add(Rlgl.LoadVertexBuffer(data, uvs.Length * sizeof(float), false));
                }

                Rlgl.SetVertexAttribute(ShaderPrograms.TexCoordAttribute, 2, GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute(ShaderPrograms.TexCoordAttribute);
            }

            fixed (ushort* data = chunk.Indices)
            {
                buffers.Add(Rlgl.LoadVertexBufferElement(data, chunk.Indices.Length * sizeof(ushort), false));
            }

            Rlgl.DisableVertexArray();
            chunks[c] = new GpuMeshChunk(vertexArray, [.. buffers], chunk.SubMeshIndex, chunk.Clusters, chunk.Groups, chunk.FullIndices);
        }

        return new GpuMesh(chunks, prepared.WithUvs);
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

    /// <summary>The chunk's triangles in runs of <see cref="ClusterTriangles"/>, with the box around each run.</summary>
    private static GpuCluster[] Clusters(float[] positionsAndNormals, List<ushort> indices)
    {
        const int clusterIndices = ClusterTriangles * 3;
        var clusters = new GpuCluster[(indices.Count + clusterIndices - 1) / clusterIndices];
        for (int c = 0; c < clusters.Length; c++)
        {
            int start = c * clusterIndices, count = System.Math.Min(clusterIndices, indices.Count - start);
            Float3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
            for (int i = start; i < start + count; i++)
            {
                int v = indices[i] * FloatsPerVertex;
                var p = new Float3(positionsAndNormals[v], positionsAndNormals[v + 1], positionsAndNormals[v + 2]);
                min = Float3.Min(min, p);
                max = Float3.Max(max, p);
            }

            clusters[c] = new GpuCluster(Aabb.FromMinMax(min, max), [new IndexRun(start, count)]);
        }

        return clusters;
    }

    /// <summary>
    /// Appends coarser copies of every patch to the chunk's indices, a level at a time, the grid
    /// doubling from twice the chunk's mean edge; a level that saves too little ends the list.
    /// Then groups the patches, and the groups, a tier at a time, each tier's copies going on
    /// from the grid of the last copy kept. Answers the group tiers.
    /// </summary>
    private static GpuPatchGroup[][] AddCoarserLevels(float[] positionsAndNormals, List<ushort> indices, GpuCluster[] clusters, bool slidingShows)
    {
        var simplifier = new PatchSimplifier();
        var full = indices.ToArray();
        float cell = 2f * MeanEdge(positionsAndNormals, full);
        if (!(cell > 0f))
        {
            return [];
        }

        var patchRuns = clusters.Select(c => c.Levels[0]).ToArray();
        var patchLevels = new List<IndexRun[]>();
        int previous = full.Length;
        float lastCell = cell;
        for (int level = 1; level <= MaxCoarserLevels; level++, cell *= 2f)
        {
            if (AddLevel(patchRuns, cell, previous) is not { } runs)
            {
                break;
            }

            patchLevels.Add(runs);
            previous = runs.Sum(r => r.Count);
            lastCell = cell;
        }

        for (int c = 0; c < clusters.Length; c++)
        {
            clusters[c] = clusters[c] with { Levels = [clusters[c].Levels[0], .. patchLevels.Select(runs => runs[c])] };
        }

        // Each tier groups the one below; a group's own triangles are its patches', which lie together in the full indices.
        var tiers = new List<GpuPatchGroup[]>();
        Aabb[] memberBounds = clusters.Select(c => c.Bounds).ToArray();
        IndexRun[] memberRuns = patchRuns;
        while (memberRuns.Length > 1)
        {
            var groupRuns = new IndexRun[(memberRuns.Length + GroupSize - 1) / GroupSize];
            var groupBounds = new Aabb[groupRuns.Length];
            for (int g = 0; g < groupRuns.Length; g++)
            {
                int first = g * GroupSize, last = System.Math.Min(first + GroupSize, memberRuns.Length) - 1;
                groupRuns[g] = new IndexRun(memberRuns[first].Start, memberRuns[last].Start + memberRuns[last].Count - memberRuns[first].Start);
                groupBounds[g] = memberBounds[first];
                for (int m = first + 1; m <= last; m++)
                {
                    groupBounds[g] = groupBounds[g].Encapsulate(memberBounds[m]);
                }
            }

            var groupLevels = new List<IndexRun[]>();
            float tierCell = lastCell;
            for (int level = 0; level < MaxGroupLevels; level++)
            {
                float levelCell = lastCell * (1 << level);
                if (AddLevel(groupRuns, levelCell, previous) is not { } runs)
                {
                    break;
                }

                groupLevels.Add(runs);
                previous = runs.Sum(r => r.Count);
                tierCell = levelCell;
            }

            lastCell = tierCell;
            tiers.Add([.. groupRuns.Select((_, g) => new GpuPatchGroup(groupBounds[g], [.. groupLevels.Select(runs => runs[g])]))]);
            (memberRuns, memberBounds) = (groupRuns, groupBounds);
        }

        return [.. tiers];

        // One coarser copy of every run's triangles, appended; none (and nothing appended) when they save too little.
        IndexRun[]? AddLevel(IndexRun[] owners, float levelCell, int finer)
        {
            int levelStart = indices.Count;
            var runs = new IndexRun[owners.Length];
            for (int o = 0; o < owners.Length; o++)
            {
                int start = indices.Count;
                int count = simplifier.Simplify(positionsAndNormals, FloatsPerVertex, full.AsSpan(owners[o].Start, owners[o].Count), levelCell, slidingShows, indices, out float deviation);
                runs[o] = new IndexRun(start, count, deviation);
            }

            if (indices.Count - levelStart > finer * MinLevelShare)
            {
                indices.RemoveRange(levelStart, indices.Count - levelStart);
                return null;
            }

            return runs;
        }
    }

    private static float MeanEdge(float[] positionsAndNormals, ushort[] indices)
    {
        double sum = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t] * FloatsPerVertex, b = indices[t + 1] * FloatsPerVertex;
            float dx = positionsAndNormals[a] - positionsAndNormals[b], dy = positionsAndNormals[a + 1] - positionsAndNormals[b + 1], dz = positionsAndNormals[a + 2] - positionsAndNormals[b + 2];
            sum += MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }

        return indices.Length >= 3 ? (float)(sum / (indices.Length / 3)) : 0f;
    }

    private static Float3[] FaceNormalsFallback(MeshArrays mesh)
    {
        var copy = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    /// <summary>What the preparation reads of a mesh, taken on the main thread: a mesh's setters replace its arrays, never write into them.</summary>
    private sealed record MeshArrays(Float3[] Vertices, Float3[] Normals, float[] Uvs, int[] Triangles, SubMesh[] SubMeshes)
    {
        public static MeshArrays Of(Mesh mesh) => new(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles, [.. mesh.SubMeshes]);
    }

    private sealed record PreparedChunk(float[] PositionsAndNormals, float[]? Uvs, ushort[] Indices, int SubMeshIndex, GpuCluster[] Clusters, GpuPatchGroup[][] Groups, int FullIndices);

    private sealed record PreparedMesh(PreparedChunk[] Chunks, bool WithUvs);

    private sealed record Preparation(int Version, bool WithUvs, Task<PreparedMesh> Work);
}
