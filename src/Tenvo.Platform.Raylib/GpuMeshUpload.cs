using System.Runtime.CompilerServices;
using Raylib_cs;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Mesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// One uploaded piece of a mesh, drawn with one material: raylib indexes with 16 bits, so big
/// meshes come in pieces. Its vertices hold a position and a normal, texture coordinates only
/// when a texture is drawn on them, and a colour only when the mesh has vertex colours.
/// </summary>
internal sealed class GpuMeshChunk(uint vertexArray, uint[] buffers, MeshChunk prepared)
{
    public uint VertexArray { get; } = vertexArray;

    public uint[] Buffers { get; } = buffers;

    public int SubMeshIndex { get; } = prepared.SubMeshIndex;

    /// <summary>The chunk's triangles in their order, in patches with their boxes.</summary>
    public MeshPatch[] Patches { get; } = prepared.Patches;

    /// <summary>The groups of patches, tier by tier (see <see cref="MeshChunk.Groups"/>).</summary>
    public PatchGroup[][] Groups { get; } = prepared.Groups;

    /// <summary>The indices of the chunk's own triangles, the coarser copies left out.</summary>
    public int IndexCount { get; } = prepared.FullIndices;

    /// <summary>The box around the chunk's triangles, in the mesh's frame.</summary>
    public Aabb Bounds { get; } = BoundsOf(prepared.Patches);

    private static Aabb BoundsOf(MeshPatch[] patches)
    {
        Aabb bounds = patches.Length > 0 ? patches[0].Bounds : default;
        foreach (MeshPatch patch in patches)
        {
            bounds = bounds.Encapsulate(patch.Bounds);
        }

        return bounds;
    }
}

/// <summary>The GPU copy of a scene mesh: its chunks in sub-mesh order.</summary>
internal sealed class GpuMesh(GpuMeshChunk[] chunks, bool hasUvs, bool hasUvs2, bool hasColors)
{
    public GpuMeshChunk[] Chunks { get; } = chunks;

    /// <summary>Whether the vertices carry texture coordinates.</summary>
    public bool HasUvs { get; } = hasUvs;

    /// <summary>Whether the vertices carry a second set of texture coordinates.</summary>
    public bool HasUvs2 { get; } = hasUvs2;

    /// <summary>Whether the vertices carry colours.</summary>
    public bool HasColors { get; } = hasColors;
}

/// <summary>
/// Turns scene meshes into GPU meshes, cut into chunks and patches (see <see cref="MeshChunks"/>),
/// a vertex array each.
/// </summary>
internal static unsafe class GpuMeshUpload
{
    private const int FloatsPerVertex = MeshChunks.FloatsPerVertex;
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
            mesh => Load(TakePrepared(preparing, mesh, UvsFor(textured, mesh)) ?? MeshChunks.Cut(MeshArrays.Of(mesh), UvsFor(textured, mesh)), UvsFor(textured, mesh)),
            Unload,
            mesh => ((mesh.Vertices.Length * FloatsPerVertex + (mesh.Colors is null ? 0 : 4) + (mesh.Uvs2 is null ? 0 : 2)) * 4L) + (mesh.Triangles.Length * 2L),
            UploadBytesPerFrame,
            mesh => mesh.TriangleCount <= MeshChunks.SortedChunkTriangles || IsPrepared(preparing, mesh, UvsFor(textured, mesh)));
    }

    public static bool HasUvs(Mesh mesh) => mesh.Vertices.Length > 0 && mesh.Uvs.Length == mesh.Vertices.Length * 2;

    private static bool UvsFor(HashSet<Mesh> textured, Mesh mesh) => textured.Contains(mesh) && HasUvs(mesh);

    /// <summary>Whether the worker has prepared this version of the mesh; starts it on the first question.</summary>
    private static bool IsPrepared(ConditionalWeakTable<Mesh, Preparation> preparing, Mesh mesh, bool withUvs)
    {
        if (!preparing.TryGetValue(mesh, out Preparation? preparation) || preparation.Version != mesh.Version || preparation.WithUvs != withUvs)
        {
            MeshArrays arrays = MeshArrays.Of(mesh);
            preparation = new Preparation(mesh.Version, withUvs, Task.Run(() => MeshChunks.Cut(arrays, withUvs)));
            preparing.AddOrUpdate(mesh, preparation);
        }

        return preparation.Work.IsCompleted;
    }

    /// <summary>The worker's result for this version of the mesh, once; a failure there is thrown here, as an upload's would be.</summary>
    private static MeshChunk[]? TakePrepared(ConditionalWeakTable<Mesh, Preparation> preparing, Mesh mesh, bool withUvs)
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

    /// <summary>Sends prepared chunks to the GPU: a vertex array each, its buffers and attributes.</summary>
    private static GpuMesh Load(MeshChunk[] prepared, bool withUvs)
    {
        var chunks = new GpuMeshChunk[prepared.Length];
        for (int c = 0; c < chunks.Length; c++)
        {
            MeshChunk chunk = prepared[c];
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
            AddAttribute(buffers, chunk.Uvs, ShaderPrograms.TexCoordAttribute, 2);
            AddAttribute(buffers, chunk.Uvs2, ShaderPrograms.TexCoord2Attribute, 2);
            AddAttribute(buffers, chunk.Colors, ShaderPrograms.ColorAttribute, 4);

            fixed (ushort* data = chunk.Indices)
            {
                buffers.Add(Rlgl.LoadVertexBufferElement(data, chunk.Indices.Length * sizeof(ushort), false));
            }

            Rlgl.DisableVertexArray();
            chunks[c] = new GpuMeshChunk(vertexArray, [.. buffers], chunk);
        }

        return new GpuMesh(chunks, withUvs, prepared.Length > 0 && prepared[0].Uvs2 is not null, prepared.Length > 0 && prepared[0].Colors is not null);
    }

    /// <summary>A buffer of its own for one attribute of the vertex array being set up, when the chunk has it.</summary>
    private static void AddAttribute(List<uint> buffers, float[]? values, uint attribute, int components)
    {
        if (values is null)
        {
            return;
        }

        fixed (float* data = values)
        {
            buffers.Add(Rlgl.LoadVertexBuffer(data, values.Length * sizeof(float), false));
        }

        Rlgl.SetVertexAttribute(attribute, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(attribute);
    }

    private sealed record Preparation(int Version, bool WithUvs, Task<MeshChunk[]> Work);
}
