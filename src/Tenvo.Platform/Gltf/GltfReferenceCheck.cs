/*
 * Checks a glTF model's JSON before the library reads it, and answers with a sentence that names
 * the place at fault, or null. Problem starts a Walk, whose checks throw a private Refusal from
 * any depth, so the first fault ends the walk and its message becomes the answer. The walk depends
 * on order: buffer lengths bound the buffer views, view lengths bound the accessors, and the
 * buffer contents gathered on the way are read again for sparse indices. BinaryChunk and
 * EmbeddedData stand apart from the walk and extract the bytes that a buffer may hold inside the
 * model itself.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// What the glTF library trusts once its validation is off, checked in one pass over the JSON:
/// every index names an entry that is there, the enumerations its reader maps hold values it
/// knows, and every accessor, buffer view and buffer lies within the bytes it reads. Past any of
/// these the library or the builder would fail deep inside with an index or overflow exception,
/// which says nothing about the file; here the model is refused with the place at fault.
/// </summary>
internal static class GltfReferenceCheck
{
    /// <summary>
    /// Compared with a little-endian read, so in the file the chunk type is the bytes 42 49 4E 00,
    /// which is "BIN" and a zero.
    /// </summary>
    private const uint BinChunkType = 0x004E4942;

    /// <summary>
    /// Numbers per element by accessor type. The keys also serve as the list of accepted types,
    /// compared with case. Matrix entries count the numbers alone; ElementBytes adds the column
    /// padding.
    /// </summary>
    private static readonly Dictionary<string, int> ElementCounts = new(StringComparer.Ordinal)
    {
        ["SCALAR"] = 1, ["VEC2"] = 2, ["VEC3"] = 3, ["VEC4"] = 4, ["MAT2"] = 4, ["MAT3"] = 9, ["MAT4"] = 16,
    };

    /// <summary>
    /// Bytes per number by glTF component type. A code without an entry is refused as an accessor's
    /// component type, so adding one here also accepts it there.
    /// </summary>
    private static readonly Dictionary<long, int> ComponentBytes = new()
    {
        [5120] = 1, [5121] = 1, [5122] = 2, [5123] = 2, [5125] = 4, [5126] = 4,
    };

    /// <summary>
    /// The unsigned component types, which are the ones a sparse index may have. They must all be
    /// keys of ComponentBytes, because Sparse looks their size up without a further test.
    /// </summary>
    private static readonly long[] SparseIndexTypes = [5121, 5123, 5125];

    /// <summary>
    /// Why the model must not be read, or null. <paramref name="bufferData"/> answers what a buffer
    /// really holds (its GLB chunk, embedded data or side file), null when that cannot be told.
    /// </summary>
    public static string? Problem(JsonElement root, Func<int, JsonElement, ReadOnlyMemory<byte>?> bufferData)
    {
        // A Refusal is the one exception turned into an answer. Anything else, such as a failure
        // inside bufferData, goes on to the caller.
        try
        {
            // Walk takes its list counts while it is constructed, so Run can check a reference to
            // a list it has not reached yet.
            return new Walk(root, bufferData).Run();
        }
        catch (Refusal refusal)
        {
            return refusal.Message;
        }
    }

    /// <summary>A GLB's binary chunk, which its buffer 0 holds when it has no address; empty when there is none.</summary>
    public static ReadOnlyMemory<byte> BinaryChunk(byte[] glb)
    {
        // Twelve bytes of file header and eight of the first chunk's header come before any chunk
        // content; a shorter array has no length to read at byte 12.
        if (glb.Length < 20)
        {
            return ReadOnlyMemory<byte>.Empty;
        }

        // Byte 12 holds the length of the first chunk, so this is where the second chunk's header
        // starts. With a first chunk of 100 bytes it is 120: the length is at 120, the type at 124
        // and the data at 128. The sum is a long because the length may be any 32-bit value.
        long at = 20L + BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        // The bounds test must stay first: it keeps the type read inside the array and shows that
        // the position fits the int casts here and below.
        if (at + 8 > glb.Length || BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)at + 4)) != BinChunkType)
        {
            return ReadOnlyMemory<byte>.Empty;
        }

        // A chunk that declares more than the file holds is cut to what is there instead of
        // throwing. If 50 bytes follow the header and 80 are declared, the result has 50, and
        // Buffers can then compare that with the buffer's byteLength.
        long length = System.Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan((int)at)), glb.Length - at - 8);
        return new ReadOnlyMemory<byte>(glb, (int)at + 8, (int)length);
    }

    /// <summary>What a base64 data address holds; null for an address that is not one, or not one that decodes.</summary>
    public static byte[]? EmbeddedData(string uri)
    {
        // Everything before the first comma is the header, everything after it the data.
        // "data:application/octet-stream;base64,AAAA" gives three bytes; without a comma, or with
        // a header that does not end in ";base64", the answer is null. The comma is tested before
        // the header is sliced, since a slice up to -1 would throw.
        int comma = uri.IndexOf(',', StringComparison.Ordinal);
        if (!uri.StartsWith("data:", StringComparison.OrdinalIgnoreCase) || comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException)
        {
            // The library refuses data it cannot decode when it reads the model.
            return null;
        }
    }

    /// <summary>
    /// Carries a finished sentence from a nested check up to Problem. It is private, so callers see
    /// the text and not the exception.
    /// </summary>
    private sealed class Refusal(string message) : Exception(message);

    private sealed class Walk(JsonElement root, Func<int, JsonElement, ReadOnlyMemory<byte>?> bufferData)
    {
        /// <summary>
        /// What bufferData answered, in the order of the model's buffers, null where it could not
        /// tell. Buffers fills it, and SparseIndices looks it up by buffer index, so there must be
        /// one entry per buffer even when the answer is null.
        /// </summary>
        private readonly List<ReadOnlyMemory<byte>?> contents = [];

        /// <summary>
        /// Sizes of the model's lists, against which indices are checked. A list that is absent or
        /// is no array counts 0, so any index into it is refused.
        /// </summary>
        private readonly int scenes = Count(root, "scenes");
        private readonly int nodes = Count(root, "nodes");
        private readonly int meshes = Count(root, "meshes");
        private readonly int accessors = Count(root, "accessors");
        private readonly int views = Count(root, "bufferViews");
        private readonly int buffers = Count(root, "buffers");
        private readonly int materials = Count(root, "materials");
        private readonly int textures = Count(root, "textures");
        private readonly int images = Count(root, "images");
        private readonly int samplers = Count(root, "samplers");
        private readonly int skins = Count(root, "skins");
        private readonly int cameras = Count(root, "cameras");

        public string? Run()
        {
            Index(root, "scene", "$", "scene", scenes);
            // These two come before the accessors, which need the view lengths, and in this order,
            // because a view is measured against its buffer. Buffers also fills contents for the
            // sparse check.
            long[] bufferLengths = Buffers();
            long[] viewLengths = BufferViews(bufferLengths);
            Each("scenes", (scene, at) => Indices(scene, "nodes", at, "node", nodes));
            Each("nodes", (node, at) =>
            {
                Indices(node, "children", at, "node", nodes);
                Index(node, "mesh", at, "mesh", meshes);
                Index(node, "camera", at, "camera", cameras);
                Index(node, "skin", at, "skin", skins);
            });
            Each("meshes", (mesh, at) => Entries(mesh, "primitives", at, Primitive));
            Each("accessors", (accessor, at) => Accessor(accessor, at, viewLengths));
            Each("images", (image, at) => Index(image, "bufferView", at, "buffer view", views));
            Each("textures", (texture, at) =>
            {
                Index(texture, "source", at, "image", images);
                Index(texture, "sampler", at, "sampler", samplers);
                // An extension may name an image of its own for the texture. Any extension is
                // looked into, whatever its name, and one without a source passes.
                foreach (JsonProperty extension in Properties(texture, "extensions"))
                {
                    Index(extension.Value, "source", $"{at}.extensions.{extension.Name}", "image", images);
                }
            });
            Each("materials", (material, at) => TextureReferences(material, at));
            Each("skins", (skin, at) =>
            {
                Index(skin, "inverseBindMatrices", at, "accessor", accessors);
                Index(skin, "skeleton", at, "node", nodes);
                Indices(skin, "joints", at, "node", nodes);
            });
            Each("animations", (animation, at) =>
            {
                // A channel's sampler is an index into its own animation's list and not into the
                // model's texture samplers, so that list is counted here for each animation.
                int own = Count(animation, "samplers");
                Entries(animation, "samplers", at, (sampler, where) =>
                {
                    Index(sampler, "input", where, "accessor", accessors);
                    Index(sampler, "output", where, "accessor", accessors);
                });
                Entries(animation, "channels", at, (channel, where) =>
                {
                    Index(channel, "sampler", where, "sampler of the animation", own);
                    // A channel without a target, or a target without a node, is accepted; a node
                    // that is named must exist.
                    if (channel.TryGetProperty("target", out JsonElement target))
                    {
                        Index(target, "node", where + ".target", "node", nodes);
                    }
                });
            });
            return null;
        }

        private long[] Buffers()
        {
            var lengths = new long[buffers];
            Each("buffers", (buffer, at) =>
            {
                // The callback gets the entry's path and not its number, so the number is read
                // back from the path: "buffers[2]" gives 2.
                int i = Position(at);
                lengths[i] = Whole(buffer, "byteLength", at, min: 1) ?? throw new Refusal($"{at} has no byteLength");
                ReadOnlyMemory<byte>? data = bufferData(i, buffer);
                contents.Add(data);
                // The pattern does not match null, so contents that are unknown are not compared.
                // More bytes than declared are accepted; fewer are refused, because views are
                // checked against the declared length alone.
                if (data is { Length: int actual } && actual < lengths[i])
                {
                    throw new Refusal(Text($"{at} declares {lengths[i]} bytes, but only {actual} are there"));
                }
            });
            return lengths;
        }

        private long[] BufferViews(long[] bufferLengths)
        {
            var lengths = new long[views];
            Each("bufferViews", (view, at) =>
            {
                // Sparse checks read this property again without testing it, relying on its having
                // been required and checked here.
                int buffer = Index(view, "buffer", at, "buffer", buffers) ?? throw new Refusal($"{at} names no buffer");
                long offset = Whole(view, "byteOffset", at, min: 0) ?? 0;
                long length = Whole(view, "byteLength", at, min: 1) ?? throw new Refusal($"{at} has no byteLength");
                // An absent stride gives null and skips the test. Of the strides given, 12 passes,
                // while 14 is refused as no multiple of 4 and 256 as too large.
                if (Whole(view, "byteStride", at, min: 4) is { } stride && (stride > 252 || stride % 4 != 0))
                {
                    throw new Refusal(Text($"{at}.byteStride is {stride}; a stride is a multiple of 4 from 4 to 252"));
                }

                // Offset and length may each be near the largest long, so they are added as
                // Int128; a wrapped sum would look small and pass. Offset 100 with length 60 needs
                // a buffer of at least 160 bytes.
                if ((Int128)offset + length > bufferLengths[buffer])
                {
                    throw new Refusal(Text($"{at} reads up to byte {(Int128)offset + length} of buffer {buffer}, which holds {bufferLengths[buffer]}"));
                }

                lengths[Position(at)] = length;
            });
            return lengths;
        }

        private void Primitive(JsonElement primitive, string at)
        {
            // Attribute names are not checked, only that each value is an index of an accessor.
            foreach (JsonProperty attribute in Properties(primitive, "attributes"))
            {
                Index(primitive.GetProperty("attributes"), attribute.Name, at + ".attributes", "accessor", accessors);
            }

            Index(primitive, "indices", at, "accessor", accessors);
            Index(primitive, "material", at, "material", materials);
            // The drawing modes run from 0 to 6. An absent mode is null, which does not match the
            // pattern and passes.
            if (Whole(primitive, "mode", at, min: 0) is long mode and > 6)
            {
                throw new Refusal(Text($"{at}.mode is {mode}, which is no way of drawing"));
            }

            // Morph targets are objects that map attribute names to accessors, as the primitive's
            // own attributes do.
            Entries(primitive, "targets", at, (target, where) =>
            {
                foreach (JsonProperty attribute in target.EnumerateObject())
                {
                    Index(target, attribute.Name, where, "accessor", accessors);
                }
            });
        }

        private void Accessor(JsonElement accessor, string at, long[] viewLengths)
        {
            long componentType = Whole(accessor, "componentType", at, min: 0) ?? throw new Refusal($"{at} has no componentType");
            if (!ComponentBytes.TryGetValue(componentType, out int componentBytes))
            {
                throw new Refusal(Text($"{at}.componentType is {componentType}, which is no component type"));
            }

            string type = accessor.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : throw new Refusal($"{at}.type is not one of the accessor types");
            if (!ElementCounts.TryGetValue(type, out int components))
            {
                throw new Refusal($"{at}.type is \"{Short(type)}\", which is no accessor type");
            }

            long count = Whole(accessor, "count", at, min: 1) ?? throw new Refusal($"{at} has no count");
            long offset = Whole(accessor, "byteOffset", at, min: 0) ?? 0;
            // An accessor without a buffer view reads no bytes of its own, so there is no range to
            // check; its sparse part, if any, is still checked below.
            if (Index(accessor, "bufferView", at, "buffer view", views) is { } view)
            {
                long element = ElementBytes(type, components, componentBytes);
                // The stride's upper bound and multiple were settled by BufferViews. Without a
                // stride the elements lie side by side.
                long stride = Whole(root.GetProperty("bufferViews")[view], "byteStride", $"bufferViews[{view}]", min: 4) ?? element;
                // The last element needs its own bytes and not a whole stride. Ten VEC3 of floats
                // are 12 bytes each: packed they end at 12 * 9 + 12 = 120, with a stride of 16 at
                // 16 * 9 + 12 = 156. Int128 keeps a huge count from wrapping round to a small end.
                Int128 end = offset + (stride * (Int128)(count - 1)) + element;
                if (end > viewLengths[view])
                {
                    throw new Refusal(Text($"{at} reads up to byte {end} of buffer view {view}, which holds {viewLengths[view]}"));
                }
            }

            if (accessor.TryGetProperty("sparse", out JsonElement sparse))
            {
                Sparse(sparse, at + ".sparse", count, components * (long)componentBytes, viewLengths);
            }
        }

        private void Sparse(JsonElement sparse, string at, long accessorCount, long valueBytes, long[] viewLengths)
        {
            long count = Whole(sparse, "count", at, min: 1) ?? throw new Refusal($"{at} has no count");
            // Sparse indices rise strictly and stay below the accessor's count, so there cannot be
            // more of them than the accessor has values.
            if (count > accessorCount)
            {
                throw new Refusal(Text($"{at} replaces {count} of the accessor's {accessorCount} values"));
            }

            if (!sparse.TryGetProperty("indices", out JsonElement indices) || !sparse.TryGetProperty("values", out JsonElement values))
            {
                throw new Refusal($"{at} lacks its indices or values");
            }

            // A missing component type becomes 0, which is not among the index types, so the next
            // test refuses it as well.
            long indexType = Whole(indices, "componentType", at + ".indices", min: 0) ?? 0;
            if (!SparseIndexTypes.Contains(indexType))
            {
                throw new Refusal(Text($"{at}.indices.componentType is {indexType}, which is no index type"));
            }

            // Both parts are checked for range before any index is read. The values are checked
            // for their place alone; the indices are also read, so their view and start are kept.
            long start = SparsePart(indices, at + ".indices", count * ComponentBytes[indexType], viewLengths, out int indicesView);
            SparsePart(values, at + ".values", count * valueBytes, viewLengths, out _);
            SparseIndices(at + ".indices", indicesView, start, count, ComponentBytes[indexType], accessorCount);
        }

        /// <summary>Checks where a sparse part lies and answers its first byte within its buffer view.</summary>
        private long SparsePart(JsonElement part, string at, long bytes, long[] viewLengths, out int view)
        {
            view = Index(part, "bufferView", at, "buffer view", views) ?? throw new Refusal($"{at} names no buffer view");
            long offset = Whole(part, "byteOffset", at, min: 0) ?? 0;
            // Five two-byte indices at offset 6 take ten bytes and end at 16, so a view of 16
            // bytes passes and one of 15 is refused.
            if ((Int128)offset + bytes > viewLengths[view])
            {
                throw new Refusal(Text($"{at} reads up to byte {(Int128)offset + bytes} of buffer view {view}, which holds {viewLengths[view]}"));
            }

            return offset;
        }

        /// <summary>The indices a sparse accessor replaces must lie within it and rise; they are data, read from the buffer where it is known.</summary>
        private void SparseIndices(string at, int view, long offset, long count, int size, long accessorCount)
        {
            JsonElement bufferView = root.GetProperty("bufferViews")[view];
            int buffer = bufferView.GetProperty("buffer").GetInt32();
            // Without the buffer's bytes the order of the indices cannot be checked, and the
            // accessor passes on its ranges alone.
            if (contents[buffer] is not { } data)
            {
                return;
            }

            // The part's offset counts from its view and the view's from the buffer, so both are
            // added to reach the first index. An absent view offset counts as 0.
            ReadOnlySpan<byte> bytes = data.Span[(int)((Whole(bufferView, "byteOffset", "", min: 0) ?? 0) + offset)..];
            // Starts below the lowest index so that a first index of 0 counts as rising.
            long previous = -1;
            for (int i = 0; i < count; i++)
            {
                long index = size switch
                {
                    1 => bytes[i],
                    2 => BinaryPrimitives.ReadUInt16LittleEndian(bytes[(i * 2)..]),
                    _ => BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]),
                };
                // An equal index is refused too: 0, 3, 3 fails at place 2.
                if (index >= accessorCount || index <= previous)
                {
                    throw new Refusal(Text($"{at} holds index {index} at place {i}; sparse indices rise and stay below the accessor's {accessorCount} values"));
                }

                previous = index;
            }
        }

        /// <summary>Every "index" below a material names a texture: its own maps and those of its extensions.</summary>
        private void TextureReferences(JsonElement element, string at)
        {
            // Goes down through nested objects and builds the path for the message, such as
            // "materials[0].pbrMetallicRoughness.baseColorTexture.index". Arrays are not entered,
            // and neither is "extras", which holds free data of the application where an "index"
            // need not mean a texture.
            foreach (JsonProperty property in element.EnumerateObject())
            {
                string where = at + "." + property.Name;
                if (property.NameEquals("index"))
                {
                    Index(element, "index", at, "texture", textures);
                }
                else if (property.Value.ValueKind == JsonValueKind.Object && !property.NameEquals("extras"))
                {
                    TextureReferences(property.Value, where);
                }
            }
        }

        /// <summary>Bytes of one element: matrix columns start on four-byte boundaries.</summary>
        private static long ElementBytes(string type, int components, int componentBytes)
        {
            if (!type.StartsWith("MAT", StringComparison.Ordinal))
            {
                return components * (long)componentBytes;
            }

            int rows = type[3] - '0';
            // Rounds a column up to a multiple of 4. The matrices are square, so the digit in the
            // type gives both rows and columns. MAT3 of one-byte numbers has columns of 3 bytes,
            // padded to 4, and takes 12 bytes instead of 9; of floats the columns are 12 already
            // and it takes 36.
            long column = ((rows * componentBytes) + 3) / 4 * 4;
            return rows * column;
        }

        private void Each(string list, Action<JsonElement, string> check) => Entries(root, list, "$", check);

        private static void Entries(JsonElement owner, string list, string at, Action<JsonElement, string> check)
        {
            // An absent list is accepted; one that is there must be an array of objects, because
            // the checks look up properties, which throws on other kinds of value.
            if (!owner.TryGetProperty(list, out JsonElement entries))
            {
                return;
            }

            // "$" stands for the root and is left out of paths, giving "nodes[2]" at the top and
            // "meshes[0].primitives[1]" below it.
            string where = at == "$" ? list : at + "." + list;
            if (entries.ValueKind != JsonValueKind.Array)
            {
                throw new Refusal($"{where} is not a list");
            }

            int i = 0;
            foreach (JsonElement entry in entries.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw new Refusal($"{where}[{i}] is not an object");
                }

                // The path must end in the bracketed number, which Position reads back.
                check(entry, $"{where}[{i}]");
                i++;
            }
        }

        /// <summary>
        /// Answers nothing, and refuses nothing, when the key is absent or its value is not an
        /// object.
        /// </summary>
        private static IEnumerable<JsonProperty> Properties(JsonElement owner, string key) =>
            owner.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : [];

        private static void Indices(JsonElement owner, string key, string at, string target, int count)
        {
            if (!owner.TryGetProperty(key, out JsonElement list))
            {
                return;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new Refusal($"{at}.{key} is not a list");
            }

            int i = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                IndexValue(entry, $"{at}.{key}[{i++}]", target, count);
            }
        }

        /// <summary>The index under the key, checked against the list it names; null when the key is absent.</summary>
        private static int? Index(JsonElement owner, string key, string at, string target, int count) =>
            owner.TryGetProperty(key, out JsonElement value) ? IndexValue(value, at == "$" ? key : $"{at}.{key}", target, count) : null;

        private static int IndexValue(JsonElement value, string at, string target, int count)
        {
            // Refuses text, fractions, negative numbers and numbers too large for a long with the
            // same sentence, quoting the raw JSON.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long index) || index < 0)
            {
                throw new Refusal($"{at} is {Short(value.GetRawText())}, not an index");
            }

            if (index >= count)
            {
                throw new Refusal(Text($"{at} names {target} {index}, but the model has {count}"));
            }

            // The cast loses nothing, since the index is below a count that is an int.
            return (int)index;
        }

        /// <summary>A whole number of at least <paramref name="min"/> under the key; null when the key is absent.</summary>
        private static long? Whole(JsonElement owner, string key, string at, long min)
        {
            if (!owner.TryGetProperty(key, out JsonElement value))
            {
                return null;
            }

            // The caller decides what an absent key means, by a default or a refusal; a value that
            // is present but wrong is refused here.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number) || number < min)
            {
                throw new Refusal(Text($"{at}.{key} is {Short(value.GetRawText())}; it must be a whole number of at least {min}"));
            }

            return number;
        }

        /// <summary>
        /// Tests the kinds itself because it runs in the field initializers, before the walk has
        /// checked any list.
        /// </summary>
        private static int Count(JsonElement owner, string key) =>
            owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(key, out JsonElement list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0;

        /// <summary>
        /// Works for paths that end in a bracketed number: "bufferViews[12]" gives 12.
        /// </summary>
        private static int Position(string at) => int.Parse(at[(at.LastIndexOf('[') + 1)..^1], CultureInfo.InvariantCulture);

        /// <summary>
        /// Formats the numbers in a message alike under every system culture.
        /// </summary>
        private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Keeps a long value from the model from filling the log: beyond 40 characters the rest
        /// becomes three dots.
        /// </summary>
        private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";
    }
}
