/*
 * Lists the places in a JSON tree where a value can be changed and applies one random change to a
 * chosen place. A caller takes the list from Slots, picks a JsonSlot and gives it to MutateSlot,
 * which edits the tree in place and returns a description. Slots point into the live tree, so
 * after a removal or an insertion they should be collected again. Values that ordinary nodes
 * cannot express, such as out-of-range numbers and bare tokens, go in as text through
 * JsonText.Raw.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;

namespace Tenvo.Fuzz.Mutation;

/// <summary>A place in a JSON tree where a value sits: a key of an object or an index of an array.</summary>
public sealed record JsonSlot(JsonNode Parent, string? Key, int Index, string Path)
{
    /// <summary>
    /// Looked up anew on each read, so it follows later changes. A JSON null and a removed key both
    /// read as null.
    /// </summary>
    public JsonNode? Value => Parent is JsonObject obj ? obj[Key!] : Parent.AsArray()[Index];

    /// <summary>
    /// The value must not already belong to a tree, because JsonNode throws when given a second
    /// parent.
    /// </summary>
    public void Set(JsonNode? value)
    {
        if (Parent is JsonObject obj)
        {
            obj[Key!] = value;
        }
        else
        {
            Parent.AsArray()[Index] = value;
        }
    }
}

/// <summary>Changes to any JSON tree that a reader must survive: wrong types, numbers past every range, nulls, missing and doubled keys, long and broken text, deep nesting.</summary>
public static class JsonMutator
{
    /// <summary>Numbers at and past the edges of 32-bit floats and of 32- and 64-bit integers, and integers in float forms.</summary>
    public static readonly string[] ExtremeNumbers =
    [
        "1e39", "-1e39", "3.4028235e38", "-3.4028235e38", "3.4028236e38", "1e308", "1e309", "-1e309", "1e-45", "1e-46", "-0", "0.0",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775807", "9223372036854775808", "-9223372036854775809",
        "9007199254740993", "4.5e15", "1e6", "-1e6", "1e9", "1e18", "1.5", "2.0", "1E3", "123456789012345678901234567890", "-1", "-1000",
        "0.000001", "99999999999999999999e-20",
    ];

    /// <summary>Words for a number that are not one: strings a lenient reader might take, and bare tokens that are not JSON.</summary>
    public static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "nan", "1e999", "∞", "0x10", " 1", "1 ", "", "1,5", "true"];

    /// <summary>
    /// Written without quotes, so they break the syntax of the whole document, while NotNumbers go
    /// in as proper strings and fail on type alone.
    /// </summary>
    public static readonly string[] InvalidTokens = ["NaN", "Infinity", "-Infinity", "+1", ".5", "01", "1.", "0x10", "1e", "--1", "undefined", "'x'", "tru"];

    public static List<JsonSlot> Slots(JsonNode root)
    {
        var slots = new List<JsonSlot>();
        // An explicit stack instead of recursion, so a deeply nested tree cannot exhaust the call
        // stack.
        var pending = new Stack<(JsonNode Node, string Path)>();
        pending.Push((root, "$"));
        while (pending.TryPop(out var next))
        {
            switch (next.Node)
            {
                case JsonObject obj:
                    foreach (var (key, value) in obj)
                    {
                        string path = next.Path + "." + key;
                        // An object's slot has a key and the index -1, an array's slot a null key
                        // and a real index. For {"a":[1,null]} the paths are $.a, $.a[0] and
                        // $.a[1]; the null gets a slot but is not descended into, and the root
                        // gets none.
                        slots.Add(new JsonSlot(obj, key, -1, path));
                        if (value is not null)
                        {
                            pending.Push((value, path));
                        }
                    }

                    break;
                case JsonArray array:
                    for (int i = 0; i < array.Count; i++)
                    {
                        string path = $"{next.Path}[{i}]";
                        slots.Add(new JsonSlot(array, null, i, path));
                        if (array[i] is { } value)
                        {
                            pending.Push((value, path));
                        }
                    }

                    break;
            }
        }

        return slots;
    }

    /// <summary>Applies one generic change to a slot; returns what it did.</summary>
    public static string MutateSlot(Random random, JsonSlot slot)
    {
        JsonNode? value = slot.Value;
        // A JSON null is a null reference in this API and has no node to ask for its kind.
        JsonValueKind kind = value?.GetValueKind() ?? JsonValueKind.Null;
        // Extreme numbers hold two of the fourteen draws, and gain a third when the last case
        // meets a value that is neither an object nor an array.
        switch (random.Next(14))
        {
            case 0:
                JsonNode? swapped = OtherType(random, kind);
                slot.Set(swapped);
                return $"{slot.Path}: type swapped to {Describe(swapped)}";
            case 1:
            case 2:
                string number = random.Pick(ExtremeNumbers);
                slot.Set(JsonText.Raw(number));
                return $"{slot.Path}: number {number}";
            case 3:
                if (kind == JsonValueKind.Number)
                {
                    // Works on the text so that the digits stay as written: 5 becomes -5, and 0
                    // becomes -0, which an integer could not hold.
                    string negated = "-" + value!.ToJsonString().TrimStart('-');
                    slot.Set(JsonText.Raw(negated));
                    return $"{slot.Path}: negated to {negated}";
                }

                slot.Set(JsonValue.Create(-random.Next(1, 100000)));
                return $"{slot.Path}: a negative number";
            case 4:
                if (random.Chance(0.25))
                {
                    string token = random.Pick(InvalidTokens);
                    slot.Set(JsonText.Raw(token));
                    return $"{slot.Path}: bare token {token}";
                }

                string word = random.Pick(NotNumbers);
                slot.Set(JsonValue.Create(word));
                return $"{slot.Path}: the string \"{word}\"";
            case 5:
                slot.Set(null);
                return $"{slot.Path}: null";
            case 6:
                Remove(slot);
                return $"{slot.Path}: removed";
            case 7:
                return Duplicate(random, slot);
            case 8:
                // The length actually reached is reported, as it can be one more than the length
                // asked for.
                string text = LongString(random, random.Pick([1_000, 20_000, 300_000, 2_000_000]));
                slot.Set(JsonValue.Create(text));
                return $"{slot.Path}: a string of {text.Length} characters";
            case 9:
                string weird = random.Pick(WeirdStrings);
                slot.Set(JsonValue.Create(weird));
                return $"{slot.Path}: the string {Short(JsonText.Write(JsonValue.Create(weird)))}";
            case 10:
                // 63, 64 and 65 straddle 64, the default depth limit of System.Text.Json; the
                // slot's own depth in the document comes on top.
                int depth = random.Pick([8, 63, 64, 65, 200, 5_000, 100_000]);
                slot.Set(JsonText.Raw(Nested(random, depth)));
                return $"{slot.Path}: nested {depth} deep";
            case 11:
                // Clones because the value still belongs to the tree at this point. A null becomes
                // [null] or {"value":null}.
                slot.Set(random.Chance(0.5) ? new JsonArray(value?.DeepClone()) : new JsonObject { ["value"] = value?.DeepClone() });
                return $"{slot.Path}: wrapped";
            case 12:
                if (slot.Parent is JsonObject parent)
                {
                    parent["fuzz" + random.Next(1000)] = OtherType(random, JsonValueKind.Undefined);
                    return $"{slot.Path}: an unknown key beside it";
                }

                // An array has no keys to add beside the slot, so its entry gets a change of type.
                goto case 0;
            default:
                if (value is not null && kind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    slot.Set(value is JsonObject ? new JsonObject() : new JsonArray());
                    return $"{slot.Path}: emptied";
                }

                goto case 1;
        }
    }

    /// <summary>Strings that mean trouble as identifiers, names or addresses.</summary>
    public static readonly string[] WeirdStrings =
    [
        "", " ", "\t\n", "\u0000", "a\u0000b", "\ud800", "x\udc00y", "\ufeff", "\u202e", "ünïcödé ✓ 家具 😀", "../../../../etc/passwd", "/dev/zero",
        "/proc/self/mem", "//", ".", "..", "C:\\models\\x.glb", "\\\\server\\share\\x.glb", "http://127.0.0.1:9/x.glb", "https://[::1]:0/x.glb",
        "file:///", "file:///dev/zero", "file://host/x.glb", "data:,", "data:application/octet-stream;base64,!!!", "jar:file:/x.jar!/y.glb",
        "content://x/y", "mailto:x@y", "%00", "%2e%2e%2f%2e%2e%2fx.glb", "models/floors/", "models/floors/ground_floor.glb?x=1#y",
        "models\\floors\\ground_floor.glb", new string('a', 5000), "models/" + new string('d', 300) + "/x.glb", "ground", "upper", "g", "zk-sofa",
    ];

    /// <summary>
    /// The candidates are built anew on each call, so the one returned has no parent and can be put
    /// straight into a tree. Passing Undefined rules none of them out, which callers use to ask for
    /// any value.
    /// </summary>
    public static JsonNode? OtherType(Random random, JsonValueKind not)
    {
        JsonNode?[] values =
        [
            JsonValue.Create("x"), JsonValue.Create(""), JsonValue.Create(0), JsonValue.Create(1), JsonValue.Create(-1), JsonValue.Create(2.5),
            JsonValue.Create(true), JsonValue.Create(false), null, new JsonObject(), new JsonArray(), new JsonArray(1, 2), new JsonObject { ["x"] = 1 },
            new JsonArray(new JsonObject(), null),
        ];
        for (int attempt = 0; ; attempt++)
        {
            JsonNode? candidate = values[random.Next(values.Length)];
            // Redraws while the kind matches the one to avoid, but takes the tenth draw whatever
            // it is, so the loop ends. True and false are separate kinds, so one may replace the
            // other.
            if (attempt > 8 || (candidate?.GetValueKind() ?? JsonValueKind.Null) != not)
            {
                return candidate;
            }
        }
    }

    public static string LongString(Random random, int length)
    {
        string[] pieces = ["a", "é", "\u0000", "\"", "\\", "😀", "/", "..", " ", "\n", "家", "\u202e", "%"];
        var text = new StringBuilder(length + 4);
        string piece = random.Pick(pieces);
        while (text.Length < length)
        {
            // Changes the piece about once in 64 steps, which gives long runs of one piece with
            // breaks between them.
            if (random.Next(64) == 0)
            {
                piece = random.Pick(pieces);
            }

            // Length is in UTF-16 units and some pieces have two, so 999 characters plus an emoji
            // make 1001 when 1000 were asked for.
            text.Append(piece);
        }

        return text.ToString();
    }

    public static string Nested(Random random, int depth)
    {
        bool objects = random.Chance(0.5);
        // An object level takes six characters, five to open and one to close; an array level
        // takes two. Depth 2 gives [[1]] or {"n":{"n":1}}, and depth 0 just 1.
        var text = new StringBuilder(depth * 6 + 2);
        for (int i = 0; i < depth; i++)
        {
            text.Append(objects ? "{\"n\":" : "[");
        }

        text.Append('1');
        text.Append(objects ? '}' : ']', depth);
        return text.ToString();
    }

    public static void Remove(JsonSlot slot)
    {
        if (slot.Parent is JsonObject obj)
        {
            obj.Remove(slot.Key!);
        }
        else
        {
            // Later entries move down by one, so slots collected earlier for this array no longer
            // match their paths.
            slot.Parent.AsArray().RemoveAt(slot.Index);
        }
    }

    /// <summary>Gives an object key twice (the copy before or after, changed or not), or an array entry twice.</summary>
    private static string Duplicate(Random random, JsonSlot slot)
    {
        JsonNode? copy = slot.Value?.DeepClone();
        if (slot.Parent is JsonArray array)
        {
            // The upper bound includes the end of the array, so the copy can land anywhere, not
            // just beside its twin.
            array.Insert(random.Next(array.Count + 1), copy);
            return $"{slot.Path}: entry given twice";
        }

        var obj = (JsonObject)slot.Parent;
        // A snapshot, because the object is emptied while looping. Taking the properties out frees
        // their values from their parent, and putting them back in turn sets where the twin
        // stands, as new keys go to the end.
        var properties = obj.ToList();
        foreach (var (key, _) in properties)
        {
            obj.Remove(key);
        }

        bool before = random.Chance(0.5);
        JsonNode? twin = random.Chance(0.5) ? copy : OtherType(random, JsonValueKind.Undefined);
        foreach (var (key, value) in properties)
        {
            if (key == slot.Key && before)
            {
                // A JsonObject holds a key only once, so the twin is stored under the key plus a
                // mark and a number. With keys a and b and the twin of a second, the order is a,
                // marked a, b.
                obj[key + JsonText.DuplicateMark + random.Next(1000)] = twin;
            }

            obj[key] = value;
            if (key == slot.Key && !before)
            {
                obj[key + JsonText.DuplicateMark + random.Next(1000)] = twin;
            }
        }

        return $"{slot.Path}: key given twice ({(before ? "first" : "second")} copy {Describe(twin)})";
    }

    private static string Describe(JsonNode? node) => node is null ? "null" : node.GetValueKind() switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => Short(JsonText.Write(node)),
    };

    /// <summary>
    /// Bounds the description, since a mutated value may be thousands of characters long.
    /// </summary>
    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
