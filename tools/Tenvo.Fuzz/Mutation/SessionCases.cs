/*
 * Builds one fuzz case around a damaged session. Make takes a base session, applies several
 * changes to its JSON tree in place, writes it out, sometimes pads it or damages its bytes, and
 * adds a script that makes one edit. Mutate picks a kind of change by weight and hands it to a
 * helper, which returns a note for the case's log. A helper that finds nothing to work on passes
 * the call to WrongIds or NullObject, and NullObject calls no other helper, so this always comes
 * to an end. All the draws come from the one Random given by the case id, so their order is part
 * of what makes a case.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Session cases: the sample session or a small valid one, changed where the editor reads it
/// (types, ranges, identifiers, nulls, sizes, model addresses) and now and then in its bytes,
/// then opened, edited once and saved.
/// </summary>
public static class SessionCases
{
    /// <summary>
    /// Matched as substrings of a slot's path, so "placements" takes in whatever lies beneath a
    /// placement too.
    /// </summary>
    private static readonly string[] FocusPaths = ["layout", "placements", "localTransform", "floors", "furnitureCatalog", "editableArea", "blockedAreas", "renderBounds", "property"];

    /// <summary>
    /// All of them fit in a float. They are written as raw text, which keeps the form of "-0" and
    /// "1e-30".
    /// </summary>
    private static readonly string[] ExtremeFloats =
    [
        "1e30", "-1e30", "3.4028235e38", "-3.4028235e38", "1e-30", "0", "-0", "-5", "1e6", "-1e6", "360000", "-720", "1e38", "0.0001", "65536", "-65536",
    ];

    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var mutations = new List<string>();
        JsonObject session = Base(random, corpus, mutations);
        (List<string> catalogIds, List<string> floorIds) = EditScripts.IdsOf(session);

        int count = random.SmallCount(5);
        for (int i = 0; i < count; i++)
        {
            mutations.Add(Mutate(random, session));
        }

        // Past the editor's limit every text is refused alike: a little past it is as good as gigabytes.
        string text = JsonText.Write(session, Tenvo.FurnitureEditor.Session.SessionJson.MaxPayloadLength + 1024);
        // Writing may run up to 1024 characters past the limit, which is enough to tell a text
        // that is too long from one that just fits. This length is in characters; the padding
        // below counts bytes.
        if (text.Length > Tenvo.FurnitureEditor.Session.SessionJson.MaxPayloadLength)
        {
            mutations.Add($"written text cut off at {text.Length} characters");
        }

        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // Padding and byte damage exclude each other, so the size stays the only thing that a
        // padded case adds. Damage is drawn in a fifth of the remaining cases.
        if (random.Chance(0.005))
        {
            // White space after the object takes the file one byte past what the editor reads.
            int length = Tenvo.FurnitureEditor.Session.SessionJson.MaxPayloadLength + 1;
            // The bytes may already exceed the limit, through the 1024 extra characters or through
            // characters that take several bytes in UTF-8. Max then keeps their length, and the
            // fill covers an empty span.
            byte[] padded = new byte[System.Math.Max(length, bytes.Length)];
            bytes.CopyTo(padded, 0);
            padded.AsSpan(bytes.Length).Fill((byte)' ');
            bytes = padded;
            mutations.Add($"padded to {bytes.Length} bytes");
        }
        else if (random.Chance(0.2))
        {
            int byteChanges = random.SmallCount(3);
            for (int i = 0; i < byteChanges; i++)
            {
                mutations.Add(ByteMutator.Mutate(random, ref bytes));
            }
        }

        // The ids were collected before the changes, so the edit may name an item or a floor that
        // the session no longer has.
        byte[] script = EditScripts.OneEdit(random, catalogIds, floorIds, mutations);
        var input = new CaseInput { Id = id, Session = bytes, Files = corpus.SampleModels, Script = script, GestureHintSeen = random.Chance(0.9) };
        input.Mutations.AddRange(mutations);
        return input;
    }

    /// <summary>The session a case starts from.</summary>
    public static JsonObject Base(Random random, SeedCorpus corpus, List<string> mutations)
    {
        // The weights add up to 100 and read as percentages. The sample session is parsed anew
        // from its text for each case, so changes in one don't reach another.
        switch (random.Weighted([40, 30, 20, 10]))
        {
            case 0:
                mutations.Add("seed: the sample session");
                return JsonNode.Parse(corpus.SampleSession)!.AsObject();
            case 1:
                mutations.Add("seed: one flat floor");
                return SmallSessions.Flat();
            case 2:
                mutations.Add("seed: two floors with models");
                return SmallSessions.TwoFloorsWithModels();
            default:
                mutations.Add("seed: the minimal session");
                return SmallSessions.Minimal();
        }
    }

    /// <summary>One change to the session tree; returns what it did.</summary>
    public static string Mutate(Random random, JsonObject session)
    {
        // The weights add up to 88, so the general slot change, with 40, makes up about 45% of the
        // draws. The order of the weights is the order of the cases.
        switch (random.Weighted([40, 10, 4, 2, 2, 3, 8, 6, 6, 3, 4]))
        {
            case 0:
                List<JsonSlot> slots = JsonMutator.Slots(session);
                if (random.Chance(0.5))
                {
                    string focus = random.Pick(FocusPaths);
                    // Half the time the choice is narrowed to one part of the session. When no
                    // path contains the word, as after that part was removed, all the slots stay
                    // in play.
                    List<JsonSlot> focused = slots.Where(s => s.Path.Contains(focus, StringComparison.Ordinal)).ToList();
                    slots = focused.Count > 0 ? focused : slots;
                }

                return slots.Count == 0 ? "nothing to change" : JsonMutator.MutateSlot(random, random.Pick(slots));
            case 1:
                return WrongIds(random, session);
            case 2:
                return ManyPlacements(random, session);
            case 3:
                return ManyFloors(random, session);
            case 4:
                return ManyCatalogItems(random, session);
            case 5:
                return BigPolygons(random, session);
            case 6:
                return ExtremeGeometry(random, session);
            case 7:
                return ModelAddresses(random, session);
            case 8:
                return NullObject(random, session);
            case 9:
                string key = random.Pick(["property", "layout", "furnitureCatalog"]);
                session.Remove(key);
                return $"$.{key}: removed";
            default:
                return NumberForms(random, session);
        }
    }

    /// <summary>
    /// Returns the array inside the session, so adding to it changes the session. The empty
    /// fallback belongs to no tree and anything added to it would be lost, which is why callers
    /// check for entries first. Catalog and Documents work the same way.
    /// </summary>
    private static JsonArray Floors(JsonObject session) => (session["property"] as JsonObject)?["floors"] as JsonArray ?? [];

    private static JsonArray Catalog(JsonObject session) => session["furnitureCatalog"] as JsonArray ?? [];

    private static JsonArray Documents(JsonObject session) => (session["layout"] as JsonObject)?["floors"] as JsonArray ?? [];

    /// <summary>
    /// The placements of all floor documents in one list. The objects are the session's own, so
    /// setting a field on one changes the session.
    /// </summary>
    private static List<JsonObject> Placements(JsonObject session) =>
        [.. Documents(session).OfType<JsonObject>().SelectMany(d => (d["placements"] as JsonArray ?? []).OfType<JsonObject>())];

    private static string WrongIds(Random random, JsonObject session)
    {
        List<JsonObject> placements = Placements(session);
        List<JsonObject> floors = [.. Floors(session).OfType<JsonObject>()];
        List<JsonObject> items = [.. Catalog(session).OfType<JsonObject>()];
        List<JsonObject> documents = [.. Documents(session).OfType<JsonObject>()];
        // Ids that are empty, differ by case or a trailing space, may belong to something of
        // another kind, can't be encoded, or are 2000 characters long.
        string[] wrong = ["nope", "", " ", "GROUND", "ground ", "zk-sofa", "ground", "upper", "g", "\ud800", new string('x', 2000)];
        // A case whose guard fails, because the list it needs is empty or too short, falls to
        // NullObject.
        switch (random.Next(8))
        {
            case 0 when placements.Count > 0:
                string floorId = random.Pick(wrong);
                random.Pick(placements)["floorId"] = floorId;
                return $"a placement's floorId is \"{Short(floorId)}\"";
            case 1 when placements.Count > 0:
                string furnitureId = random.Pick(wrong);
                random.Pick(placements)["furnitureId"] = furnitureId;
                return $"a placement's furnitureId is \"{Short(furnitureId)}\"";
            case 2 when placements.Count > 1:
                // Cloned because the id node already has a parent and a JsonNode can't be attached
                // in two places.
                JsonNode? twin = random.Pick(placements)["placementId"]?.DeepClone();
                random.Pick(placements)["placementId"] = twin;
                return "two placements share a placementId";
            case 3 when session["layout"] is JsonObject layout:
                string last = random.Pick(wrong);
                layout["lastActiveFloorId"] = last;
                return $"lastActiveFloorId is \"{Short(last)}\"";
            case 4 when floors.Count > 0:
                bool sameFloor = floors.Count > 1 && random.Chance(0.5);
                JsonNode? id = sameFloor ? floors[0]["floorId"]?.DeepClone() : JsonValue.Create(random.Pick(wrong));
                random.Pick(floors)["floorId"] = id;
                return sameFloor ? "two floors share a floorId" : "a floor's floorId is wrong";
            case 5 when items.Count > 0:
                bool sameItem = items.Count > 1 && random.Chance(0.5);
                JsonNode? itemId = sameItem ? items[0]["furnitureId"]?.DeepClone() : JsonValue.Create(random.Pick(wrong));
                random.Pick(items)["furnitureId"] = itemId;
                return sameItem ? "two catalog items share a furnitureId" : "a catalog item's furnitureId is wrong";
            case 6 when documents.Count > 0:
                JsonObject copy = (JsonObject)random.Pick(documents).DeepClone();
                // The upper bound is one past the last index, so the copy can land anywhere, the
                // end included. It keeps the floorId of the document it was taken from.
                Documents(session).Insert(random.Next(Documents(session).Count + 1), copy);
                return "a floor document given twice";
            case 7 when documents.Count > 0:
                string documentId = random.Pick(wrong);
                random.Pick(documents)["floorId"] = documentId;
                return $"a floor document's floorId is \"{Short(documentId)}\"";
            default:
                return NullObject(random, session);
        }
    }

    private static string ManyPlacements(Random random, JsonObject session)
    {
        List<JsonObject> documents = [.. Documents(session).OfType<JsonObject>()];
        List<string> catalogIds = EditScripts.IdsOf(session).Catalog;
        if (documents.Count == 0 || catalogIds.Count == 0)
        {
            return WrongIds(random, session);
        }

        JsonObject document = random.Pick(documents);
        // The placements name the floor that their document names, so what is tested is their
        // number and not a mismatch. A floorId that isn't a plain value becomes the empty string.
        string floorId = (document["floorId"] as JsonValue)?.ToString() ?? "";
        int count = random.Pick([200, 1_000, 2_000, 4_000]);
        bool sharedIds = random.Chance(0.1);
        var placements = new JsonArray();
        // x runs from -2 to 12 and z from -2 to 10, turns are multiples of 45 up to 315 degrees,
        // and one placement in ten sits at a height of 2.4. The last argument grows by one each
        // time, so it differs for each placement even when they share an id.
        for (int i = 0; i < count; i++)
        {
            placements.Add(SmallSessions.Placement(
                sharedIds ? "same" : $"many-{i}", random.Pick(catalogIds), floorId,
                (float)(random.NextDouble() * 14 - 2), random.Chance(0.1) ? 2.4f : 0f, (float)(random.NextDouble() * 12 - 2),
                random.Next(8) * 45f, 1_764_000_000_000L + i));
        }

        // Replaces the placements the document had, so the count in the note is the floor's total.
        document["placements"] = placements;
        return $"{count} placements on floor \"{Short(floorId)}\"{(sharedIds ? " under one placementId" : "")}";
    }

    /// <summary>JSON values the copies of one template may add: copying a floor that holds thousands of blocked areas three hundred times would not fit in memory.</summary>
    private const int CopiedNodeBudget = 1_000_000;

    /// <summary>How many copies of a template fit the budget, at most <paramref name="wanted"/>.</summary>
    private static int Copies(JsonNode template, int wanted) =>
        System.Math.Clamp(CopiedNodeBudget / System.Math.Max(1, JsonMutator.Slots(template).Count), 1, wanted);

    private static string ManyFloors(Random random, JsonObject session)
    {
        JsonArray floors = Floors(session);
        if (floors.Count == 0 || floors[0] is not JsonObject template)
        {
            return WrongIds(random, session);
        }

        // A template with 5,000 slots fits the budget 200 times, so 300 wanted copies become 200
        // while 100 stay 100. At least one copy is made however large the template, and one with
        // no slots counts as 1 to avoid a division by zero.
        int count = Copies(template, random.Pick([20, 100, 300]));
        for (int i = 0; i < count; i++)
        {
            // Each copy is a separate clone with its own floorId. Level indexes run from -5 to 49,
            // so with many copies some must share a level.
            var floor = (JsonObject)template.DeepClone();
            floor["floorId"] = "extra-" + i;
            floor["levelIndex"] = random.Next(-5, 50);
            floors.Add(floor);
        }

        return $"{count} more floors";
    }

    private static string ManyCatalogItems(Random random, JsonObject session)
    {
        JsonArray catalog = Catalog(session);
        if (catalog.Count == 0 || catalog[0] is not JsonObject template)
        {
            return WrongIds(random, session);
        }

        int count = Copies(template, random.Pick([100, 500, 2_000]));
        for (int i = 0; i < count; i++)
        {
            var item = (JsonObject)template.DeepClone();
            item["furnitureId"] = "extra-" + i;
            item["name"] = "Extra item " + i;
            // The remainder keeps the number of categories to 37 at most: items 3 and 40 both fall
            // in category 3.
            item["category"] = "category " + (i % 37);
            catalog.Add(item);
        }

        return $"{count} more catalog items";
    }

    private static string BigPolygons(Random random, JsonObject session)
    {
        List<JsonObject> floors = [.. Floors(session).OfType<JsonObject>()];
        if (floors.Count == 0)
        {
            return WrongIds(random, session);
        }

        JsonObject floor = random.Pick(floors);
        int points = random.Pick([3, 1_000, 20_000]);
        // Evenly spaced corners on a circle, without repeating the first at the end. Four points
        // around (5, 4) with radius 5 give about (10, 4), (5, 9), (0, 4) and (5, -1). The points
        // parameter hides the outer variable, so blocked areas can use their own corner count.
        JsonArray Ring(float cx, float cz, float radius, int points)
        {
            var ring = new JsonArray();
            for (int i = 0; i < points; i++)
            {
                double a = 2 * System.Math.PI * i / points;
                ring.Add(new JsonObject { ["x"] = cx + radius * (float)System.Math.Cos(a), ["z"] = cz + radius * (float)System.Math.Sin(a) });
            }

            return ring;
        }

        if (random.Chance(0.5))
        {
            floor["editableArea"] = new JsonObject { ["points"] = Ring(5, 4, random.Pick([0.01f, 5f, 500f, 1e6f]), points) };
            return $"an editable area of {points} points";
        }

        // Many small areas rather than many large ones: the session stays within what the editor reads.
        int areas = random.Pick([10, 500, 3_000]);
        int corners = random.Pick([4, 8, 100]);
        // At most 3,000 areas of 100 corners, or 300,000 points, each area with a radius below 1.
        // The new list replaces the floor's old one.
        var blocked = new JsonArray();
        for (int i = 0; i < areas; i++)
        {
            blocked.Add(new JsonObject { ["points"] = Ring((float)(random.NextDouble() * 10), (float)(random.NextDouble() * 8), (float)random.NextDouble(), corners) });
        }

        floor["blockedAreas"] = blocked;
        return $"{areas} blocked areas of {corners} points";
    }

    /// <summary>Values that read as floats but that no room has: far away, vast, flat, turned a thousand times.</summary>
    private static string ExtremeGeometry(Random random, JsonObject session)
    {
        // Collects owners and keys instead of values, so that a number can be written even where
        // the field is missing: a catalog item is a target for heightMeters whether or not it has
        // one. Parts that aren't objects are passed over.
        var targets = new List<(JsonObject Owner, string Key, string Name)>();
        foreach (JsonObject placement in Placements(session))
        {
            if (placement["localTransform"] is JsonObject pose)
            {
                foreach (string part in new[] { "position", "rotationEulerDeg", "scale" })
                {
                    if (pose[part] is JsonObject vector)
                    {
                        targets.AddRange(new[] { "x", "y", "z" }.Select(axis => (vector, axis, $"placement {part}.{axis}")));
                    }
                }
            }
        }

        foreach (JsonObject item in Catalog(session).OfType<JsonObject>())
        {
            targets.AddRange(new[] { "footprintWidthMeters", "footprintDepthMeters", "heightMeters", "floorContactOffsetY" }.Select(key => (item, key, "catalog " + key)));
        }

        foreach (JsonObject floor in Floors(session).OfType<JsonObject>())
        {
            targets.Add((floor, "elevationMeters", "floor elevationMeters"));
            if (floor["renderBounds"] is JsonObject bounds)
            {
                foreach (string corner in new[] { "min", "max" })
                {
                    if (bounds[corner] is JsonObject vector)
                    {
                        targets.AddRange(new[] { "x", "y", "z" }.Select(axis => (vector, axis, $"renderBounds.{corner}.{axis}")));
                    }
                }
            }

            foreach (JsonObject point in ((floor["editableArea"] as JsonObject)?["points"] as JsonArray ?? []).OfType<JsonObject>())
            {
                // One coordinate per point is offered, chosen by a draw made while collecting. The
                // number of draws therefore depends on how many points the floors have.
                targets.Add((point, random.Chance(0.5) ? "x" : "z", "editable area point"));
            }
        }

        if (targets.Count == 0)
        {
            return NullObject(random, session);
        }

        int changes = random.SmallCount(6);
        var names = new List<string>();
        for (int i = 0; i < changes; i++)
        {
            // The same target may come up twice; the later value then stands, though the note
            // lists both.
            var (owner, key, name) = random.Pick(targets);
            string value = random.Pick(ExtremeFloats);
            owner[key] = JsonText.Raw(value);
            names.Add($"{name} = {value}");
        }

        return string.Join(", ", names);
    }

    private static string ModelAddresses(Random random, JsonObject session)
    {
        // Mixes relative and absolute paths, file addresses with the scheme in either case, a path
        // that climbs and returns, a folder, a file that is no model, and a missing name.
        string[] addresses =
        [
            .. JsonMutator.WeirdStrings,
            "models/furniture/zk-sofa.glb", "models/floors/ground_floor.glb", "models", "tenvo_furniture_editor_session.json", "/fuzz/data/models/floors/upper_floor.glb",
            "file:///fuzz/data/models/furniture/zk-tv.glb", "FILE:///fuzz/data/models/furniture/zk-tv.glb", "models/furniture/../furniture/zk-tv.glb", "missing.glb",
        ];
        string address = random.Pick(addresses);
        List<JsonObject> floors = [.. Floors(session).OfType<JsonObject>()];
        List<JsonObject> items = [.. Catalog(session).OfType<JsonObject>()];
        // When the session has both floors and items, 40% of the draws change a floor, 12% all
        // items (0.6 × 0.2) and 48% a single item.
        if (floors.Count > 0 && (items.Count == 0 || random.Chance(0.4)))
        {
            random.Pick(floors)["editorModelUri"] = address;
            return $"a floor's model is \"{Short(address)}\"";
        }

        if (items.Count == 0)
        {
            return NullObject(random, session);
        }

        if (random.Chance(0.2))
        {
            foreach (JsonObject item in items)
            {
                // Assigning the string makes a new node for each item, so no clone is needed here.
                item["modelUri"] = address;
            }

            return $"every item's model is \"{Short(address)}\"";
        }

        random.Pick(items)["modelUri"] = address;
        return $"an item's model is \"{Short(address)}\"";
    }

    private static string NullObject(Random random, JsonObject session)
    {
        // Takes objects and lists, and also the two top sections by path, whatever value they hold
        // now.
        List<JsonSlot> slots = JsonMutator.Slots(session)
            .Where(s => s.Value is JsonObject or JsonArray || s.Path is "$.property" or "$.layout")
            .ToList();
        // The last resort for the other helpers: even an empty session gets a change, by way of a
        // null layout.
        if (slots.Count == 0)
        {
            session["layout"] = null;
            return "$.layout: null";
        }

        JsonSlot slot = random.Pick(slots);
        // An entry of a list becomes a null in its place; the list keeps its length.
        slot.Set(null);
        return $"{slot.Path}: null in place of {(slot.Parent is JsonArray ? "an entry" : "an object or list")}";
    }

    /// <summary>Integers written as floats and floats written as integers, which readers of the number alone take differently.</summary>
    private static string NumberForms(Random random, JsonObject session)
    {
        List<JsonSlot> numbers = JsonMutator.Slots(session).Where(s => s.Value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
        if (numbers.Count == 0)
        {
            return NullObject(random, session);
        }

        JsonSlot slot = random.Pick(numbers);
        string raw = slot.Value!.ToJsonString();
        // From 5 the four forms are 5.0, 5e0, -5 and 5000000000000. From 0.5 the first changes
        // nothing, and the last gives 0.5000000000000, the same value in more digits, since zeros
        // multiply only a whole number. A number that is already negative keeps its sign.
        string form = random.Next(4) switch
        {
            0 => raw.Contains('.', StringComparison.Ordinal) || raw.Contains('e', StringComparison.OrdinalIgnoreCase) ? raw : raw + ".0",
            1 => raw + "e0",
            2 => raw.StartsWith('-') ? raw : "-" + raw,
            _ => raw + "000000000000",
        };
        slot.Set(JsonText.Raw(form));
        return $"{slot.Path}: {raw} written {form}";
    }

    /// <summary>
    /// Shortens only the note, never the value in the session: the id of 2000 characters appears as
    /// 40 of them and three dots.
    /// </summary>
    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
