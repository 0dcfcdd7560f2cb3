using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>Scene-wide lighting: ambient light, reflections of the surroundings and the main light.</summary>
public sealed class SceneLighting
{
    /// <summary>The ambient light's average colour; renderers that use light probes get it brighter from above.</summary>
    public Rgba AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>How strongly lit surfaces reflect the ambient surroundings: 1 as bright as the ambient light, 0 not at all.</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>The directional light that stands for the sun (casts the main shadow).</summary>
    public Light? Sun { get; set; }

    /// <summary>Most lights applied per pixel; further lights are ignored.</summary>
    public int MaxPixelLights { get; set; } = 4;
}
