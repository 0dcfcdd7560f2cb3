namespace Tenvo.Platform.Scene;

/// <summary>The shaders a renderer offers, found by name.</summary>
public sealed class ShaderLibrary
{
    /// <summary>Lit surface: two directional lights, ambient light and the main light's shadow.</summary>
    public const string Lit = "Standard/Lit";

    /// <summary>Unlit surface of one colour.</summary>
    public const string UnlitColor = "Unlit/Color";

    /// <summary>Unlit surface showing its texture times its colour.</summary>
    public const string UnlitTexture = "Unlit/Texture";

    /// <summary>Flat pictures in the scene: texture times colour, unlit, with transparency.</summary>
    public const string Sprite = "Sprites/Default";

    /// <summary>Interface images and text.</summary>
    public const string Ui = "UI/Default";

    private readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    /// <summary>The shaders of the platform's renderers, headless or in a window.</summary>
    public static ShaderLibrary CreateStandard()
    {
        var library = new ShaderLibrary();
        library.Add(new Shader(Lit, [MaterialProperties.Color, MaterialProperties.BaseColor, MaterialProperties.MainTexture,
            MaterialProperties.Glossiness, MaterialProperties.Metallic, MaterialProperties.SpecularHighlights,
            MaterialProperties.EnvironmentReflections]));
        library.Add(new Shader(UnlitColor, [MaterialProperties.Color]));
        library.Add(new Shader(UnlitTexture, [MaterialProperties.Color, MaterialProperties.MainTexture]));
        library.Add(new Shader(Sprite, [MaterialProperties.Color, MaterialProperties.MainTexture]));
        library.Add(new Shader(Ui, [MaterialProperties.Color, MaterialProperties.MainTexture]));
        return library;
    }

    public void Add(Shader shader) => shaders[shader.Name] = shader;

    public Shader? Find(string name) => shaders.GetValueOrDefault(name);
}
