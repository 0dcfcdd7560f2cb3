using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// A picture for interface images: the whole of a texture, drawn with its pixels per unit (100
/// texture pixels per unit make one texture pixel one canvas unit) and, for 9-slicing, borders in
/// texture pixels (left, bottom, right, top) that keep their size while the middle stretches.
/// </summary>
public sealed class Sprite
{
    /// <summary>Texture pixels that make one canvas unit at 100 pixels per unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite(Texture texture, float pixelsPerUnit, SpriteBorder border)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "A sprite needs a positive number of pixels per unit.");
        }

        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }

    public float PixelsPerUnit { get; }

    public SpriteBorder Border { get; }

    /// <summary>Set when the sprite was thrown away; an owner that caches it makes a new one.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    /// <summary>Canvas units one texture pixel covers.</summary>
    public float UnitsPerPixel => ReferencePixelsPerUnit / PixelsPerUnit;
}

/// <summary>9-slice borders in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder None => default;

    public static SpriteBorder All(float pixels) => new(pixels, pixels, pixels, pixels);
}
