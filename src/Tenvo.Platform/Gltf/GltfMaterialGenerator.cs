using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMaterial = SharpGLTF.Schema2.Material;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Makes scene materials for a model's glTF materials: alpha mode, sides, base colour, metallic
/// and roughness, normal, occlusion and emission, each with its texture read from its own set of
/// texture coordinates. A map the material cannot show (on a set past the two a mesh carries, or
/// an image that is missing or does not decode) is left out with its factors, the base colour's
/// excepted: an emissive factor without its map would light the whole surface, while the base
/// colour alone is the surface's own tint. Which shader each kind of material gets is decided by three
/// lookups a program may replace. Generating touches only the new material and the texture
/// lookup, so it may run on a worker thread.
/// </summary>
public class GltfMaterialGenerator
{
    /// <summary>The texture coordinate sets a mesh carries: TEXCOORD_0 and TEXCOORD_1.</summary>
    internal const int CarriedUvSets = 2;

    public GltfMaterialGenerator(ShaderLibrary shaders)
    {
        Shaders = shaders;
    }

    /// <summary>Each glTF channel with a map and the material property that holds its texture, the base colour first.</summary>
    internal static IReadOnlyList<(string Channel, string Property)> Maps { get; } =
    [
        ("BaseColor", MaterialProperties.MainTexture),
        ("Diffuse", MaterialProperties.MainTexture),
        ("MetallicRoughness", MaterialProperties.MetallicGlossMap),
        ("Normal", MaterialProperties.BumpMap),
        ("Occlusion", MaterialProperties.OcclusionMap),
        ("Emissive", MaterialProperties.EmissionMap),
    ];

    protected ShaderLibrary Shaders { get; }

    /// <summary>What became of a channel's map.</summary>
    private enum MapOutcome
    {
        /// <summary>The channel has no map: its factors stand alone.</summary>
        None,

        /// <summary>The material shows the map: its factors multiply it.</summary>
        Shown,

        /// <summary>The channel has a map that the material does not show: its factors are left out too.</summary>
        LeftOut,
    }

    /// <summary>The shader of metallic-roughness materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindMetallicRoughnessShader() => Shaders.Find(ShaderLibrary.Lit);

    /// <summary>The shader of specular-glossiness materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindSpecularGlossinessShader() => Shaders.Find(ShaderLibrary.Lit);

    /// <summary>The shader of unlit materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindUnlitShader() => Shaders.Find(ShaderLibrary.UnlitTexture);

    /// <summary>The texture coordinate set a channel's map reads, a texture transform's own set first.</summary>
    internal static int UvSetOf(MaterialChannel channel) => channel.TextureTransform?.TextureCoordinateOverride ?? channel.TextureCoordinate;

    /// <summary>
    /// The scene material of a glTF material (null: the model's default material); null when no
    /// shader is found. Maps on sets the mesh does not carry are told to <paramref name="warn"/> in one line.
    /// </summary>
    internal SceneMaterial? Generate(GltfMaterial? source, Func<SharpGLTF.Schema2.Texture, Texture?> textureOf, Action<string>? warn = null)
    {
        bool unlit = source?.Unlit ?? false;
        bool specularGlossiness = source?.FindChannel("Diffuse") is not null;
        Scene.Shader? shader = unlit ? FindUnlitShader() : specularGlossiness ? FindSpecularGlossinessShader() : FindMetallicRoughnessShader();
        if (shader is null)
        {
            return null;
        }

        var material = new SceneMaterial(shader)
        {
            Name = source?.Name ?? "default",
            RenderMode = source?.Alpha switch
            {
                AlphaMode.MASK => MaterialRenderMode.Cutout,
                AlphaMode.BLEND => MaterialRenderMode.Transparent,
                _ => MaterialRenderMode.Opaque,
            },
            DoubleSided = source?.DoubleSided ?? false,
        };
        if (material.RenderMode == MaterialRenderMode.Cutout)
        {
            SetIfPresent(material, MaterialProperties.Cutoff, source!.AlphaCutoff);
        }

        var offSets = new List<string>();
        MaterialChannel? baseColor = source?.FindChannel("BaseColor") ?? source?.FindChannel("Diffuse");
        // The base colour keeps its factor without its map: a surface in its own tint, never a glow.
        PlaceMap(material, MaterialProperties.MainTexture, baseColor, "base colour", textureOf, offSets);
        if (offSets.Count > 0)
        {
            offSets[0] = offSets[0].Replace(")", ", its colour kept)", StringComparison.Ordinal);
        }

        System.Numerics.Vector4 color = baseColor?.Color ?? System.Numerics.Vector4.One;
        material.Color = new Rgba(color.X, color.Y, color.Z, color.W);

        if (source?.FindChannel("MetallicRoughness") is { } metallicRoughness
            && PlaceMap(material, MaterialProperties.MetallicGlossMap, metallicRoughness, "metal-roughness", textureOf, offSets) != MapOutcome.LeftOut)
        {
            SetIfPresent(material, MaterialProperties.Metallic, metallicRoughness.GetFactor("MetallicFactor"));
            SetIfPresent(material, MaterialProperties.Glossiness, 1f - metallicRoughness.GetFactor("RoughnessFactor"));
        }

        if (source?.FindChannel("Normal") is { } normal && PlaceMap(material, MaterialProperties.BumpMap, normal, "normal", textureOf, offSets) == MapOutcome.Shown)
        {
            SetIfPresent(material, MaterialProperties.BumpScale, normal.GetFactor("NormalScale"));
        }

        if (source?.FindChannel("Occlusion") is { } occlusion && PlaceMap(material, MaterialProperties.OcclusionMap, occlusion, "occlusion", textureOf, offSets) == MapOutcome.Shown)
        {
            SetIfPresent(material, MaterialProperties.OcclusionStrength, occlusion.GetFactor("OcclusionStrength"));
        }

        if (source?.FindChannel("Emissive") is { } emissive && material.HasProperty(MaterialProperties.EmissionColor)
            && PlaceMap(material, MaterialProperties.EmissionMap, emissive, "emissive", textureOf, offSets) != MapOutcome.LeftOut)
        {
            System.Numerics.Vector4 glow = emissive.Color * emissive.GetFactor("EmissiveStrength");
            material.SetColor(MaterialProperties.EmissionColor, new Rgba(glow.X, glow.Y, glow.Z, 1f));
        }

        if (offSets.Count > 0)
        {
            string name = string.IsNullOrWhiteSpace(source!.Name) ? $"material {source.LogicalIndex}" : $"'{source.Name}'";
            warn?.Invoke($"Material {name} is shown without its {string.Join(" and ", offSets)} and {(offSets.Count == 1 ? "its factors" : "their factors")}: "
                + $"only texture coordinate sets 0 and {CarriedUvSets - 1} are carried.");
        }

        if (source is not null)
        {
            GltfLayerExtensions.Apply(source, material);
        }

        return material;
    }

    /// <summary>Gives the material the channel's map, read from the channel's set of texture coordinates, where the shader reads it.</summary>
    private static MapOutcome PlaceMap(SceneMaterial material, string property, MaterialChannel? channel, string what, Func<SharpGLTF.Schema2.Texture, Texture?> textureOf, List<string> offSets)
    {
        if (channel?.Texture is not { } map)
        {
            return MapOutcome.None;
        }

        if (!material.HasProperty(property) || map.PrimaryImage is null)
        {
            return MapOutcome.LeftOut;
        }

        int set = UvSetOf(channel.Value);
        if (set is < 0 or >= CarriedUvSets)
        {
            offSets.Add($"{what} map (set {set})");
            return MapOutcome.LeftOut;
        }

        if (textureOf(map) is not { } texture)
        {
            return MapOutcome.LeftOut;
        }

        material.SetTexture(property, texture, set);
        return MapOutcome.Shown;
    }

    private static void SetIfPresent(SceneMaterial material, string property, float value)
    {
        if (material.HasProperty(property))
        {
            material.SetFloat(property, value);
        }
    }
}
