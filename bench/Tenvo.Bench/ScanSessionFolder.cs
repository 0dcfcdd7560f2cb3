using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Session;

namespace Tenvo.Bench;

/// <summary>
/// A data folder for the 3D view's benchmark: a scanned floor (10 x 8 m) and a session that places
/// the sample's dining chair on it in rows, all of one model. The import mirrors the model's X, so
/// the floor lies from X = -10 to 0 in the scene.
/// </summary>
public static class ScanSessionFolder
{
    private const string ChairModel = "zk-dining-chair";

    /// <summary>The floor's triangles and scan noise, and the grid of chairs from the floor's near right corner.</summary>
    public sealed record Layout(int Triangles, float SurfaceNoiseMeters, int ChairColumns, int ChairRows, float ChairSpacingXMeters, float ChairSpacingZMeters)
    {
        /// <summary>The chair of the last column and row, nearest the free strip along the floor's left side.</summary>
        public string LastChairId => ChairPlacementId(ChairColumns - 1, ChairRows - 1);
    }

    /// <summary>Writes the floor model, the chair model and the session into the folder; answers the folder.</summary>
    public static string Write(string folder, Layout layout)
    {
        string models = Path.Combine(folder, "models");
        Directory.CreateDirectory(models);
        File.WriteAllBytes(Path.Combine(models, "scanned-floor.glb"), ScannedFloorGlb.Create(layout.Triangles, surfaceNoiseMeters: layout.SurfaceNoiseMeters));
        File.Copy(Path.Combine(EditorScreen.LocateDataFolder(), "models", "furniture", ChairModel + ".glb"), Path.Combine(models, ChairModel + ".glb"));

        var placements = new JsonArray();
        for (int row = 0; row < layout.ChairRows; row++)
        {
            for (int column = 0; column < layout.ChairColumns; column++)
            {
                placements.Add(new JsonObject
                {
                    ["placementId"] = ChairPlacementId(column, row),
                    ["furnitureId"] = ChairModel,
                    ["floorId"] = "scan",
                    ["localTransform"] = new JsonObject { ["position"] = Vector(-0.25f - column * layout.ChairSpacingXMeters, 0f, 0.3f + row * layout.ChairSpacingZMeters) },
                });
            }
        }

        var session = new JsonObject
        {
            ["property"] = new JsonObject
            {
                ["propertyId"] = "bench-scan",
                ["propertyName"] = "Scanned floor",
                ["floors"] = new JsonArray(new JsonObject
                {
                    ["floorId"] = "scan",
                    ["floorName"] = "Scan",
                    ["levelIndex"] = 0,
                    ["elevationMeters"] = 0,
                    ["editorModelUri"] = "models/scanned-floor.glb",
                    ["editableArea"] = new JsonObject { ["points"] = new JsonArray(Point(0f, 0f), Point(0f, ScannedFloorGlb.Depth), Point(-ScannedFloorGlb.Width, ScannedFloorGlb.Depth), Point(-ScannedFloorGlb.Width, 0f)) },
                    ["renderBounds"] = new JsonObject { ["min"] = Vector(-ScannedFloorGlb.Width - 0.2f, 0f, -0.2f), ["max"] = Vector(0.2f, 1.2f, ScannedFloorGlb.Depth + 0.2f) },
                    ["isInitiallyVisible"] = true,
                }),
            },
            ["furnitureCatalog"] = new JsonArray(new JsonObject
            {
                ["furnitureId"] = ChairModel,
                ["name"] = "Dining chair",
                ["category"] = "dining",
                ["modelUri"] = $"models/{ChairModel}.glb",
                ["footprintWidthMeters"] = 0.46,
                ["footprintDepthMeters"] = 0.52,
                ["heightMeters"] = 0.92,
            }),
            ["layout"] = new JsonObject
            {
                ["lastActiveFloorId"] = "scan",
                ["floors"] = new JsonArray(new JsonObject { ["floorId"] = "scan", ["placements"] = placements }),
            },
        };
        File.WriteAllText(Path.Combine(folder, TenvoAndroidBridge.SampleSessionFileName), session.ToJsonString());
        return folder;
    }

    private static string ChairPlacementId(int column, int row) => $"chair-{row:00}-{column:00}";

    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["z"] = z };

    private static JsonObject Vector(float x, float y, float z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };
}
