using System.Text;
using System.Text.Json;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>Reads session payloads and writes result payloads.</summary>
public static class SessionJson
{
    /// <summary>Longest payload the editor reads, in characters (or bytes of a file).</summary>
    public const int MaxPayloadLength = 32 * 1024 * 1024;

    /// <summary>Deepest nesting accepted; the records themselves nest seven levels.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The payload the text holds, or null when the text is the JSON literal null; what it leaves
    /// out (null entries of lists) is told to the log. Throws
    /// <see cref="JsonException"/> for text that is not JSON or does not fit the records, and
    /// <see cref="InvalidDataException"/> for text longer than <see cref="MaxPayloadLength"/>.
    /// </summary>
    public static TenvoFurnitureEditorSessionPayload? ReadSession(string json, ILog log)
    {
        if (json.Length > MaxPayloadLength)
        {
            throw new InvalidDataException(
                $"The session payload is {json.Length} characters long; the editor reads at most {MaxPayloadLength}.");
        }

        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        JsonElement root = document.RootElement;
        return root.ValueKind == JsonValueKind.Null ? null : SessionJsonFormats.Session.Read(root, "$", log);
    }

    /// <summary>The result payload as one line of JSON.</summary>
    public static string WriteResult(TenvoFurnitureEditorResultPayload result)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            SessionJsonFormats.Result.Write(writer, result);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
