using System.Buffers.Binary;
using System.Text;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>PNG images written by hand: a header alone that only declares a size, or a decodable picture.</summary>
internal static class TestPng
{
    /// <summary>A PNG that declares its size and holds no pixels: a few bytes whatever the size.</summary>
    public static byte[] Header(int width, int height)
    {
        var png = new List<byte>([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        AddChunk(png, "IHDR", header);
        AddChunk(png, "IEND", []);
        return [.. png];
    }

    /// <summary>A decodable PNG of one colour, stored without compression.</summary>
    public static byte[] Solid(int width, int height)
    {
        byte[] header = Header(width, height)[..33];
        var rows = new byte[height * ((width * 4) + 1)];
        using var compressed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(rows);
        }

        var png = new List<byte>(header);
        AddChunk(png, "IDAT", compressed.ToArray());
        AddChunk(png, "IEND", []);
        return [.. png];
    }

    private static void AddChunk(List<byte> png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.AddRange(length);
        png.AddRange(Encoding.ASCII.GetBytes(type));
        png.AddRange(data);

        // The decoder does not check the checksum.
        png.AddRange(new byte[4]);
    }
}
