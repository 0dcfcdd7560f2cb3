namespace Tenvo.Platform.Scene;

/// <summary>Names of the material properties the platform's shaders read.</summary>
public static class MaterialProperties
{
    /// <summary>Base colour (linear); its alpha is the coverage.</summary>
    public const string Color = "_Color";
    public const string BaseColor = "_BaseColor";

    /// <summary>Base colour texture (sRGB), multiplied by <see cref="Color"/>.</summary>
    public const string MainTexture = "_MainTex";

    /// <summary>One minus the perceptual roughness.</summary>
    public const string Glossiness = "_Glossiness";
    public const string Metallic = "_Metallic";

    /// <summary>Roughness in green and metalness in blue (linear), multiplying the two factors.</summary>
    public const string MetallicGlossMap = "_MetallicGlossMap";

    /// <summary>Tangent-space normal map (linear), +Y up the picture.</summary>
    public const string BumpMap = "_BumpMap";

    /// <summary>How far the normal map tilts the surface's X and Y; 1 as drawn.</summary>
    public const string BumpScale = "_BumpScale";

    /// <summary>Ambient occlusion in red (linear).</summary>
    public const string OcclusionMap = "_OcclusionMap";

    /// <summary>How much of the occlusion map applies, from 0 to 1.</summary>
    public const string OcclusionStrength = "_OcclusionStrength";

    /// <summary>Light the surface gives off (linear, may exceed 1); black by default.</summary>
    public const string EmissionColor = "_EmissionColor";

    /// <summary>Emission texture (sRGB), multiplied by <see cref="EmissionColor"/>.</summary>
    public const string EmissionMap = "_EmissionMap";

    /// <summary>Colour of a velvet-like sheen (linear) drawn toward the outline over the base colour; black by default, for none.</summary>
    public const string SheenColor = "_SheenColor";

    /// <summary>How far from the outline the sheen reaches, from 0 (a thin rim) to 1 (broad).</summary>
    public const string SheenRoughness = "_SheenRoughness";

    /// <summary>Coverage below which a cut-out material shows nothing.</summary>
    public const string Cutoff = "_Cutoff";

    /// <summary>1 draws the lights' specular highlights, 0 leaves them out.</summary>
    public const string SpecularHighlights = "_SpecularHighlights";

    /// <summary>1 reflects the surroundings, 0 leaves the reflection out.</summary>
    public const string EnvironmentReflections = "_EnvironmentReflections";
}
