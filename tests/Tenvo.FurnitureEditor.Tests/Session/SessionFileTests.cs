/*
 * Places a session in the harness's in-memory data folder, starts the desktop editor on it, saves,
 * and compares the logged warnings and the result with what the file held. One test drops nulls
 * into lists; the other runs over cases that carry bytes which may not be valid UTF-8. Such bytes
 * cannot come from encoding a C# string, so each case marks their places in the JSON text and
 * splices them in afterwards.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;

namespace Tenvo.FurnitureEditor.Tests.Session;

/// <summary>What reading a session file tells the log, and what a save hands back of what was read.</summary>
public sealed class SessionFileTests
{
    /// <summary>
    /// Must be the path the desktop start reads when no session file is given; the expected warning
    /// quotes it as well.
    /// </summary>
    private static readonly string SessionPath = Path.Combine(EditorHarness.DataFolder, TenvoAndroidBridge.SampleSessionFileName);

    [Fact]
    public void Null_entries_are_left_out_with_a_warning_each_and_a_save_invents_nothing_in_their_place()
    {
        string session = TestSessions.Edit(TestSessions.OneFloor(("a", "zk-sofa", 2f, 2f, 0f), ("b", "zk-box", 5f, 2f, 0f)), s =>
        {
            // The null goes between "a" and "b", so the warning must name index 1, the position in
            // the file, while the saved list closes up to two entries.
            s["layout"]!["floors"]![0]!["placements"]!.AsArray().Insert(1, null);
            s["furnitureCatalog"]!.AsArray().Insert(0, null);
        });
        using EditorHarness harness = EditorHarness.Desktop(session);

        harness.Start().SaveAndClose();

        Assert.Equal(
            ["TenvoFurnitureEditor: $.furnitureCatalog[0] is null; the entry is left out.", "TenvoFurnitureEditor: $.layout.floors[0].placements[1] is null; the entry is left out."],
            harness.Log.At(LogLevel.Warning));
        JsonElement placements = Assert.Single(harness.LoggedResults()).GetProperty("layout").GetProperty("floors")[0].GetProperty("placements");
        Assert.Equal(["a", "b"], placements.EnumerateArray().Select(p => p.GetProperty("placementId").GetString()));
    }

    /// <summary>A session whose texts hold "@@" where <see cref="Bad"/>'s byte runs go, in order.</summary>
    public sealed record SpoiltText(string What, Action<JsonNode> Mark, byte[][] Bad, string? Path, Func<TenvoFurnitureEditorSessionPayload, string> Read, string Expected, bool ByteOrderMark = false)
    {
        private const string Marker = "@@";

        public byte[] Bytes()
        {
            string[] parts = TestSessions.Edit(TestSessions.OneFloor(("p", "zk-sofa", 2f, 2f, 0f)), Mark).Split(Marker);
            Assert.Equal(Bad.Length + 1, parts.Length);
            IEnumerable<byte> bytes = ByteOrderMark ? Encoding.UTF8.Preamble.ToArray() : [];
            for (int i = 0; i < parts.Length; i++)
            {
                bytes = bytes.Concat(Encoding.UTF8.GetBytes(parts[i])).Concat(i < Bad.Length ? Bad[i] : []);
            }

            return [.. bytes];
        }

        /// <summary>
        /// Replaces the record's generated text, which would list its properties, so that a case is
        /// shown by its short description.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// A null path means that no warning is expected. 0xC3 opens a two-byte sequence that 0x28
    /// cannot continue, so it becomes one U+FFFD and 0x28 stays as "(". 0xED 0xA0 0x80 would encode
    /// a surrogate, which UTF-8 forbids, and reads as three U+FFFD. 0xEF 0xBF 0xBD is the valid
    /// encoding of U+FFFD itself, so the text looks replaced without a warning.
    /// </summary>
    public static TheoryData<SpoiltText> SpoiltTexts =>
    [
        new("the property's name", s => s["property"]!["propertyName"] = "Harbour @@ Flat", [[0xFF]],
            "$.property.propertyName", p => p.property!.propertyName, "Harbour \uFFFD Flat"),
        new("the property's name after a byte order mark", s => s["property"]!["propertyName"] = "Harbour @@ Flat", [[0xFF]],
            "$.property.propertyName", p => p.property!.propertyName, "Harbour \uFFFD Flat", ByteOrderMark: true),
        new("two texts of a catalog item", s => (s["furnitureCatalog"]![0]!["name"], s["furnitureCatalog"]![0]!["category"]) = ("So@@fa", "liv@@ing"), [[0xC3, 0x28], [0x80]],
            "$.furnitureCatalog[0].name", p => p.furnitureCatalog[0].name + "/" + p.furnitureCatalog[0].category, "So\uFFFD(fa/liv\uFFFDing"),
        new("a placement's ID, saved as read", s => s["layout"]!["floors"]![0]!["placements"]![0]!["placementId"] = "p@@", [[0xED, 0xA0, 0x80]],
            "$.layout.floors[0].placements[0].placementId", p => p.layout!.floors[0].placements[0].placementId, "p\uFFFD\uFFFD\uFFFD"),
        new("a key", s => s["property"]!["no@@te"] = 1, [[0xFE]],
            "$.property.no\uFFFDte", p => p.property!.propertyName, "Test Flat"),
        new("a replacement character written as UTF-8", s => s["property"]!["propertyName"] = "Harbour @@ Flat", [[0xEF, 0xBF, 0xBD]],
            null, p => p.property!.propertyName, "Harbour \uFFFD Flat"),
    ];

    [Theory]
    [MemberData(nameof(SpoiltTexts))]
    public void Bytes_that_are_not_utf8_read_as_replacement_characters_with_one_warning_naming_the_first_string_they_are_in(SpoiltText text)
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // Added as raw bytes, since WriteSession encodes a string and could not produce an invalid
        // sequence.
        harness.Files.Add(SessionPath, text.Bytes());
        TenvoFurnitureEditorController controller = harness.Start();

        controller.SaveAndClose();

        // At most one warning is expected per file: the case with two spoilt catalog texts names
        // the item's name and not its category.
        string[] expected = text.Path is null ? [] : [$"TenvoFurnitureEditor: the session file {SessionPath} holds bytes that are not UTF-8, first in {text.Path}; they read as U+FFFD."];
        Assert.Equal(expected, harness.Log.At(LogLevel.Warning));
        Assert.Equal(text.Expected, text.Read(controller.Session!));
        Assert.Equal("Saved", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());
    }
}
