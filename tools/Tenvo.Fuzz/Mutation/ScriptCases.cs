/*
 * Builds one fuzz case around an event script. Make clones a seed script, pairs it with a session,
 * lets Mutate edit the JSON tree several times in place, and then writes the tree to bytes, which
 * are now and then damaged as well. Mutate either edits events that are there or appends new ones,
 * with WrongArguments and RandomEvent making the appended commands and events. One Random,
 * obtained from the case id, is passed through all of it, so adding, dropping or reordering a draw
 * shifts what the later draws give. The notes returned by the changes are gathered in order and
 * end up in the case's Mutations.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Script cases: the demo scripts and the scripts made in code, with events of random and unknown
/// types, coordinates far off the screen, frames out of order, unknown commands, commands with
/// wrong arguments and runs of save, close and confirm, played on a valid session.
/// </summary>
public static class ScriptCases
{
    private static readonly string[] EventTypes = ["pointerDown", "pointerMove", "pointerUp", "touch", "wheel", "text", "key", "command"];

    private static readonly string[] UnknownTypes = ["click", "pointerdown", "", " pointerDown", "tap", "keyDown", "COMMAND", "\ud800"];

    private static readonly string[] Commands =
    [
        "armCatalogItem", "rotate", "rotatePress", "rotateRelease", "duplicate", "delete", "undo", "redo", "toggleGridSnap", "toggleTopView", "resetCamera",
        "toggleWallMount", "setFloor", "save", "close", "confirm", "dialogSave", "cancel", "dismissGestureHint",
    ];

    /// <summary>
    /// Here too most entries differ from a real command only by case, a trailing space or a
    /// trailing NUL, so a reader that trims or ignores case would take them for the real one.
    /// </summary>
    private static readonly string[] UnknownCommands = ["explode", "", "save ", "SAVE", "Save", "quit", "undoAll", "\u0000", "rotate\u0000"];

    private static readonly string[] Keys = ["backspace", "delete", "left", "right", "home", "end", "selectAll", "enter", "escape", "d", "f", "g", "r", "s", "t", "w", "y", "z"];

    /// <summary>
    /// Kept as text so that spellings such as "-0" and "1279.999" can go into the script unchanged.
    /// "1e39" is a valid JSON number but lies past the largest float, about 3.4e38, and "1e-40" is
    /// below the smallest normal float.
    /// </summary>
    private static readonly string[] Coordinates = ["1e30", "-1e30", "3.4028235e38", "-3.4028235e38", "1e39", "-1", "-100000", "0", "-0", "1280", "800", "1279.999", "640.5", "1e-40"];

    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var mutations = new List<string>();
        (string name, JsonObject seed) = random.Pick(corpus.Scripts);
        // The clone keeps the corpus intact: Mutate edits its tree in place, and other cases may
        // start from the same seed.
        JsonObject script = (JsonObject)seed.DeepClone();
        mutations.Add("seed script: " + name);

        // The demo scripts were made for the sample session; the rest for the small ones.
        bool sample = name.EndsWith(".json", StringComparison.Ordinal) ? random.Chance(0.85) : random.Chance(0.15);
        // A script named with ".json" gets the sample session in 85% of cases and any other script
        // in 15%. The rest split evenly between the two small sessions, so ids in a script can
        // also meet a session that lacks them.
        JsonObject session = sample ? JsonNode.Parse(corpus.SampleSession)!.AsObject() : random.Chance(0.5) ? SmallSessions.TwoFloorsWithModels() : SmallSessions.Flat();
        mutations.Add(sample ? "session: the sample session" : "session: a small session");
        (List<string> catalogIds, List<string> floorIds) = EditScripts.IdsOf(session);

        // Half the cases keep the script playable, so that its oddities reach the editor rather than the script reader.
        bool playable = random.Chance(0.5);
        mutations.Add(playable ? "changes that keep it playable" : "any changes");
        // The changes build on one another: each call sees the tree as the one before left it.
        int changes = random.SmallCount(6);
        for (int i = 0; i < changes; i++)
        {
            mutations.Add(Mutate(random, script, catalogIds, floorIds, playable));
        }

        // The tree is final here. Byte damage comes after writing, so it can break the JSON
        // itself, which the tree changes can't do, and it is drawn whether or not the case was to
        // stay playable.
        byte[] bytes = Encoding.UTF8.GetBytes(JsonText.Write(script));
        if (random.Chance(0.08))
        {
            mutations.Add("script bytes: " + ByteMutator.Mutate(random, ref bytes));
        }

        var input = new CaseInput
        {
            Id = id,
            Session = Encoding.UTF8.GetBytes(session.ToJsonString()),
            Files = corpus.SampleModels,
            Script = bytes,
            GestureHintSeen = random.Chance(0.7),
        };
        input.Mutations.AddRange(mutations);
        return input;
    }

    /// <summary>Weights of the changes below, in case order: all of them, and those a script reader still plays.</summary>
    private static readonly int[] AnyChange = [10, 12, 8, 10, 10, 12, 6, 4, 4, 3, 14, 4];
    /// <summary>
    /// The zeros rule out retyping an event, dropping a field, replacing the whole event list and
    /// changing an arbitrary slot. The weights add up to 84, so a run of session commands, with 18,
    /// comes up in about 21% of draws, against 14 of 97 in the list above. Both lists need one
    /// weight for each case of the switch in Mutate, in the same order.
    /// </summary>
    private static readonly int[] PlayableChange = [0, 16, 8, 8, 10, 12, 6, 6, 0, 0, 18, 0];

    /// <summary>
    /// The same values as Coordinates without "1e39", the one that becomes infinity when read as a
    /// float.
    /// </summary>
    private static readonly string[] FiniteCoordinates = ["1e30", "-1e30", "3.4028235e38", "-3.4028235e38", "-1", "-100000", "0", "-0", "1280", "800", "1279.999", "640.5", "1e-40"];

    /// <summary>
    /// Edits the script in place and returns a note for the case's log. With playable set, it draws
    /// from the narrower weights and the milder values.
    /// </summary>
    public static string Mutate(Random random, JsonObject script, IReadOnlyList<string> catalogIds, IReadOnlyList<string> floorIds, bool playable = false)
    {
        // A missing, null or mistyped list is replaced by an empty one, so the cases below can
        // append to it. After an earlier change has made "events" the string "none", for instance,
        // the next call starts again from an empty array.
        JsonArray events = script["events"] as JsonArray ?? (JsonArray)(script["events"] = new JsonArray());
        // A snapshot of the entries that are objects; nulls, numbers and nested arrays are passed
        // over. Events appended below don't join it.
        List<JsonObject> objects = [.. events.OfType<JsonObject>()];
        // The highest frame that reads as an int, where a missing or unreadable one counts as 1:
        // frames 3, "3" and 1.5 give 3. DefaultIfEmpty keeps Max from throwing when there are no
        // events.
        int lastFrame = objects.Select(e => e["frame"] is JsonValue v && v.TryGetValue(out int f) ? f : 1).DefaultIfEmpty(1).Max();
        // A case whose guard fails falls to the default branch, so a script without events still
        // gets a change.
        switch (random.Weighted(playable ? PlayableChange : AnyChange))
        {
            case 0 when objects.Count > 0:
                JsonObject retyped = random.Pick(objects);
                string type = random.Chance(0.7) ? random.Pick(EventTypes) : random.Pick(UnknownTypes);
                retyped["type"] = type;
                return $"an event's type is now \"{type}\"";
            case 1 when objects.Count > 0:
                JsonObject moved = random.Pick(objects);
                // The axis is chosen without regard to the event's type, so a key event can gain
                // an "x" and a pointer event a "delta".
                string axis = random.Pick(["x", "y", "delta"]);
                // Playable scripts get finite numbers only. Otherwise one value in five isn't a
                // number at all.
                JsonNode coordinate = playable ? JsonText.Raw(random.Pick(FiniteCoordinates))
                    : random.Chance(0.8) ? JsonText.Raw(random.Pick(Coordinates)) : JsonValue.Create(random.Pick(JsonMutator.NotNumbers));
                moved[axis] = coordinate;
                return $"an event's {axis} is {JsonText.Write(coordinate)}";
            case 2 when objects.Count > 1:
                // The frames are cloned because a JsonNode can have only one parent: assigning one
                // that still belongs to another event would throw. An event without a frame
                // contributes null, which is then dealt out like the others.
                var frames = objects.Select(e => e["frame"]?.DeepClone()).ToList();
                foreach (JsonObject e in objects)
                {
                    // Dealing without replacement uses each frame exactly once. With frames 1, 5,
                    // 9 and picks 2, 0, 0, the events get 9, 1, 5. The list starts as long as the
                    // events, so it can't run out.
                    int pick = random.Next(frames.Count);
                    e["frame"] = frames[pick];
                    frames.RemoveAt(pick);
                }

                return "frames shuffled out of order";
            case 3 when objects.Count > 0:
                // The playable values are positive whole numbers. The others go in as raw text to
                // keep their form, such as "1.5", "1e3" or "2147483648", one more than the largest
                // int.
                JsonNode frame = playable ? JsonValue.Create(random.Pick([1, 2, 99_999, 100_000, lastFrame + 1]))
                    : random.Chance(0.8)
                    ? JsonText.Raw(random.Pick(["0", "-1", "1", "100000", "1000001", "2147483648", "1.5", "1e3", "99999"]))
                    : random.Chance(0.5) ? JsonValue.Create("3") : JsonValue.Create(true);
                random.Pick(objects)["frame"] = frame;
                return $"an event on frame {JsonText.Write(frame)}";
            case 4:
                string unknown = random.Pick(UnknownCommands);
                // The upper bound of Next is exclusive, so the frame is at most lastFrame + 4. The
                // command goes to the end of the list whatever its frame, which can put it after
                // events of later frames.
                events.Add(SeedScripts.Command(random.Next(1, lastFrame + 5), unknown));
                return $"an unknown command \"{unknown}\"";
            case 5:
                events.Add(WrongArguments(random, random.Next(1, lastFrame + 5), catalogIds, floorIds, playable));
                return "a command with odd arguments";
            case 6:
                JsonNode save = random.Pick<JsonNode>([JsonValue.Create(true), JsonValue.Create(false), JsonValue.Create("yes"), JsonValue.Create(1), new JsonObject()]);
                script["save"] = save;
                return $"save is {JsonText.Write(save)}";
            case 7:
                int storm = random.Pick([100, 1_000, 5_000]);
                for (int i = 0; i < storm; i++)
                {
                    events.Add(RandomEvent(random, random.Next(1, lastFrame + 60), catalogIds, floorIds, playable));
                }

                return $"{storm} random events";
            // An event may have lost all its fields to earlier changes, so empty objects are left
            // out both here and in the pick, which needs a key to remove.
            case 8 when objects.Any(o => o.Count > 0):
                JsonObject victim = random.Pick(objects.Where(o => o.Count > 0).ToList());
                string field = random.Pick(victim.Select(p => p.Key).ToList());
                victim.Remove(field);
                return $"an event lost its '{field}'";
            case 9:
                // Throws away all the events. None of the replacements holds an object, so a later
                // change in the same case finds no event to edit and has to append.
                return random.Next(4) switch
                {
                    0 => Replace(script, "events", JsonValue.Create("none")),
                    1 => Replace(script, "events", null),
                    2 => Replace(script, "events", new JsonArray(null, 1, "x", new JsonArray())),
                    _ => Replace(script, "events", new JsonArray()),
                };
            case 10:
                // Sessions that end twice, in the middle of a dialog, or after asking.
                int at = random.Next(1, lastFrame + 10);
                // One to five commands.
                int runs = random.Next(1, 6);
                var sequence = new List<string>();
                for (int i = 0; i < runs; i++)
                {
                    string command = random.Pick(["save", "close", "confirm", "dialogSave", "cancel", "delete", "undo", "redo", "duplicate", "rotate"]);
                    sequence.Add(command);
                    // Only rotate is given a direction. The frame then moves on by 0 to 2, so
                    // neighbours may share one: a start at 7 with steps 0 and 2 gives 7, 7, 9.
                    events.Add(command == "rotate" ? SeedScripts.Command(at, command, ("direction", 1)) : SeedScripts.Command(at, command));
                    at += random.Next(0, 3);
                }

                return "commands " + string.Join(", ", sequence);
            default:
                // With no event left to damage, a storm of random ones is more use than a change
                // to an almost empty tree.
                if (objects.Count == 0)
                {
                    goto case 7;
                }

                List<JsonSlot> slots = JsonMutator.Slots(script);
                return JsonMutator.MutateSlot(random, random.Pick(slots));
        }
    }

    private static string Replace(JsonObject script, string key, JsonNode? value)
    {
        // Assigning null keeps the key with a JSON null; it doesn't remove the key.
        script[key] = value;
        return $"'{key}' is {JsonText.Write(value)}";
    }

    /// <summary>
    /// The command is drawn first and the odd argument is put on it whether or not it takes one, so
    /// "id" may land on undo. Playable scripts skip cases 3 and 4, which add a nested value or
    /// spoil the command's own name.
    /// </summary>
    private static JsonObject WrongArguments(Random random, int frame, IReadOnlyList<string> catalogIds, IReadOnlyList<string> floorIds, bool playable)
    {
        string name = random.Pick(Commands);
        JsonObject command = SeedScripts.Command(frame, name);
        switch (playable ? random.Pick([0, 1, 2, 5]) : random.Next(6))
        {
            case 0:
                command["id"] = random.Pick(["nope", "", " ", playable ? "\u202e" : "\ud800", .. catalogIds.Take(3), .. floorIds.Take(2)]);
                break;
            case 1:
                command["direction"] = random.Pick<JsonNode>([JsonValue.Create(0), JsonValue.Create(2), JsonValue.Create(-2), JsonValue.Create("1"), JsonValue.Create(1.5), JsonValue.Create("x"), JsonText.Raw("1e30")]);
                break;
            case 2:
                command["id"] = random.Pick<JsonNode>([JsonValue.Create(5), JsonValue.Create(true), JsonText.Raw("-0")]);
                break;
            case 3:
                command["extra"] = random.Chance(0.5) ? new JsonObject() : new JsonArray(1);
                break;
            case 4:
                command["name"] = random.Chance(0.5) ? JsonValue.Create(7) : null;
                break;
            default:
                // Both the argument's name and its value are long strings.
                command[JsonMutator.LongString(random, 200)] = JsonMutator.LongString(random, random.Pick([10, 10_000]));
                break;
        }

        return command;
    }

    /// <summary>Any event at all, mostly well formed, anywhere and with any finger, key or text.</summary>
    private static JsonObject RandomEvent(Random random, int frame, IReadOnlyList<string> catalogIds, IReadOnlyList<string> floorIds, bool playable)
    {
        // Nine in ten are whole numbers from -50 to 1329, a little over the edges of a 1280-wide
        // screen. The rest are parsed from Coordinates, where "1e39" becomes infinity, so callers
        // pass the result through Finite. The invariant culture keeps "." as the decimal point on
        // any machine.
        float X() => random.Chance(0.9) ? random.Next(-50, 1330) : float.Parse(random.Pick(Coordinates), System.Globalization.CultureInfo.InvariantCulture);
        float Y() => random.Chance(0.9) ? random.Next(-50, 850) : float.Parse(random.Pick(Coordinates), System.Globalization.CultureInfo.InvariantCulture);
        string type = random.Pick(EventTypes);
        var e = new JsonObject { ["frame"] = frame, ["type"] = type };
        switch (type)
        {
            case "pointerDown" or "pointerMove" or "pointerUp":
                e["x"] = Finite(X());
                e["y"] = Finite(Y());
                if (random.Chance(0.2))
                {
                    e["button"] = random.Pick(["left", "middle", "right"]);
                }

                // Shift and Ctrl clicks and drags gather groups, which every other event then meets.
                if (random.Chance(0.3))
                {
                    e[random.Chance(0.5) ? "shift" : "ctrl"] = random.Chance(0.9);
                }

                break;
            case "touch":
                e["finger"] = random.Pick([0, 1, 2, 9, -1, int.MaxValue]);
                e["phase"] = random.Pick(["began", "moved", "stationary", "ended", "canceled", "cancelled"]);
                e["x"] = Finite(X());
                e["y"] = Finite(Y());
                break;
            case "wheel":
                // 3e38 is still within a float's range, so these need no pass through Finite.
                e["delta"] = random.Pick([1f, -1f, 8f, -8f, 1000f, -1e6f, 3e38f, 0.001f]);
                break;
            case "text":
                e["text"] = random.Pick(["a", "sofa", "", "\u0000", "\b", "😀", playable ? "\u202e" : "\ud800", JsonMutator.LongString(random, 3_000)]);
                break;
            case "key":
                e["key"] = random.Pick(Keys);
                if (random.Chance(0.3))
                {
                    // The phase is optional: about 70% of key events go without one.
                    e["phase"] = random.Pick(["press", "down", "up"]);
                }

                e["ctrl"] = random.Chance(0.3);
                e["shift"] = random.Chance(0.2);
                break;
            default:
                // Reached for "command", the one type left in EventTypes. Ids come from the
                // session when it has some; with an empty list the command goes out without an id.
                string name = random.Pick(Commands);
                e["name"] = name;
                if (name is "rotate" or "rotatePress")
                {
                    e["direction"] = random.Chance(0.5) ? 1 : -1;
                }
                else if (name == "armCatalogItem" && catalogIds.Count > 0)
                {
                    e["id"] = random.Pick(catalogIds);
                }
                else if (name == "setFloor" && floorIds.Count > 0)
                {
                    e["id"] = random.Pick(floorIds);
                }

                break;
        }

        return e;
    }

    /// <summary>
    /// JSON has no infinity and the serializer throws on one by default, so it is written as the
    /// raw number 1e39, which is valid JSON and overflows only when read as a float.
    /// </summary>
    private static JsonNode Finite(float value) => float.IsFinite(value) ? JsonValue.Create(value) : JsonText.Raw("1e39");
}
