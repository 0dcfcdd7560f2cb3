/*
 * Lays out a version 2 GLB: a 12-byte header holding the total length, a JSON chunk and, when
 * binary is not null, a binary chunk. The content is not checked, so tests can pack broken models.
 */
using System.Text;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>Packs JSON (and a binary chunk) into a GLB by hand, for files no writer would make.</summary>
internal static class GlbContainer
{
    public static byte[] Pack(string json, byte[]? binary = null)
    {
        byte[] text = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of 4: 5 bytes become 8.
        int textLength = (text.Length + 3) / 4 * 4;
        int binaryLength = binary is null ? 0 : (binary.Length + 3) / 4 * 4;
        var glb = new byte[20 + textLength + (binary is null ? 0 : 8 + binaryLength)];
        Encoding.ASCII.GetBytes("glTF").CopyTo(glb, 0);
        BitConverter.GetBytes(2u).CopyTo(glb, 4);
        BitConverter.GetBytes((uint)glb.Length).CopyTo(glb, 8);
        BitConverter.GetBytes((uint)textLength).CopyTo(glb, 12);
        BitConverter.GetBytes(0x4E4F534Au).CopyTo(glb, 16);
        text.CopyTo(glb, 20);
        // JSON is padded with spaces, which parsers skip; binary padding stays zero from the new
        // array.
        glb.AsSpan(20 + text.Length, textLength - text.Length).Fill((byte)' ');
        if (binary is not null)
        {
            int at = 20 + textLength;
            BitConverter.GetBytes((uint)binaryLength).CopyTo(glb, at);
            BitConverter.GetBytes(0x004E4942u).CopyTo(glb, at + 4);
            binary.CopyTo(glb, at + 8);
        }

        return glb;
    }
}
