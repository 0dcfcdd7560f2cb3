using StbImageSharp;
using Tenvo.Platform.Imaging;

namespace Tenvo.Platform.Tests.Imaging;

/// <summary>A PNG written from pixels reads back as those pixels, with sound checksums, by our reader and by another decoder.</summary>
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(300, 2)]
    public void Pixels_come_back_exactly_with_every_chunk_checksum_sound(int width, int height)
    {
        // Channels that wrap past 255 between neighbours test the row filter's byte arithmetic.
        byte[] rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++)
        {
            rgb[i] = (byte)(i * 37 + i / 3 * 101);
        }

        byte[] png = PngEncoder.EncodeRgb(width, height, rgb);

        var (w, h, read, chunks) = PngReader.Read(png);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgb, read);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
        ImageResult other = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.Equal(rgb, other.Data);
    }

    [Fact]
    public void The_checksum_is_the_standard_one_and_carries_on_across_parts()
    {
        byte[] check = "123456789"u8.ToArray();

        Assert.Equal(0xCBF43926u, Crc32.Compute(check));
        Assert.Equal(0xCBF43926u, Crc32.Compute(check.AsSpan(4), Crc32.Compute(check.AsSpan(0, 4))));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 11)]
    public void Pixels_that_are_not_the_size_are_refused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(width, height, new byte[bytes]));
}
