using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.Bench;

/// <summary>
/// A floor model as a scanner writes it, as GLB bytes: a 10 x 8 m height field (gentle waves,
/// millimetres of noise) cut into square chunks, each its own mesh and node with normals, texture
/// coordinates and 32-bit indices, all sharing one material. With surface noise, every vertex
/// is also moved along its normal and the normals follow the rough faces, as a depth sensor's are.
/// </summary>
public static class ScannedFloorGlb
{
    /// <summary>
    /// SceneDrawWindow derives its editable area and render bounds from these two, but its chair
    /// spacing and drag path are fixed numbers that would not follow a change.
    /// </summary>
    public const float Width = 10f;
    public const float Depth = 8f;

    /// <summary>
    /// The model with about <paramref name="triangles"/> triangles over <paramref name="chunksPerSide"/> squared chunks, its
    /// vertices moved up to <paramref name="surfaceNoiseMeters"/> either way along their normals.
    /// </summary>
    public static byte[] Create(int triangles, int chunksPerSide = 2, float surfaceNoiseMeters = 0f)
    {
        int chunks = chunksPerSide * chunksPerSide;
        int cellsPerChunk = triangles / (2 * chunks);
        int columns = (int)MathF.Round(MathF.Sqrt(cellsPerChunk * Width / Depth));
        int rows = cellsPerChunk / columns;

        ModelRoot model = ModelRoot.CreateModel();
        SharpGLTF.Schema2.Material material = model.CreateMaterial("scan");
        material.InitializePBRMetallicRoughness();
        Scene scene = model.UseScene("Scene");
        var random = new Random(11);
        float chunkWidth = Width / chunksPerSide, chunkDepth = Depth / chunksPerSide;
        for (int cz = 0; cz < chunksPerSide; cz++)
        {
            for (int cx = 0; cx < chunksPerSide; cx++)
            {
                string name = $"scan_chunk_{cx}_{cz}";
                SharpGLTF.Schema2.Mesh mesh = model.CreateMesh(name);
                Chunk(model, mesh.CreatePrimitive(), material, random, cx * chunkWidth, cz * chunkDepth, chunkWidth, chunkDepth, columns, rows, surfaceNoiseMeters);
                scene.CreateNode(name).Mesh = mesh;
            }
        }

        model.DefaultScene = scene;
        return model.WriteGLB().ToArray();
    }

    private static void Chunk(ModelRoot model, MeshPrimitive primitive, SharpGLTF.Schema2.Material material, Random random, float x0, float z0, float width, float depth, int columns, int rows, float surfaceNoiseMeters)
    {
        int count = (columns + 1) * (rows + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        float dx = width / columns, dz = depth / rows;
        for (int r = 0, v = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++, v++)
            {
                float x = x0 + c * dx, z = z0 + r * dz;
                float noise = (float)(random.NextDouble() - 0.5) * 0.004f;
                Vector2 slope = Slope(x, z);
                positions[v] = new Vector3(x, Height(x, z) + noise, z);
                normals[v] = Vector3.Normalize(new Vector3(-slope.X, 1f, -slope.Y));
                uvs[v] = new Vector2(x / Width, z / Depth);
            }
        }

        var indices = new int[columns * rows * 6];
        for (int r = 0, i = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++, i += 6)
            {
                int a = r * (columns + 1) + c, b = a + columns + 1;
                (indices[i], indices[i + 1], indices[i + 2]) = (a, b, b + 1);
                (indices[i + 3], indices[i + 4], indices[i + 5]) = (a, b + 1, a + 1);
            }
        }

        if (surfaceNoiseMeters > 0f)
        {
            SurfaceNoise.Apply(positions, normals, indices, surfaceNoiseMeters, random.Next());
        }

        primitive.SetVertexAccessor("POSITION", GlbWriter.VectorAccessor(model, positions));
        primitive.SetVertexAccessor("NORMAL", GlbWriter.VectorAccessor(model, normals));
        Accessor uvAccessor = model.CreateAccessor();
        uvAccessor.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray(), 0, null, 8, BufferMode.ARRAY_BUFFER), 0, count, AttributeFormat.Float2);
        primitive.SetVertexAccessor("TEXCOORD_0", uvAccessor);
        Accessor indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
    }

    /// <summary>A floor that is not quite flat: two long waves of a centimetre or so.</summary>
    private static float Height(float x, float z) => 0.008f * MathF.Sin(x * 0.9f) + 0.006f * MathF.Cos(z * 1.3f);

    /// <summary>The height's slope along X and Z.</summary>
    private static Vector2 Slope(float x, float z) => new(0.0072f * MathF.Cos(x * 0.9f), -0.0078f * MathF.Sin(z * 1.3f));
}
