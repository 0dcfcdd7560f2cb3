using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Tenvo.SampleAssets;

/// <summary>
/// Writes simple models as GLB: one node whose mesh has a coloured primitive per part group.
/// Geometry is given in the scene's frame (left-handed, +Z forward) and mirrored along X into
/// glTF's right-handed frame, so that importing it gives back the same geometry.
/// </summary>
public sealed class GlbWriter
{
    private readonly List<(string Material, Vector4 Color, List<Vector3> Vertices, List<Vector3> Normals, List<int> Triangles)> groups = [];

    /// <summary>A quad of four corners in order around its edge, front face toward <paramref name="facing"/>.</summary>
    public GlbWriter Quad(string material, Vector4 color, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        var group = Group(material, color);
        Vector3 normal = Vector3.Normalize(facing);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f)
        {
            (b, d) = (d, b);
        }

        int v = group.Vertices.Count;
        group.Vertices.AddRange([a, b, c, d]);
        group.Normals.AddRange([normal, normal, normal, normal]);
        group.Triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        return this;
    }

    /// <summary>A closed box from min to max with outward faces.</summary>
    public GlbWriter Box(string material, Vector4 color, Vector3 min, Vector3 max)
    {
        Vector3 p(float x, float y, float z) => new(x, y, z);
        Quad(material, color, p(min.X, max.Y, min.Z), p(min.X, max.Y, max.Z), p(max.X, max.Y, max.Z), p(max.X, max.Y, min.Z), Vector3.UnitY);
        Quad(material, color, p(min.X, min.Y, min.Z), p(min.X, min.Y, max.Z), p(max.X, min.Y, max.Z), p(max.X, min.Y, min.Z), -Vector3.UnitY);
        Quad(material, color, p(min.X, min.Y, min.Z), p(min.X, max.Y, min.Z), p(max.X, max.Y, min.Z), p(max.X, min.Y, min.Z), -Vector3.UnitZ);
        Quad(material, color, p(min.X, min.Y, max.Z), p(min.X, max.Y, max.Z), p(max.X, max.Y, max.Z), p(max.X, min.Y, max.Z), Vector3.UnitZ);
        Quad(material, color, p(min.X, min.Y, min.Z), p(min.X, max.Y, min.Z), p(min.X, max.Y, max.Z), p(min.X, min.Y, max.Z), -Vector3.UnitX);
        Quad(material, color, p(max.X, min.Y, min.Z), p(max.X, max.Y, min.Z), p(max.X, max.Y, max.Z), p(max.X, min.Y, max.Z), Vector3.UnitX);
        return this;
    }

    /// <summary>The model as GLB bytes: one mesh on one node named <paramref name="nodeName"/>.</summary>
    public byte[] ToGlb(string nodeName) => ToModel(nodeName).WriteGLB().ToArray();

    /// <summary>The model in memory: one mesh on one node named <paramref name="nodeName"/>.</summary>
    public ModelRoot ToModel(string nodeName)
    {
        ModelRoot model = ModelRoot.CreateModel();
        Mesh mesh = model.CreateMesh(nodeName);
        foreach (var group in groups.Where(g => g.Triangles.Count > 0))
        {
            MeshPrimitive primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", VectorAccessor(model, group.Vertices.Select(Mirror)));
            primitive.SetVertexAccessor("NORMAL", VectorAccessor(model, group.Normals.Select(Mirror)));

            // Mirroring X turns the winding around; reversing each triangle keeps its front face.
            var indices = new int[group.Triangles.Count];
            for (int i = 0; i < indices.Length; i += 3)
            {
                (indices[i], indices[i + 1], indices[i + 2]) = (group.Triangles[i], group.Triangles[i + 2], group.Triangles[i + 1]);
            }

            Accessor indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);

            SharpGLTF.Schema2.Material material = model.CreateMaterial(group.Material);
            material.InitializePBRMetallicRoughness();
            MaterialChannel baseColor = material.FindChannel("BaseColor")!.Value;
            baseColor.Color = group.Color;
            MaterialChannel metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
            metallicRoughness.SetFactor("MetallicFactor", 0f);
            metallicRoughness.SetFactor("RoughnessFactor", 0.85f);
            primitive.Material = material;
        }

        Scene scene = model.UseScene("Scene");
        scene.CreateNode(nodeName).Mesh = mesh;
        model.DefaultScene = scene;
        return model;
    }

    private (string Material, Vector4 Color, List<Vector3> Vertices, List<Vector3> Normals, List<int> Triangles) Group(string material, Vector4 color)
    {
        foreach (var group in groups)
        {
            if (group.Material == material)
            {
                return group;
            }
        }

        var created = (material, color, new List<Vector3>(), new List<Vector3>(), new List<int>());
        groups.Add(created);
        return created;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Accessor VectorAccessor(ModelRoot model, IEnumerable<Vector3> values)
    {
        Vector3[] data = values.ToArray();
        Accessor accessor = model.CreateAccessor();
        BufferView view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 12, BufferMode.ARRAY_BUFFER);
        accessor.SetVertexData(view, 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        accessor.UpdateBounds();
        return accessor;
    }
}
