using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// Textured furniture drawn in a window. The Khronos texture settings pattern shows a red cross in
/// its test column wherever a texture repeats that should clamp or mirror, and green where it is
/// read as its sampler says.
/// </summary>
public sealed class TexturedFurnitureRunTests : IDisposable
{
    // One white pixel.
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-textured-furniture-").FullName;

    [Fact]
    public void Clamped_mirrored_and_repeated_textures_show_the_patterns_green_marks_and_no_red_cross()
    {
        string pattern = Path.GetFullPath(Path.Combine(EndToEndFiles.SessionsFolder, "..", "..", "..", "Tenvo.Platform.Tests", "Fixtures", "Khronos", "TextureSettingsTest", "TextureSettingsTest.glb"));

        using ScriptedRun run = RunWith(pattern, 0.35f);

        // The band between the top bar's toast and the floating controls holds the floor and the pattern alone.
        Picture view = Picture.Load(run.Screenshot).Crop(0, 125, 900, 415);
        Assert.Equal(0, Count(view, (r, g, b) => r > 150 && g < 100 && b < 100));
        Assert.True(Count(view, (r, g, b) => g > 100 && r < 80 && b < 80) > 300, "the pattern's green marks are not drawn");
    }

    /// <summary>A picture of one pixel has no smaller levels to make: it is read without them, and the GPU layer has nothing to warn of.</summary>
    [Fact]
    public void A_one_pixel_texture_is_drawn_without_a_warning_about_missing_mipmaps()
    {
        ModelRoot model = new GlbWriter().Box("paint", Vector4.One, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)).ToModel("Box");
        model.CreateImage().Content = new MemoryImage(OnePixelPng);
        model.LogicalMaterials[0].FindChannel("BaseColor")!.Value.SetTexture(0, model.LogicalImages[0]);
        string box = Path.Combine(folder, "one-pixel.glb");
        model.SaveGLB(box);

        using ScriptedRun run = RunWith(box, 1f);

        Assert.Contains("loaded furniture 'texture-settings'", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("No mipmaps", run.Output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Plays the studio with the model as its one placement, turned to face the camera, until it has been drawn a while.</summary>
    private ScriptedRun RunWith(string modelPath, float scale)
    {
        JsonNode session = JsonNode.Parse(File.ReadAllText(EndToEndFiles.Session("studio.json")))!;
        session["furnitureCatalog"] = new JsonArray(new JsonObject
        {
            ["furnitureId"] = "texture-settings", ["name"] = "Texture settings", ["category"] = "decor", ["modelUri"] = modelPath,
            ["footprintWidthMeters"] = 1, ["footprintDepthMeters"] = 0.2, ["heightMeters"] = 1,
        });
        JsonNode placement = session["layout"]!["floors"]![0]!["placements"]![0]!;
        placement["placementId"] = "texture-settings-1";
        placement["furnitureId"] = "texture-settings";
        placement["localTransform"] = new JsonObject
        {
            ["position"] = new JsonObject { ["x"] = 2.5, ["y"] = 0, ["z"] = 2.5 },
            ["rotationEulerDeg"] = new JsonObject { ["x"] = 0, ["y"] = 210, ["z"] = 0 },
            ["scale"] = new JsonObject { ["x"] = scale, ["y"] = scale, ["z"] = scale },
        };
        string sessionFile = Path.Combine(folder, "session.json");
        File.WriteAllText(sessionFile, session.ToJsonString());

        using var plan = new PointerScript(File.ReadAllText(sessionFile), sessionFile);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(30);
        return ScriptedRun.InWindow(plan, sessionFile);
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
