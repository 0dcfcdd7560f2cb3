using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>How a material's coverage (its colour's alpha) is used.</summary>
public enum MaterialRenderMode
{
    /// <summary>Coverage is ignored: the surface hides what is behind it.</summary>
    Opaque = 0,

    /// <summary>Pixels below the <see cref="MaterialProperties.Cutoff"/> coverage are left out, the rest are opaque.</summary>
    Cutout = 1,

    /// <summary>Blended over what is behind, after every opaque surface, farthest first, without writing depth.</summary>
    Transparent = 2,
}

/// <summary>A shader together with values for the properties it reads.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Rgba> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    // The texture properties that read the mesh's second coordinate set; the rest read the first.
    private readonly HashSet<string> onSecondSet = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderMode = source.RenderMode;
        DoubleSided = source.DoubleSided;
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

        onSecondSet.UnionWith(source.onSecondSet);
    }

    public Shader Shader { get; }

    public string Name { get; set; } = "";

    /// <summary>Increases whenever a property, a texture, the render mode or the sides change, so a renderer knows to draw it again.</summary>
    public int Version { get; private set; }

    /// <summary>The textures it holds, under any property.</summary>
    public Dictionary<string, Texture>.ValueCollection Textures => textures.Values;

    /// <summary>Whether a texture it holds reads the mesh's second set of texture coordinates (<see cref="Mesh.Uvs2"/>).</summary>
    public bool UsesSecondUvs => onSecondSet.Count > 0;

    public MaterialRenderMode RenderMode
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Version++;
            }
        }
    }

    /// <summary>Both faces are drawn, the back one lit as seen from behind; otherwise back faces are culled.</summary>
    public bool DoubleSided
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Version++;
            }
        }
    }

    /// <summary>The main colour ("_Color"); white when unset.</summary>
    public Rgba Color
    {
        get => GetColor(MaterialProperties.Color);
        set => SetColor(MaterialProperties.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MaterialProperties.MainTexture);
        set => SetTexture(MaterialProperties.MainTexture, value);
    }

    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>A colour property; the shader's default when unset.</summary>
    public Rgba GetColor(string name) => colors.TryGetValue(name, out Rgba c) ? c : Shader.DefaultColor(name);

    public void SetColor(string name, Rgba value)
    {
        if (!colors.TryGetValue(name, out Rgba old) || old != value)
        {
            colors[name] = value;
            Version++;
        }
    }

    /// <summary>A float property; the shader's default when unset.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out float f) ? f : Shader.DefaultFloat(name);

    public void SetFloat(string name, float value)
    {
        if (!floats.TryGetValue(name, out float old) || !old.Equals(value))
        {
            floats[name] = value;
            Version++;
        }
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>
    /// The mesh's set of texture coordinates the texture property reads: 0 for <see cref="Mesh.Uvs"/>,
    /// 1 for <see cref="Mesh.Uvs2"/> (a mesh without them gives it the first set).
    /// </summary>
    public int GetTextureCoordinateSet(string name) => onSecondSet.Contains(name) ? 1 : 0;

    /// <summary>Sets a texture property, read from the mesh's first or second set of texture coordinates (0 or 1); null clears it.</summary>
    public void SetTexture(string name, Texture? value, int coordinateSet = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coordinateSet);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(coordinateSet, 1);
        bool second = value is not null && coordinateSet == 1;
        bool setChanged = second ? onSecondSet.Add(name) : onSecondSet.Remove(name);
        if (value is null)
        {
            if (textures.Remove(name) | setChanged)
            {
                Version++;
            }
        }
        else if (textures.GetValueOrDefault(name) != value || setChanged)
        {
            textures[name] = value;
            Version++;
        }
    }
}
