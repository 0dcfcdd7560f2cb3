using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using RlMesh = Raylib_cs.Mesh;

namespace Tenvo.Platform.Raylib;

/// <summary>One uploaded piece of a mesh: raylib meshes index with 16 bits, so big meshes come in pieces.</summary>
internal readonly record struct GpuMeshChunk(RlMesh Mesh, int SubMeshIndex);

/// <summary>Turns scene meshes into GPU meshes: raylib indexes with 16 bits, so big meshes become several chunks.</summary>
internal static unsafe class GpuMeshUpload
{
    private const int MaxChunkVertices = 65535;

    /// <summary>New meshes uploaded per frame, roughly: a few detailed furniture models, or one floor of any size.</summary>
    private const long UploadBytesPerFrame = 16L * 1024 * 1024;

    public static GpuCache<Mesh, List<GpuMeshChunk>> CreateCache() =>
        new(mesh => mesh.Version, Upload, Unload, mesh => (mesh.Vertices.Length * 32L) + (mesh.Triangles.Length * 2L), UploadBytesPerFrame);

    private static void Unload(List<GpuMeshChunk> chunks)
    {
        foreach (GpuMeshChunk chunk in chunks)
        {
            Raylib_cs.Raylib.UnloadMesh(chunk.Mesh);
        }
    }

    private static List<GpuMeshChunk> Upload(Mesh mesh)
    {
        Float3[] vertices = mesh.Vertices;
        Float3[] normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FaceNormalsFallback(mesh);
        float[] uvs = mesh.Uvs.Length == vertices.Length * 2 ? mesh.Uvs : new float[vertices.Length * 2];
        int[] triangles = mesh.Triangles;

        var chunks = new List<GpuMeshChunk>();
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var chunkVertices = new List<int>(MaxChunkVertices);
        var chunkIndices = new List<int>();

        for (int s = 0; s < mesh.SubMeshes.Count; s++)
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

                    chunkIndices.Add(remap[v]);
                }
            }

            if (chunkIndices.Count > 0)
            {
                chunks.Add(BuildChunk(s));
            }
        }

        return chunks;

        GpuMeshChunk BuildChunk(int subMeshIndex)
        {
            var rl = new RlMesh
            {
                VertexCount = chunkVertices.Count,
                TriangleCount = chunkIndices.Count / 3,
                Vertices = Raylib_cs.Raylib.New<float>((uint)(chunkVertices.Count * 3)),
                Normals = Raylib_cs.Raylib.New<float>((uint)(chunkVertices.Count * 3)),
                TexCoords = Raylib_cs.Raylib.New<float>((uint)(chunkVertices.Count * 2)),
                Indices = Raylib_cs.Raylib.New<ushort>((uint)chunkIndices.Count),
            };

            for (int i = 0; i < chunkVertices.Count; i++)
            {
                int v = chunkVertices[i];
                rl.Vertices[i * 3] = vertices[v].X;
                rl.Vertices[i * 3 + 1] = vertices[v].Y;
                rl.Vertices[i * 3 + 2] = vertices[v].Z;
                rl.Normals[i * 3] = normals[v].X;
                rl.Normals[i * 3 + 1] = normals[v].Y;
                rl.Normals[i * 3 + 2] = normals[v].Z;
                rl.TexCoords[i * 2] = uvs[v * 2];
                rl.TexCoords[i * 2 + 1] = uvs[v * 2 + 1];
                remap[v] = -1;
            }

            for (int i = 0; i < chunkIndices.Count; i++)
            {
                rl.Indices[i] = (ushort)chunkIndices[i];
            }

            chunkVertices.Clear();
            chunkIndices.Clear();
            Raylib_cs.Raylib.UploadMesh(ref rl, false);
            return new GpuMeshChunk(rl, subMeshIndex);
        }
    }

    private static Float3[] FaceNormalsFallback(Mesh mesh)
    {
        var copy = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }
}
