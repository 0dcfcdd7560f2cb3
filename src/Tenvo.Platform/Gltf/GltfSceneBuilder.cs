/*
 * Builds scene nodes depth first from a glTF scene, giving each its transform and, where its mesh
 * has something to show, a renderer. BuildNode asks MeshOf for the mesh, MeshOf asks MaterialOf
 * for each triangle primitive's material, and the generator calls back to TextureOf for the images
 * it wants. Results are kept for the life of the builder, so nodes that share a mesh, material or
 * image in the model share it in the scene too.
 */
using StbImageSharp;
using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Turns a loaded model's scene into scene nodes, meshes and materials. glTF is right-handed
/// with +Z forward; the scene is left-handed, so X is mirrored (positions, normals, rotations)
/// and every triangle's winding reversed, keeping the model's front facing +Z.
/// </summary>
internal sealed class GltfSceneBuilder(GltfMaterialGenerator generator, IGltfLogger logger, GltfImportSettings settings)
{
    /// <summary>
    /// A null value means the mesh was tried and had nothing to show, so it is not built, or warned
    /// about, a second time.
    /// </summary>
    private readonly Dictionary<GltfMesh, (SceneMesh Mesh, SceneMaterial[] Materials)?> meshes = [];
    private readonly Dictionary<SharpGLTF.Schema2.Material, SceneMaterial?> materials = [];
    /// <summary>
    /// Null marks an image that could not be decoded, which keeps the attempt and its warning to
    /// one per image.
    /// </summary>
    private readonly Dictionary<Image, Texture?> textures = [];
    /// <summary>
    /// Names already given by this builder, filled when unique names are asked for. Build does not
    /// clear it, so a second scene avoids the names of the first.
    /// </summary>
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from materials because primitives without a material have a null source, which a
    /// dictionary does not take as a key.
    /// </summary>
    private SceneMaterial? defaultMaterial;

    public void Build(SharpGLTF.Schema2.Scene scene, SceneNode parent)
    {
        foreach (GltfNode node in scene.VisualChildren)
        {
            BuildNode(node, parent);
        }
    }

    private void BuildNode(GltfNode source, SceneNode parent)
    {
        SceneNode node = parent.World.CreateNode(NameFor(source), parent);
        SharpGLTF.Transforms.AffineTransform local = source.LocalTransform;
        // A matrix with shear has no exact scale, rotation and translation, so this fails and the
        // parts are taken from GetDecomposed instead.
        if (!local.TryDecompose(out System.Numerics.Vector3 scale, out System.Numerics.Quaternion rotation, out System.Numerics.Vector3 translation))
        {
            logger.Warning($"Node '{source.Name}' has a transform that is not a scale, rotation and translation; its shear is dropped.");
            SharpGLTF.Transforms.AffineTransform decomposed = local.GetDecomposed();
            (scale, rotation, translation) = (decomposed.Scale, decomposed.Rotation, decomposed.Translation);
        }

        node.LocalPosition = new Float3(-translation.X, translation.Y, translation.Z);
        // Mirroring X keeps turns about X and reverses those about Y and Z, hence the two changed
        // signs. This must match the mirrored positions, or children would swing to the wrong
        // side.
        node.LocalRotation = new Rotation(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
        // Scale acts along the node's own axes, so mirroring leaves it as it is.
        node.LocalScale = scale;

        // A node without a mesh to show still exists, since its children hang from it and take its
        // transform.
        if (source.Mesh is not null && MeshOf(source.Mesh) is { } built)
        {
            node.AddComponent(new MeshRenderer(built.Mesh) { SharedMaterials = built.Materials });
        }

        foreach (GltfNode child in source.VisualChildren)
        {
            BuildNode(child, node);
        }
    }

    private string NameFor(GltfNode source)
    {
        string name = string.IsNullOrWhiteSpace(source.Name) ? $"Node{source.LogicalIndex}" : source.Name;
        if (!settings.UniqueNodeNames)
        {
            return name;
        }

        string unique = name;
        // Add answers false for a name already taken. Three nodes called "Arm" become "Arm",
        // "Arm_1" and "Arm_2"; the number is put after the first name each time, not after the
        // last attempt.
        for (int i = 1; !names.Add(unique); i++)
        {
            unique = $"{name}_{i}";
        }

        return unique;
    }

    private (SceneMesh Mesh, SceneMaterial[] Materials)? MeshOf(GltfMesh source)
    {
        // This finds a stored null as well and returns it.
        if (meshes.TryGetValue(source, out var known))
        {
            return known;
        }

        // The primitives are joined into one mesh. Vertices and normals have one entry per vertex,
        // uvs two floats, and ranges and meshMaterials stay in step, one entry of each per
        // primitive kept.
        var vertices = new List<Float3>();
        var normals = new List<Float3>();
        var uvs = new List<float>();
        var triangles = new List<int>();
        var ranges = new List<SubMesh>();
        var meshMaterials = new List<SceneMaterial>();
        bool missingNormals = false;
        foreach (MeshPrimitive primitive in source.Primitives)
        {
            // Strips and fans pass too, because GetTriangleIndices takes them apart into single
            // triangles.
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                logger.Warning($"Mesh '{source.Name}' has a {primitive.DrawPrimitiveType} primitive; only triangles are shown.");
                continue;
            }

            // A null material means no shader was found; such a primitive is left out before any
            // of its vertices are added.
            if (primitive.GetVertexAccessor("POSITION") is not { } positionAccessor || MaterialOf(primitive.Material) is not { } material)
            {
                continue;
            }

            // Indices of a primitive count from its own first vertex. If 24 vertices are there
            // already, its index 0 becomes 24.
            int first = vertices.Count;
            IList<System.Numerics.Vector3> positions = positionAccessor.AsVector3Array();
            IList<System.Numerics.Vector3>? normalValues = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            IList<System.Numerics.Vector2>? uvValues = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            // One flag serves the whole mesh: a single primitive without normals has them
            // recalculated for the mesh.
            missingNormals |= normalValues is null;
            for (int i = 0; i < positions.Count; i++)
            {
                vertices.Add(new Float3(-positions[i].X, positions[i].Y, positions[i].Z));
                // Missing values are filled with zeros so that the lists keep the length of the
                // vertices and later primitives stay aligned.
                System.Numerics.Vector3 n = normalValues is not null && i < normalValues.Count ? normalValues[i] : System.Numerics.Vector3.Zero;
                normals.Add(new Float3(-n.X, n.Y, n.Z));
                System.Numerics.Vector2 uv = uvValues is not null && i < uvValues.Count ? uvValues[i] : System.Numerics.Vector2.Zero;
                uvs.Add(uv.X);
                uvs.Add(uv.Y);
            }

            int start = triangles.Count;
            foreach ((int a, int b, int c) in primitive.GetTriangleIndices())
            {
                // Mirroring X turns the winding around; reversing it keeps the front faces front.
                triangles.Add(first + a);
                // With 24 vertices before it, triangle 0, 1, 2 is stored as 24, 26, 25.
                triangles.Add(first + c);
                triangles.Add(first + b);
            }

            // Start and length count indices, not triangles: two triangles after twelve indices
            // give 12 and 6.
            ranges.Add(new SubMesh(start, triangles.Count - start));
            meshMaterials.Add(material);
        }

        (SceneMesh, SceneMaterial[])? result = null;
        if (ranges.Count > 0)
        {
            // Indices switch to 32 bits above 65000 vertices, a little before the 65536 that 16
            // bits can tell apart.
            var mesh = new SceneMesh(string.IsNullOrWhiteSpace(source.Name) ? $"Mesh{source.LogicalIndex}" : source.Name)
            {
                Vertices = vertices.ToArray(),
                Normals = normals.ToArray(),
                Uvs = uvs.ToArray(),
                Triangles = triangles.ToArray(),
                Uses32BitIndices = vertices.Count > 65000,
            };
            mesh.SetSubMeshes(ranges.ToArray());
            if (missingNormals)
            {
                mesh.RecalculateNormals();
            }

            mesh.RecalculateBounds();
            result = (mesh, meshMaterials.ToArray());
        }

        meshes[source] = result;
        return result;
    }

    private SceneMaterial? MaterialOf(SharpGLTF.Schema2.Material? source)
    {
        if (source is null)
        {
            return defaultMaterial ??= generator.Generate(null, TextureOf);
        }

        if (!materials.TryGetValue(source, out SceneMaterial? material))
        {
            // TextureOf is handed over as a callback, so an image is decoded when the generator
            // has a use for it and not merely because the model contains it.
            material = generator.Generate(source, TextureOf);
            materials[source] = material;
        }

        return material;
    }

    private Texture? TextureOf(Image image)
    {
        if (textures.TryGetValue(image, out Texture? known))
        {
            return known;
        }

        Texture? texture = null;
        try
        {
            // Four channels are asked for whatever the image holds, so the data has four bytes per
            // pixel: 16 for an image of 2 x 2.
            ImageResult decoded = ImageResult.FromMemory(image.Content.Content.ToArray(), ColorComponents.RedGreenBlueAlpha);
            texture = new Texture(decoded.Width, decoded.Height, decoded.Data) { GenerateMipmaps = settings.GenerateMipmaps, AnisotropicLevel = settings.AnisotropicFilterLevel };
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // The exceptions listed count as an unreadable image, and the model goes on without
            // that texture; others end the build.
            logger.Warning($"Image '{image.Name}' could not be decoded ({e.Message}); its material is shown without it.");
        }

        textures[image] = texture;
        return texture;
    }
}
