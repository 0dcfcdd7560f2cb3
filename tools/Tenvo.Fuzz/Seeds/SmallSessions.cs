/*
 * Builds complete session documents as JSON trees in memory, without reading files or checking
 * that the model addresses lead anywhere. Flat and TwoFloorsWithModels differ only in the floor
 * ids and the two address functions they hand to Build, while Minimal writes its few keys
 * directly. Build makes the floors, the catalog and the per-floor placement documents in turn,
 * then joins them under one root, with Placement, Vec and Polygon supplying the nested pieces. A
 * JsonNode can have only one parent, so each call creates new nodes, and a caller may alter one
 * result without touching another.
 */
using System.Text.Json.Nodes;

namespace Tenvo.Fuzz.Seeds;

/// <summary>
/// Small valid sessions to mutate besides the sample one: quick to start, and holding every
/// carried field with a value other than its default, so that a save that drops one shows.
/// </summary>
public static class SmallSessions
{
    /// <summary>Catalog items of the small sessions: (id, name, category, width, depth, height); the mount tables know most of them.</summary>
    public static readonly (string Id, string Name, string Category, float W, float D, float H)[] Catalog =
    [
        ("zk-sofa", "Sofa", "living", 2f, 0.9f, 0.85f),
        ("zk-coffee-table", "Coffee table", "living", 1f, 0.6f, 0.45f),
        ("zk-tv", "Television", "living", 1.2f, 0.2f, 0.7f),
        ("zk-bathroom-mirror", "Mirror", "bathroom", 0.6f, 0.04f, 0.6f),
        ("zk-ceiling-light", "Ceiling light", "lighting", 0.4f, 0.4f, 0.4f),
        ("zk-box", "Box", "decor", 1f, 1f, 1f),
    ];

    /// <summary>One 10 x 8 m floor without a model and three placements; no model anywhere, so it starts fastest.</summary>
    public static JsonObject Flat() => Build(["g"], floorModel: _ => "", itemModel: _ => "");

    /// <summary>Two floors with the sample floor models and furniture with the sample furniture models.</summary>
    public static JsonObject TwoFloorsWithModels() => Build(
        ["ground", "upper"],
        floorModel: id => $"models/floors/{id}_floor.glb",
        itemModel: id => id == "zk-box" ? "" : $"models/furniture/{id}.glb");

    /// <summary>The least a session can hold and still open.</summary>
    public static JsonObject Minimal() => new()
    {
        ["property"] = new JsonObject { ["propertyId"] = "p", ["floors"] = new JsonArray(new JsonObject { ["floorId"] = "f" }) },
        ["layout"] = new JsonObject(),
    };

    /// <summary>A session whose floors and items use the given model addresses (empty for none).</summary>
    public static JsonObject Build(string[] floorIds, Func<string, string> floorModel, Func<string, string> itemModel)
    {
        // floorIds needs at least one entry: an empty array passes through the loops but throws at
        // floorIds[0] when the layout is put together. The ids should also differ, since they are
        // used as given and prefix the placement ids.
        var floors = new JsonArray();
        for (int i = 0; i < floorIds.Length; i++)
        {
            // Elevation rises 3 m per level, so the second floor (i = 1) starts at 3, above the
            // 2.8 m top of the first floor's bounds. The bounds reach 0.15 m beyond the 10 x 8
            // editable area on each side, and the blocked area is its 1.5 x 1.5 m far corner.
            floors.Add(new JsonObject
            {
                ["floorId"] = floorIds[i],
                ["floorName"] = "Floor " + floorIds[i],
                ["levelIndex"] = i,
                ["elevationMeters"] = i * 3,
                ["editorModelUri"] = floorModel(floorIds[i]),
                ["contextModelUri"] = "context/" + floorIds[i] + ".glb",
                ["renderBounds"] = new JsonObject { ["min"] = Vec(-0.15f, 0f, -0.15f), ["max"] = Vec(10.15f, 2.8f, 8.15f) },
                ["editableArea"] = Polygon((0, 0), (10, 0), (10, 8), (0, 8)),
                ["blockedAreas"] = new JsonArray(Polygon((8.5f, 6.5f), (10, 6.5f), (10, 8), (8.5f, 8))),
                ["rooms"] = new JsonArray(new JsonObject { ["roomId"] = "room-" + i, ["name"] = "Room " + i, ["polygon"] = Polygon((0, 0), (5, 0), (5, 8)) }),
                ["isInitiallyVisible"] = i == 0,
            });
        }

        var catalog = new JsonArray();
        foreach (var item in Catalog)
        {
            // The whole catalog goes into each built session, whether or not a placement uses the
            // item. An item without a model keeps its entry, with an empty modelUri. Only zk-box
            // allows scaling, so both values of that flag occur.
            catalog.Add(new JsonObject
            {
                ["furnitureId"] = item.Id,
                ["name"] = item.Name,
                ["category"] = item.Category,
                ["modelUri"] = itemModel(item.Id),
                ["thumbnailUri"] = "thumbs/" + item.Id + ".png",
                ["footprintWidthMeters"] = item.W,
                ["footprintDepthMeters"] = item.D,
                ["heightMeters"] = item.H,
                ["floorContactOffsetY"] = 0.01f,
                ["scaleRange"] = new JsonObject { ["min"] = 0.5f, ["max"] = 1.5f, ["default"] = 1f },
                ["allowRotation"] = true,
                ["allowScaling"] = item.Id == "zk-box",
            });
        }

        var documents = new JsonArray();
        for (int i = 0; i < floorIds.Length; i++)
        {
            string floorId = floorIds[i];
            // Prefixing with the floor id keeps placement ids apart across floors, as in
            // ground-sofa and upper-sofa. The furniture ids must match Catalog entries, and the
            // positions lie inside the editable area and clear of the blocked corner. Adding i
            // gives each floor document its own update time.
            documents.Add(new JsonObject
            {
                ["floorId"] = floorId,
                ["updatedAtEpochMs"] = 1_764_633_600_000L + i,
                ["placements"] = new JsonArray(
                    Placement($"{floorId}-sofa", "zk-sofa", floorId, 3f, 0f, 1.2f, 0f, 1_764_547_200_000L),
                    Placement($"{floorId}-table", "zk-coffee-table", floorId, 3f, 0f, 3f, 90f, 1_764_547_201_000L),
                    Placement($"{floorId}-light", "zk-ceiling-light", floorId, 5f, 2.5f, 4f, 0f, 1_764_547_202_000L)),
            });
        }

        // Values that occur twice must agree: propertyId and the asset version (4) stand in both
        // property and layout, and lastActiveFloorId names the one floor marked initially visible.
        // The orphan's floor, "gone", must stay out of floorIds to remain an orphan.
        return new JsonObject
        {
            ["property"] = new JsonObject
            {
                ["propertyId"] = "prop-fuzz",
                ["propertyName"] = "Fuzz Flat",
                ["propertyRoot"] = new JsonObject { ["position"] = Vec(1f, 0f, 2f), ["rotationEulerDeg"] = Vec(0f, 15f, 0f), ["scale"] = Vec(1f, 1f, 1f) },
                ["assetVersion"] = 4,
                ["wholePreviewModelUri"] = "models/preview.glb",
                ["floors"] = floors,
            },
            ["furnitureCatalog"] = catalog,
            ["layout"] = new JsonObject
            {
                ["schemaVersion"] = 3,
                ["layoutId"] = "layout-fuzz",
                ["propertyId"] = "prop-fuzz",
                ["propertyAssetVersion"] = 4,
                ["lastActiveFloorId"] = floorIds[0],
                ["createdAtEpochMs"] = 1_764_460_800_000L,
                ["updatedAtEpochMs"] = 1_764_633_600_000L,
                ["floors"] = documents,
                ["orphanedPlacements"] = new JsonArray(new JsonObject
                {
                    ["originalFloorId"] = "gone",
                    ["placement"] = Placement("orphan-1", "zk-box", "gone", 1f, 0f, 1f, 45f, 1_764_547_203_000L),
                    ["reason"] = "floor removed",
                }),
                ["placementFrame"] = "floor-file",
            },
            ["entrySource"] = "fuzz",
        };
    }

    /// <summary>
    /// The small x and z tilts and the three unequal scale factors make a lost or swapped axis
    /// visible after a save. The update time is 1000 ms after creation, so the two fields can't be
    /// mistaken for each other: 1_764_547_200_000 gives 1_764_547_201_000.
    /// </summary>
    public static JsonObject Placement(string id, string furnitureId, string floorId, float x, float y, float z, float yaw, long createdAt) => new()
    {
        ["placementId"] = id,
        ["furnitureId"] = furnitureId,
        ["floorId"] = floorId,
        ["localTransform"] = new JsonObject
        {
            ["position"] = Vec(x, y, z),
            ["rotationEulerDeg"] = Vec(0.5f, yaw, -0.25f),
            ["scale"] = Vec(1f, 1.1f, 0.9f),
        },
        ["createdAtEpochMs"] = createdAt,
        ["updatedAtEpochMs"] = createdAt + 1000,
    };

    public static JsonObject Vec(float x, float y, float z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    /// <summary>
    /// Corners keep the order given and lie in the floor plane, so they carry x and z but no y. The
    /// first corner isn't repeated at the end: the 10 x 8 area has four points and the triangular
    /// room three.
    /// </summary>
    private static JsonObject Polygon(params (float X, float Z)[] points) =>
        new() { ["points"] = new JsonArray([.. points.Select(p => (JsonNode)new JsonObject { ["x"] = p.X, ["z"] = p.Z })]) };
}
