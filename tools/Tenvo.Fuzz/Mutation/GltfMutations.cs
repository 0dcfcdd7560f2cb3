/*
 * Makes one random change, in place, to the JSON tree of a glTF model and returns a short text
 * saying what was done. Mutate draws a weighted choice and passes the tree to one helper, which
 * picks a target, takes a bad value from BadIndex, HugeSize or a fixed list, and stores it. A
 * helper that finds no target usually passes the work on, as Texture does to Material, then
 * Primitive, then Generic; no such chain leads back to its start. Helpers that add or repeat scene
 * roots share RootOfFirstScene, which creates whatever is missing on the way to the root list.
 */
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Changes to a glTF model's JSON that its readers must refuse or survive: indices that point
/// nowhere, counts and lengths past their buffers, sizes of gigabytes, node trees too deep or
/// cyclic, broken materials and images, unknown required extensions.
/// </summary>
public static class GltfMutations
{
    /// <summary>Indices next to and far past the ends of any list.</summary>
    private static JsonNode BadIndex(Random random, int count) => random.Next(9) switch
    {
        0 => JsonValue.Create(-1),
        1 => JsonValue.Create(count),
        2 => JsonValue.Create(count + 1),
        3 => JsonValue.Create(1_000_000),
        4 => JsonValue.Create(int.MaxValue),
        5 => JsonText.Raw("4294967296"),
        6 => JsonValue.Create(1.5),
        7 => JsonValue.Create("0"),
        _ => JsonValue.Create(System.Math.Max(0, count - 1)),
    };

    /// <summary>
    /// Small sizes sit beside the huge ones to give buffers that are too short or badly aligned.
    /// The pair 4294967295 and 4294967296 straddles the 32-bit limit: cut to 32 bits, the second
    /// becomes 0.
    /// </summary>
    private static readonly long[] HugeSizes = [0, 1, 3, 4095, 65_536, 16_777_216, int.MaxValue, 4_294_967_295, 4_294_967_296, 1_000_000_000_000, long.MaxValue];

    /// <summary>
    /// The upper bound of Next is exclusive, so the negative sizes run from -1 to -999.
    /// </summary>
    private static JsonNode HugeSize(Random random) =>
        random.Chance(0.15) ? JsonValue.Create(-random.Next(1, 1000)) : JsonValue.Create(random.Pick(HugeSizes));

    public static string Mutate(Random random, JsonObject gltf)
    {
        // A weight's position is the case number it selects, so weights and arms must be changed
        // together. The weights add up to 101, which gives Accessor 14 chances in 101. The last
        // weight, 18, reaches Generic through the discard arm, as would any weight added without
        // an arm of its own.
        return random.Weighted([14, 10, 6, 5, 3, 6, 10, 8, 5, 4, 3, 4, 2, 3, 18]) switch
        {
            0 => Accessor(random, gltf),
            1 => BufferView(random, gltf),
            2 => Buffer(random, gltf),
            3 => Image(random, gltf),
            4 => Texture(random, gltf),
            5 => Material(random, gltf),
            6 => Primitive(random, gltf),
            7 => Node(random, gltf),
            8 => DeepChain(random, gltf),
            9 => Cycle(random, gltf),
            10 => ManyNodes(random, gltf),
            11 => Scene(random, gltf),
            12 => Asset(random, gltf),
            13 => Extensions(random, gltf),
            _ => Generic(random, gltf),
        };
    }

    /// <summary>
    /// The list is new but holds the tree's own nodes, so a change to an entry changes the model.
    /// Entries that are not objects are left out; a position here equals the glTF index as long as
    /// no such entry comes before it.
    /// </summary>
    private static List<JsonObject> Entries(JsonObject gltf, string list) => [.. (gltf[list] as JsonArray ?? []).OfType<JsonObject>()];

    /// <summary>
    /// Counts entries of any kind, since glTF indices are positions in the whole array. BadIndex
    /// takes this as the first index past the end: for 3 entries it can give 3 or 4, but also 2,
    /// the last real one. For an empty list that last choice becomes 0, which is past the end too.
    /// </summary>
    private static int Count(JsonObject gltf, string list) => (gltf[list] as JsonArray)?.Count ?? 0;

    private static string Generic(Random random, JsonObject gltf)
    {
        // Slots never includes the root itself, so an empty model object gives an empty list, from
        // which nothing could be picked.
        List<JsonSlot> slots = JsonMutator.Slots(gltf);
        return slots.Count == 0 ? "nothing to change" : JsonMutator.MutateSlot(random, random.Pick(slots));
    }

    private static string Accessor(Random random, JsonObject gltf)
    {
        List<JsonObject> accessors = Entries(gltf, "accessors");
        if (accessors.Count == 0)
        {
            return Generic(random, gltf);
        }

        int index = random.Next(accessors.Count);
        JsonObject accessor = accessors[index];
        // Listing "count" twice gives it two chances in ten. "sparse" has no arm of its own and is
        // served by the discard arm, so a new name here needs an arm or it will receive a sparse
        // object. A changed count is either a size from HugeSize or the old count plus 1 to 99, so
        // 24 becomes 25 to 123; a count that is missing or no int is taken as 1.
        string field = random.Pick(["count", "count", "byteOffset", "componentType", "type", "bufferView", "normalized", "max", "min", "sparse"]);
        JsonNode? value = field switch
        {
            "count" => random.Chance(0.5) ? HugeSize(random) : JsonValue.Create((accessor["count"] is JsonValue c && c.TryGetValue(out int n) ? n : 1) + random.Next(1, 100)),
            "byteOffset" => random.Chance(0.5) ? HugeSize(random) : JsonValue.Create(random.Next(1, 64)),
            "componentType" => JsonValue.Create(random.Pick([5120, 5121, 5122, 5123, 5124, 5125, 5126, 5127, 5130, 0, -1, 9999])),
            "type" => JsonValue.Create(random.Pick(["SCALAR", "VEC2", "VEC3", "VEC4", "MAT2", "MAT3", "MAT4", "VEC5", "vec3", ""])),
            "bufferView" => BadIndex(random, Count(gltf, "bufferViews")),
            "normalized" => JsonValue.Create(true),
            "max" or "min" => random.Chance(0.5) ? new JsonArray() : new JsonArray(JsonText.Raw("1e39"), JsonValue.Create(0), JsonValue.Create(-1e30), JsonValue.Create(5)),
            _ => new JsonObject
            {
                ["count"] = HugeSize(random),
                ["indices"] = new JsonObject { ["bufferView"] = BadIndex(random, Count(gltf, "bufferViews")), ["componentType"] = 5125 },
                ["values"] = new JsonObject { ["bufferView"] = JsonValue.Create(0), ["byteOffset"] = HugeSize(random) },
            },
        };
        accessor[field] = value;
        return $"accessor {index}.{field} = {Short(value)}";
    }

    private static string BufferView(Random random, JsonObject gltf)
    {
        List<JsonObject> views = Entries(gltf, "bufferViews");
        if (views.Count == 0)
        {
            return Generic(random, gltf);
        }

        int index = random.Next(views.Count);
        // "byteLength" has two chances in six; it and "byteOffset" take their value from HugeSize
        // through the discard arm. Of the strides offered, 252 is the one glTF allows, being the
        // largest permitted multiple of four.
        string field = random.Pick(["byteLength", "byteLength", "byteOffset", "byteStride", "buffer", "target"]);
        JsonNode value = field switch
        {
            "byteStride" => JsonValue.Create(random.Pick([0, 1, 2, 3, 5, 252, 253, 256, 100_000, -4])),
            "buffer" => BadIndex(random, Count(gltf, "buffers")),
            "target" => JsonValue.Create(random.Pick([34962, 34963, 0, 1, -1])),
            _ => HugeSize(random),
        };
        views[index][field] = value;
        return $"bufferView {index}.{field} = {Short(value)}";
    }

    private static string Buffer(Random random, JsonObject gltf)
    {
        List<JsonObject> buffers = Entries(gltf, "buffers");
        if (buffers.Count == 0)
        {
            return Generic(random, gltf);
        }

        int index = random.Next(buffers.Count);
        if (random.Chance(0.5))
        {
            // Kept in a variable so that the stored value and the reported value are the same
            // draw.
            JsonNode size = HugeSize(random);
            buffers[index]["byteLength"] = size;
            return $"buffer {index}.byteLength = {Short(size)}";
        }

        string uri = random.Pick(SideAddresses);
        // The byteLength stays as it was. A buffer that had no address, as the one naming a GLB's
        // binary chunk, now has one that competes with the chunk.
        buffers[index]["uri"] = uri;
        return $"buffer {index}.uri = \"{uri}\"";
    }

    /// <summary>Side file addresses that lead nowhere, out of the folder, to a device, to another scheme, or to broken embedded data.</summary>
    private static readonly string[] SideAddresses =
    [
        "missing.bin", "../outside.bin", "../../../../etc/passwd", "/etc/passwd", "/dev/zero", "file:///dev/zero", "http://127.0.0.1:9/x.bin",
        "https://example.invalid/x.bin", "data:application/octet-stream;base64,", "data:application/octet-stream;base64,@@@@", "data:,", "data:image/png;base64,iVBORw0KGgo=",
        "", " ", "%2e%2e/x.bin", "sub/../../x.bin", "x.bin?query", "x.bin#fragment", "C:\\x.bin", "\\\\host\\x.bin", "mailto:x", "jar:file:/x!/y",
        "a%00b.bin", "ünï.bin", new string('x', 3000) + ".bin", ".", "..", "tenvo_furniture_editor_session.json",
    ];

    private static string Image(Random random, JsonObject gltf)
    {
        List<JsonObject> images = Entries(gltf, "images");
        // With no image to break, one is added instead of falling back. A missing or wrongly typed
        // "images" is first replaced by a new array, and the assignment yields that same array, so
        // the entry lands in the tree.
        if (images.Count == 0)
        {
            (gltf["images"] as JsonArray ?? (JsonArray)(gltf["images"] = new JsonArray())).Add(new JsonObject { ["uri"] = random.Pick(SideAddresses) });
            return "an image with a broken address";
        }

        int index = random.Next(images.Count);
        switch (random.Next(3))
        {
            case 0:
                string uri = random.Pick(SideAddresses);
                // A bufferView already on the image is left in place, so the image can end up with
                // two sources.
                images[index]["uri"] = uri;
                return $"image {index}.uri = \"{uri}\"";
            case 1:
                images[index]["mimeType"] = random.Pick(["image/jpeg", "text/plain", "", "image/ktx2"]);
                return $"image {index}.mimeType changed";
            default:
                // An image takes its data from an address or from a buffer view, not both. Without
                // this removal a reader could use the old address and never look at the bad index.
                images[index].Remove("uri");
                images[index]["bufferView"] = BadIndex(random, Count(gltf, "bufferViews"));
                images[index]["mimeType"] = "image/png";
                return $"image {index} read from a bad buffer view";
        }
    }

    private static string Texture(Random random, JsonObject gltf)
    {
        List<JsonObject> textures = Entries(gltf, "textures");
        if (textures.Count == 0)
        {
            return Material(random, gltf);
        }

        int index = random.Next(textures.Count);
        string field = random.Pick(["source", "sampler"]);
        // The bad index is measured against the list that the chosen field refers to, so that the
        // values next to the end really are next to its end.
        textures[index][field] = BadIndex(random, Count(gltf, field == "source" ? "images" : "samplers"));
        return $"texture {index}.{field} points nowhere";
    }

    private static string Material(Random random, JsonObject gltf)
    {
        List<JsonObject> materials = Entries(gltf, "materials");
        if (materials.Count == 0)
        {
            return Primitive(random, gltf);
        }

        int index = random.Next(materials.Count);
        JsonObject material = materials[index];
        // Fetched before the case is drawn, so a material without this object gains an empty one
        // even when the change is made elsewhere in the material.
        JsonObject pbr = material["pbrMetallicRoughness"] as JsonObject ?? (JsonObject)(material["pbrMetallicRoughness"] = new JsonObject());
        switch (random.Next(7))
        {
            case 0:
                pbr["baseColorTexture"] = new JsonObject { ["index"] = BadIndex(random, Count(gltf, "textures")), ["texCoord"] = random.Pick([0, 1, 5, -1, 99]) };
                return $"material {index} samples a texture that is not there";
            case 1:
                // Either two components where four are expected, or four with values out of range:
                // 1e39 is past the largest float, about 3.4028e38, while 3.4e38 just fits.
                pbr["baseColorFactor"] = random.Chance(0.5) ? new JsonArray(1, 1) : new JsonArray(JsonText.Raw("1e39"), -5, 2, JsonText.Raw("3.4e38"));
                return $"material {index} has a broken colour";
            case 2:
                material["alphaMode"] = random.Pick(["MASK", "BLEND", "OPAQUE", "X", ""]);
                // Written whatever the mode, so a cutoff can also sit beside modes that do not use
                // it.
                material["alphaCutoff"] = random.Pick([-1.0, 0.0, 2.0, 1e30]);
                return $"material {index} has an odd alpha mode";
            case 3:
                // Two components instead of three; 1e30 still fits a float, so it is the
                // brightness and the array length that are odd.
                material["emissiveFactor"] = new JsonArray(JsonText.Raw("1e30"), 1);
                material["doubleSided"] = random.Chance(0.5) ? JsonValue.Create(true) : JsonValue.Create("yes");
                return $"material {index} has odd emission";
            case 4:
                material["normalTexture"] = new JsonObject { ["index"] = BadIndex(random, Count(gltf, "textures")), ["scale"] = 1e30 };
                // Index 0 is a real texture whenever the model has one, which lets a reader get
                // past the lookup and on to the negative strength.
                material["occlusionTexture"] = new JsonObject { ["index"] = 0, ["strength"] = -2 };
                return $"material {index} has broken normal and occlusion maps";
            case 5:
                // Replaces the whole texture reference but points it at texture 0, so that a model
                // with textures leads its reader on to the transform. There the scale is zero or
                // near the float limit, the rotation is huge, and the offset has one component
                // instead of two.
                pbr["baseColorTexture"] = new JsonObject
                {
                    ["index"] = 0,
                    ["extensions"] = new JsonObject
                    {
                        ["KHR_texture_transform"] = new JsonObject
                        {
                            ["scale"] = random.Chance(0.5) ? new JsonArray(0, 0) : new JsonArray(JsonText.Raw("1e38"), 1),
                            ["rotation"] = JsonText.Raw("3e38"),
                            ["offset"] = new JsonArray(1),
                            ["texCoord"] = random.Pick([1, 7, -1]),
                        },
                    },
                };
                return $"material {index} has a broken texture transform";
            default:
                // Replaces all the material's extensions, so the bad texture index is in the only
                // one left.
                material["extensions"] = new JsonObject { ["KHR_materials_pbrSpecularGlossiness"] = new JsonObject { ["diffuseTexture"] = new JsonObject { ["index"] = BadIndex(random, Count(gltf, "textures")) } } };
                return $"material {index} has a broken specular-glossiness extension";
        }
    }

    private static string Primitive(Random random, JsonObject gltf)
    {
        // Flattens the primitives of all meshes into one list, so a mesh with many primitives is
        // hit more often than a mesh with one.
        List<JsonObject> primitives = [.. Entries(gltf, "meshes").SelectMany(m => (m["primitives"] as JsonArray ?? []).OfType<JsonObject>())];
        if (primitives.Count == 0)
        {
            return Generic(random, gltf);
        }

        JsonObject primitive = random.Pick(primitives);
        int accessors = Count(gltf, "accessors");
        // Missing attributes are created here, before the case is drawn, because several cases
        // write into them.
        JsonObject attributes = primitive["attributes"] as JsonObject ?? (JsonObject)(primitive["attributes"] = new JsonObject());
        switch (random.Next(8))
        {
            case 0:
                // Modes 0 to 6 are the ones glTF defines; the other three are not.
                int mode = random.Pick([0, 1, 2, 3, 4, 5, 6, 7, -1, 255]);
                primitive["mode"] = mode;
                return $"a primitive drawn in mode {mode}";
            case 1:
                // Half the draws give a bad index, the other half an existing accessor that may
                // have the wrong type or length for positions. With no accessors the second half
                // gives 0, which points into an empty list.
                attributes["POSITION"] = random.Chance(0.5) ? BadIndex(random, accessors) : JsonValue.Create(random.Next(System.Math.Max(accessors, 1)));
                return "a primitive's positions come from another or no accessor";
            case 2:
                attributes[random.Pick(["NORMAL", "TEXCOORD_0", "TEXCOORD_1", "COLOR_0", "TANGENT", "JOINTS_0", "WEIGHTS_0"])] =
                    random.Chance(0.5) ? BadIndex(random, accessors) : JsonValue.Create(random.Next(System.Math.Max(accessors, 1)));
                return "a primitive's attribute comes from another or no accessor";
            case 3:
                primitive["indices"] = random.Chance(0.5) ? BadIndex(random, accessors) : JsonValue.Create(random.Next(System.Math.Max(accessors, 1)));
                return "a primitive's indices come from another or no accessor";
            case 4:
                primitive["material"] = BadIndex(random, Count(gltf, "materials"));
                return "a primitive's material is not there";
            case 5:
                // The target holds one entry, whose accessor index is again measured against the
                // accessor list.
                primitive["targets"] = new JsonArray(new JsonObject { ["POSITION"] = BadIndex(random, accessors) });
                return "a primitive with a broken morph target";
            case 6:
                attributes.Clear();
                return "a primitive without attributes";
            default:
                // Empties all meshes, not just the one owning the primitive picked above. The
                // meshes themselves stay, so nodes that show them still have a valid index.
                foreach (JsonObject mesh in Entries(gltf, "meshes"))
                {
                    mesh["primitives"] = new JsonArray();
                }

                return "meshes without primitives";
        }
    }

    private static string Node(Random random, JsonObject gltf)
    {
        List<JsonObject> nodes = Entries(gltf, "nodes");
        if (nodes.Count == 0)
        {
            return Generic(random, gltf);
        }

        int index = random.Next(nodes.Count);
        JsonObject node = nodes[index];
        switch (random.Next(7))
        {
            case 0:
                node["mesh"] = BadIndex(random, Count(gltf, "meshes"));
                return $"node {index} shows a mesh that is not there";
            case 1:
                // Replaces the old children, which may leave them without a parent.
                node["children"] = new JsonArray(BadIndex(random, nodes.Count));
                return $"node {index} has a child that is not there";
            case 2:
                // Three kinds of bad matrix: sixteen zeros, which cannot be inverted; 3e38 at
                // positions 0, 5, 10 and 15, the diagonal, which fits a float but overflows once
                // two such matrices are multiplied; and an array of three entries instead of
                // sixteen.
                node["matrix"] = random.Next(3) switch
                {
                    0 => new JsonArray([.. Enumerable.Range(0, 16).Select(_ => (JsonNode?)JsonValue.Create(0))]),
                    1 => new JsonArray([.. Enumerable.Range(0, 16).Select(i => (JsonNode?)(i % 5 == 0 ? JsonText.Raw("3e38") : JsonValue.Create(0)))]),
                    _ => new JsonArray(1, 0, 0),
                };
                return $"node {index} has a broken matrix";
            case 3:
                // Neither can be normalised in floats: the first has length zero, and in the
                // second the square of 1e38 overflows.
                node["rotation"] = random.Chance(0.5) ? new JsonArray(0, 0, 0, 0) : new JsonArray(JsonText.Raw("1e38"), 1, 1, 1);
                return $"node {index} has a rotation that is no rotation";
            case 4:
                // The cases are a collapse to a point, a mirror image, a mix of huge and tiny
                // factors, and an array that is too short.
                node["scale"] = random.Pick<JsonArray>([new JsonArray(0, 0, 0), new JsonArray(-1, 1, 1), new JsonArray(JsonText.Raw("1e38"), 1e-30, 1), new JsonArray(1)]);
                return $"node {index} has an odd scale";
            case 5:
                // These values are just inside the float range, so reading them works, while
                // adding a parent's offset of similar size overflows.
                node["translation"] = new JsonArray(JsonText.Raw("3.4e38"), JsonText.Raw("-3.4e38"), 0);
                return $"node {index} stands at the end of the world";
            default:
                // Camera and skin are indices but weights is an array, so either value can be the
                // wrong type for the key drawn. The 3 is a made-up list length that gives BadIndex
                // something to work from.
                node[random.Pick(["camera", "skin", "weights"])] = random.Chance(0.5) ? BadIndex(random, 3) : new JsonArray(1, 2);
                return $"node {index} has a broken camera, skin or weights";
        }
    }

    /// <summary>A chain of nodes, each the child of the one before, showing the model's first mesh at its end.</summary>
    private static string DeepChain(Random random, JsonObject gltf)
    {
        JsonArray nodes = gltf["nodes"] as JsonArray ?? (JsonArray)(gltf["nodes"] = new JsonArray());
        // Three of the depths lie right around 1000. The nodes refer to each other by index and
        // stay flat in the JSON, so the depth is met by code that walks the children, not by the
        // JSON parser.
        int depth = random.Pick([10, 999, 1_000, 1_001, 3_000, 20_000]);
        // Read before the loop grows the list, because the child indices are counted from here.
        // With 4 nodes present and a depth of 10, the new nodes are 4 to 13, node 4 has child 5,
        // and node 13 has no child.
        int first = nodes.Count;
        for (int i = 0; i < depth; i++)
        {
            var node = new JsonObject();
            if (i + 1 < depth)
            {
                node["children"] = new JsonArray(first + i + 1);
            }
            else if (Count(gltf, "meshes") > 0)
            {
                node["mesh"] = 0;
            }

            nodes.Add(node);
        }

        // Makes the head of the chain a scene root, since a walk from the scene would otherwise
        // not reach it.
        RootOfFirstScene(gltf).Add(first);
        return $"a chain of {depth} nodes";
    }

    private static string Cycle(Random random, JsonObject gltf)
    {
        List<JsonObject> nodes = Entries(gltf, "nodes");
        if (nodes.Count == 0)
        {
            return DeepChain(random, gltf);
        }

        // The two draws may give the same node; the second case then makes that node its own
        // child.
        int a = random.Next(nodes.Count), b = random.Next(nodes.Count);
        switch (random.Next(3))
        {
            case 0:
                nodes[a]["children"] = new JsonArray(a);
                return $"node {a} is its own child";
            case 1:
                nodes[a]["children"] = new JsonArray(b);
                nodes[b]["children"] = new JsonArray(a);
                return $"nodes {a} and {b} are each other's child";
            default:
                nodes[a]["children"] = new JsonArray(b);
                // Gives b a second parent, the node after a, wrapping at the end of the list. With
                // three nodes, a = 0 and b = 2, nodes 0 and 1 both list 2. With two nodes, a = 0
                // and b = 1, the second parent is b itself, which makes a cycle. A single node has
                // no second parent to offer.
                if (nodes.Count > 1)
                {
                    nodes[(a + 1) % nodes.Count]["children"] = new JsonArray(b);
                }

                RootOfFirstScene(gltf).Add(b);
                return $"node {b} has two parents and is a root too";
        }
    }

    private static string ManyNodes(Random random, JsonObject gltf)
    {
        JsonArray nodes = gltf["nodes"] as JsonArray ?? (JsonArray)(gltf["nodes"] = new JsonArray());
        int count = random.Pick([1_000, 20_000, 200_001]);
        // The largest count gets empty nodes, so that it tests the number of nodes and not the
        // drawing of 200,001 meshes.
        bool withMesh = Count(gltf, "meshes") > 0 && count <= 20_000;
        int first = nodes.Count;
        JsonArray roots = RootOfFirstScene(gltf);
        for (int i = 0; i < count; i++)
        {
            // Lays the nodes out in rows of 100 by integer division: node 250 stands at (50, 0,
            // 2).
            nodes.Add(withMesh ? new JsonObject { ["mesh"] = 0, ["translation"] = new JsonArray(i % 100, 0, i / 100) } : new JsonObject());
            // All new nodes are roots, so the breadth of the scene grows and its depth does not.
            roots.Add(first + i);
        }

        return $"{count} more nodes{(withMesh ? ", each showing a mesh" : "")}";
    }

    private static string Scene(Random random, JsonObject gltf)
    {
        switch (random.Next(4))
        {
            case 0:
                gltf["scene"] = BadIndex(random, Count(gltf, "scenes"));
                return "the default scene is not there";
            case 1:
                RootOfFirstScene(gltf).Add(BadIndex(random, Count(gltf, "nodes")));
                return "a scene root that is not there";
            case 2:
                JsonArray roots = RootOfFirstScene(gltf);
                if (roots.Count > 0)
                {
                    // A JsonNode can have only one parent, so adding the same instance again would
                    // throw; the clone is a separate node with the same index.
                    roots.Add(roots[0]!.DeepClone());
                }

                return "a scene root listed twice";
            default:
                // The "scene" property is not touched, so a default scene index may now point into
                // an empty list.
                gltf["scenes"] = new JsonArray();
                return "no scenes";
        }
    }

    private static string Asset(Random random, JsonObject gltf)
    {
        if (random.Chance(0.3))
        {
            gltf.Remove("asset");
            return "no asset";
        }

        JsonObject asset = gltf["asset"] as JsonObject ?? (JsonObject)(gltf["asset"] = new JsonObject());
        // None of these is "2.0", the version a glTF 2.0 reader expects.
        string version = random.Pick(["1.0", "3.0", "2.1", "", "two"]);
        asset["version"] = version;
        // In the other half of the draws a minVersion already there is kept.
        if (random.Chance(0.5))
        {
            asset["minVersion"] = random.Pick(["2.1", "3.0", "x"]);
        }

        return $"asset version \"{version}\"";
    }

    private static string Extensions(Random random, JsonObject gltf)
    {
        string extension = random.Pick(["KHR_draco_mesh_compression", "EXT_meshopt_compression", "KHR_texture_transform", "KHR_materials_unlit", "UNKNOWN_thing", ""]);
        (gltf["extensionsRequired"] as JsonArray ?? (JsonArray)(gltf["extensionsRequired"] = new JsonArray())).Add(extension);
        if (random.Chance(0.5))
        {
            // Puts a number and a null, or a plain string, where a list of names belongs. The
            // required extension is not added here, so the two lists can also disagree.
            gltf["extensionsUsed"] = random.Chance(0.5) ? new JsonArray(1, null) : JsonValue.Create("x");
        }

        return $"requires the extension \"{extension}\"";
    }

    /// <summary>
    /// Returns the live root list of scene 0, not a copy, so what callers add goes into the model.
    /// It works on scene 0 even when the model's default scene is another one.
    /// </summary>
    private static JsonArray RootOfFirstScene(JsonObject gltf)
    {
        JsonArray scenes = gltf["scenes"] as JsonArray ?? (JsonArray)(gltf["scenes"] = new JsonArray());
        if (scenes.Count == 0 || scenes[0] is not JsonObject scene)
        {
            scene = new JsonObject();
            // Inserting instead of replacing keeps a first entry that is not an object, but moves
            // the existing entries up by one, so a scene index of 0 now means this new scene.
            scenes.Insert(0, scene);
        }

        return scene["nodes"] as JsonArray ?? (JsonArray)(scene["nodes"] = new JsonArray());
    }

    /// <summary>
    /// Keeps descriptions readable when the value is long; cut text is 63 characters with its dots.
    /// </summary>
    private static string Short(JsonNode? node)
    {
        string text = JsonText.Write(node);
        return text.Length <= 60 ? text : text[..60] + "...";
    }
}
