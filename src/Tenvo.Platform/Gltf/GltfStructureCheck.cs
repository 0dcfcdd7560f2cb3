using System.Buffers.Binary;
using System.Text.Json;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Looks at a model's node tree before anything walks it recursively (the glTF library's own
/// validation included): too many nodes, a tree too deep, a cycle, or a node reached from two
/// places would exhaust memory or the stack (a 15,000-deep chain aborted the process). Files it
/// cannot make sense of are left to the library, which reports its own errors.
/// </summary>
internal static class GltfStructureCheck
{
    public const int MaxNodes = 200_000;
    public const int MaxDepth = 1_000;

    private const uint JsonChunkType = 0x4E4F534A;

    /// <summary>Why the model's node tree must not be read, or null when it may.</summary>
    public static string? Problem(byte[] data)
    {
        if (JsonPart(data) is not { } json)
        {
            return null;
        }

        int[][] children;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("nodes", out JsonElement nodes) || nodes.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            int count = nodes.GetArrayLength();
            if (count > MaxNodes)
            {
                return $"it has {count} nodes, more than the {MaxNodes} a model may have";
            }

            children = ChildLists(nodes, count);
        }
        catch (JsonException)
        {
            return null;
        }

        return TreeProblem(children);
    }

    private static ReadOnlyMemory<byte>? JsonPart(byte[] data)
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
