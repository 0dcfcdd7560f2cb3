/*
 * Builds the UTF-8 JSON script of one random edit followed by a save, and reads from a session the
 * ids such an edit can name. The lists from IdsOf feed OneEdit, which appends commands and pointer
 * events to one list under a rising frame number, then has SeedScripts.Script wrap them. Choices
 * are drawn from the caller's Random, so their order decides what a seed produces, and the chosen
 * edit is described in the caller's mutations list.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>The one edit a session or model case makes before it saves: a valid script, so that only the session or the models are to blame.</summary>
public static class EditScripts
{
    /// <summary>A valid script of one edit and a save; <paramref name="dismissHint"/> decides whether it closes the gesture guide first (by chance when null).</summary>
    public static byte[] OneEdit(Random random, IReadOnlyList<string> catalogIds, IReadOnlyList<string> floorIds, List<string> mutations, bool? dismissHint = null)
    {
        var events = new List<JsonObject>();
        int frame = 2;
        // Drawn even when dismissHint is given, so the later draws, and with them the edit, stay
        // the same for a seed whatever the caller passes.
        bool dismiss = random.Chance(0.3);
        if (dismissHint ?? dismiss)
        {
            events.Add(SeedScripts.Command(frame++, "dismissGestureHint"));
        }

        if (random.Chance(0.5))
        {
            events.Add(SeedScripts.Command(frame++, "toggleTopView"));
        }

        string id = catalogIds.Count > 0 ? random.Pick(catalogIds) : "zk-sofa";
        (float x, float y) = (random.Next(80, 1200), random.Next(60, 740));
        switch (random.Next(5))
        {
            case 0:
                mutations.Add($"edit: place {id} at ({x}, {y})");
                events.Add(SeedScripts.Command(frame++, "armCatalogItem", ("id", id)));
                events.Add(Point(frame++, "pointerDown", x, y));
                events.Add(Point(frame++, "pointerUp", x, y));
                break;
            case 1:
                mutations.Add($"edit: select at ({x}, {y}) and rotate");
                events.Add(Point(frame++, "pointerDown", x, y));
                events.Add(Point(frame++, "pointerUp", x, y));
                // With no command before it, the press is at frame 2, the release at 3 and this at
                // 6. The counter need not advance, as no event follows.
                events.Add(SeedScripts.Command(frame + 2, "rotate", ("direction", random.Chance(0.5) ? 1 : -1)));
                break;
            case 2:
                (float tx, float ty) = (x + random.Next(-300, 300), y + random.Next(-200, 200));
                mutations.Add($"edit: drag from ({x}, {y}) to ({tx}, {ty})");
                events.Add(Point(frame++, "pointerDown", x, y));
                for (int s = 1; s <= 6; s++)
                {
                    // The counter rises before use: a press at frame 2 gives moves at 5, 7 and so
                    // on to 15, each a sixth of the way further, the last exactly on the target.
                    events.Add(Point(frame += 2, "pointerMove", x + (tx - x) * s / 6f, y + (ty - y) * s / 6f));
                }

                events.Add(Point(frame += 20, "pointerUp", tx, ty));
                break;
            // With fewer than two floors a draw of 3 falls through to the default, so saving alone
            // then has two chances in five.
            case 3 when floorIds.Count > 1:
                string floor = random.Pick(floorIds);
                mutations.Add($"edit: switch to floor {floor} and place {id}");
                events.Add(SeedScripts.Command(frame++, "setFloor", ("id", floor)));
                events.Add(SeedScripts.Command(frame++, "armCatalogItem", ("id", id)));
                events.Add(Point(frame++, "pointerDown", x, y));
                events.Add(Point(frame++, "pointerUp", x, y));
                break;
            default:
                mutations.Add("edit: none, only the save");
                break;
        }

        return Encoding.UTF8.GetBytes(SeedScripts.Script(save: true, [.. events]).ToJsonString());
    }

    private static JsonObject Point(int frame, string type, float x, float y) =>
        new() { ["frame"] = frame, ["type"] = type, ["x"] = x, ["y"] = y };

    /// <summary>The catalog and floor identifiers a session names, for edits that use them; whatever is not where it belongs is skipped.</summary>
    public static (List<string> Catalog, List<string> Floors) IdsOf(JsonObject session)
    {
        // A missing or wrongly typed array gives an empty list; order and duplicates are kept.
        var catalog = (session["furnitureCatalog"] as JsonArray ?? []).OfType<JsonObject>().Select(i => Text(i["furnitureId"])).OfType<string>().ToList();
        var floors = ((session["property"] as JsonObject)?["floors"] as JsonArray ?? []).OfType<JsonObject>().Select(f => Text(f["floorId"])).OfType<string>().ToList();
        return (catalog, floors);
    }

    /// <summary>
    /// The kind is checked first because GetValue would throw on a number or boolean; the null
    /// returned instead is dropped by OfType in IdsOf.
    /// </summary>
    private static string? Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == System.Text.Json.JsonValueKind.String ? value.GetValue<string>() : null;
}
