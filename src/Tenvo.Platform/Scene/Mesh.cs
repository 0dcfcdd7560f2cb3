using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>A range of a mesh's triangle list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry in its node's local frame. Front faces wind clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    private Float3[] vertices = [];
    private Float3[] normals = [];
    private float[] uvs = [];
    private float[]? uvs2;
    private Rgba[]? colors;
    private int[] triangles = [];
    private SubMesh[] subMeshes = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Increases on every change, so the renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public Aabb Bounds { get; private set; }

    /// <summary>Whether the index buffer needs 32 bits (more than 65000 vertices).</summary>
    public bool Uses32BitIndices { get; set; }

    public Float3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value;
            Version++;
        }
    }

    public Float3[] Normals
    {
        get => normals;
        set
        {
            normals = value;
            Version++;
        }
    }

    /// <summary>Texture coordinates, two floats per vertex; empty when the mesh has none.</summary>
    public float[] Uvs
    {
        get => uvs;
        set
        {
            uvs = value;
            Version++;
        }
    }

    /// <summary>The second set of texture coordinates, two floats per vertex, for the maps a material reads from it; null when the mesh has none.</summary>
    public float[]? Uvs2
    {
        get => uvs2;
        set
        {
            uvs2 = value;
            Version++;
        }
    }

    /// <summary>Vertex colours (linear), multiplied into the base colour, alpha into coverage; null when the mesh has none.</summary>
    public Rgba[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value;
            subMeshes = [new SubMesh(0, value.Length)];
            Version++;
        }
    }

    /// <summary>Index ranges drawn with the renderer's materials in order; one range by default.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    public int TriangleCount => triangles.Length / 3;

    public void SetSubMeshes(SubMesh[] ranges)
    {
        foreach (SubMesh range in ranges)
        {
            if (range.IndexStart < 0 || range.IndexCount < 0 || range.IndexStart + range.IndexCount > triangles.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(ranges), "A sub-mesh lies outside the triangle list.");
            }
        }

        subMeshes = ranges;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Float3 min = vertices[0], max = vertices[0];
        foreach (Float3 v in vertices)
        {
            min = Float3.Min(min, v);
            max = Float3.Max(max, v);
        }

        Bounds = Aabb.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var sums = new Float3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Float3 faceNormal = Float3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += faceNormal;
            sums[b] += faceNormal;
            sums[c] += faceNormal;
        }

        for (int i = 0; i < sums.Length; i++)
        {
            sums[i] = sums[i].Normalized;
        }

        Normals = sums;
    }
}
