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

    /// <summary>The rectangle of the picture from (<paramref name="left"/>, <paramref name="top"/>), held inside the picture.</summary>
    public Picture Crop(int left, int top, int width, int height)
    {
        left = Math.Clamp(left, 0, Width);
        top = Math.Clamp(top, 0, Height);
        width = Math.Min(width, Width - left);
        height = Math.Min(height, Height - top);
        byte[] rgb = new byte[3 * width * height];
        for (int y = 0; y < height; y++)
        {
            Array.Copy(Rgb, 3 * (((top + y) * Width) + left), rgb, 3 * y * width, 3 * width);
        }

        return new Picture(width, height, rgb);
    }
}
