using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMaterial = SharpGLTF.Schema2.Material;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Makes scene materials for a model's glTF materials: alpha mode, sides, base colour, metallic
/// and roughness, normal, occlusion and emission, each with its texture. Which shader each kind
/// of material gets is decided by three lookups a program may replace. Generating touches only
/// the new material and the texture lookup, so it may run on a worker thread.
/// </summary>
public class GltfMaterialGenerator
{
    public GltfMaterialGenerator(ShaderLibrary shaders)
    {
        Shaders = shaders;
    }

    protected ShaderLibrary Shaders { get; }

    /// <summary>The shader of metallic-roughness materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindMetallicRoughnessShader() => Shaders.Find(ShaderLibrary.Lit);

    /// <summary>The shader of specular-glossiness materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindSpecularGlossinessShader() => Shaders.Find(ShaderLibrary.Lit);

    /// <summary>The shader of unlit materials, or null when none is found.</summary>
    public virtual Scene.Shader? FindUnlitShader() => Shaders.Find(ShaderLibrary.UnlitTexture);

    /// <summary>The scene material of a glTF material (null: the model's default material); null when no shader is found.</summary>
    internal SceneMaterial? Generate(GltfMaterial? source, Func<Image, Texture?> textureOf)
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

        MaterialChannel? baseColor = source?.FindChannel("BaseColor") ?? source?.FindChannel("Diffuse");
        System.Numerics.Vector4 color = baseColor?.Color ?? System.Numerics.Vector4.One;
        material.Color = new Rgba(color.X, color.Y, color.Z, color.W);
        // The mesh carries the one set of texture coordinates the base colour uses; textures on another set are left out.
        int uvSet = baseColor is { } main ? UvSetOf(main) : 0;
        SetTexture(material, MaterialProperties.MainTexture, baseColor, uvSet, textureOf);

        if (source?.FindChannel("MetallicRoughness") is { } metallicRoughness)
        {
            SetIfPresent(material, MaterialProperties.Metallic, metallicRoughness.GetFactor("MetallicFactor"));
            SetIfPresent(material, MaterialProperties.Glossiness, 1f - metallicRoughness.GetFactor("RoughnessFactor"));
            SetTexture(material, MaterialProperties.MetallicGlossMap, metallicRoughness, uvSet, textureOf);
        }

        if (source?.FindChannel("Normal") is { Texture: not null } normal && SetTexture(material, MaterialProperties.BumpMap, normal, uvSet, textureOf))
        {
            SetIfPresent(material, MaterialProperties.BumpScale, normal.GetFactor("NormalScale"));
        }

        if (source?.FindChannel("Occlusion") is { Texture: not null } occlusion && SetTexture(material, MaterialProperties.OcclusionMap, occlusion, uvSet, textureOf))
        {
            SetIfPresent(material, MaterialProperties.OcclusionStrength, occlusion.GetFactor("OcclusionStrength"));
        }

        if (source?.FindChannel("Emissive") is { } emissive && material.HasProperty(MaterialProperties.EmissionColor))
        {
            System.Numerics.Vector4 glow = emissive.Color * emissive.GetFactor("EmissiveStrength");
            material.SetColor(MaterialProperties.EmissionColor, new Rgba(glow.X, glow.Y, glow.Z, 1f));
            SetTexture(material, MaterialProperties.EmissionMap, emissive, uvSet, textureOf);
        }

        if (source is not null)
        {
            GltfLayerExtensions.Apply(source, material);
        }

        return material;
    }

    private static int UvSetOf(MaterialChannel channel) => channel.TextureTransform?.TextureCoordinateOverride ?? channel.TextureCoordinate;

    /// <summary>Gives the material the channel's texture where the shader reads it; true when it did.</summary>
    private static bool SetTexture(SceneMaterial material, string property, MaterialChannel? channel, int uvSet, Func<Image, Texture?> textureOf)
    {
        if (!material.HasProperty(property) || channel?.Texture?.PrimaryImage is not { } image || UvSetOf(channel.Value) != uvSet
            || textureOf(image) is not { } texture)
        {
            return false;
        }

        material.SetTexture(property, texture);
        return true;
    }

    private static void SetIfPresent(SceneMaterial material, string property, float value)
    {
        if (material.HasProperty(property))
        {
            material.SetFloat(property, value);
        }
    }
}
