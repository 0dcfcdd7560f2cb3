/*
 * Takes a valid one-box GLB apart, damages one place in its JSON or binary chunk, packs it again
 * and checks that GltfImport returns false and logs one error naming that place. Edits holds the
 * damage and Refusals the expected text, joined by a shared phrase, so a new case needs an entry
 * in both. Split has to run first, since the edits work on a parsed JSON tree and a growable copy
 * of the binary chunk. One further test sends the box through the same round trip undamaged.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.SampleAssets;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// A box whose JSON names what is not there, or reads past its bytes, is refused with the place at
/// fault; unchecked, the library or the builder threw an index or overflow exception from inside.
/// </summary>
public sealed class BrokenReferenceTests
{
    /// <summary>
    /// Only resolves names and labels messages: the bytes are passed in directly and the in-memory
    /// reader holds no file.
    /// </summary>
    private const string Address = "file:///models/broken.glb";

    /// <summary>
    /// Each edit changes the JSON tree in place; the sparse ones also append to the binary list.
    /// The box has 24 positions of 12 bytes in a 288-byte view, so a count of 25 needs 300 bytes
    /// and is the smallest overrun a count can cause.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject, List<byte>>> Edits = new(StringComparer.Ordinal)
    {
        ["a mesh that is not there"] = (gltf, _) => Node(gltf)["mesh"] = 9,
        ["a child past the nodes"] = (gltf, _) => Node(gltf)["children"] = new JsonArray(5),
        ["a count below one"] = (gltf, _) => Accessor(gltf)["count"] = -216,
        ["an accessor past its view"] = (gltf, _) => Accessor(gltf)["count"] = Accessor(gltf)["count"]!.GetValue<int>() + 100,
        ["an accessor one element past its view"] = (gltf, _) => Accessor(gltf)["count"] = Accessor(gltf)["count"]!.GetValue<int>() + 1,
        ["a view past its buffer"] = (gltf, _) => First(gltf, "bufferViews")["byteLength"] = 1_000_000_000,
        ["a buffer longer than its bytes"] = (gltf, _) => First(gltf, "buffers")["byteLength"] = First(gltf, "buffers")["byteLength"]!.GetValue<int>() + 64,
        ["an unknown accessor type"] = (gltf, _) => Accessor(gltf)["type"] = "VEC5",
        ["an unknown component type"] = (gltf, _) => Accessor(gltf)["componentType"] = 5127,
        ["a texture that is not there"] = (gltf, _) => First(gltf, "materials")["pbrMetallicRoughness"]!["baseColorTexture"] = new JsonObject { ["index"] = 0 },
        ["an index that is no index"] = (gltf, _) => First(gltf, "scenes")["nodes"] = new JsonArray(0.5),
        ["a value of the wrong kind"] = (gltf, _) => gltf["asset"]!["generator"] = new JsonObject(),
        ["a sparse index past the accessor"] = (gltf, binary) => Sparse(gltf, binary, 0, 99),
        ["sparse indices that do not rise"] = (gltf, binary) => Sparse(gltf, binary, 3, 3),
    };

    /// <summary>
    /// The second column may be just the start of the reason, cut short before a byte total or a
    /// detail of the format error. Places in the sparse rows count from 0: the pair 0, 99 fails at
    /// place 1 because 99 is not below 24, and 3, 3 fails there because the second index does not
    /// exceed the first.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "a mesh that is not there", "nodes[0].mesh names mesh 9, but the model has 1." },
        { "a child past the nodes", "nodes[0].children[0] names node 5, but the model has 1." },
        { "a count below one", "accessors[0].count is -216; it must be a whole number of at least 1." },
        { "an accessor past its view", "accessors[0] reads up to byte " },
        { "an accessor one element past its view", "accessors[0] reads up to byte 300 of buffer view 0, which holds 288." },
        { "a view past its buffer", "bufferViews[0] reads up to byte 1000000000 of buffer 0, which holds " },
        { "a buffer longer than its bytes", "buffers[0] declares " },
        { "an unknown accessor type", "accessors[0].type is \"VEC5\", which is no accessor type." },
        { "an unknown component type", "accessors[0].componentType is 5127, which is no component type." },
        { "a texture that is not there", "materials[0].pbrMetallicRoughness.baseColorTexture.index names texture 0, but the model has 0." },
        { "an index that is no index", "scenes[0].nodes[0] is 0.5, not an index." },
        { "a value of the wrong kind", "it does not follow the glTF format: " },
        { "a sparse index past the accessor", "accessors[0].sparse.indices holds index 99 at place 1; sparse indices rise and stay below the accessor's 24 values." },
        { "sparse indices that do not rise", "accessors[0].sparse.indices holds index 3 at place 1; sparse indices rise and stay below the accessor's 24 values." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_model_naming_what_is_not_there_is_refused_with_the_place_at_fault(string what, string reason)
    {
        var log = new MessageList();
        var (json, binary) = Split(new GlbWriter().Box("paint", new Vector4(0.8f, 0.2f, 0.2f, 1f), Vector3.Zero, Vector3.One).ToGlb("Box"));
        var bytes = new List<byte>(binary);
        Edits[what](json, bytes);
        using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

        Assert.False(await import.LoadAsync(GlbContainer.Pack(json.ToJsonString(), [.. bytes]), new Uri(Address), new GltfImportSettings()), what);

        string error = Assert.Single(log.Errors);
        Assert.StartsWith($"Could not read the glTF data of {Address}: {reason}", error);
    }

    /// <summary>
    /// The control for the refusals: the same splitting and packing without an edit must load, so a
    /// refusal comes from its edit and not from the round trip.
    /// </summary>
    [Fact]
    public async Task The_unbroken_box_loads()
    {
        var log = new MessageList();
        var (json, binary) = Split(new GlbWriter().Box("paint", Vector4.One, Vector3.Zero, Vector3.One).ToGlb("Box"));
        using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

        Assert.True(await import.LoadAsync(GlbContainer.Pack(json.ToJsonString(), binary), new Uri(Address), new GltfImportSettings()));
        Assert.Empty(log.Errors);
    }

    private static JsonObject First(JsonObject gltf, string list) => gltf[list]!.AsArray()[0]!.AsObject();

    private static JsonObject Node(JsonObject gltf) => First(gltf, "nodes");

    /// <summary>The box's positions, the accessor every edit of a count or type is seen through.</summary>
    private static JsonObject Accessor(JsonObject gltf) =>
        gltf["accessors"]!.AsArray()[First(gltf, "meshes")["primitives"]![0]!["attributes"]!["POSITION"]!.GetValue<int>()]!.AsObject();

    /// <summary>Replaces two of the positions through a sparse block, its indices and values appended to the binary chunk.</summary>
    private static void Sparse(JsonObject gltf, List<byte> binary, byte first, byte second)
    {
        JsonArray views = gltf["bufferViews"]!.AsArray();
        int at = binary.Count;
        // Two one-byte indices and two bytes of padding keep the values on a four-byte boundary,
        // as floats need. The 24 zero bytes after them are two positions of three 4-byte floats.
        binary.AddRange([first, second, 0, 0]);
        binary.AddRange(new byte[24]);
        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = at, ["byteLength"] = 2 });
        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = at + 4, ["byteLength"] = 24 });
        // The declared length has to grow with the chunk, or the two new views would reach past
        // the buffer and the model would be wrong in a second place.
        First(gltf, "buffers")["byteLength"] = binary.Count;
        Accessor(gltf)["sparse"] = new JsonObject
        {
            ["count"] = 2,
            ["indices"] = new JsonObject { ["bufferView"] = views.Count - 2, ["componentType"] = 5121 },
            ["values"] = new JsonObject { ["bufferView"] = views.Count - 1 },
        };
    }

    /// <summary>
    /// Reads the GLB layout by fixed offsets: a 12-byte header, then for each chunk a 4-byte
    /// length, a 4-byte type and the data. The JSON therefore starts at 20, the binary chunk's
    /// length stands at 20 + jsonLength and its data at 28 + jsonLength. Both chunks must be
    /// present, JSON first.
    /// </summary>
    private static (JsonObject Json, byte[] Binary) Split(byte[] glb)
    {
        int jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        int binaryLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(20 + jsonLength));
        return (JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength))!.AsObject(), glb.AsSpan(28 + jsonLength, binaryLength).ToArray());
    }
}
