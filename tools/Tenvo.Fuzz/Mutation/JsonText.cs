using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Writes a JSON tree as text, with two things a JSON tree cannot hold: keys given twice (a key
/// carrying <see cref="DuplicateMark"/> is written without it) and raw text in place of a value
/// (a string value starting with <see cref="RawPrefix"/>), which may be a number past every
/// range, a token that is not JSON at all, or thousands of brackets.
/// </summary>
public static class JsonText
{
    public const string RawPrefix = "\u0001raw:";
    public const string DuplicateMark = "\u0001dup";

    public static JsonValue Raw(string text) => JsonValue.Create(RawPrefix + text);

    /// <summary>The text, cut off after <paramref name="maxChars"/> characters: thousands of copies of a long string would not fit in memory.</summary>
    public static string Write(JsonNode? node, int maxChars = int.MaxValue)
    {
        var text = new StringBuilder();
        try
        {
            Write(text, node, maxChars);
        }
        catch (CutOff)
        {
            text.Length = maxChars;
        }

        return text.ToString();
    }

    private static void Write(StringBuilder text, JsonNode? node, int maxChars)
    {
        if (text.Length > maxChars)
        {
            throw new CutOff();
        }

        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject obj:
                text.Append('{');
                bool first = true;
                foreach (var (key, value) in obj)
                {
                    if (!first)
                    {
                        text.Append(',');
                    }

                    first = false;
                    int mark = key.IndexOf(DuplicateMark, StringComparison.Ordinal);
                    WriteString(text, mark >= 0 ? key[..mark] : key);
                    text.Append(':');
                    Write(text, value, maxChars);
                }

                text.Append('}');
                break;
            case JsonArray array:
                text.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                    {
                        text.Append(',');
                    }

                    Write(text, array[i], maxChars);
                }

                text.Append(']');
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                string s = value.GetValue<string>();
                if (s.StartsWith(RawPrefix, StringComparison.Ordinal))
                {
                    text.Append(s.AsSpan(RawPrefix.Length));
                }
                else
                {
                    WriteString(text, s);
                }

                break;
            default:
                text.Append(node.ToJsonString());
                break;
        }
    }

    private sealed class CutOff : Exception;

    /// <summary>A JSON string; a lone surrogate is written as its escape, which is valid JSON but no valid text.</summary>
    private static void WriteString(StringBuilder text, string s)
    {
        text.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '"' || c == '\\')
            {
                text.Append('\\').Append(c);
            }
            else if (c < 0x20)
            {
                text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                text.Append(c).Append(s[++i]);
            }
            else if (char.IsSurrogate(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        text.Append('"');
    }
}
