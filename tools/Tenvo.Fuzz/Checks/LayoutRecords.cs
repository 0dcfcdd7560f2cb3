using System.Globalization;
using System.Text;
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;

namespace Tenvo.Fuzz.Checks;

/// <summary>
/// The layout document's records as the payload tables define them, read from JSON on their own
/// terms: every field takes its default when its key is absent or null, a key given twice takes
/// its last value that is not null, a null list entry is left out, and keys of no field are
/// ignored. Written apart from the editor's reader, so that a field both lose
/// still shows.
/// </summary>
internal static class LayoutRecords
{
    public static readonly Schema Vec3 = new(
        new Field("x", Kind.Float, "0"), new Field("y", Kind.Float, "0"), new Field("z", Kind.Float, "0"));

    public static readonly Schema Transform = new(
        new Field("position", Kind.Record, "{}", Vec3),
        new Field("rotationEulerDeg", Kind.Record, "{}", Vec3),
        new Field("scale", Kind.Record, """{"x":1,"y":1,"z":1}""", Vec3));

    public static readonly Schema Placement = new(
        new Field("placementId", Kind.String, "\"\""),
        new Field("furnitureId", Kind.String, "\"\""),
        new Field("floorId", Kind.String, "\"\""),
        new Field("localTransform", Kind.Record, "{}", Transform),
        new Field("createdAtEpochMs", Kind.Int64, "0"),
        new Field("updatedAtEpochMs", Kind.Int64, "0"));

    public static readonly Schema FloorDocument = new(
        new Field("floorId", Kind.String, "\"\""),
        new Field("updatedAtEpochMs", Kind.Int64, "0"),
        new Field("placements", Kind.List, "[]", Placement));

    public static readonly Schema OrphanedPlacement = new(
        new Field("originalFloorId", Kind.String, "\"\""),
        new Field("placement", Kind.Record, "{}", Placement),
        new Field("reason", Kind.String, "\"\""));

    public static readonly Schema Layout = new(
        new Field("schemaVersion", Kind.Int32, "2"),
        new Field("layoutId", Kind.String, "\"\""),
        new Field("propertyId", Kind.String, "\"\""),
        new Field("propertyAssetVersion", Kind.Int32, "1"),
        new Field("lastActiveFloorId", Kind.String, "\"\""),
        new Field("createdAtEpochMs", Kind.Int64, "0"),
        new Field("updatedAtEpochMs", Kind.Int64, "0"),
        new Field("floors", Kind.List, "[]", FloorDocument),
        new Field("orphanedPlacements", Kind.List, "[]", OrphanedPlacement),
        new Field("placementFrame", Kind.String, "\"floor-file\""));

    public enum Kind
    {
        String = 0,
        Float = 1,
        Int32 = 2,
        Int64 = 3,
        Bool = 4,
        Record = 5,
        List = 6,
    }

    public sealed record Field(string Key, Kind Kind, string DefaultJson, Schema? Of = null)
    {
        public JsonElement Default { get; } = JsonDocument.Parse(DefaultJson).RootElement.Clone();
    }

    public sealed class Schema(params Field[] fields)
    {
        public IReadOnlyList<Field> Fields { get; } = fields;

        public Field this[string key] => Fields.Single(f => f.Key == key);
    }

    /// <summary>The value a record's field holds: its last non-null occurrence, or its default.</summary>
    public static JsonElement Value(JsonElement record, Field field)
    {
        JsonElement value = field.Default;
        if (record.ValueKind != JsonValueKind.Object)
        {
            return value;
        }

        foreach (JsonProperty property in record.EnumerateObject())
        {
            if (property.NameEquals(field.Key) && property.Value.ValueKind != JsonValueKind.Null)
            {
                value = property.Value;
            }
        }

        return value;
    }

    public static JsonElement Value(JsonElement record, Schema schema, string key) => Value(record, schema[key]);

    /// <summary>The entries of a list field that are not null.</summary>
    public static IReadOnlyList<JsonElement> Entries(JsonElement record, Schema schema, string key)
    {
        JsonElement list = Value(record, schema, key);
        return list.ValueKind == JsonValueKind.Array
            ? [.. NonNull(list)]
            : throw new FormatException($"'{key}' is not a list");
    }

    public static string Text(JsonElement record, Schema schema, string key) => Canonical(Value(record, schema, key), schema[key]);

    public static long Int64(JsonElement record, Schema schema, string key) => ReadInteger(Value(record, schema, key));

    /// <summary>One text per value that two equal values share: every field in table order, numbers as the field's type reads them.</summary>
    public static string Canonical(JsonElement record, Schema schema)
    {
        var text = new StringBuilder("{");
        foreach (Field field in schema.Fields)
        {
            text.Append(field.Key).Append('=').Append(Canonical(Value(record, field), field)).Append(';');
        }

        return text.Append('}').ToString();
    }

    private static string Canonical(JsonElement value, Field field) => field.Kind switch
    {
        Kind.String => JsonSerializer.Serialize(value.GetString()),
        Kind.Float => value.TryGetSingle(out float f) && float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : throw Unreadable(field, value),
        Kind.Int32 or Kind.Int64 => ReadInteger(value).ToString(CultureInfo.InvariantCulture),
        Kind.Bool => value.ValueKind switch
        {
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => throw Unreadable(field, value),
        },
        Kind.Record => value.ValueKind == JsonValueKind.Object ? Canonical(value, field.Of!) : throw Unreadable(field, value),
        Kind.List => value.ValueKind == JsonValueKind.Array
            ? "[" + string.Join(",", NonNull(value).Select(e => Canonical(e, field.Of!))) + "]"
            : throw Unreadable(field, value),
    };

    private static IEnumerable<JsonElement> NonNull(JsonElement list) => list.EnumerateArray().Where(e => e.ValueKind != JsonValueKind.Null);

    private static long ReadInteger(JsonElement value)
    {
        if (value.TryGetInt64(out long exact))
        {
            return exact;
        }

        // Integral numbers in a float form count as integers up to 2^53.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && d == System.Math.Floor(d) && System.Math.Abs(d) <= 9007199254740992d)
        {
            return (long)d;
        }

        throw new FormatException($"{value.GetRawText()} is not an integer");
    }

    private static FormatException Unreadable(Field field, JsonElement value) => new($"'{field.Key}' holds {value.GetRawText()}");
}
