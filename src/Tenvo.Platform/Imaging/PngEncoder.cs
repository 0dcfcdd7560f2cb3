/*
 * Builds a complete PNG in memory from raw pixel bytes. EncodeRgb checks the size, writes the
 * signature, then sends the header, the compressed rows and an empty end chunk through WriteChunk
 * in the order the format demands. WriteChunk frames each with its length and checksum, and no
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tenvo.Platform.Imaging;

/// <summary>Encodes 8-bit RGB pixels (rows from the top) as a PNG file: signature, header, one data chunk, end.</summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbRaster raster) => EncodeRgb(raster.Width, raster.Height, raster.Pixels);

    public static byte[] EncodeRgb(int width, int height, byte[] rgb)
    {
        // Multiplying as long keeps large sizes from wrapping in int: 40000 x 40000 x 3 is 4.8
        // billion bytes.
        if (width <= 0 || height <= 0 || rgb.Length != (long)width * height * 3)
        {
            throw new ArgumentException($"{rgb.Length} bytes are not {width} x {height} RGB pixels.");
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Each row's left neighbour filter ("Sub") turns flat areas into zeros, which compress to almost nothing.
            var row = new byte[1 + width * 3];
            row[0] = 1;
            for (int y = 0; y < height; y++)
            {
                int start = y * width * 3;
                for (int i = 0; i < width * 3; i++)
                {
                    // The difference wraps modulo 256, which a decoder undoes: 10 after 250 is
                    // stored as 16. The first pixel has no left neighbour and goes in unchanged.
                    row[1 + i] = (byte)(rgb[start + i] - (i >= 3 ? rgb[start + i - 3] : 0));
                }

                zlib.Write(row);
            }
        }

        // Read only after the zlib stream is disposed, because disposal writes its last bytes.
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers the type and the data, not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(data, Crc32.Compute(typeBytes)));
        file.Write(word);
    }
}
