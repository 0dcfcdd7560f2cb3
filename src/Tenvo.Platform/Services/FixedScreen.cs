using Tenvo.Platform.Math;

namespace Tenvo.Platform.Services;

/// <summary>A screen of a fixed size and density (headless runs, tests).</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public float Dpi { get; set; }

    /// <summary>A safe area smaller than the screen, as on a phone with a notch; null is the whole screen.</summary>
    public PixelRect? SafeAreaOverride { get; set; }

    public PixelRect SafeArea => SafeAreaOverride ?? new PixelRect(0f, 0f, Width, Height);
}
