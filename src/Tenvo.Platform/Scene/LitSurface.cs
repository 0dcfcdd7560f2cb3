using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// What the lit shader makes of a material drawn by a renderer under the scene's lighting, all
/// but the textures: the renderer hands these values to the GPU as they are.
/// </summary>
/// <param name="Metallic">0 for a dielectric, 1 for a bare metal.</param>
/// <param name="Roughness">Perceptual roughness, 0 a mirror, 1 fully matte.</param>
/// <param name="Specular">How much of the lights' specular highlights is drawn.</param>
/// <param name="Reflection">How brightly the ambient surroundings are reflected.</param>
/// <param name="AmbientGradient">How much brighter the ambient light is from above than on average (and darker from below).</param>
/// <param name="ReceivesShadows">Whether the main light's shadow falls on the surface.</param>
/// <param name="NormalScale">How far the normal map tilts the surface.</param>
/// <param name="OcclusionStrength">How much of the occlusion map darkens the ambient light.</param>
/// <param name="Emission">Light the surface gives off, before its emission texture.</param>
/// <param name="Sheen">Colour of the sheen drawn toward the outline; black for none.</param>
/// <param name="SheenRoughness">How far in from the outline the sheen reaches, 0 to 1.</param>
public readonly record struct LitSurface(
    float Metallic,
    float Roughness,
    float Specular,
    float Reflection,
    float AmbientGradient,
    bool ReceivesShadows,
    float NormalScale,
    float OcclusionStrength,
    Rgba Emission,
    Rgba Sheen,
    float SheenRoughness)
{
    /// <summary>Ambient light from above over the average, for renderers that use light probes: a room lit from its ceiling and windows.</summary>
    public const float SkyAmbientGain = 0.25f;

    public static LitSurface Of(Material material, MeshRenderer renderer, SceneLighting lighting) => new(
        Metallic: System.Math.Clamp(material.GetFloat(MaterialProperties.Metallic), 0f, 1f),
        Roughness: System.Math.Clamp(1f - material.GetFloat(MaterialProperties.Glossiness), 0f, 1f),
        Specular: System.Math.Clamp(material.GetFloat(MaterialProperties.SpecularHighlights), 0f, 1f),
        Reflection: renderer.UseReflectionProbes
            ? System.Math.Clamp(material.GetFloat(MaterialProperties.EnvironmentReflections), 0f, 1f) * System.Math.Max(lighting.ReflectionIntensity, 0f)
            : 0f,
        AmbientGradient: renderer.UseLightProbes ? SkyAmbientGain : 0f,
        ReceivesShadows: renderer.ReceiveShadows,
        NormalScale: material.GetFloat(MaterialProperties.BumpScale),
        OcclusionStrength: System.Math.Clamp(material.GetFloat(MaterialProperties.OcclusionStrength), 0f, 1f),
        // A shader that knows no emission would otherwise take the white every unset colour has.
        Emission: material.HasProperty(MaterialProperties.EmissionColor) ? material.GetColor(MaterialProperties.EmissionColor) : Rgba.Black,
        Sheen: material.HasProperty(MaterialProperties.SheenColor) ? material.GetColor(MaterialProperties.SheenColor) : Rgba.Black,
        SheenRoughness: System.Math.Clamp(material.GetFloat(MaterialProperties.SheenRoughness), 0f, 1f));
}
