namespace Tenvo.Platform.Scene;

/// <summary>An RGBA image with 8 bits per channel, rows from the top down.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width} x {height} texture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public bool GenerateMipmaps { get; set; } = true;

    /// <summary>How the texture is read past its edges and between its pixels.</summary>
    public TextureSampler Sampler { get; set; } = TextureSampler.Smooth;

    /// <summary>How many samples the GPU may take along a steeply seen surface; 1 and below turn it off.</summary>
    public int AnisotropicLevel { get; set; } = 1;

    /// <summary>Increases when the pixels are changed, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
