using System.Collections.Concurrent;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

public static partial class InterfaceKit
{
    public const int MinCornerRadius = 2;
    public const int MaxCornerRadius = 64;
    private const int CircleTextureSize = 128;

    // Made once per process and shared by every panel and button (and every editor a test runs).
    private static readonly ConcurrentDictionary<int, Sprite> RoundedSpriteCache = new();
    private static readonly object CircleGate = new();
    private static Sprite? circleSpriteCache;

    /// <summary>
    /// A white rounded rectangle for 9-slicing: a square of 2r + 4 pixels whose four middle rows and
    /// columns are the flat core, with r-pixel borders and a one-pixel soft rim. One texture pixel
    /// covers one canvas unit. The radius is clamped to 2..64.
    /// </summary>
    public static Sprite GetRoundedSprite(int radius)
    {
        int r = System.Math.Clamp(radius, MinCornerRadius, MaxCornerRadius);
        if (RoundedSpriteCache.TryGetValue(r, out Sprite? cached) && !cached.IsDestroyed)
        {
            return cached;
        }

        int n = 2 * r + 4;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int cx = System.Math.Clamp(x, r, r + 3);
                int cy = System.Math.Clamp(y, r, r + 3);
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                SetWhite(pixels, (y * n + x) * 4, CoverageAlpha(r - d + 0.5f));
            }
        }

        var sprite = new Sprite(SpriteTexture(n, pixels), Sprite.ReferencePixelsPerUnit, SpriteBorder.All(r));
        RoundedSpriteCache[r] = sprite;
        return sprite;
    }

    /// <summary>A white disc on a 128-pixel square, drawn whole (not sliced) by circle buttons.</summary>
    public static Sprite GetCircleSprite()
    {
        lock (CircleGate)
        {
            if (circleSpriteCache is { IsDestroyed: false } cached)
            {
                return cached;
            }

            const float center = (CircleTextureSize - 1) / 2f;
            var pixels = new byte[CircleTextureSize * CircleTextureSize * 4];
            for (int y = 0; y < CircleTextureSize; y++)
            {
                for (int x = 0; x < CircleTextureSize; x++)
                {
                    float d = MathF.Sqrt((x - center) * (x - center) + (y - center) * (y - center));
                    SetWhite(pixels, (y * CircleTextureSize + x) * 4, CoverageAlpha(center - d + 0.5f));
                }
            }

            circleSpriteCache = new Sprite(SpriteTexture(CircleTextureSize, pixels), 1f, SpriteBorder.None);
            return circleSpriteCache;
        }
    }

    /// <summary>0 outside the shape, else min(1, coverage) x 255 rounded half to even.</summary>
    private static byte CoverageAlpha(float coverage) =>
        coverage < 0f ? (byte)0 : (byte)RoundEven(MathF.Min(1f, coverage) * 255f);

    private static void SetWhite(byte[] pixels, int at, byte alpha)
    {
        pixels[at] = 255;
        pixels[at + 1] = 255;
        pixels[at + 2] = 255;
        pixels[at + 3] = alpha;
    }

    // Both shapes are symmetric top to bottom, so the texture's row order does not matter.
    private static Texture SpriteTexture(int size, byte[] pixels) => new(size, size, pixels) { GenerateMipmaps = false, Sampler = TextureSampler.SmoothClamped };
}
