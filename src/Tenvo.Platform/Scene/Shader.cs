using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// A shader the renderer offers, known by name, with the material properties it reads and the
/// values it takes for those a material leaves unset.
/// </summary>
public sealed class Shader
{
    private readonly HashSet<string> properties;
    private readonly Dictionary<string, float> floatDefaults;
    private readonly Dictionary<string, Rgba> colorDefaults;

    public Shader(string name, IEnumerable<string> propertyNames, IReadOnlyDictionary<string, float>? floatDefaults = null,
        IReadOnlyDictionary<string, Rgba>? colorDefaults = null)
    {
        Name = name;
        properties = new HashSet<string>(propertyNames, StringComparer.Ordinal);
        this.floatDefaults = new Dictionary<string, float>(floatDefaults ?? new Dictionary<string, float>(), StringComparer.Ordinal);
        this.colorDefaults = new Dictionary<string, Rgba>(colorDefaults ?? new Dictionary<string, Rgba>(), StringComparer.Ordinal);
    }

    public string Name { get; }

    public bool HasProperty(string name) => properties.Contains(name);

    public IReadOnlyCollection<string> PropertyNames => properties;

    /// <summary>The value of a float property a material leaves unset; 0 unless the shader says otherwise.</summary>
    public float DefaultFloat(string name) => floatDefaults.GetValueOrDefault(name);

    /// <summary>The value of a colour property a material leaves unset; white unless the shader says otherwise.</summary>
    public Rgba DefaultColor(string name) => colorDefaults.TryGetValue(name, out Rgba c) ? c : Rgba.White;
}
