using System.Numerics;
using System.Text.Json;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>
/// Upright panels on a flat floor in the sun: the shadow of a cut-out lattice follows its opaque
/// half only, and a pane of blended glass lets the sun through.
/// </summary>
public sealed class CutoutShadowRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-shadows-" + Guid.NewGuid().ToString("N"));

    public CutoutShadowRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Only_the_opaque_half_of_a_cut_out_panel_and_no_glass_pane_shade_the_floor()
    {
        File.WriteAllBytes(Path.Combine(folder, "lattice.glb"), UprightPanelModel.HalfClearLattice());
        File.WriteAllBytes(Path.Combine(folder, "glass.glb"), UprightPanelModel.Glass());
        File.WriteAllBytes(Path.Combine(folder, "floor.glb"), new GlbWriter().Box("boards", new Vector4(0.7f, 0.7f, 0.7f, 1f), new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0f, 5f)).ToGlb("Floor"));
        string session = Path.Combine(folder, "session.json");
        File.WriteAllText(session, Session(("lattice", 4f, 1.6f), ("glass", 4f, 3.6f)));

        using var plan = new PointerScript(File.ReadAllText(session), session);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(10);
        (ScreenPoint clearHalf, ScreenPoint opaqueHalf, ScreenPoint lattice) = ShadowSpots(plan, "lattice");
        (ScreenPoint glassMiddle, _, ScreenPoint glass) = ShadowSpots(plan, "glass");

        using ScriptedRun run = ScriptedRun.InWindow(plan, session);
        var picture = Picture.Load(run.Screenshot);

        float sunlit = Brightness(picture, lattice);
        Assert.True(Brightness(picture, opaqueHalf) < sunlit * 0.8f, $"under the opaque half {Brightness(picture, opaqueHalf)}, sunlit {sunlit}");
        Assert.True(Brightness(picture, clearHalf) > sunlit * 0.95f, $"under the clear half {Brightness(picture, clearHalf)}, sunlit {sunlit}");
        Assert.True(Brightness(picture, glassMiddle) > Brightness(picture, glass) * 0.95f, $"under the glass {Brightness(picture, glassMiddle)}, sunlit {Brightness(picture, glass)}");
    }

    /// <summary>
    /// Where the sun throws a point a quarter up the panel's middle of each half, and a sunlit floor
    /// point on the panel's shaded side beyond any shadow of it.
    /// </summary>
    private static (ScreenPoint MinusZHalf, ScreenPoint PlusZHalf, ScreenPoint Sunlit) ShadowSpots(PointerScript plan, string placementId)
    {
        SceneNode root = plan.Controller.Placements[placementId].Root;
        Aabb panel = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Node.Name == "Panel").WorldBounds;
        Float3 sun = plan.Harness.World.FindComponents<Light>().Single(l => l.Shadows != LightShadows.None).Direction;
        Float3 Thrown(float z) => new Float3(panel.Center.X, panel.Min.Y + 0.25f, z) + sun * (0.25f / -sun.Y);
        float quarter = panel.Size.Z / 4f;
        Float3 beside = new(panel.Center.X + MathF.Sign(sun.X) * 0.8f, panel.Min.Y, panel.Center.Z);
        return (OnScreen(plan, Thrown(panel.Center.Z - quarter)), OnScreen(plan, Thrown(panel.Center.Z + quarter)), OnScreen(plan, beside));
    }

    private static ScreenPoint OnScreen(PointerScript plan, Float3 world)
    {
        Float3 p = plan.Harness.World.FindComponents<Camera>().Single().WorldToScreenPoint(world);
        return new ScreenPoint(p.X, p.Y);
    }

    /// <summary>The mean brightness of a 5 x 5 patch around a screen point (origin lower left).</summary>
    private static float Brightness(Picture picture, ScreenPoint at)
    {
        int cx = (int)at.X, cy = picture.Height - 1 - (int)at.Y;
        float sum = 0f;
        for (int y = cy - 2; y <= cy + 2; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                int i = 3 * ((y * picture.Width) + x);
                sum += picture.Rgb[i] + picture.Rgb[i + 1] + picture.Rgb[i + 2];
            }
        }

        return sum / 75f;
    }

    private string Session(params (string Id, float X, float Z)[] panels)
    {
        var catalog = panels.Select(p => new
        {
            furnitureId = p.Id, name = p.Id, category = "decor", modelUri = Path.Combine(folder, p.Id + ".glb"),
            footprintWidthMeters = 0.2f, footprintDepthMeters = UprightPanelModel.LengthMeters, heightMeters = UprightPanelModel.HeightMeters,
        });
        var placements = panels.Select(p => new
        {
            placementId = p.Id, furnitureId = p.Id, floorId = "studio",
            localTransform = new { position = new { x = p.X, y = 0f, z = p.Z }, rotationEulerDeg = new { x = 0f, y = 0f, z = 0f }, scale = new { x = 1f, y = 1f, z = 1f } },
            createdAtEpochMs = 1760000000000L, updatedAtEpochMs = 1760000000000L,
        });
        var payload = new
        {
            property = new
            {
                propertyId = "prop-panels", propertyName = "Panels", assetVersion = 1,
                floors = new[]
                {
                    new
                    {
                        floorId = "studio", floorName = "Studio", levelIndex = 0, elevationMeters = 0f, editorModelUri = Path.Combine(folder, "floor.glb"),
                        editableArea = new { points = new[] { new { x = 0f, z = 0f }, new { x = 6f, z = 0f }, new { x = 6f, z = 5f }, new { x = 0f, z = 5f } } },
                    },
                },
            },
            furnitureCatalog = catalog,
            layout = new
            {
                schemaVersion = 2, layoutId = "layout-panels", propertyId = "prop-panels", propertyAssetVersion = 1, lastActiveFloorId = "studio",
                createdAtEpochMs = 1760000000000L, updatedAtEpochMs = 1760000000000L,
                floors = new[] { new { floorId = "studio", updatedAtEpochMs = 1760000000000L, placements } },
                orphanedPlacements = Array.Empty<object>(), placementFrame = "floor-file",
            },
            entrySource = "end-to-end",
        };
        return JsonSerializer.Serialize(payload);
    }
}
