/*
 * Prepares the input for a load benchmark: GLB files brought up to a requested size, and a session
 * document that places each model once. WriteModels makes a small box for each index and hands its
 * bytes to WritePadded, which rewrites the JSON chunk, the lengths around it and the end of the
 * file. WriteSession knows nothing of those files and takes only addresses, so the same models can
 * be opened from disk or over HTTP. ModelName ties the two halves together, since callers build
 * the addresses from it. The models must be on disk before a session naming them is opened.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Session;
using Tenvo.SampleAssets;

namespace Tenvo.Bench;

/// <summary>
/// Models near the size limit: each a small box whose binary chunk is padded out to the given
/// size, so reading the file is most of what a load costs; each file is its own, so no two
/// placements share an import. The padding is a hole in the file, quick to make and to read.
/// </summary>
public static class LargeModelFolder
{
    /// <summary>
    /// GLB chunk types are four ASCII characters stored as a little-endian number; this one spells
    /// JSON, and the next is BIN with a zero byte.
    /// </summary>
    private const uint ChunkJson = 0x4E4F534A;
    private const uint ChunkBinary = 0x004E4942;

    public static string ModelName(int k) => $"large-{k:00}.glb";

    /// <summary>Writes <paramref name="count"/> models of <paramref name="bytes"/> bytes each into the folder, keeping ones already there at that size.</summary>
    public static void WriteModels(string folder, int count, long bytes)
    {
        Directory.CreateDirectory(folder);
        for (int k = 0; k < count; k++)
        {
            string path = Path.Combine(folder, ModelName(k));
            // Only the length is compared, not the content. WritePadded rounds down to a multiple
            // of four, so a file is recognised here when the requested size is such a multiple, as
            // whole mebibytes are.
            if (File.Exists(path) && new FileInfo(path).Length == bytes)
            {
                continue;
            }

            // Colour and height depend on the index, so the files differ in more than name: index
            // 2 gets red 0.34 and a height of 0.44 m.
            byte[] box = new GlbWriter().Box($"finish-{k}", new Vector4(0.2f + 0.07f * k, 0.5f, 0.6f, 1f), new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 0.4f + 0.02f * k, 0.3f)).ToGlb($"large-{k}");
            WritePadded(path, box, bytes);
        }
    }

    /// <summary>A session in <paramref name="runFolder"/> placing one item of each model address in a row.</summary>
    public static void WriteSession(string runFolder, IReadOnlyList<string> modelAddresses)
    {
        Directory.CreateDirectory(runFolder);
        using FileStream file = File.Create(Path.Combine(runFolder, TenvoAndroidBridge.SampleSessionFileName));
        // Declared after the stream, so it is disposed first and flushes its last bytes while the
        // file is still open.
        using var json = new Utf8JsonWriter(file);
        json.WriteStartObject();
        json.WriteStartObject("property");
        json.WriteString("propertyId", "bench-large-models");
        json.WriteString("propertyName", "Large models");
        json.WriteStartArray("floors");
        json.WriteStartObject();
        json.WriteString("floorId", "ground");
        json.WriteString("floorName", "Ground");
        json.WriteNumber("levelIndex", 0);
        json.WriteNumber("elevationMeters", 0);
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteStartArray("furnitureCatalog");
        for (int k = 0; k < modelAddresses.Count; k++)
        {
            json.WriteStartObject();
            // The placements below refer to this id, so both loops must form it from the index in
            // the same way.
            json.WriteString("furnitureId", $"large-{k}");
            json.WriteString("name", $"Large {k}");
            json.WriteString("category", "living");
            json.WriteString("modelUri", modelAddresses[k]);
            json.WriteNumber("footprintWidthMeters", 0.6);
            json.WriteNumber("footprintDepthMeters", 0.6);
            json.WriteNumber("heightMeters", 0.6);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartObject("layout");
        json.WriteString("lastActiveFloorId", "ground");
        json.WriteStartArray("floors");
        json.WriteStartObject();
        json.WriteString("floorId", "ground");
        json.WriteStartArray("placements");
        for (int k = 0; k < modelAddresses.Count; k++)
        {
            json.WriteStartObject();
            json.WriteString("placementId", $"p{k}");
            json.WriteString("furnitureId", $"large-{k}");
            json.WriteString("floorId", "ground");
            json.WriteStartObject("localTransform");
            json.WriteStartObject("position");
            // One metre per item leaves 0.4 m between footprints 0.6 m wide: the third model
            // stands at x = 3.
            json.WriteNumber("x", 1.0 + k);
            json.WriteNumber("y", 0);
            json.WriteNumber("z", 1.0);
            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// Needs a size larger than the box itself and below 4 GiB, because GLB lengths are 32-bit.
    /// </summary>
    private static void WritePadded(string path, byte[] glb, long bytes)
    {
        // A GLB starts with a 12-byte header. The JSON chunk follows with its length at 12, its
        // type at 16 and its text at 20; the binary chunk comes straight after, laid out alike.
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        JsonNode root = JsonNode.Parse(glb.AsSpan(20, jsonLength))!;
        int binaryAt = 20 + jsonLength;
        int binaryLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(binaryAt));
        byte[] text = Encoding.UTF8.GetBytes(root.ToJsonString());
        // Chunks must end on a multiple of four bytes, so the length is rounded up: 101 becomes
        // 104.
        int textLength = (text.Length + 3) & ~3;
        // What remains for binary data after the file header, two chunk headers and the text. For
        // 524,288,000 bytes and 1,000 of text that is 524,286,972.
        long paddedBinary = (bytes - 12 - 8 - textLength - 8) & ~3L;
        root["buffers"]![0]!["byteLength"] = paddedBinary;
        // The larger byteLength has more digits and so lengthens the text it stands in. The sizes
        // are therefore worked out a second time from the text that already holds a number of
        // about the final length.
        text = Encoding.UTF8.GetBytes(root.ToJsonString());
        textLength = (text.Length + 3) & ~3;
        paddedBinary = (bytes - 12 - 8 - textLength - 8) & ~3L;
        root["buffers"]![0]!["byteLength"] = paddedBinary;
        // Spaces are the padding GLB asks for in a JSON chunk. PadRight counts characters, which
        // equal bytes here because the default encoder escapes everything outside ASCII.
        text = Encoding.UTF8.GetBytes(root.ToJsonString().PadRight(textLength));

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        byte[] word = new byte[4];
        void Write(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(word, value);
            file.Write(word);
        }

        // The header: the glTF magic number, version 2 and the length of the whole file, which
        // must agree with SetLength at the end.
        Write(0x46546C67);
        Write(2);
        Write((uint)(12 + 8 + textLength + 8 + paddedBinary));
        Write((uint)textLength);
        Write(ChunkJson);
        file.Write(text);
        Write((uint)paddedBinary);
        Write(ChunkBinary);
        // The box's own data stays at the start of the buffer, so the offsets in the JSON still
        // point at it.
        file.Write(glb.AsSpan(binaryAt + 8, binaryLength));
        // Extends the file without writing the rest, which reads back as zeros.
        file.SetLength(12 + 8 + textLength + 8 + paddedBinary);
    }
}
