using Tenvo.Platform.Math;

namespace Tenvo.Platform.Services;

/// <summary>The screen or window the editor draws into.</summary>
public interface IScreen
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    float Dpi { get; }

    /// <summary>The part of the screen no notch, bar or rounded corner covers (pixels, origin lower-left); a window has all of it.</summary>
    PixelRect SafeArea => new(0f, 0f, Width, Height);
}
