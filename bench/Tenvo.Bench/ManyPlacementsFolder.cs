/*
 * Generates the whole data folder for the many-placements benchmark, with no randomness, so that
 * runs can be compared. Write fixes the size of each model, builds its geometry through Model,
 * saves it as a GLB and then passes the same sizes to WriteSession, so the catalog's footprints
 * agree with the meshes. ItemId and ModelAddress are the shared keys: files, catalog entries and
 * placements all get their names from them. Variety comes from arithmetic on the model or
 * placement number.
 */
using System.Numerics;
using System.Text.Json;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.SampleAssets;

namespace Tenvo.Bench;

/// <summary>
/// A data folder for a large layout: small furniture models, each its own GLB file of a few
/// hundred triangles in one or two materials, and a session that places them ten thousand times
/// over two floors without floor models, so the only imports are the furniture's.
/// </summary>
public static class ManyPlacementsFolder
{
    public const int Models = 40;
    /// <summary>
    /// ManyPlacements compares the editor's placement count with this number, so it must divide
    /// evenly by the number of floors or the session would hold fewer.
    /// </summary>
    public const int Placements = 10_000;
    public const float FloorHeightMeters = 3f;

    /// <summary>
    /// Placements stand in rows of 100, 0.7 m apart, which is wider than the largest footprint side
    /// of about 0.59 m, so neighbours do not overlap.
    /// </summary>
    private const int Columns = 100;
    private const float SpacingMeters = 0.7f;

    /// <summary>
    /// The number of entries sets how many floors are written and how the placements are shared
    /// out; the first is the active and visible one.
    /// </summary>
    private static readonly string[] FloorIds = ["ground", "upper"];
    private static readonly string[] Categories = ["living", "bedroom", "kitchen", "decor", "bathroom"];

    /// <summary>Writes the models and the session into the folder; answers the triangles of the smallest and the largest model.</summary>
    public static (int Fewest, int Most) Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "models"));
        var sizes = new (float Width, float Depth, float Height)[Models];
        int fewest = int.MaxValue, most = 0;
        for (int k = 0; k < Models; k++)
        {
            // Width grows from 0.35 to 0.545 m while depth shrinks from 0.5925 to 0.3 m, and
            // height repeats every twelve models between 0.4 and 0.785 m. No two models share a
            // footprint.
            sizes[k] = (0.35f + 0.005f * k, 0.3f + 0.0075f * (Models - 1 - k), 0.4f + 0.035f * (k % 12));
            GlbWriter model = Model(k, sizes[k].Width, sizes[k].Depth, sizes[k].Height);
            File.WriteAllBytes(Path.Combine(folder, ModelAddress(k)), model.ToGlb(ItemId(k)));
            fewest = Math.Min(fewest, model.TriangleCount);
            most = Math.Max(most, model.TriangleCount);
        }

        using FileStream file = File.Create(Path.Combine(folder, TenvoAndroidBridge.SampleSessionFileName));
        // Disposed before the stream under it, which flushes the end of the session into the file.
        using var json = new Utf8JsonWriter(file);
        WriteSession(json, sizes);
        return (fewest, most);
    }

    private static string ItemId(int k) => $"bench-item-{k:00}";

    /// <summary>
    /// Relative to the data folder, with a forward slash because it also serves as the catalog's
    /// modelUri.
    /// </summary>
    private static string ModelAddress(int k) => $"models/{ItemId(k)}.glb";

    /// <summary>
    /// Legs, a tapering body and a top, their side counts and sizes varied by the model's number
    /// so that no two files are alike; every fourth model has one material, the others two.
    /// </summary>
    private static GlbWriter Model(int k, float width, float depth, float height)
    {
        // 7 and 40 have no common factor, so k * 7 % 40 gives each model its own red: model 6 gets
        // 2, which makes 0.325. The result stays between 0.3 and 0.7875.
        Finish body = Finish.Of($"body-{k}", 0.3f + 0.5f * (k * 7 % Models) / Models, 0.35f, 0.6f - 0.4f * k / Models);
        Finish top = k % 4 == 0 ? body : Finish.Of($"top-{k}", 0.85f, 0.8f - 0.3f * k / Models, 0.7f);
        // The three parts add up to the height: at 0.4 m the legs take 0.16, the body 0.2 and the
        // top 0.04.
        float legHeight = height * 0.4f, topThickness = 0.04f;
        var model = new GlbWriter();
        foreach ((float x, float z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            // The inset of 0.04 m exceeds the leg's 0.025, which keeps the legs inside the
            // footprint.
            var foot = new Vector3(x * (width / 2f - 0.04f), 0f, z * (depth / 2f - 0.04f));
            // Legs have 6, 8 or 10 sides, depending on the model.
            model.Frustum(body, foot, legHeight, new Vector2(0.025f), new Vector2(0.018f), 6 + 2 * (k % 3));
        }

        var half = new Vector2(width / 2f, depth / 2f);
        model.Frustum(body, new Vector3(0f, legHeight, 0f), height - legHeight - topThickness, half * 0.9f, half * 0.8f, 8 + 2 * (k % 8));
        // The top spans the full width and depth given to the catalog. Its side count runs from 24
        // to 102 and is different for each model.
        model.Frustum(top, new Vector3(0f, height - topThickness, 0f), topThickness, half, half, 24 + 2 * k);
        return model;
    }

    /// <summary>The session: one floor above the other, the catalog, and the placements in rows, neighbours of different models and turns.</summary>
    private static void WriteSession(Utf8JsonWriter json, (float Width, float Depth, float Height)[] sizes)
    {
        // 5,000 placements on each of the two floors.
        int perFloor = Placements / FloorIds.Length;
        // The row count is an integer division rounded up, done before the multiplication: 5,099 /
        // 100 gives 50 rows, so a floor measures 70 by 35 m. A partly filled last row would still
        // get its full depth.
        float floorWidth = Columns * SpacingMeters, floorDepth = (perFloor + Columns - 1) / Columns * SpacingMeters;
        json.WriteStartObject();
        json.WriteStartObject("property");
        json.WriteString("propertyId", "bench-many-placements");
        json.WriteString("propertyName", "Ten thousand placements");
        json.WriteStartArray("floors");
        for (int f = 0; f < FloorIds.Length; f++)
        {
            json.WriteStartObject();
            json.WriteString("floorId", FloorIds[f]);
            json.WriteString("floorName", "Floor " + FloorIds[f]);
            json.WriteNumber("levelIndex", f);
            json.WriteNumber("elevationMeters", f * FloorHeightMeters);
            json.WriteStartObject("editableArea");
            json.WriteStartArray("points");
            // The corners go round the rectangle in order, as an outline needs; swapping two would
            // make it cross itself.
            foreach ((float x, float z) in new[] { (0f, 0f), (floorWidth, 0f), (floorWidth, floorDepth), (0f, floorDepth) })
            {
                json.WriteStartObject();
                json.WriteNumber("x", x);
                json.WriteNumber("z", z);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteBoolean("isInitiallyVisible", f == 0);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();

        json.WriteStartArray("furnitureCatalog");
        for (int k = 0; k < Models; k++)
        {
            json.WriteStartObject();
            json.WriteString("furnitureId", ItemId(k));
            json.WriteString("name", $"Bench item {k}");
            json.WriteString("category", Categories[k % Categories.Length]);
            json.WriteString("modelUri", ModelAddress(k));
            // The sizes the mesh was built with, so the declared footprint and height match the
            // model.
            json.WriteNumber("footprintWidthMeters", sizes[k].Width);
            json.WriteNumber("footprintDepthMeters", sizes[k].Depth);
            json.WriteNumber("heightMeters", sizes[k].Height);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartObject("layout");
        json.WriteString("lastActiveFloorId", FloorIds[0]);
        json.WriteStartArray("floors");
        for (int f = 0; f < FloorIds.Length; f++)
        {
            json.WriteStartObject();
            json.WriteString("floorId", FloorIds[f]);
            json.WriteStartArray("placements");
            for (int i = 0; i < perFloor; i++)
            {
                // Numbering runs on across floors, so the upper one starts at 5,000 and no
                // placement id occurs twice.
                int n = f * perFloor + i;
                json.WriteStartObject();
                json.WriteString("placementId", $"p{n:00000}");
                // Steps of 7 through 40 models visit each before repeating: 0, 7, 14 and so on,
                // 250 uses of each in all. The placement one row on is 100 further, which moves
                // the model by 20, so neighbours differ in that direction too.
                json.WriteString("furnitureId", ItemId(n * 7 % Models));
                json.WriteString("floorId", FloorIds[f]);
                json.WriteStartObject("localTransform");
                json.WriteStartObject("position");
                // The half step puts each item in the middle of its cell, 0.35 m or more from the
                // floor's edge. Placement 205 falls in column 5 of row 2, at x = 3.85 and z =
                // 1.75.
                json.WriteNumber("x", (i % Columns + 0.5f) * SpacingMeters);
                json.WriteNumber("y", 0);
                json.WriteNumber("z", (i / Columns + 0.5f) * SpacingMeters);
                json.WriteEndObject();
                json.WriteStartObject("rotationEulerDeg");
                json.WriteNumber("x", 0);
                // Quarter turns of 0, 90, 180 and 270 degrees, which at most swap width and depth,
                // so the spacing still suffices.
                json.WriteNumber("y", n % 4 * 90);
                json.WriteNumber("z", 0);
                json.WriteEndObject();
                json.WriteEndObject();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndObject();
    }
}
