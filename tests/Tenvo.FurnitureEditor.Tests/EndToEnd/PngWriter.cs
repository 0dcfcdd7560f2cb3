using Tenvo.Platform.Imaging;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>Writes 8-bit RGB pixels (rows top to bottom) as a PNG file: enough for the difference pictures of a failed comparison.</summary>
internal static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgb) => File.WriteAllBytes(path, PngEncoder.EncodeRgb(width, height, rgb));
}
