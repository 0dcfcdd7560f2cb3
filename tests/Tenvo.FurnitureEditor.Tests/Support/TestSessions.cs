/*
 * Writes session payloads as JSON text for tests and derives variants from them. Build assembles
 * the property's floors, the furniture catalog and one layout document per floor, tied together by
 * floor and furniture IDs. The With methods take that text, change one part through Edit and
 * return new text, so calls can be chained by passing one result to the next. An input string is
 * never changed, and no state is kept between calls.
 */
using System.Text.Json.Nodes;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Session payload texts for tests, built from a few parts.</summary>
public static class TestSessions
{
    /// <summary>The small catalog: (id, name, category, width, depth, height).</summary>
    public static readonly (string Id, string Name, string Category, float W, float D, float H)[] Catalog =
    [
        ("zk-sofa", "Sofa", "living", 2f, 0.9f, 0.85f),
        ("zk-coffee-table", "Coffee table", "living", 1f, 0.6f, 0.45f),
        ("zk-box", "Box", "decor", 1f, 1f, 1f),
        ("zk-flat", "", "decor", 0f, 0f, 0f),
        ("zk-bed-double", "Double bed", "bedroom", 1.6f, 2f, 0.9f),
        ("zk-dresser", "Dresser", "bedroom", 1.2f, 0.5f, 0.85f),
        ("zk-nightstand", "Nightstand", "bedroom", 0.5f, 0.4f, 0.55f),
        ("zk-tv", "Television", "living", 1.2f, 0.2f, 0.7f),
        ("zk-bathroom-mirror", "Mirror", "bathroom", 0.6f, 0.04f, 0.6f),
        ("zk-kitchen-cabinet-upper", "Upper cabinet", "kitchen", 0.8f, 0.35f, 0.7f),
        ("zk-lamp-wall", "Wall lamp", "lighting", 0.2f, 0.3f, 0.3f),
        ("zk-curtains-double", "Curtains", "decor", 2f, 0.15f, 3f),
        ("zk-ceiling-light", "Ceiling light", "lighting", 0.4f, 0.4f, 0.4f),
    ];

    /// <summary>A session with one floor per id (levels in order, each 10 x 8 m) and the given placements.</summary>
    public static string Build(string[] floorIds, params (string Id, string FurnitureId, string FloorId, float X, float Z, float Yaw)[] placements)
    {
        // Index i sets both level and height, so three IDs give levels 0, 1, 2 at elevations 0, 3
        // and 6 metres. The room outline comes from FloorFixtures and is the same for each floor.
        var floors = new JsonArray();
        for (int i = 0; i < floorIds.Length; i++)
        {
            floors.Add(new JsonObject
            {
                ["floorId"] = floorIds[i],
                ["floorName"] = "Floor " + floorIds[i],
                ["levelIndex"] = i,
                ["elevationMeters"] = i * 3,
                ["editableArea"] = new JsonObject
                {
                    ["points"] = new JsonArray(Point(0, 0), Point(FloorFixtures.Width, 0), Point(FloorFixtures.Width, FloorFixtures.Depth), Point(0, FloorFixtures.Depth)),
                },
            });
        }

        var catalog = new JsonArray();
        foreach (var item in Catalog)
        {
            catalog.Add(new JsonObject
            {
                ["furnitureId"] = item.Id,
                ["name"] = item.Name,
                ["category"] = item.Category,
                ["footprintWidthMeters"] = item.W,
                ["footprintDepthMeters"] = item.D,
                ["heightMeters"] = item.H,
            });
        }

        var documents = new JsonArray();
        foreach (string floorId in floorIds)
        {
            // Created for every floor ID, so a floor without placements still gets a document with
            // an empty list.
            var list = new JsonArray();
            // Placements are matched to floors by exact ID. One that names a floor missing from
            // floorIds is left out without an error, so a typo there shows up as a missing
            // placement.
            foreach (var p in placements.Where(p => p.FloorId == floorId))
            {
                list.Add(new JsonObject
                {
                    ["placementId"] = p.Id,
                    ["furnitureId"] = p.FurnitureId,
                    ["floorId"] = p.FloorId,
                    ["localTransform"] = new JsonObject
                    {
                        ["position"] = new JsonObject { ["x"] = p.X, ["y"] = 0, ["z"] = p.Z },
                        ["rotationEulerDeg"] = new JsonObject { ["x"] = 0, ["y"] = p.Yaw, ["z"] = 0 },
                    },
                });
            }

            documents.Add(new JsonObject { ["floorId"] = floorId, ["placements"] = list });
        }

        // The first floor ID becomes the last active floor, or an empty string when floorIds is
        // empty.
        var session = new JsonObject
        {
            ["property"] = new JsonObject { ["propertyId"] = "prop-t", ["propertyName"] = "Test Flat", ["floors"] = floors },
            ["furnitureCatalog"] = catalog,
            ["layout"] = new JsonObject { ["lastActiveFloorId"] = floorIds.FirstOrDefault() ?? "", ["floors"] = documents },
        };
        return session.ToJsonString();
    }

    /// <summary>The session with render bounds reaching the margin beyond every floor's room, so the boundary walls stand outside the model's walls.</summary>
    public static string WithRenderMargin(string sessionJson, float margin) => Edit(sessionJson, session =>
    {
        // The bounds start at -margin and end at the room size plus margin: a margin of 0.5
        // reaches from -0.5 to Width + 0.5 in x. The y range stays 0 to 2.7 on each floor, without
        // adding its elevation.
        foreach (JsonNode? floor in session["property"]!["floors"]!.AsArray())
        {
            floor!["renderBounds"] = new JsonObject
            {
                ["min"] = new JsonObject { ["x"] = -margin, ["y"] = 0, ["z"] = -margin },
                ["max"] = new JsonObject { ["x"] = FloorFixtures.Width + margin, ["y"] = 2.7, ["z"] = FloorFixtures.Depth + margin },
            };
        }
    });

    /// <summary>The session with every floor's editable area made the rectangle from (0, 0) to (width, depth).</summary>
    public static string WithFloorSize(string sessionJson, float width, float depth) => Edit(sessionJson, session =>
    {
        foreach (JsonNode? floor in session["property"]!["floors"]!.AsArray())
        {
            // Replaces the whole area, with the corners in the same order as Build. Render bounds
            // set earlier by WithRenderMargin keep their old size.
            floor!["editableArea"] = new JsonObject { ["points"] = new JsonArray(Point(0, 0), Point(width, 0), Point(width, depth), Point(0, depth)) };
        }
    });

    /// <summary>The session with a model address for a floor.</summary>
    public static string WithFloorModel(string sessionJson, string floorId, string modelUri) => Edit(sessionJson, session =>
        session["property"]!["floors"]!.AsArray().Single(f => (string?)f!["floorId"] == floorId)!["editorModelUri"] = modelUri);

    /// <summary>The session with a model address (and optionally a contact offset) for a catalog item.</summary>
    public static string WithItemModel(string sessionJson, string furnitureId, string modelUri, float floorContactOffsetY = 0f) => Edit(sessionJson, session =>
    {
        // Single throws when the ID is unknown or appears twice, so a wrong ID stops the test
        // here.
        JsonNode item = session["furnitureCatalog"]!.AsArray().Single(i => (string?)i!["furnitureId"] == furnitureId)!;
        item["modelUri"] = modelUri;
        // Written even when the caller omits it, so a second call without an offset resets an
        // earlier one to 0.
        item["floorContactOffsetY"] = floorContactOffsetY;
    });

    /// <summary>The session with a scale on one placement.</summary>
    public static string WithPlacementScale(string sessionJson, string placementId, float x, float y, float z) => Edit(sessionJson, session =>
    {
        // The caller gives no floor, so each floor's document is searched. An ID that matches
        // nothing leaves the session as it was, without an error.
        foreach (JsonNode? document in session["layout"]!["floors"]!.AsArray())
        {
            foreach (JsonNode? placement in document!["placements"]!.AsArray().Where(p => (string?)p!["placementId"] == placementId))
            {
                // Only the scale key is set; position and rotation stay. Build writes no scale, so
                // sessions have none until this is called.
                placement!["localTransform"]!["scale"] = new JsonObject { ["x"] = x, ["y"] = y, ["z"] = z };
            }
        }
    });

    /// <summary>The session with creation and update times on one placement.</summary>
    public static string WithPlacementTimes(string sessionJson, string placementId, long createdAtEpochMs, long updatedAtEpochMs) => Edit(sessionJson, session =>
    {
        foreach (JsonNode? document in session["layout"]!["floors"]!.AsArray())
        {
            foreach (JsonNode? placement in document!["placements"]!.AsArray().Where(p => (string?)p!["placementId"] == placementId))
            {
                // Both times go in as whole JSON numbers beside localTransform, not inside it.
                // Build writes neither key.
                placement!["createdAtEpochMs"] = createdAtEpochMs;
                placement["updatedAtEpochMs"] = updatedAtEpochMs;
            }
        }
    });

    /// <summary>
    /// Parses the text into a fresh tree, lets the callback change that tree in place and
    /// serializes it again. Malformed JSON throws from Parse before the callback runs.
    /// </summary>
    public static string Edit(string sessionJson, Action<JsonNode> edit)
    {
        JsonNode session = JsonNode.Parse(sessionJson)!;
        edit(session);
        return session.ToJsonString();
    }

    /// <summary>
    /// Adds the floor ID "g" to each placement, so callers need not name a floor. Without arguments
    /// it gives one empty floor and the full catalog.
    /// </summary>
    public static string OneFloor(params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements) =>
        Build(["g"], placements.Select(p => (p.Id, p.FurnitureId, "g", p.X, p.Z, p.Yaw)).ToArray());

    /// <summary>
    /// Makes a new object on each call because a JsonNode can have only one parent; adding the same
    /// point to two arrays would throw.
    /// </summary>
    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["z"] = z };
}
