using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMaterial = SharpGLTF.Schema2.Material;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Makes scene materials for a model's glTF materials: base colour, base colour texture,
/// metallic and glossiness. Which shader each kind of material gets is decided by three lookups
/// a program may replace.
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

        var material = new SceneMaterial(shader) { Name = source?.Name ?? "default" };
        MaterialChannel? baseColor = source?.FindChannel("BaseColor") ?? source?.FindChannel("Diffuse");
        System.Numerics.Vector4 color = baseColor?.Color ?? System.Numerics.Vector4.One;
        material.Color = new Rgba(color.X, color.Y, color.Z, color.W);
        if (baseColor?.Texture?.PrimaryImage is { } image)
        {
            material.MainTexture = textureOf(image);
        }

        if (source?.FindChannel("MetallicRoughness") is { } metallicRoughness)
        {
            SetIfPresent(material, MaterialProperties.Metallic, metallicRoughness.GetFactor("MetallicFactor"));
            SetIfPresent(material, MaterialProperties.Glossiness, 1f - metallicRoughness.GetFactor("RoughnessFactor"));
        }

        SetIfPresent(material, MaterialProperties.SpecularHighlights, 1f);
        SetIfPresent(material, MaterialProperties.EnvironmentReflections, 1f);
        return material;
    }

    private static void SetIfPresent(SceneMaterial material, string property, float value)
    {
        if (material.HasProperty(property))
        {
            material.SetFloat(property, value);
        }
    }
}
