/*
 * Holds window size and density as stored values; RaylibWindow.BeginFrame refreshes the size from
 * raylib each frame but leaves Dpi alone.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Raylib;

/// <summary>The window as the editor's screen.</summary>
public sealed class RaylibScreen : IScreen
{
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
