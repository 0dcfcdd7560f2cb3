using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>Two boxes of one base colour side by side, one of them under a sheen: the velvet one is never the darker.</summary>
public sealed class SheenRunTests
{
    [Fact]
    public void A_box_under_a_sheen_shows_brighter_than_its_base_colour_alone()
    {
        using var fixture = new FixtureSession();
        string session = fixture.Place("plain", LayeredBoxModel.Plain(), 2f, 2f).Place("velvet", LayeredBoxModel.Velvet(), 3.5f, 2f).Write();

        using var plan = new PointerScript(File.ReadAllText(session), session);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(10);
        ScreenPoint plain = FrontFace(plan, "plain"), velvet = FrontFace(plan, "velvet");

        using ScriptedRun run = ScriptedRun.InWindow(plan, session);
        var picture = Picture.Load(run.Screenshot);

        float plainBrightness = ScreenSampling.Brightness(picture, plain), velvetBrightness = ScreenSampling.Brightness(picture, velvet);
        Assert.True(velvetBrightness > plainBrightness + 3f, $"velvet {velvetBrightness}, plain {plainBrightness}");
    }

    /// <summary>The middle of the box's face toward -Z, the face the resting camera looks at.</summary>
    private static ScreenPoint FrontFace(PointerScript plan, string placementId)
    {
        Aabb box = Assert.Single(plan.Controller.Placements[placementId].Root.GetComponentsInChildren<MeshRenderer>(), r => r.Node.Name == "Box").WorldBounds;
        return ScreenSampling.OnScreen(plan, new Float3(box.Center.X, box.Center.Y, box.Min.Z));
    }
}
