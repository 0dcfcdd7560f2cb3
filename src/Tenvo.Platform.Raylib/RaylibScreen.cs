using Tenvo.Platform.Services;

namespace Tenvo.Platform.Raylib;

/// <summary>The window as the editor's screen.</summary>
public sealed class RaylibScreen : IScreen
{
    /// <summary>Reference density: one density-independent point is one pixel at 160 dots per inch.</summary>
    public const float ReferenceDpi = 160f;

    public RaylibScreen(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public float Dpi { get; internal set; }
}
