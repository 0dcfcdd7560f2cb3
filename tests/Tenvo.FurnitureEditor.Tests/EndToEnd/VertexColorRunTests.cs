using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Tests.Gltf;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// A rug coloured only by its vertices (COLOR_0), as CAD and low-poly exports colour furniture,
/// under a white material: drawn in a window, it shows its colour, not the white.
/// </summary>
public sealed class VertexColorRunTests : IDisposable
{
    /// <summary>The rug's colour (linear), at every corner.</summary>
    private static readonly Vector3 Rust = new(0.9f, 0.2f, 0.03f);

    private static readonly Float3 RugAt = new(3f, 0f, 2.5f);
    private const float RugHalfSide = 0.75f;

    /// <summary>Half the side of the square of pixels read around the rug's middle.</summary>
    private const int AroundPixels = 6;

    /// <summary>Levels of 255 by which red must stand above green and blue: lit white stands within a few.</summary>
    private const int TintLevels = 60;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-vertex-colours-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_rug_coloured_by_its_vertices_shows_its_colour()
    {
        string sessionFile = WriteSession();
        using var plan = new PointerScript(File.ReadAllText(sessionFile), sessionFile);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(30);
        // Halfway from the middle to the corner furthest left on the screen: clear of the rug's
        // edges, and of its right half, which a flat model shows striped with the floor there.
        ScreenPoint middle = plan.ScreenOf(RugAt);
        ScreenPoint left = new[] { new Float3(-1f, 0f, -1f), new Float3(-1f, 0f, 1f), new Float3(1f, 0f, -1f), new Float3(1f, 0f, 1f) }
            .Select(corner => plan.ScreenOf(RugAt + (corner * RugHalfSide)))
            .MinBy(p => p.X);
        var sampled = new ScreenPoint((middle.X + left.X) / 2f, (middle.Y + left.Y) / 2f);

        using ScriptedRun run = ScriptedRun.InWindow(plan, sessionFile);

        Picture picture = Picture.Load(run.Screenshot);
        // Screen points count up from the bottom; pictures count rows down from the top.
        int x0 = (int)sampled.X, y0 = picture.Height - (int)sampled.Y;
        for (int y = y0 - AroundPixels; y <= y0 + AroundPixels; y++)
        {
            for (int x = x0 - AroundPixels; x <= x0 + AroundPixels; x++)
            {
                int i = 3 * ((y * picture.Width) + x);
                (int r, int g, int b) = (picture.Rgb[i], picture.Rgb[i + 1], picture.Rgb[i + 2]);
                Assert.True(r - g > TintLevels && g >= b, $"pixel ({x}, {y}) of the rug is ({r}, {g}, {b}), not rust");
            }
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A 6 x 5 m floor with no model of its own, the rug's model beside the session and one rug in its middle.</summary>
    private string WriteSession()
    {
        Directory.CreateDirectory(folder);
        // Flat on the floor, 1.5 m square, facing up (+Y); mirroring X into glTF's frame leaves a square centred on X as it is.
        const float h = RugHalfSide;
        Vector3[] corners = [new(-h, 0.01f, -h), new(-h, 0.01f, h), new(h, 0.01f, h), new(h, 0.01f, -h)];
        File.WriteAllBytes(Path.Combine(folder, "rug.glb"), AttributeQuads.WithFloatRgbColor(corners, Vector3.UnitY, Rust).WriteGLB().ToArray());
        string sessionFile = Path.Combine(folder, "session.json");
        File.WriteAllText(sessionFile, """
            {
              "property": {
                "propertyId": "prop-rug", "propertyName": "Rug room", "assetVersion": 1,
                "floors": [ { "floorId": "room", "floorName": "Room", "levelIndex": 0, "elevationMeters": 0, "editorModelUri": "",
                  "editableArea": { "points": [ { "x": 0, "z": 0 }, { "x": 6, "z": 0 }, { "x": 6, "z": 5 }, { "x": 0, "z": 5 } ] } } ]
              },
              "furnitureCatalog": [
                { "furnitureId": "rug", "name": "Rug", "category": "decor", "modelUri": "rug.glb",
                  "footprintWidthMeters": 1.5, "footprintDepthMeters": 1.5, "heightMeters": 0.02 }
              ],
              "layout": {
                "schemaVersion": 2, "layoutId": "layout-rug", "propertyId": "prop-rug", "propertyAssetVersion": 1, "lastActiveFloorId": "room",
                "createdAtEpochMs": 1760000000000, "updatedAtEpochMs": 1760000000000,
                "floors": [ { "floorId": "room", "updatedAtEpochMs": 1760000000000, "placements": [
                  { "placementId": "rug-1", "furnitureId": "rug", "floorId": "room",
                    "localTransform": { "position": { "x": 3, "y": 0, "z": 2.5 }, "rotationEulerDeg": { "x": 0, "y": 0, "z": 0 }, "scale": { "x": 1, "y": 1, "z": 1 } },
                    "createdAtEpochMs": 1760000000000, "updatedAtEpochMs": 1760000000000 } ] } ],
                "orphanedPlacements": [], "placementFrame": "floor-file"
              },
              "entrySource": "end-to-end"
            }
            """);
        return sessionFile;
    }
}
