using System.Text;
using System.Text.Json;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>Where in a JSON document a byte lies, as the path of the key or value that holds it ("$.layout.floors[0].placementId").</summary>
internal static class JsonTokenPath
{
    /// <summary>The path; null when the byte lies between tokens, or the document stops being JSON before it.</summary>
    public static string? Find(ReadOnlySpan<byte> utf8, long offset)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = SessionJson.MaxDepth });
        var containers = new List<Container>();
        string key = "";
        try
        {
            while (reader.Read() && reader.TokenStartIndex <= offset)
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        containers.RemoveAt(containers.Count - 1);
                        continue;
                    case JsonTokenType.PropertyName:
                        key = KeyText(ref reader);
                        if (offset < reader.BytesConsumed)
                        {
                            return containers[^1].Path + "." + key;
                        }

                        continue;
                }

                string path = containers.Count == 0 ? "$" : containers[^1].NextPath(key);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    containers.Add(new Container(path, reader.TokenType == JsonTokenType.StartArray));
                }
                else if (offset < reader.BytesConsumed)
                {
                    return path;
                }
            }
        }
        catch (JsonException)
        {
            // Broken before the byte: reading the session will say where.
        }

        return null;
    }

    /// <summary>A key as the decoded text shows it, bytes that are no text as U+FFFD.</summary>
    private static string KeyText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    private sealed class Container(string path, bool isArray)
    {
        private int index;

        public string Path { get; } = path;

        public string NextPath(string key) => isArray ? $"{Path}[{index++}]" : Path + "." + key;
    }
}
