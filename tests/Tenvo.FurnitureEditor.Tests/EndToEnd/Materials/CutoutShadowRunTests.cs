using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>
/// Upright panels on a flat floor in the sun: the shadow of a cut-out lattice follows its opaque
/// half only, and panes of blended or transmitting glass let the sun through.
/// </summary>
public sealed class CutoutShadowRunTests
{
    [Fact]
    public void Only_the_opaque_half_of_a_cut_out_panel_and_no_pane_of_glass_shades_the_floor()
    {
        using var fixture = new FixtureSession();
        string session = fixture.Place("lattice", UprightPanelModel.HalfClearLattice(), 4f, 1.6f).Place("glass", UprightPanelModel.Glass(), 4f, 3.6f)
            .Place("clear-glass", UprightPanelModel.TransmittingGlass(), 2f, 3.6f).Write();

        using var plan = new PointerScript(File.ReadAllText(session), session);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(10);
        (ScreenPoint clearHalf, ScreenPoint opaqueHalf, ScreenPoint lattice) = ShadowSpots(plan, "lattice");
        (ScreenPoint glassMiddle, _, ScreenPoint glass) = ShadowSpots(plan, "glass");
        (ScreenPoint clearGlassMiddle, _, ScreenPoint clearGlass) = ShadowSpots(plan, "clear-glass");

        using ScriptedRun run = ScriptedRun.InWindow(plan, session);
        var picture = Picture.Load(run.Screenshot);

        float sunlit = ScreenSampling.Brightness(picture, lattice);
        Assert.True(ScreenSampling.Brightness(picture, opaqueHalf) < sunlit * 0.8f, $"under the opaque half {ScreenSampling.Brightness(picture, opaqueHalf)}, sunlit {sunlit}");
        Assert.True(ScreenSampling.Brightness(picture, clearHalf) > sunlit * 0.95f, $"under the clear half {ScreenSampling.Brightness(picture, clearHalf)}, sunlit {sunlit}");
        foreach ((string pane, ScreenPoint under, ScreenPoint beside) in new[] { ("blended glass", glassMiddle, glass), ("transmitting glass", clearGlassMiddle, clearGlass) })
        {
            float sunlitBeside = ScreenSampling.Brightness(picture, beside);
            Assert.True(ScreenSampling.Brightness(picture, under) > sunlitBeside * 0.95f, $"under the {pane} {ScreenSampling.Brightness(picture, under)}, sunlit {sunlitBeside}");
        }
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
        return (ScreenSampling.OnScreen(plan, Thrown(panel.Center.Z - quarter)), ScreenSampling.OnScreen(plan, Thrown(panel.Center.Z + quarter)), ScreenSampling.OnScreen(plan, beside));
    }
}
