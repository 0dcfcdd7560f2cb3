using System.Text;
using System.Text.Json;
using Tenvo.Fuzz.Running;
using static Tenvo.Fuzz.Checks.LayoutRecords;

namespace Tenvo.Fuzz.Checks;

/// <summary>
/// Whether a saved layout still holds everything the input layout carried. A placement the
/// editor wrote (its update time is the run's clock) may have a new position and yaw; every other
/// field of it, and every field of every other placement, must be as it came. Placements may only
/// go missing when the script deleted something; new ones must carry the run's creation time.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The differences between the input session's layout and a saved one; empty when nothing was lost.</summary>
    public static List<string> Compare(byte[] sessionBytes, JsonElement saved, bool mayDelete, long nowMs)
    {
        var problems = new List<string>();
        JsonElement input;
        try
        {
            input = InputLayout(sessionBytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return [$"the editor saved a session that does not read as a layout: {e.Message}"];
        }

        foreach (string key in new[] { "schemaVersion", "layoutId", "propertyId", "propertyAssetVersion", "createdAtEpochMs", "placementFrame", "orphanedPlacements" })
        {
            string expected = Text(input, Layout, key), actual = Text(saved, Layout, key);
            if (expected != actual)
            {
                problems.Add($"layout.{key} was {Clip(expected)} and was saved as {Clip(actual)}");
            }
        }

        if (Int64(saved, Layout, "updatedAtEpochMs") != nowMs)
        {
            problems.Add($"layout.updatedAtEpochMs is {Int64(saved, Layout, "updatedAtEpochMs")}, not the time of saving");
        }

        if (string.IsNullOrWhiteSpace(Value(saved, Layout, "lastActiveFloorId").GetString()))
        {
            problems.Add("layout.lastActiveFloorId is blank after a save");
        }

        ComparePlacements(input, saved, mayDelete, nowMs, problems);
        return problems;
    }

    /// <summary>The session's layout as the desktop bridge reads the file: UTF-8 unless a byte order mark says otherwise.</summary>
    private static JsonElement InputLayout(byte[] sessionBytes)
    {
        string text = new StreamReader(new MemoryStream(sessionBytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
        using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
        // An absent layout is the default document; JSON null removes it (the session is then refused), a later object brings one back.
        JsonElement? layout = JsonDocument.Parse("{}").RootElement.Clone();
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            if (property.NameEquals("layout"))
            {
                layout = property.Value.ValueKind == JsonValueKind.Null ? null : property.Value.Clone();
            }
        }

        return layout ?? throw new FormatException("it has no layout");
    }

    private static void ComparePlacements(JsonElement input, JsonElement saved, bool mayDelete, long nowMs, List<string> problems)
    {
        // Documents of one floor are one document to the editor; its placements keep their order.
        var inputByFloor = new Dictionary<string, List<Facts>>(StringComparer.Ordinal);
        var inputDocumentTimes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (JsonElement document in Entries(input, Layout, "floors"))
        {
            string floorId = Value(document, FloorDocument, "floorId").GetString()!;
            if (!inputByFloor.TryGetValue(floorId, out List<Facts>? list))
            {
                inputByFloor[floorId] = list = [];
            }

            list.AddRange(Entries(document, FloorDocument, "placements").Select(Facts.Of));
            inputDocumentTimes[floorId] = Int64(document, FloorDocument, "updatedAtEpochMs");
        }

        var savedByFloor = new Dictionary<string, List<Facts>>(StringComparer.Ordinal);
        foreach (JsonElement document in Entries(saved, Layout, "floors"))
        {
            string floorId = Value(document, FloorDocument, "floorId").GetString()!;
            if (savedByFloor.ContainsKey(floorId))
            {
                problems.Add($"the saved layout holds two documents for floor {Quote(floorId)}");
                continue;
            }

            savedByFloor[floorId] = [.. Entries(document, FloorDocument, "placements").Select(Facts.Of)];
            long time = Int64(document, FloorDocument, "updatedAtEpochMs");
            if (inputDocumentTimes.TryGetValue(floorId, out long before) ? time != before && time != nowMs : time != nowMs)
            {
                problems.Add($"the document of floor {Quote(floorId)} was stamped {time}, neither its own time nor the time of an edit");
            }
        }

        var used = new HashSet<Facts>(ReferenceEqualityComparer.Instance);
        int lost = 0;
        foreach (var (floorId, placements) in inputByFloor)
        {
            if (!savedByFloor.TryGetValue(floorId, out List<Facts>? savedPlacements))
            {
                problems.Add($"the document of floor {Quote(floorId)} is missing from the saved layout");
                continue;
            }

            // Unchanged placements keep their places, so the search starts where the last match was.
            var byIdentity = savedPlacements.ToLookup(p => p.Identity, StringComparer.Ordinal);
            for (int i = 0; i < placements.Count; i++)
            {
                Facts? match = byIdentity[placements[i].Identity].FirstOrDefault(s => !used.Contains(s) && placements[i].BecameOrIs(s, nowMs));
                if (match is not null)
                {
                    used.Add(match);
                }
                else if (!mayDelete && lost++ < 5)
                {
                    problems.Add($"placement {i} of floor {Quote(floorId)} was lost or changed: {Clip(placements[i].Written)}; saved as: "
                        + Clip(string.Join(" | ", byIdentity[placements[i].Identity].Select(s => s.Written).DefaultIfEmpty("nothing of that identity"))));
                }
            }
        }

        var inputIdentities = inputByFloor.Values.SelectMany(p => p).ToLookup(p => p.Identity, StringComparer.Ordinal);
        foreach (var (floorId, savedPlacements) in savedByFloor)
        {
            foreach (Facts placement in savedPlacements.Where(p => !used.Contains(p)))
            {
                // New ones were made now; one brought back by an undo equals one of the input.
                if (placement.CreatedAt != nowMs && !inputIdentities[placement.Identity].Any(p => p.BecameOrIs(placement, nowMs)))
                {
                    problems.Add($"floor {Quote(floorId)} was saved with a placement that neither the input held nor the editor made: {Clip(placement.Written)}");
                }
            }
        }
    }

    /// <summary>
    /// A placement as the comparison sees it: what the editor never changes (its identity), and
    /// what it writes together with a new update time (position and yaw).
    /// </summary>
    private sealed record Facts(string Identity, string Pose, long UpdatedAt, long CreatedAt, string Written)
    {
        public static Facts Of(JsonElement placement)
        {
            JsonElement pose = Value(placement, Placement, "localTransform");
            JsonElement turn = Value(pose, Transform, "rotationEulerDeg");
            string identity = string.Join("|",
                Text(placement, Placement, "placementId"), Text(placement, Placement, "furnitureId"), Text(placement, Placement, "floorId"),
                Text(placement, Placement, "createdAtEpochMs"), Text(pose, Transform, "scale"), Text(turn, Vec3, "x"), Text(turn, Vec3, "z"));
            string written = string.Join("|", Text(pose, Transform, "position"), Text(turn, Vec3, "y"), Text(placement, Placement, "updatedAtEpochMs"));
            return new Facts(identity, written, Int64(placement, Placement, "updatedAtEpochMs"), Int64(placement, Placement, "createdAtEpochMs"),
                Canonical(placement, Placement));
        }

        /// <summary>Whether <paramref name="saved"/> is this placement, as it was or as the editor wrote it (stamped now).</summary>
        public bool BecameOrIs(Facts saved, long nowMs) => Identity == saved.Identity && (saved.UpdatedAt == nowMs || Pose == saved.Pose);
    }

    private static string Quote(string id) => "\"" + Clip(id) + "\"";

    internal static string Clip(string text) => text.Length <= 300 ? text : text[..300] + $"... ({text.Length} characters)";
}
