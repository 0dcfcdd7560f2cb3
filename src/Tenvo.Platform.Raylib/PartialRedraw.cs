using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Raylib;

/// <summary>When a kept picture (the view, the shadow map) that changed in part is drawn again whole instead.</summary>
internal static class PartialRedraw
{
    /// <summary>A part larger than this share of the picture is drawn as the whole: the saving is gone by then.</summary>
    private const float Limit = 0.6f;

    public static bool IsTooLarge(PixelBounds region, int width, int height) => region.Area > Limit * width * height;
}
