using System.Text.Json.Nodes;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The Khronos texture settings pattern placed as furniture and drawn in a window: its test column
/// shows a red cross wherever a texture repeats that should clamp or mirror, and green where it is
/// read as its sampler says.
/// </summary>
public sealed class TextureSettingsRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-texture-settings-").FullName;

    [Fact]
    public void Clamped_mirrored_and_repeated_textures_show_the_patterns_green_marks_and_no_red_cross()
    {
        string sessionFile = Path.Combine(folder, "texture-settings.json");
        File.WriteAllText(sessionFile, SessionWithPattern());
        using var plan = new PointerScript(File.ReadAllText(sessionFile), sessionFile);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(30);

        using ScriptedRun run = ScriptedRun.InWindow(plan, sessionFile);

        // The band between the top bar's toast and the floating controls holds the floor and the pattern alone.
        Picture view = Picture.Load(run.Screenshot).Crop(0, 125, 900, 415);
        Assert.Equal(0, Count(view, (r, g, b) => r > 150 && g < 100 && b < 100));
        Assert.True(Count(view, (r, g, b) => g > 100 && r < 80 && b < 80) > 300, "the pattern's green marks are not drawn");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The studio with the pattern, turned to face the camera, as its one placement.</summary>
    private static string SessionWithPattern()
    {
        JsonNode session = JsonNode.Parse(File.ReadAllText(EndToEndFiles.Session("studio.json")))!;
        string pattern = Path.GetFullPath(Path.Combine(EndToEndFiles.SessionsFolder, "..", "..", "..", "Tenvo.Platform.Tests", "Fixtures", "Khronos", "TextureSettingsTest", "TextureSettingsTest.glb"));
        session["furnitureCatalog"] = new JsonArray(new JsonObject
        {
            ["furnitureId"] = "texture-settings", ["name"] = "Texture settings", ["category"] = "decor", ["modelUri"] = pattern,
            ["footprintWidthMeters"] = 1, ["footprintDepthMeters"] = 0.2, ["heightMeters"] = 1,
        });
        JsonNode placement = session["layout"]!["floors"]![0]!["placements"]![0]!;
        placement["placementId"] = "texture-settings-1";
        placement["furnitureId"] = "texture-settings";
        placement["localTransform"] = JsonNode.Parse("""{ "position": { "x": 2.5, "y": 0, "z": 2.5 }, "rotationEulerDeg": { "x": 0, "y": 210, "z": 0 }, "scale": { "x": 0.35, "y": 0.35, "z": 0.35 } }""");
        return session.ToJsonString();
    }

    private static int Count(Picture picture, Func<byte, byte, byte, bool> matches)
    {
        int count = 0;
        for (int i = 0; i < picture.Rgb.Length; i += 3)
        {
            count += matches(picture.Rgb[i], picture.Rgb[i + 1], picture.Rgb[i + 2]) ? 1 : 0;
        }

        return count;
    }
}
