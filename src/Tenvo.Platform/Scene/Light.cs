using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>A directional light shining along its node's forward axis (+Z).</summary>
public sealed class Light : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; }

    public Float3 Direction => Node.Forward;
}
