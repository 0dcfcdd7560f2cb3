namespace Tenvo.Platform.Scene;

/// <summary>What a texture shows past its edge, along one direction.</summary>
public enum TextureWrapping
{
    Repeat = 0,
    ClampToEdge = 1,
    MirroredRepeat = 2,
}

/// <summary>How a texture is read between its pixels (or between its mipmap levels).</summary>
public enum TextureFiltering
{
    Linear = 0,
    Nearest = 1,
}

/// <summary>
/// How a texture is read: its wrap along U and V, its filter when magnified and minified, and
/// how neighbouring mipmap levels are blended when it has them.
/// </summary>
public readonly record struct TextureSampler(TextureWrapping WrapU, TextureWrapping WrapV, TextureFiltering Magnify, TextureFiltering Minify, TextureFiltering BetweenMipmaps)
{
    /// <summary>Repeating and smooth at every distance.</summary>
    public static TextureSampler Smooth { get; } = new(TextureWrapping.Repeat, TextureWrapping.Repeat, TextureFiltering.Linear, TextureFiltering.Linear, TextureFiltering.Linear);

    /// <summary>Smooth, with edges that repeat their last pixel (interface pictures).</summary>
    public static TextureSampler SmoothClamped { get; } = Smooth with { WrapU = TextureWrapping.ClampToEdge, WrapV = TextureWrapping.ClampToEdge };
}
