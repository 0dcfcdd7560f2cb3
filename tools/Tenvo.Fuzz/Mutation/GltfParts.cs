using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// A glTF model taken apart for mutation: its JSON, its GLB binary chunk (if any) and the side
/// files it names. It goes back together as a GLB or as a .gltf text with its side files.
/// </summary>
public sealed class GltfParts
{
    private const uint Magic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    public required JsonObject Json { get; set; }

    /// <summary>The binary chunk of a GLB, which buffer 0 (without an address) names.</summary>
    public byte[]? Bin { get; set; }

    /// <summary>Side files by the address the JSON writes for them.</summary>
    public Dictionary<string, byte[]> SideFiles { get; } = new(StringComparer.Ordinal);

    public GltfParts Clone()
    {
        var copy = new GltfParts { Json = (JsonObject)Json.DeepClone(), Bin = Bin };
        foreach (var (name, bytes) in SideFiles)
        {
            copy.SideFiles[name] = bytes;
        }

        return copy;
    }

    public static GltfParts FromGlb(byte[] glb)
    {
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        var parts = new GltfParts { Json = JsonNode.Parse(glb.AsSpan(20, (int)jsonLength))!.AsObject() };
        int next = 20 + (int)jsonLength;
        if (next + 8 <= glb.Length && BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(next + 4)) == BinChunk)
        {
            int binLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(next));
            parts.Bin = glb.AsSpan(next + 8, binLength).ToArray();
        }

        return parts;
    }

    public static GltfParts FromText(byte[] gltf) => new() { Json = JsonNode.Parse(gltf)!.AsObject() };

    /// <summary>The GLB form: JSON chunk and binary chunk padded to four bytes, as the container wants.</summary>
    public byte[] ToGlb(string? jsonText = null)
    {
        byte[] json = Encoding.UTF8.GetBytes(jsonText ?? Json.ToJsonString());
        int jsonPadded = (json.Length + 3) & ~3;
        int binPadded = Bin is null ? 0 : (Bin.Length + 3) & ~3;
        int total = 12 + 8 + jsonPadded + (Bin is null ? 0 : 8 + binPadded);
        byte[] glb = new byte[total];
        Span<byte> span = glb;
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)jsonPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], JsonChunk);
        json.CopyTo(span[20..]);
        span.Slice(20 + json.Length, jsonPadded - json.Length).Fill((byte)' ');
        if (Bin is not null)
        {
            int at = 20 + jsonPadded;
            BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)binPadded);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 4)..], BinChunk);
            Bin.CopyTo(span[(at + 8)..]);
        }

        return glb;
    }

    /// <summary>
    /// Moves embedded data out into side files: the GLB chunk becomes "name.bin", data addresses
    /// of buffers and images become files of their own, and images kept in buffer views become
    /// PNG or JPEG files. The text form then has something beside it to break.
    /// </summary>
    public GltfParts WithSideFiles(string name)
    {
        GltfParts parts = Clone();
        if (parts.Json["buffers"] is JsonArray buffers)
        {
            for (int i = 0; i < buffers.Count; i++)
            {
                if (buffers[i] is not JsonObject buffer)
                {
                    continue;
                }

                string file = $"{name}_{i}.bin";
                if (i == 0 && parts.Bin is not null && buffer["uri"] is null)
                {
                    parts.SideFiles[file] = parts.Bin;
                    buffer["uri"] = file;
                }
                else if (DataOf(buffer) is { } data)
                {
                    parts.SideFiles[file] = data;
                    buffer["uri"] = file;
                }
            }
        }

        parts.Bin = null;
        if (parts.Json["images"] is JsonArray images)
        {
            for (int i = 0; i < images.Count; i++)
            {
                if (images[i] is JsonObject image && DataOf(image) is { } data)
                {
                    string file = $"{name}_image{i}.png";
                    parts.SideFiles[file] = data;
                    image["uri"] = file;
                }
            }
        }

        return parts;
    }

    /// <summary>The text form's files: the .gltf itself under <paramref name="fileName"/> and its side files.</summary>
    public Dictionary<string, byte[]> ToTextFiles(string fileName, string? jsonText = null)
    {
        var files = new Dictionary<string, byte[]>(SideFiles, StringComparer.Ordinal)
        {
            [fileName] = Encoding.UTF8.GetBytes(jsonText ?? Json.ToJsonString()),
        };
        return files;
    }

    private static byte[]? DataOf(JsonObject entry)
    {
        if (entry["uri"] is not JsonValue uri || uri.GetValueKind() != System.Text.Json.JsonValueKind.String)
        {
            return null;
        }

        string text = uri.GetValue<string>();
        int comma = text.IndexOf(',');
        if (!text.StartsWith("data:", StringComparison.Ordinal) || comma < 0 || !text[..comma].EndsWith(";base64", StringComparison.Ordinal))
        {
            return null;
        }

        return Convert.FromBase64String(text[(comma + 1)..]);
    }
}
