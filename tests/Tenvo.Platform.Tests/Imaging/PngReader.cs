/*
 * Decodes an in-memory PNG for tests and fails through xunit assertions at the first thing that
 * does not match. Read walks the chunks from just after the signature, recomputes each checksum
 * with BitwiseCrc and gathers the compressed IDAT bytes. It then inflates them as one stream and
 * hands the rows to Unfilter, which rebuilds the pixels, calling Paeth for filter 4. Chunk names
 * are returned in file order for the caller to compare.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tenvo.Platform.Tests.Imaging;

/// <summary>
/// Reads back the PNG files the encoder writes (8-bit RGB, no interlacing, any row filter),
/// checking the signature, every chunk's checksum and the chunk order on the way.
/// </summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgb, List<string> Chunks) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<string>();
        var data = new MemoryStream();
        int width = 0, height = 0;
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            ReadOnlySpan<byte> body = png.AsSpan(at + 8, length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the four type bytes and the body but not the length, hence the
            // start at at + 4.
            Assert.True(stored == BitwiseCrc(png.AsSpan(at + 4, 4 + length)), $"The {type} chunk's checksum is wrong.");
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, body[8..13].ToArray());
            }
            else if (type == "IDAT")
            {
                // IDAT bodies are pieces of a single zlib stream, so they are joined before
                // inflating.
                data.Write(body);
            }

            // Twelve is length, type and checksum at four bytes each, so an empty chunk still
            // moves on by 12.
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        return (width, height, Unfilter(inflated.ToArray(), width, height), chunks);
    }

    private static byte[] Unfilter(byte[] rows, int width, int height)
    {
        int stride = width * 3;
        // Each row has one filter byte before its pixels: 7 by 5 pixels make 5 * (21 + 1) = 110
        // bytes.
        Assert.Equal(height * (stride + 1), rows.Length);
        var rgb = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = rows[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the rebuilt pixels, not the filtered rows, so rows must go
                // top down and bytes left to right. Three bytes back is the same channel of the
                // previous pixel.
                int left = i >= 3 ? rgb[y * stride + i - 3] : 0, up = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                int upLeft = i >= 3 && y > 0 ? rgb[(y - 1) * stride + i - 3] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Row {y} has filter {filter}."),
                };
                // The cast wraps modulo 256: a stored 250 with 10 predicted gives 4.
                rgb[y * stride + i] = (byte)(rows[y * (stride + 1) + 1 + i] + predicted);
            }
        }

        return rgb;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        // Ties favour a, then b: for 8, 11 and 10, p is 9, the distances are 1, 2 and 1, and a
        // wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The CRC-32 worked bit by bit, without a table, so a wrong table in the encoder shows.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
