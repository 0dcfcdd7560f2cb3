namespace Tenvo.Platform.Services;

/// <summary>Density-independent points: one point is one pixel at the reference density of 160 dots per inch.</summary>
public static class ScreenDensity
{
    public const float ReferenceDpi = 160f;

    /// <summary>Pixels per point at a density; 1 when the density is unknown (0 or less).</summary>
    public static float PixelsPerPoint(float dpi) => dpi > 0f ? dpi / ReferenceDpi : 1f;
}
