/*
 * Decodes an image file into packed RGB bytes, three to a pixel, and writes such bytes back as PNG
 * through PngWriter.
 */
using StbImageSharp;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>An RGB picture, rows top to bottom.</summary>
internal sealed record Picture(int Width, int Height, byte[] Rgb)
{
    public static Picture Load(string path)
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public void Save(string path) => PngWriter.Write(path, Width, Height, Rgb);
}
