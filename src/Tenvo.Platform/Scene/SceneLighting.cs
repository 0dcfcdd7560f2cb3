using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>Scene-wide lighting: flat ambient light, reflections and the main light.</summary>
public sealed class SceneLighting
{
    public Rgba AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public float AmbientIntensity { get; set; } = 1f;

    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>The directional light that stands for the sun (casts the main shadow).</summary>
    public Light? Sun { get; set; }

    /// <summary>Most lights applied per pixel; further lights are ignored.</summary>
    public int MaxPixelLights { get; set; } = 4;
}
