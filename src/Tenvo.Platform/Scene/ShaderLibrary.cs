using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>The shaders a renderer offers, found by name.</summary>
public sealed class ShaderLibrary
{
    /// <summary>
    /// Lit metallic-roughness surface: two directional lights with the main light's shadow, ambient
    /// light from a sky-to-ground gradient and a reflection of it.
    /// </summary>
    public const string Lit = "Standard/Lit";

    /// <summary>Unlit surface of one colour.</summary>
    public const string UnlitColor = "Unlit/Color";

    /// <summary>Unlit surface showing its texture times its colour.</summary>
    public const string UnlitTexture = "Unlit/Texture";

    /// <summary>Flat pictures in the scene: texture times colour, unlit (transparent in the transparent render mode).</summary>
    public const string Sprite = "Sprites/Default";

    /// <summary>Interface images and text.</summary>
    public const string Ui = "UI/Default";

    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    /// <summary>The shaders of the platform's renderers, headless or in a window.</summary>
    public static ShaderLibrary CreateStandard()
    {
        var cutoff = new Dictionary<string, float> { [MaterialProperties.Cutoff] = 0.5f };
        var litDefaults = new Dictionary<string, float>(cutoff)
        {
            [MaterialProperties.BumpScale] = 1f,
            [MaterialProperties.OcclusionStrength] = 1f,
            [MaterialProperties.SpecularHighlights] = 1f,
            [MaterialProperties.EnvironmentReflections] = 1f,
        };
        var library = new ShaderLibrary();
        library.Add(new Shader(Lit,
            [
                MaterialProperties.Color, MaterialProperties.BaseColor, MaterialProperties.MainTexture, MaterialProperties.Cutoff,
                MaterialProperties.Glossiness, MaterialProperties.Metallic, MaterialProperties.MetallicGlossMap,
                MaterialProperties.BumpMap, MaterialProperties.BumpScale, MaterialProperties.OcclusionMap, MaterialProperties.OcclusionStrength,
                MaterialProperties.EmissionColor, MaterialProperties.EmissionMap, MaterialProperties.SheenColor, MaterialProperties.SheenRoughness,
                MaterialProperties.SpecularHighlights, MaterialProperties.EnvironmentReflections,
            ],
            litDefaults,
            new Dictionary<string, Rgba> { [MaterialProperties.EmissionColor] = Rgba.Black, [MaterialProperties.SheenColor] = Rgba.Black }));
        library.Add(new Shader(UnlitColor, [MaterialProperties.Color, MaterialProperties.Cutoff], cutoff));
        string[] textured = [MaterialProperties.Color, MaterialProperties.MainTexture, MaterialProperties.Cutoff];
        library.Add(new Shader(UnlitTexture, textured, cutoff));
        library.Add(new Shader(Sprite, textured, cutoff));
        library.Add(new Shader(Ui, textured, cutoff));
        return library;
    }

    public void Add(Shader shader) => shaders[shader.Name] = shader;

    public Shader? Find(string name) => shaders.GetValueOrDefault(name);
}
