namespace Tenvo.Platform.Scene;

/// <summary>A shader the renderer offers, known by name, with the material properties it reads.</summary>
public sealed class Shader
{
    private readonly HashSet<string> properties;

    public Shader(string name, IEnumerable<string> propertyNames)
    {
        Name = name;
        properties = new HashSet<string>(propertyNames, StringComparer.Ordinal);
    }

    public string Name { get; }

    public bool HasProperty(string name) => properties.Contains(name);

    public IReadOnlyCollection<string> PropertyNames => properties;
}
