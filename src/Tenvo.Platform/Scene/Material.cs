using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>A shader together with values for the properties it reads.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Rgba> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }

        foreach (var (key, value) in source.floats)
        {
            floats[key] = value;
        }

        foreach (var (key, value) in source.textures)
        {
            textures[key] = value;
        }
    }

    public Shader Shader { get; }

    public string Name { get; set; } = "";

    /// <summary>The main colour ("_Color"); white when unset.</summary>
    public Rgba Color
    {
        get => GetColor(MaterialProperties.Color);
        set => SetColor(MaterialProperties.Color, value);
    }

    public Texture? MainTexture
    {
        get => textures.GetValueOrDefault(MaterialProperties.MainTexture);
        set
        {
            if (value is null)
            {
                textures.Remove(MaterialProperties.MainTexture);
            }
            else
            {
                textures[MaterialProperties.MainTexture] = value;
            }
        }
    }

    public bool HasProperty(string name) => Shader.HasProperty(name);

    public Rgba GetColor(string name) => colors.TryGetValue(name, out Rgba c) ? c : Rgba.White;

    public void SetColor(string name, Rgba value) => colors[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;
}
