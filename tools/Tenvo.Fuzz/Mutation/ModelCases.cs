using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Model cases: sample and test models broken in their JSON, their GLB container, their binary
/// buffers and their images, written as GLB or as .gltf text with side files, and shown as a
/// floor's model and as furniture models of a valid session.
/// </summary>
public static class ModelCases
{
    public const string Folder = "fuzz";

    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var mutations = new List<string>();
        // A copy, because Write adds files to it and those must not end up in the corpus's own
        // dictionary.
        var files = new Dictionary<string, byte[]>(corpus.SampleModels, StringComparer.Ordinal)
        {
            // Real bytes just outside each model's folder, for side file addresses that climb out.
            [$"{Folder}/outside.bin"] = new byte[64],
            ["outside.bin"] = new byte[64],
        };
        var addresses = new List<string>();
        int models = random.SmallCount(3);
        for (int m = 0; m < models; m++)
        {
            SeedModel seed = random.Pick(corpus.Models);
            string address = Write(random, seed, $"{Folder}/m{m}", files, mutations);
            addresses.Add(address);
        }

        // The weights sum to 100, so they read as percentages. The sample session is parsed anew
        // here because UseModels edits the tree in place.
        JsonObject session = random.Weighted([45, 35, 20]) switch
        {
            0 => SmallSessions.TwoFloorsWithModels(),
            1 => SmallSessions.Flat(),
            _ => JsonNode.Parse(corpus.SampleSession)!.AsObject(),
        };
        // Must run after the loop, whose addresses it picks from, and before the session is turned
        // into bytes below.
        UseModels(random, session, addresses, mutations);
        (List<string> catalogIds, List<string> floorIds) = EditScripts.IdsOf(session);
        byte[] script = EditScripts.OneEdit(random, catalogIds, floorIds, mutations);
        var input = new CaseInput { Id = id, Session = Encoding.UTF8.GetBytes(session.ToJsonString()), Files = files, Script = script };
        input.Mutations.AddRange(mutations);
        return input;
    }

    /// <summary>Makes one mutated model below <paramref name="stem"/> and answers its address relative to the data folder.</summary>
    public static string Write(Random random, SeedModel seed, string stem, Dictionary<string, byte[]> files, List<string> mutations)
    {
        // The steps below edit the parts in place, so they work on a clone and leave the seed as
        // it was.
        GltfParts parts = seed.Parts.Clone();
        // A GLB seed stays GLB in 60% of cases and otherwise becomes .gltf with side files. A text
        // seed becomes GLB in 20%, gets side files in 32% (0.8 x 0.4) and stays a single .gltf in
        // 48%.
        bool glb = seed.IsGlb ? random.Chance(0.6) : random.Chance(0.2);
        bool sideFiles = !glb && (seed.IsGlb || random.Chance(0.4));
        if (glb && !seed.IsGlb)
        {
            // Comes before the mutations: it decodes base64 and reads the uri as a string, and
            // either would throw on a value that a mutation had spoilt.
            PackFirstBuffer(parts);
        }

        string name = Path.GetFileName(stem);
        if (sideFiles)
        {
            parts = parts.WithSideFiles(name);
        }

        mutations.Add($"model {stem}: {seed.Name} as {(glb ? "GLB" : sideFiles ? ".gltf with side files" : ".gltf")}");
        int changes = random.Chance(0.15) ? 0 : random.SmallCount(4);
        for (int i = 0; i < changes; i++)
        {
            mutations.Add($"model {stem}: {GltfMutations.Mutate(random, parts.Json)}");
        }

        // JsonText rather than ToJsonString, so that raw values and doubled keys planted in the
        // tree come out as intended.
        string json = JsonText.Write(parts.Json);
        // The stem "fuzz/m0" gives "fuzz/m0/m0.glb" or "fuzz/m0/m0.gltf".
        string file = $"{stem}/{name}{(glb ? ".glb" : ".gltf")}";
        Dictionary<string, byte[]> written = glb
            ? new Dictionary<string, byte[]>(StringComparer.Ordinal) { [Path.GetFileName(file)] = parts.ToGlb(json) }
            : parts.ToTextFiles(Path.GetFileName(file), json);
        // Works on the finished bytes, so a model may carry JSON changes and byte damage at once,
        // or neither.
        if (random.Chance(0.45))
        {
            BreakBytes(random, written, Path.GetFileName(file), glb, stem, mutations);
        }

        // Keys in written are relative to the model's folder; the stem is put in front only here.
        foreach (var (relative, bytes) in written)
        {
            files[$"{stem}/{relative}"] = bytes;
        }

        return file;
    }

    /// <summary>Moves an embedded first buffer into the GLB's binary chunk, as a GLB writer would.</summary>
    private static void PackFirstBuffer(GltfParts parts)
    {
        // A missing or empty buffer list, or a first buffer that is not a base64 data address,
        // leaves the parts unchanged.
        if (parts.Json["buffers"] is JsonArray { Count: > 0 } buffers && buffers[0] is JsonObject first
            && first["uri"] is JsonValue uri && uri.GetValue<string>() is { } text && text.StartsWith("data:", StringComparison.Ordinal) && text.Contains(";base64,", StringComparison.Ordinal))
        {
            // The data starts after the first comma. The uri then has to go, because in a GLB a
            // first buffer without one means the binary chunk.
            parts.Bin = Convert.FromBase64String(text[(text.IndexOf(',') + 1)..]);
            first.Remove("uri");
        }
    }

    private static void BreakBytes(Random random, Dictionary<string, byte[]> files, string main, bool glb, string stem, List<string> mutations)
    {
        string target = random.Pick<string>([.. files.Keys.Order(StringComparer.Ordinal)]);

        // A side file may be a seed's own buffer: a change in place would reach every later case.
        byte[] bytes = [.. files[target]];
        string what;
        if (target == main && glb && random.Chance(0.6))
        {
            what = BreakContainer(random, ref bytes);
        }
        else if (target.EndsWith(".png", StringComparison.Ordinal) && random.Chance(0.6))
        {
            what = BreakPng(random, ref bytes);
        }
        else
        {
            what = ByteMutator.Mutate(random, ref bytes);
        }

        files[target] = bytes;
        mutations.Add($"model {stem}: {target} {what}");
    }

    /// <summary>Lies in the GLB's header and chunk headers: lengths past the file, chunks missing, cut short or of an unknown type.</summary>
    private static string BreakContainer(Random random, ref byte[] glb)
    {
        // 28 bytes are the 12-byte file header and two 8-byte chunk headers; anything shorter gets
        // plain byte damage.
        if (glb.Length < 28)
        {
            return ByteMutator.Mutate(random, ref glb);
        }

        // The JSON chunk's length is at 12 and its data starts at 20, so 1000 bytes of JSON put
        // the next chunk header at 1020.
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        int binAt = 20 + (int)jsonLength;
        switch (random.Next(8))
        {
            case 0:
                uint total = random.Pick([0u, 8u, 12u, (uint)glb.Length - 1, (uint)glb.Length + 1, uint.MaxValue]);
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), total);
                return $"declares a total length of {total}";
            case 1:
                uint version = random.Pick([0u, 1u, 3u, uint.MaxValue]);
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), version);
                return $"declares version {version}";
            case 2:
                // With 1000 bytes of JSON, a declared 1004 makes a reader look for the next chunk
                // at 1024 instead of 1020.
                uint length = random.Pick([0u, 1u, jsonLength - 1, jsonLength + 4, (uint)glb.Length, 0xFFFFFFF0u]);
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), length);
                return $"declares a JSON chunk of {length} bytes (it has {jsonLength})";
            case 3:
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), random.Pick([0x004E4942u, 0u, 0x12345678u]));
                return "its first chunk is not marked JSON";
            // The guard keeps the write inside the array; when it fails, the switch falls to the
            // default cut. One length offered counts the chunk's own 8 header bytes too, so it
            // runs 8 past the end of the file.
            case 4 when binAt + 8 <= glb.Length:
                uint binLength = random.Pick([0u, 3u, 4u, (uint)(glb.Length - binAt), uint.MaxValue, (uint)int.MaxValue]);
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(binAt), binLength);
                return $"declares a binary chunk of {binLength} bytes";
            case 5 when binAt < glb.Length:
                // The total length at offset 8 is not rewritten, so the header keeps its old
                // figure.
                glb = glb[..binAt];
                return "lost its binary chunk";
            case 6:
                byte[] extra = new byte[8 + 16];
                BinaryPrimitives.WriteUInt32LittleEndian(extra, 16);
                BinaryPrimitives.WriteUInt32LittleEndian(extra.AsSpan(4), 0x5A5A5A5A);
                glb = [.. glb, .. extra];
                return "has an extra chunk of an unknown type";
            default:
                // Keeps at least the 12-byte header and drops at least one byte, as the upper
                // bound is exclusive.
                int cut = random.Next(12, glb.Length);
                glb = glb[..cut];
                return $"cut at byte {cut}";
        }
    }

    /// <summary>A picture whose header promises what its data does not hold: sizes of gigapixels or none, wrong depths, missing data.</summary>
    private static string BreakPng(Random random, ref byte[] png)
    {
        // 33 bytes are the 8-byte signature and the whole IHDR chunk (8 + 13 + 4), which the
        // offsets below rely on.
        if (png.Length < 33)
        {
            return ByteMutator.Mutate(random, ref png);
        }

        switch (random.Next(5))
        {
            case 0:
                (uint w, uint h) = random.Pick([(65535u, 65535u), (0u, 0u), (8192u, 8192u), (8193u, 8192u), (20000u, 20000u), (1u, 100_000_000u), (0x7FFFFFFFu, 1u)]);
                // PNG numbers are big-endian, unlike GLB's: width at 16, height at 20. The pixel
                // data stays as it is.
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
                return $"declares {w} x {h} pixels";
            case 1:
                png[24] = (byte)random.Pick([0, 3, 7, 16, 32, 255]);
                png[25] = (byte)random.Pick([0, 1, 5, 7, 255]);
                return "declares an impossible bit depth or colour type";
            case 2:
                // Starting at 33 keeps the header whole, so the loss falls on what follows it.
                int cut = random.Next(33, png.Length);
                png = png[..cut];
                return $"cut at byte {cut}";
            case 3:
                png = [0xFF, 0xD8, 0xFF, 0xE0, .. png[4..]];
                return "starts like a JPEG";
            default:
                png = [];
                return "is empty";
        }
    }

    /// <summary>Points the session's floors and items at the mutated models: as a floor model, as furniture models, one model for many items.</summary>
    private static void UseModels(Random random, JsonObject session, List<string> addresses, List<string> mutations)
    {
        // Missing or mistyped nodes give empty lists here and below instead of an exception.
        List<JsonObject> floors = [.. ((session["property"] as JsonObject)?["floors"] as JsonArray ?? []).OfType<JsonObject>()];
        List<JsonObject> items = [.. (session["furnitureCatalog"] as JsonArray ?? []).OfType<JsonObject>()];
        // Ids of furniture placed on some floor. Items among them are preferred below, since a
        // model on an unplaced item might not be shown.
        HashSet<string> placed = [.. ((session["layout"] as JsonObject)?["floors"] as JsonArray ?? []).OfType<JsonObject>()
            .SelectMany(d => (d["placements"] as JsonArray ?? []).OfType<JsonObject>())
            .Select(p => p["furnitureId"]?.GetValue<string>() ?? "")];
        List<JsonObject> shown = [.. items.Where(i => placed.Contains(i["furnitureId"]?.GetValue<string>() ?? ""))];
        bool asFloor = floors.Count > 0 && random.Chance(0.5);
        // Furniture is tried whenever no floor was chosen. With floors present, that makes half
        // the cases furniture only, a quarter floor only and a quarter both.
        bool asFurniture = !asFloor || random.Chance(0.5);
        if (asFloor)
        {
            JsonObject floor = random.Pick(floors);
            string address = random.Pick(addresses);
            floor["editorModelUri"] = address;
            mutations.Add($"floor {floor["floorId"]} shows {address}");
        }

        if (asFurniture && items.Count > 0)
        {
            List<JsonObject> candidates = shown.Count > 0 ? shown : items;
            // Mostly one to three items, capped by the candidates: two candidates give Next(1, 3),
            // so 1 or 2.
            int count = random.Chance(0.15) ? candidates.Count : random.Next(1, System.Math.Min(3, candidates.Count) + 1);
            // Sorting by random keys shuffles the candidates, so Take picks distinct items. Each
            // draws its own address, and several may share one model.
            foreach (JsonObject item in candidates.OrderBy(_ => random.Next()).Take(count))
            {
                string address = random.Pick(addresses);
                item["modelUri"] = address;
                mutations.Add($"item {item["furnitureId"]} shows {address}");
            }
        }
    }
}
