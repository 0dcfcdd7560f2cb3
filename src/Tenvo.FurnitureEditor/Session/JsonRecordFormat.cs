using System.Text.Json;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// How one payload record maps to a JSON object: one declaration per field serves both reading
/// and writing. Reading starts from a fresh record, sets the fields whose keys are present and
/// not null, and ignores keys that belong to no field; a null entry of a list of records is left
/// out, with a warning. Writing writes every field in declaration order.
/// </summary>
internal sealed class JsonRecordFormat<T> where T : class, new()
{
    private readonly List<Field> fields = [];
    private readonly Dictionary<string, Field> fieldsByKey = new(StringComparer.Ordinal);

    public JsonRecordFormat<T> String(string key, Func<T, string> get, Action<T, string> set) =>
        Add(new ValueField<string>(key, get, set, Scalar(JsonKinds.ReadString), (w, v) => w.WriteStringValue(v)));

    public JsonRecordFormat<T> Float(string key, Func<T, float> get, Action<T, float> set) =>
        Add(new ValueField<float>(key, get, set, Scalar(JsonKinds.ReadFloat), (w, v) => w.WriteNumberValue(v)));

    public JsonRecordFormat<T> Int32(string key, Func<T, int> get, Action<T, int> set) =>
        Add(new ValueField<int>(key, get, set, Scalar(JsonKinds.ReadInt32), (w, v) => w.WriteNumberValue(v)));

    public JsonRecordFormat<T> Int64(string key, Func<T, long> get, Action<T, long> set) =>
        Add(new ValueField<long>(key, get, set, Scalar(JsonKinds.ReadInt64), (w, v) => w.WriteNumberValue(v)));

    public JsonRecordFormat<T> Bool(string key, Func<T, bool> get, Action<T, bool> set) =>
        Add(new ValueField<bool>(key, get, set, Scalar(JsonKinds.ReadBool), (w, v) => w.WriteBooleanValue(v)));

    public JsonRecordFormat<T> Record<TChild>(string key, Func<T, TChild> get, Action<T, TChild> set, JsonRecordFormat<TChild> format)
        where TChild : class, new() =>
        Add(new ValueField<TChild>(key, get, set, format.Read, format.Write));

    /// <summary>A nested record that JSON null removes (the field becomes null) instead of leaving its default.</summary>
    public JsonRecordFormat<T> RecordOrNull<TChild>(string key, Func<T, TChild?> get, Action<T, TChild?> set, JsonRecordFormat<TChild> format)
        where TChild : class, new() =>
        Add(new NullableRecordField<TChild>(key, get, set, format));

    public JsonRecordFormat<T> List<TChild>(string key, Func<T, List<TChild>> get, Action<T, List<TChild>> set, JsonRecordFormat<TChild> format)
        where TChild : class, new() =>
        Add(new ValueField<List<TChild>>(key, get, set, format.ReadList, format.WriteList));

    /// <summary>The record the element holds; what is left out of it is told to the log.</summary>
    public T Read(JsonElement element, string path, ILog log)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw JsonKinds.WrongKind(path, "an object", element);
        }

        var record = new T();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // A key that is not valid text is no field's key, so it is ignored like any unknown key.
            if (JsonKinds.KeyOf(property) is { } key && fieldsByKey.TryGetValue(key, out Field? field))
            {
                field.Read(record, property.Value, path + "." + key, log);
            }
        }

        return record;
    }

    public void Write(Utf8JsonWriter writer, T record)
    {
        writer.WriteStartObject();
        foreach (Field field in fields)
        {
            writer.WritePropertyName(field.Key);
            field.Write(writer, record);
        }

        writer.WriteEndObject();
    }

    private List<T> ReadList(JsonElement element, string path, ILog log)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw JsonKinds.WrongKind(path, "an array", element);
        }

        var list = new List<T>(element.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            // Read as a record in its default state, a null entry would come back from a save as one nobody made.
            if (item.ValueKind == JsonValueKind.Null)
            {
                log.Warning($"TenvoFurnitureEditor: {path}[{index}] is null; the entry is left out.");
            }
            else
            {
                list.Add(Read(item, $"{path}[{index}]", log));
            }

            index++;
        }

        return list;
    }

    private void WriteList(Utf8JsonWriter writer, List<T> list)
    {
        writer.WriteStartArray();
        foreach (T item in list)
        {
            Write(writer, item);
        }

        writer.WriteEndArray();
    }

    private static Func<JsonElement, string, ILog, TValue> Scalar<TValue>(Func<JsonElement, string, TValue> read) =>
        (element, path, _) => read(element, path);

    private JsonRecordFormat<T> Add(Field field)
    {
        if (!fieldsByKey.TryAdd(field.Key, field))
        {
            throw new InvalidOperationException($"{typeof(T).Name} declares the JSON key '{field.Key}' twice.");
        }

        fields.Add(field);
        return this;
    }

    private abstract class Field(string key)
    {
        public string Key { get; } = key;

        public abstract void Read(T record, JsonElement value, string path, ILog log);

        public abstract void Write(Utf8JsonWriter writer, T record);
    }

    private sealed class ValueField<TValue>(
        string key,
        Func<T, TValue> get,
        Action<T, TValue> set,
        Func<JsonElement, string, ILog, TValue> read,
        Action<Utf8JsonWriter, TValue> write) : Field(key)
    {
        public override void Read(T record, JsonElement value, string path, ILog log)
        {
            // JSON null keeps the field's default.
            if (value.ValueKind != JsonValueKind.Null)
            {
                set(record, read(value, path, log));
            }
        }

        public override void Write(Utf8JsonWriter writer, T record) => write(writer, get(record));
    }

    private sealed class NullableRecordField<TChild>(
        string key,
        Func<T, TChild?> get,
        Action<T, TChild?> set,
        JsonRecordFormat<TChild> format) : Field(key)
        where TChild : class, new()
    {
        public override void Read(T record, JsonElement value, string path, ILog log) =>
            set(record, value.ValueKind == JsonValueKind.Null ? null : format.Read(value, path, log));

        public override void Write(Utf8JsonWriter writer, T record)
        {
            TChild? child = get(record);
            if (child is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                format.Write(writer, child);
            }
        }
    }
}
