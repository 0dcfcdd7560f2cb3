/*
 * Feeds JSON text straight to the session reader, without an editor, and checks the records,
 * warnings and exceptions that come out; some tests also write a result and compare it with the
 * input. Together they pin down how the reader treats absent keys, nulls, unknown keys, misfit
 * values and oversized input. Missing or null data mostly falls back to defaults, a null list
 * entry costs a warning, and a value of the wrong kind or range throws with its JSON path.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;

namespace Tenvo.FurnitureEditor.Tests.Session;

public class SessionJsonTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory case, so the log
    /// starts empty and its lines can be counted exactly.
    /// </summary>
    private readonly RecordingLog log = new();

    [Fact]
    public void An_empty_object_reads_as_a_payload_in_its_default_state()
    {
        // Absent property and layout still give filled objects here, whereas an explicit null for
        // either leaves it null.
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession("{}", log)!;

        Assert.NotNull(payload.property);
        Assert.Empty(payload.property!.floors);
        Assert.Equal(1, payload.property.assetVersion);
        Assert.Empty(payload.furnitureCatalog);
        Assert.Equal(2, payload.layout!.schemaVersion);
        Assert.Equal(1, payload.layout.propertyAssetVersion);
        Assert.Equal("floor-file", payload.layout.placementFrame);
        Assert.Empty(payload.layout.floors);
        Assert.Empty(payload.layout.orphanedPlacements);
    }

    [Fact]
    public void Absent_keys_keep_the_documented_defaults()
    {
        // Each object is given only in part, so defaults must apply field by field: a position
        // with just x keeps that 2 and takes 0 for y and z.
        const string json = """
            {
              "furnitureCatalog": [ { "furnitureId": "zk-box" } ],
              "layout": { "floors": [ { "floorId": "g", "placements": [ { "placementId": "p", "localTransform": { "position": { "x": 2 } } } ] } ] }
            }
            """;
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession(json, log)!;

        FurnitureCatalogItem item = payload.furnitureCatalog.Single();
        Assert.Equal((1f, 1f, 1f, 0f), (item.footprintWidthMeters, item.footprintDepthMeters, item.heightMeters, item.floorContactOffsetY));
        Assert.True(item.allowRotation);
        Assert.Equal((1f, 1f, 1f), (item.scaleRange.min, item.scaleRange.max, item.scaleRange.@default));

        Transform3D transform = payload.layout!.floors.Single().placements.Single().localTransform;
        Assert.Equal((2f, 0f, 0f), (transform.position.x, transform.position.y, transform.position.z));
        // An absent scale must be 1 on each axis; zero, the plain float default, would collapse
        // the furniture to nothing.
        Assert.Equal((1f, 1f, 1f), (transform.scale.x, transform.scale.y, transform.scale.z));
        Assert.Equal(0f, transform.rotationEulerDeg.y);
    }

    [Fact]
    public void A_written_layout_holds_every_carried_field_exactly_and_drops_unknown_keys()
    {
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession(SessionFixtures.EveryField, log)!;
        var result = new TenvoFurnitureEditorResultPayload { propertyId = "prop-7", status = "Saved", layout = payload.layout!, message = "m" };

        using JsonDocument written = JsonDocument.Parse(SessionJson.WriteResult(result));
        using JsonDocument original = JsonDocument.Parse(SessionFixtures.EveryField);
        JsonElement layout = written.RootElement.GetProperty("layout");

        // Both keys are in the fixture's layout but have no field in the records, so the written
        // layout has to lack them.
        AssertSameExceptUnknownKeys(original.RootElement.GetProperty("layout"), layout, unknownKeys: ["editorHint", "note"]);
        // This comparison is sensitive to order, so it fixes the sequence of the result's
        // top-level keys, which the helper above it ignores.
        Assert.Equal(["propertyId", "status", "layout", "message"], written.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row holds the JSON, the path of its null, a way to count the list, and the count left.
    /// The path uses the index in the input: for points 1, 2, null, 3 it is points[2], and three
    /// points remain.
    /// </summary>
    public static TheoryData<string, string, Func<TenvoFurnitureEditorSessionPayload, int>, int> NullEntries => new()
    {
        { """{ "furnitureCatalog": [ { "furnitureId": "a" }, null ] }""", "$.furnitureCatalog[1]", p => p.furnitureCatalog.Count, 1 },
        { """{ "property": { "floors": [ null, { "floorId": "g" } ] } }""", "$.property.floors[0]", p => p.property!.floors.Count, 1 },
        { """{ "property": { "floors": [ { "blockedAreas": [ null ] } ] } }""", "$.property.floors[0].blockedAreas[0]", p => p.property!.floors[0].blockedAreas.Count, 0 },
        { """{ "property": { "floors": [ { "rooms": [ { "roomId": "r" }, null ] } ] } }""", "$.property.floors[0].rooms[1]", p => p.property!.floors[0].rooms.Count, 1 },
        {
            """{ "property": { "floors": [ { "editableArea": { "points": [ { "x": 1 }, { "x": 2 }, null, { "x": 3 } ] } } ] } }""",
            "$.property.floors[0].editableArea.points[2]", p => p.property!.floors[0].editableArea.points.Count, 3
        },
        { """{ "layout": { "floors": [ { "floorId": "g" }, null ] } }""", "$.layout.floors[1]", p => p.layout!.floors.Count, 1 },
        {
            """{ "layout": { "floors": [ { "placements": [ { "placementId": "a" }, { "placementId": "b" }, null ] } ] } }""",
            "$.layout.floors[0].placements[2]", p => p.layout!.floors[0].placements.Count, 2
        },
        { """{ "layout": { "orphanedPlacements": [ null ] } }""", "$.layout.orphanedPlacements[0]", p => p.layout!.orphanedPlacements.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(NullEntries))]
    public void A_null_entry_of_a_list_of_records_is_left_out_with_one_warning_naming_it(string json, string path, Func<TenvoFurnitureEditorSessionPayload, int> count, int expected)
    {
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession(json, log)!;

        Assert.Equal(expected, count(payload));
        // Assert.Single looks at lines of every level, so an extra info or error line would fail
        // the case too.
        Assert.Equal((LogLevel.Warning, $"TenvoFurnitureEditor: {path} is null; the entry is left out."), Assert.Single(log.Lines));
    }

    [Fact]
    public void Numbers_survive_a_read_and_a_write_bit_for_bit()
    {
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession(SessionFixtures.EveryField, log)!;
        // Writes the layout and wraps its raw text as the layout of a new session, because the
        // reader takes sessions and not results. With the $$ prefix, double braces interpolate and
        // single ones are literal JSON.
        TenvoFurnitureEditorSessionPayload again = SessionJson.ReadSession(
            $$"""{ "layout": {{JsonDocument.Parse(SessionJson.WriteResult(new TenvoFurnitureEditorResultPayload { layout = payload.layout! })).RootElement.GetProperty("layout").GetRawText()}} }""", log)!;

        FurniturePlacement before = payload.layout!.floors[0].placements[0];
        FurniturePlacement after = again.layout!.floors[0].placements[0];
        // This is 2^53 + 1, the first whole number a double cannot hold; a detour through double
        // would give 9007199254740992.
        Assert.Equal(9007199254740993L, again.layout.createdAtEpochMs);
        Assert.Equal(long.MinValue, after.createdAtEpochMs);
        Assert.Equal(long.MaxValue, after.updatedAtEpochMs);
        // Compared without a tolerance, so each float has to be written with enough digits to read
        // back as the same value.
        Assert.Equal(
            new[] { before.localTransform.position.x, before.localTransform.position.y, before.localTransform.position.z, before.localTransform.rotationEulerDeg.y },
            new[] { after.localTransform.position.x, after.localTransform.position.y, after.localTransform.position.z, after.localTransform.rotationEulerDeg.y });
    }

    [Fact]
    public void The_key_default_reads_and_writes_like_any_other()
    {
        // The field needs the @ because default is a C# keyword; the JSON key is plain "default".
        FurnitureCatalogItem item = SessionJson.ReadSession(SessionFixtures.EveryField, log)!.furnitureCatalog[0];
        Assert.Equal(1.05f, item.scaleRange.@default);

        var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so the block must end before
        // the bytes are read.
        using (var writer = new Utf8JsonWriter(stream))
        {
            SessionJsonFormats.ScaleRange.Write(writer, item.scaleRange);
        }

        // The float has to appear in its short form: widened to double, 1.05f would print as
        // 1.0499999 and further digits.
        Assert.Equal("""{"min":0.8,"max":1.2,"default":1.05}""", System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Json_null_reads_as_the_default_except_for_the_payloads_property_and_layout_and_list_entries()
    {
        const string json = """
            {
              "property": { "propertyName": null, "floors": null, "propertyRoot": null, "assetVersion": null },
              "furnitureCatalog": [ null, { "furnitureId": "a", "heightMeters": null } ],
              "layout": null
            }
            """;
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession(json, log)!;

        Assert.Equal("", payload.property!.propertyName);
        Assert.Empty(payload.property.floors);
        // A null propertyRoot becomes a default transform, whose scale is 1, and not a null
        // reference.
        Assert.Equal(1f, payload.property.propertyRoot.scale.x);
        Assert.Equal(1, payload.property.assetVersion);
        // The null entry is dropped, which leaves "a" at index 0, while the null inside "a" only
        // resets that field to its default of 1.
        Assert.Equal(("a", 1f), (Assert.Single(payload.furnitureCatalog).furnitureId, payload.furnitureCatalog[0].heightMeters));
        Assert.Null(payload.layout);
        Assert.Null(SessionJson.ReadSession("""{ "property": null }""", log)!.property);
        // A document that is nothing but null gives no payload at all, and the spaces around it do
        // no harm.
        Assert.Null(SessionJson.ReadSession(" null ", log));
    }

    [Theory]
    [InlineData("""{ "property": { "floors": [ { "levelIndex": "two" } ] } }""", "$.property.floors[0].levelIndex must be an integer")]
    [InlineData("""{ "property": { "floors": [ { "levelIndex": 1.5 } ] } }""", "$.property.floors[0].levelIndex: 1.5 is not an integer")]
    [InlineData("""{ "layout": { "schemaVersion": 4294967296 } }""", "$.layout.schemaVersion: 4294967296 is out of range for a 32-bit integer")]
    [InlineData("""{ "furnitureCatalog": [ { "heightMeters": 1e39 } ] }""", "$.furnitureCatalog[0].heightMeters: 1e39 is out of range for a 32-bit float")]
    [InlineData("""{ "furnitureCatalog": { "furnitureId": "a" } }""", "$.furnitureCatalog must be an array, not an object")]
    [InlineData("""{ "layout": { "floors": [ 7 ] } }""", "$.layout.floors[0] must be an object, not the number 7")]
    [InlineData("""{ "entrySource": false }""", "$.entrySource must be a string, not a boolean")]
    [InlineData("""[ 1, 2 ]""", "$ must be an object, not an array")]
    [InlineData("""{ "property": { "propertyName": "a\ud800b" } }""", "$.property.propertyName is not valid text")]
    [InlineData("""{ "layout": { "floors": [ { "placements": [ { "floorId": "\udc00" } ] } ] } }""", "$.layout.floors[0].placements[0].floorId is not valid text")]
    public void Text_that_does_not_fit_the_records_fails_with_the_place_named(string json, string expected)
    {
        // Throws accepts exactly JsonException and no derived type. Only the start of the message
        // is compared, so text may follow the path and reason.
        JsonException error = Assert.Throws<JsonException>(() => SessionJson.ReadSession(json, log));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_ignored_like_any_unknown_key()
    {
        // The same lone surrogates make a value fail, but in a key they only mean that the key
        // matches no field. The second one holds an object, which must be skipped whole for
        // layoutId after it to be read.
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession("""{ "entrySource": "x", "\ud800": 1, "layout": { "a\udc00": { "b": 2 }, "layoutId": "L" } }""", log)!;

        Assert.Equal("x", payload.entrySource);
        Assert.Equal("L", payload.layout!.layoutId);
    }

    [Fact]
    public void Integral_numbers_in_float_form_count_as_integers()
    {
        // The value decides and not the spelling: 3.0 and 1e3 are whole and become 3 and 1000,
        // while 1.5 is refused for an integer field.
        TenvoFurnitureEditorSessionPayload payload = SessionJson.ReadSession("""{ "layout": { "schemaVersion": 3.0, "createdAtEpochMs": 1e3 } }""", log)!;
        Assert.Equal(3, payload.layout!.schemaVersion);
        Assert.Equal(1000L, payload.layout.createdAtEpochMs);
    }

    [Fact]
    public void Deep_nesting_and_huge_text_are_refused()
    {
        // One hundred arrays inside the root object, under a key the records do not know: the
        // depth limit holds for skipped content too.
        string deep = """{ "entrySource": "x", "junk": """ + new string('[', 100) + new string(']', 100) + " }";
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json's own
        // parser throws.
        Assert.ThrowsAny<JsonException>(() => SessionJson.ReadSession(deep, log));

        // Valid JSON that is two characters over the limit, so only its length can cause the
        // refusal, and that has its own exception type.
        string huge = new string(' ', SessionJson.MaxPayloadLength) + "{}";
        Assert.Throws<InvalidDataException>(() => SessionJson.ReadSession(huge, log));
    }

    /// <summary>
    /// Walks both trees in step and extends the path at each level, so that a failure deep in the
    /// layout names its place.
    /// </summary>
    private static void AssertSameExceptUnknownKeys(JsonElement expected, JsonElement actual, string[] unknownKeys, string path = "$")
    {
        Assert.True(expected.ValueKind == actual.ValueKind, $"{path}: {expected.ValueKind} became {actual.ValueKind}");
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                // Unknown keys are removed from the expected side only, so one that was written
                // after all makes the lists differ. Sorting both sides leaves key order out of it.
                var expectedKeys = expected.EnumerateObject().Select(p => p.Name).Where(k => !unknownKeys.Contains(k)).Order().ToList();
                Assert.Equal(expectedKeys, actual.EnumerateObject().Select(p => p.Name).Order().ToList());
                foreach (string key in expectedKeys)
                {
                    AssertSameExceptUnknownKeys(expected.GetProperty(key), actual.GetProperty(key), unknownKeys, path + "." + key);
                }

                break;
            case JsonValueKind.Array:
                // Equal lengths are checked first, so the loop cannot index past the end of the
                // shorter array.
                Assert.Equal(expected.GetArrayLength(), actual.GetArrayLength());
                for (int i = 0; i < expected.GetArrayLength(); i++)
                {
                    AssertSameExceptUnknownKeys(expected[i], actual[i], unknownKeys, $"{path}[{i}]");
                }

                break;
            case JsonValueKind.Number:
                // Whole numbers are compared as long, because a float would hide differences in
                // large timestamps. Others are compared as floats, the precision of the records,
                // so 1.50 and 1.5 count as equal.
                if (expected.TryGetInt64(out long expectedLong))
                {
                    Assert.True(actual.TryGetInt64(out long actualLong) && actualLong == expectedLong, $"{path}: {expected} became {actual}");
                }
                else
                {
                    Assert.True(expected.GetSingle() == actual.GetSingle(), $"{path}: {expected} became {actual}");
                }

                break;
            default:
                // Strings are compared as raw text with their quotes and escapes, so a character
                // written as an escape on one side only counts as a change.
                Assert.True(expected.GetRawText() == actual.GetRawText(), $"{path}: {expected} became {actual}");
                break;
        }
    }
}
