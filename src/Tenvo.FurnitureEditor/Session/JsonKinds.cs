/*
 * Turns single JSON values into strings, booleans, floats and integers for the record formats,
 * which pass in the value and its path. Each reader checks the value's kind first, then its
 * content, and throws a JsonException that starts with the path when either does not fit. Null is
 * a wrong kind here too, so callers that allow it must handle it before calling.
 */
using System.Globalization;
using System.Text.Json;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>Reads JSON scalars into the payload's field types, with errors that name the place.</summary>
internal static class JsonKinds
{
    // Integral JSON numbers written in a float form (2.0, 1e3) still count as integers up to 2^53.
    private const double LargestExactDouble = 9007199254740992d;

    public static string ReadString(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.String)
        {
            throw WrongKind(path, "a string", element);
        }

        // A lone surrogate escape ("\ud800") is valid JSON but no text; decoding it throws.
        try
        {
            // GetString gives null only for a JSON null, which the kind check has already turned
            // away.
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new JsonException($"{path} is not valid text: it holds half of a surrogate pair.");
        }
    }

    /// <summary>A key's text, or null for one that is not valid text (it holds half of a surrogate pair).</summary>
    public static string? KeyOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public static bool ReadBool(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongKind(path, "true or false", element),
    };

    public static float ReadFloat(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(path, "a number", element);
        }

        // Both tests are needed because a number too large for a float, such as 1e39, may parse as
        // infinity instead of failing.
        if (!element.TryGetSingle(out float value) || !float.IsFinite(value))
        {
            throw new JsonException($"{path}: {element.GetRawText()} is out of range for a 32-bit float.");
        }

        return value;
    }

    public static int ReadInt32(JsonElement element, string path)
    {
        long value = ReadInt64(element, path);
        // Checked before the cast, which would otherwise wrap silently: 3000000000 is a good long
        // but is refused here.
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw new JsonException($"{path}: {element.GetRawText()} is out of range for a 32-bit integer.");
        }

        return (int)value;
    }

    public static long ReadInt64(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(path, "an integer", element);
        }

        if (element.TryGetInt64(out long exact))
        {
            return exact;
        }

        // Reached when the text is no plain long. 1e3 gives 1000; 2.5 fails the Floor test; 1e16
        // is whole but beyond the limit, so it is refused, though 10000000000000000 written out is
        // taken above.
        if (element.TryGetDouble(out double d) && d == System.Math.Floor(d) && System.Math.Abs(d) <= LargestExactDouble)
        {
            return (long)d;
        }

        throw new JsonException($"{path}: {element.GetRawText()} is not an integer.");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can throw it from a switch arm
    /// as well.
    /// </summary>
    public static JsonException WrongKind(string path, string expected, JsonElement element) =>
        new($"{path} must be {expected}, not {Describe(element)}.");

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => string.Create(CultureInfo.InvariantCulture, $"the number {element.GetRawText()}"),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
