using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Turns a read model's main scene into a template: nodes, meshes, materials and decoded
/// textures, made once and on a worker thread. glTF is right-handed with +Z forward; the scene is
/// left-handed, so X is mirrored (positions, normals, rotations) and every triangle's winding
/// reversed, keeping the model's front facing +Z.
/// </summary>
internal sealed partial class GltfTemplateBuilder(GltfMaterialGenerator generator, IGltfLogger logger, GltfImportSettings settings)
{
    private readonly Dictionary<(GltfMesh Source, bool Mirrored), (SceneMesh Mesh, SceneMaterial[] Materials)?> meshes = [];
    private readonly Dictionary<SharpGLTF.Schema2.Material, SceneMaterial?> materials = [];
    private readonly GltfTextures textures = new(logger, settings);
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private SceneMaterial? defaultMaterial;

    /// <summary>Builds the template of a model whose cost <see cref="GltfDecodeCost"/> has checked.</summary>
    public GltfTemplate Build(ModelRoot model)
    {
        SharpGLTF.Schema2.Scene? scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        return new GltfTemplate(scene is null ? null : NodesOf(scene), model.LogicalMaterials.Count, model.LogicalScenes.Count);
    }

    /// <summary>The scene's nodes, parents before children, without recursion (the tree's depth was checked, but a stack is cheaper still).</summary>
    private List<GltfTemplateNode> NodesOf(SharpGLTF.Schema2.Scene scene)
    {
        var nodes = new List<GltfTemplateNode>();
        var pending = new Stack<(GltfNode Source, int Parent, bool ParentMirrored)>();
        foreach (GltfNode root in scene.VisualChildren.Reverse())
        {
            pending.Push((root, -1, false));
        }

        while (pending.TryPop(out var next))
        {
            int index = nodes.Count;
            bool mirrored = next.ParentMirrored ^ (next.Source.LocalMatrix.GetDeterminant() < 0f);
            nodes.Add(NodeOf(next.Source, next.Parent, mirrored));
            AddInstances(next.Source, index, mirrored, nodes);
            foreach (GltfNode child in next.Source.VisualChildren.Reverse())
            {
                pending.Push((child, index, mirrored));
            }
        }

        return nodes;
    }

    /// <summary>A node of the template; a <paramref name="mirrored"/> one (its transforms within the model turn it inside out) shows its mesh with the winding turned back.</summary>
    private GltfTemplateNode NodeOf(GltfNode source, int parent, bool mirrored)
    {
        SharpGLTF.Transforms.AffineTransform local = source.LocalTransform;
        if (!local.TryDecompose(out Vector3 scale, out Quaternion rotation, out Vector3 translation))
        {
            logger.Warning($"Node '{source.Name}' has a transform that is not a scale, rotation and translation; its shear is dropped.");
            SharpGLTF.Transforms.AffineTransform decomposed = local.GetDecomposed();
            (scale, rotation, translation) = (decomposed.Scale, decomposed.Rotation, decomposed.Translation);
        }

        // An instanced node's mesh is drawn by its instances alone.
        var built = source.Mesh is null || IsInstanced(source) ? null : MeshOf(source.Mesh, mirrored);
        return new GltfTemplateNode(NameFor(source), parent, ScenePosition(translation), SceneRotation(rotation), scale, built?.Mesh, built?.Materials);
    }

    private static Float3 ScenePosition(Vector3 translation) => new(-translation.X, translation.Y, translation.Z);

    private static Rotation SceneRotation(Quaternion rotation) => new(rotation.X, -rotation.Y, -rotation.Z, rotation.W);

    private (SceneMesh Mesh, SceneMaterial[] Materials)? MeshOf(GltfMesh source, bool mirrored) => mirrored ? MirroredMeshOf(source) : MeshOf(source);

    private string NameFor(GltfNode source) => UniqueName(string.IsNullOrWhiteSpace(source.Name) ? $"Node{source.LogicalIndex}" : source.Name);

    private string UniqueName(string name)
    {
        if (!settings.UniqueNodeNames)
        {
            return name;
        }

        string unique = name;
        for (int i = 1; !names.Add(unique); i++)
        {
            unique = $"{name}_{i}";
        }

        return unique;
    }

    /// <summary>The mesh with every triangle's winding reversed, sharing its vertex data, for nodes whose transform mirrors it.</summary>
    private (SceneMesh Mesh, SceneMaterial[] Materials)? MirroredMeshOf(GltfMesh source)
    {
        if (meshes.TryGetValue((source, true), out var known))
        {
            return known;
        }

        (SceneMesh Mesh, SceneMaterial[] Materials)? result = null;
        if (MeshOf(source) is { } plain)
        {
            int[] triangles = (int[])plain.Mesh.Triangles.Clone();
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
            }

            var mesh = new SceneMesh(plain.Mesh.Name)
            {
                Vertices = plain.Mesh.Vertices,
                Normals = plain.Mesh.Normals,
                Uvs = plain.Mesh.Uvs,
                Uvs2 = plain.Mesh.Uvs2,
                Colors = plain.Mesh.Colors,
                Triangles = triangles,
                Uses32BitIndices = plain.Mesh.Uses32BitIndices,
            };
            mesh.SetSubMeshes([.. plain.Mesh.SubMeshes]);
            mesh.RecalculateBounds();
            result = (mesh, plain.Materials);
        }

        meshes[(source, true)] = result;
        return result;
    }

    private (SceneMesh Mesh, SceneMaterial[] Materials)? MeshOf(GltfMesh source)
    {
        if (meshes.TryGetValue((source, false), out var known))
        {
            return known;
        }

        var shown = new List<(MeshPrimitive Primitive, SceneMaterial Material, Accessor Positions)>();
        int vertexCount = 0;
        foreach (MeshPrimitive primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                logger.Warning($"Mesh '{source.Name}' has a {primitive.DrawPrimitiveType} primitive; only triangles are shown.");
                continue;
            }

            if (primitive.GetVertexAccessor("POSITION") is { } positions && MaterialOf(primitive.Material) is { } material)
            {
                shown.Add((primitive, material, positions));
                vertexCount += positions.Count;
            }
        }

        (SceneMesh, SceneMaterial[])? result = shown.Count == 0 ? null : (BuildMesh(source, shown, vertexCount), [.. shown.Select(s => s.Material)]);
        meshes[(source, false)] = result;
        return result;
    }

    private SceneMesh BuildMesh(GltfMesh source, List<(MeshPrimitive Primitive, SceneMaterial Material, Accessor Positions)> shown, int vertexCount)
    {
        var vertices = new Float3[vertexCount];
        var normals = new Float3[vertexCount];
        var uvs = new float[vertexCount * 2];
        // The second set and the colours only for meshes that have them: the rest pay nothing for either.
        float[]? uvs2 = shown.Exists(s => s.Material.UsesSecondUvs) ? new float[vertexCount * 2] : null;
        IList<Vector4>?[]? colorValues = ColorsOf(source, shown);
        Rgba[]? colors = colorValues is null ? null : new Rgba[vertexCount];
        var triangles = new List<int>(vertexCount * 2);
        var ranges = new SubMesh[shown.Count];
        bool missingNormals = false;
        int first = 0;
        for (int p = 0; p < shown.Count; p++)
        {
            (MeshPrimitive primitive, SceneMaterial material, Accessor positionAccessor) = shown[p];
            IList<Vector3> positions = positionAccessor.AsVector3Array();
            IList<Vector3>? normalValues = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            missingNormals |= normalValues is null;
            for (int i = 0; i < positions.Count; i++)
            {
                Vector3 position = positions[i];
                vertices[first + i] = new Float3(-position.X, position.Y, position.Z);
                if (normalValues is not null && i < normalValues.Count)
                {
                    Vector3 n = normalValues[i];
                    normals[first + i] = new Float3(-n.X, n.Y, n.Z);
                }
            }

            WriteUvs(primitive, material, 0, positions.Count, uvs.AsSpan(first * 2, positions.Count * 2));
            if (uvs2 is not null && material.UsesSecondUvs)
            {
                WriteUvs(primitive, material, 1, positions.Count, uvs2.AsSpan(first * 2, positions.Count * 2));
            }

            if (colors is not null)
            {
                WriteColors(colorValues![p], colors.AsSpan(first, positions.Count));
            }

            int start = triangles.Count;
            AddTriangles(source, primitive, first, positions.Count, triangles);
            ranges[p] = new SubMesh(start, triangles.Count - start);
            first += positions.Count;
        }

        var mesh = new SceneMesh(string.IsNullOrWhiteSpace(source.Name) ? $"Mesh{source.LogicalIndex}" : source.Name)
        {
            Vertices = vertices,
            Normals = normals,
            Uvs = uvs,
            Uvs2 = uvs2,
            Colors = colors,
            Triangles = triangles.ToArray(),
            Uses32BitIndices = vertexCount > 65000,
        };
        mesh.SetSubMeshes(ranges);
        if (missingNormals)
        {
            mesh.RecalculateNormals();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// One set of the texture coordinates the material's maps read (0: TEXCOORD_0, 1:
    /// TEXCOORD_1, or TEXCOORD_0 where the primitive lacks the set), through the texture transform
    /// of the first map on that set, the base colour's first, so a model that maps its colour
    /// through a texture transform shows as meant.
    /// </summary>
    private static void WriteUvs(MeshPrimitive primitive, SceneMaterial material, int set, int count, Span<float> uvs)
    {
        if ((primitive.GetVertexAccessor("TEXCOORD_" + set) ?? primitive.GetVertexAccessor("TEXCOORD_0")) is not { } accessor)
        {
            return;
        }

        TextureTransform? transform = TransformOf(primitive.Material, material, set);
        IList<Vector2> values = accessor.AsVector2Array();
        Matrix3x2 matrix = transform?.Matrix ?? Matrix3x2.Identity;
        for (int i = 0; i < count && i < values.Count; i++)
        {
            Vector2 uv = transform is null ? values[i] : Vector2.Transform(values[i], matrix);
            uvs[i * 2] = uv.X;
            uvs[(i * 2) + 1] = uv.Y;
        }
    }

    /// <summary>The texture transform of the first map the material shows from this set; null when that map has none or no map reads the set.</summary>
    private static TextureTransform? TransformOf(SharpGLTF.Schema2.Material? source, SceneMaterial material, int set)
    {
        if (source is null)
        {
            return null;
        }

        foreach ((string channelName, string property) in GltfMaterialGenerator.Maps)
        {
            if (material.GetTexture(property) is not null && material.GetTextureCoordinateSet(property) == set
                && source.FindChannel(channelName) is { Texture: not null } channel && GltfMaterialGenerator.UvSetOf(channel) == set)
            {
                return channel.TextureTransform;
            }
        }

        return null;
    }

    /// <summary>
    /// Each shown primitive's COLOR_0 as RGBA (alpha 1 where it is RGB), null where it has none;
    /// null for a mesh none of whose primitives has it. Colours of a kind glTF does not allow are
    /// left out, told once for the mesh.
    /// </summary>
    private IList<Vector4>?[]? ColorsOf(GltfMesh source, List<(MeshPrimitive Primitive, SceneMaterial Material, Accessor Positions)> shown)
    {
        IList<Vector4>?[]? colors = null;
        string? refused = null;
        for (int p = 0; p < shown.Count; p++)
        {
            if (shown[p].Primitive.GetVertexAccessor("COLOR_0") is not { } accessor)
            {
                continue;
            }

            bool allowed = accessor.Dimensions is DimensionType.VEC3 or DimensionType.VEC4
                && (accessor.Encoding == EncodingType.FLOAT || (accessor.Normalized && accessor.Encoding is EncodingType.UNSIGNED_BYTE or EncodingType.UNSIGNED_SHORT));
            if (allowed)
            {
                colors ??= new IList<Vector4>?[shown.Count];
                colors[p] = accessor.AsColorArray(1f);
            }
            else
            {
                refused ??= $"{accessor.Dimensions} {accessor.Encoding}{(accessor.Normalized ? " normalized" : "")}";
            }
        }

        if (refused is not null)
        {
            logger.Warning($"Mesh '{source.Name}' has vertex colours of a kind glTF does not allow ({refused}); they are left out.");
        }

        return colors;
    }

    /// <summary>A primitive's vertex colours, kept within 0 to 1; white where it has none (or fewer than its vertices).</summary>
    private static void WriteColors(IList<Vector4>? values, Span<Rgba> colors)
    {
        int count = values is null ? 0 : System.Math.Min(values.Count, colors.Length);
        for (int i = 0; i < count; i++)
        {
            Vector4 c = values![i];
            colors[i] = new Rgba(Unit(c.X), Unit(c.Y), Unit(c.Z), Unit(c.W));
        }

        colors[count..].Fill(Rgba.White);

        // NaN goes to 0, as a colour past the format's range would otherwise light or darken the surface.
        static float Unit(float value) => value >= 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>The primitive's triangles, each index checked against its vertices: one past them would be read out of bounds when drawn.</summary>
    private static void AddTriangles(GltfMesh mesh, MeshPrimitive primitive, int first, int vertexCount, List<int> triangles)
    {
        // Mirroring X turns the winding around; reversing it keeps the front faces front.
        if (primitive.DrawPrimitiveType == PrimitiveType.TRIANGLES && primitive.IndexAccessor is { } indexAccessor)
        {
            IList<uint> indices = indexAccessor.AsIndicesArray();
            for (int i = 0; i + 2 < indices.Count; i += 3)
            {
                uint a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (a >= vertexCount || b >= vertexCount || c >= vertexCount)
                {
                    throw IndexPastVertices(mesh, vertexCount);
                }

                triangles.Add(first + (int)a);
                triangles.Add(first + (int)c);
                triangles.Add(first + (int)b);
            }

            return;
        }

        foreach ((int a, int b, int c) in primitive.GetTriangleIndices())
        {
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount)
            {
                throw IndexPastVertices(mesh, vertexCount);
            }

            triangles.Add(first + a);
            triangles.Add(first + c);
            triangles.Add(first + b);
        }
    }

    private static GltfRefusedException IndexPastVertices(GltfMesh mesh, int vertexCount) =>
        new($"mesh {mesh.LogicalIndex} has a triangle corner past its {vertexCount} vertices");

    private SceneMaterial? MaterialOf(SharpGLTF.Schema2.Material? source)
    {
        if (source is null)
        {
            return defaultMaterial ??= generator.Generate(null, textures.Of);
        }

        if (!materials.TryGetValue(source, out SceneMaterial? material))
        {
            material = generator.Generate(source, textures.Of, logger.Warning);
            materials[source] = material;
        }

        return material;
    }
}
