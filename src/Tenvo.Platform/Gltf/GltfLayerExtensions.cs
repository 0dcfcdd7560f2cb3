using SharpGLTF.Schema2;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMaterial = SharpGLTF.Schema2.Material;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Approximations of the layers glTF adds over a metallic-roughness surface: sheen becomes a rim
/// of its colour over the base colour, transmission a see-through blend. The other layers
/// (clearcoat, specular, index of refraction, volume) are left out; they leave the base colour,
/// metalness and roughness as the core material gives them.
/// </summary>
internal static class GltfLayerExtensions
{
    /// <summary>
    /// The coverage left to a fully transmissive surface: blending cannot refract, and glass of
    /// coverage 0 would vanish with its highlights.
    /// </summary>
    public const float ClearestGlassCoverage = 0.15f;

    public static void Apply(GltfMaterial source, SceneMaterial material)
    {
        if (source.FindChannel("SheenColor") is { } sheen && material.HasProperty(MaterialProperties.SheenColor))
        {
            System.Numerics.Vector4 color = sheen.Color;
            material.SetColor(MaterialProperties.SheenColor, new Rgba(color.X, color.Y, color.Z, 1f));
            if (source.FindChannel("SheenRoughness") is { } roughness)
            {
                material.SetFloat(MaterialProperties.SheenRoughness, roughness.GetFactor("RoughnessFactor"));
            }
        }

        // A cut-out keeps its cut: transmission through what is left is not worth a blended pass.
        // Only the dielectric part lets light through; metal reflects it.
        if (source.FindChannel("Transmission") is { } transmission && material.RenderMode != MaterialRenderMode.Cutout
            && transmission.GetFactor("TransmissionFactor") * (1f - System.Math.Clamp(material.GetFloat(MaterialProperties.Metallic), 0f, 1f)) is > 0f and var factor)
        {
            float coverage = material.RenderMode == MaterialRenderMode.Transparent ? material.Color.A : 1f;
            material.RenderMode = MaterialRenderMode.Transparent;
            material.Color = material.Color with { A = coverage * System.Math.Max(1f - factor, ClearestGlassCoverage) };
        }
    }
}
