/*
 * Holds a colour as an immutable value, so changing or multiplying it yields a new one.
 */
namespace Tenvo.Platform.Math;

/// <summary>A colour with four channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1f, 1f, 1f, 1f);
    public static Rgba Black => new(0f, 0f, 0f, 1f);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Alpha multiplies too: 0.5 by 0.5 gives 0.25.
    /// </summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
