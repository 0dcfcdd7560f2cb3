using System.Buffers.Binary;
using System.Text.Json;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// What a first look at a model's JSON found: why it must not be read (or null), the side files it
/// names, and those of them only images name (the model can be shown without one of those).
/// </summary>
internal sealed record GltfStructure(string? Problem, IReadOnlyList<string> SideFiles, IReadOnlySet<string> ImageFiles);

/// <summary>
/// Looks at a model's node tree before anything walks it recursively (the glTF library's own
/// validation included): too many nodes, a tree too deep, a cycle, or a node reached from two
/// places would exhaust memory or the stack (a 15,000-deep chain aborted the process). A model
/// that requires an extension the importer does not know is refused by name. It also lists the
/// side files the model names, so they can be fetched before the library reads it.
/// Files it cannot make sense of are left to the library, which reports its own errors.
/// </summary>
internal static class GltfStructureCheck
{
    public const int MaxNodes = 200_000;
    public const int MaxDepth = 1_000;

    private const uint JsonChunkType = 0x4E4F534A;

    /// <summary>The extensions a model may require: the ones the importer honours (or the library reads for it).</summary>
    private static readonly HashSet<string> SupportedExtensions = new(StringComparer.Ordinal)
    {
        "KHR_materials_unlit",
        "KHR_texture_transform",
        "KHR_mesh_quantization",
        "KHR_materials_pbrSpecularGlossiness",
        "KHR_materials_emissive_strength",
        "EXT_mesh_gpu_instancing",
    };

    private static readonly GltfStructure Unreadable = new(null, [], new HashSet<string>());

    /// <summary>Why the model's node tree must not be read (null when it may), and the side files it names.</summary>
    public static GltfStructure Check(byte[] data)
    {
        if (JsonPart(data) is not { } json)
        {
            return Unreadable;
        }

        try
        {
            using JsonDocument? document = ParseJson(json);
            if (document is null)
            {
                return Unreadable;
            }

            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Unreadable;
            }

            string[] buffers = [.. SideFilesIn(root, "buffers")];
            string[] images = [.. SideFilesIn(root, "images")];
            string[] sideFiles = [.. buffers.Concat(images).Distinct(StringComparer.Ordinal)];
            var imageFiles = new HashSet<string>(images.Except(buffers, StringComparer.Ordinal), StringComparer.Ordinal);
            if (UnsupportedRequiredExtension(root) is { } extension)
            {
                return new GltfStructure($"it requires the extension {extension}, which is not supported", sideFiles, imageFiles);
            }
            if (!root.TryGetProperty("nodes", out JsonElement nodes) || nodes.ValueKind != JsonValueKind.Array)
            {
                return new GltfStructure(null, sideFiles, imageFiles);
            }

            int count = nodes.GetArrayLength();
            if (count > MaxNodes)
            {
                return new GltfStructure($"it has {count} nodes, more than the {MaxNodes} a model may have", sideFiles, imageFiles);
            }

            int[][] children = ChildLists(nodes, count);
            return new GltfStructure(TreeProblem(children) ?? SceneRootProblem(root, children), sideFiles, imageFiles);
        }
        catch (JsonException)
        {
            return Unreadable;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape is valid JSON but no text: an address or extension name made of it names nothing.
            return new GltfStructure("it holds a text that is not valid (half of a surrogate pair)", [], new HashSet<string>());
        }
    }

    /// <summary>The first extension the model cannot be read without and the importer does not know; null when there is none.</summary>
    private static string? UnsupportedRequiredExtension(JsonElement root)
    {
        if (!root.TryGetProperty("extensionsRequired", out JsonElement required) || required.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        foreach (JsonElement extension in required.EnumerateArray())
        {
            if (extension.ValueKind == JsonValueKind.String && extension.GetString() is { } name && !SupportedExtensions.Contains(name))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The addresses of a list's entries that are not embedded data.</summary>
    private static IEnumerable<string> SideFilesIn(JsonElement root, string list)
    {
        if (!root.TryGetProperty(list, out JsonElement entries) || entries.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        foreach (JsonElement entry in entries.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("uri", out JsonElement uri) && uri.ValueKind == JsonValueKind.String
                && uri.GetString() is { Length: > 0 } name && !name.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            {
                yield return name;
            }
        }
    }

    /// <summary>
    /// The model's JSON as the library reads it: its first value, whatever bytes follow, with a
    /// byte order mark, comments and trailing commas allowed; null when it is no JSON at all. A
    /// stricter reading would leave unchecked a file the library still reads (a cycle followed by
    /// a stray brace hung the load).
    /// </summary>
    internal static JsonDocument? ParseJson(ReadOnlyMemory<byte> json)
    {
        ReadOnlySpan<byte> text = json.Span;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        var reader = new Utf8JsonReader(text, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        try
        {
            return JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static ReadOnlyMemory<byte>? JsonPart(byte[] data)
    {
        if (!GltfImport.IsBinary(data))
        {
            return data;
        }

        // Header (magic, version, length), then the first chunk: its length, its type, its bytes.
        if (data.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16)) != JsonChunkType)
        {
            return null;
        }

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(12));
        return length <= (uint)(data.Length - 20) ? new ReadOnlyMemory<byte>(data, 20, (int)length) : null;
    }

    private static int[][] ChildLists(JsonElement nodes, int count)
    {
        var children = new int[count][];
        int i = 0;
        foreach (JsonElement node in nodes.EnumerateArray())
        {
            children[i++] = node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out JsonElement list) && list.ValueKind == JsonValueKind.Array
                ? [.. list.EnumerateArray().Select(c => c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int index) ? index : -1)]
                : [];
        }

        return children;
    }

    /// <summary>
    /// A scene's roots must each stand once and be no node's child: a list naming one node a
    /// hundred thousand times would build it as often.
    /// </summary>
    private static string? SceneRootProblem(JsonElement root, int[][] children)
    {
        if (!root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var isChild = new bool[children.Length];
        foreach (int child in children.SelectMany(c => c).Where(c => c >= 0 && c < children.Length))
        {
            isChild[child] = true;
        }

        foreach (JsonElement scene in scenes.EnumerateArray())
        {
            if (scene.ValueKind != JsonValueKind.Object || !scene.TryGetProperty("nodes", out JsonElement roots) || roots.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            var listed = new HashSet<int>();
            foreach (JsonElement entry in roots.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Number && entry.TryGetInt32(out int node) && node >= 0 && node < children.Length
                    && (isChild[node] || !listed.Add(node)))
                {
                    return $"node {node} is a root of a scene more than once, or a root and a child";
                }
            }
        }

        return null;
    }

    /// <summary>Walks the tree without recursion: every node once, from one parent at most, no deeper than the limit.</summary>
    private static string? TreeProblem(int[][] children)
    {
        var parentOf = new int[children.Length];
        Array.Fill(parentOf, -1);
        for (int node = 0; node < children.Length; node++)
        {
            foreach (int child in children[node])
            {
                if (child < 0 || child >= children.Length)
                {
                    continue;
                }

                if (child == node || parentOf[child] >= 0)
                {
                    return $"node {child} is the child of more than one node (or of itself)";
                }

                parentOf[child] = node;
            }
        }

        // With one parent each, a node's depth is its parent's plus one; a cycle never reaches a root.
        var depth = new int[children.Length];
        var stack = new Stack<int>();
        int reached = 0;
        for (int root = 0; root < children.Length; root++)
        {
            if (parentOf[root] >= 0)
            {
                continue;
            }

            depth[root] = 1;
            stack.Push(root);
            while (stack.Count > 0)
            {
                int node = stack.Pop();
                reached++;
                if (depth[node] > MaxDepth)
                {
                    return $"its node tree is deeper than {MaxDepth} levels";
                }

                foreach (int child in children[node])
                {
                    if (child >= 0 && child < children.Length)
                    {
                        depth[child] = depth[node] + 1;
                        stack.Push(child);
                    }
                }
            }
        }

        return reached == children.Length ? null : "its nodes form a cycle";
    }
}
