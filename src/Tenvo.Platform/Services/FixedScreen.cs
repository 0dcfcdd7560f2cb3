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
}
