using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>The sample session's ground floor in the top view, in a window: what its pixels show of the plan.</summary>
public sealed class TopViewPlanRunTests
{
    private const string SofaId = "3f2a9c41d7b84e0fa1c26e5b9d0470aa";
    private const string TelevisionId = "c7d40f9e2a1b46e58d3f0a6b7c9e1d24";

    /// <summary>Per channel, out of 255: the rest view's four samples a pixel and the display's rounding.</summary>
    private const int Tolerance = 24;

    [Fact]
    public void The_top_view_shows_dark_walls_outlined_footprints_and_no_shadows_on_the_floor()
    {
        string sessionJson = File.ReadAllText(EndToEndFiles.SampleSession);
        using var plan = new PointerScript(sessionJson, EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("top view", "FloatingControls", "3DButton");
        plan.Idle(40);
        using ScriptedRun run = ScriptedRun.InWindow(plan, EndToEndFiles.SampleSession);
        Picture picture = Picture.Load(run.Screenshot);

        // The living room's west wall, at its top, halfway along.
        AssertColour(picture, plan.ScreenOf(new Float3(-0.075f, 2.8f, 3f)), PlanPalette.Wall, "the west wall");

        // Just inside the middle of the sofa's west side.
        FurnitureRuntimeInstance sofa = plan.Controller.Placements[SofaId];
        Span<Float3> corners = stackalloc Float3[4];
        PlanFootprint.Corners(sofa, corners);
        ScreenPoint edge = plan.ScreenOf((corners[0] + corners[3]) * 0.5f);
        AssertColour(picture, edge + new ScreenPoint(1f, 0f), PlanPalette.FootprintOutline, "the sofa's outline");

        // All round the television on its stand the floor is as bright as in the open room.
        FurnitureRuntimeInstance television = plan.Controller.Placements[TelevisionId];
        Rgba open = Sample(picture, plan.ScreenOf(new Float3(1.5f, 0f, 3.5f)));
        float reachX = television.FittedSize.X / 2f + 0.3f, reachZ = television.FittedSize.Z / 2f + 0.3f;
        Float3 middle = television.Root.LocalPosition;
        foreach ((float dx, float dz) in new[] { (-reachX, 0f), (reachX, 0f), (0f, -reachZ), (0f, reachZ), (-reachX, -reachZ), (reachX, reachZ), (-reachX, reachZ), (reachX, -reachZ) })
        {
            AssertColour(picture, plan.ScreenOf(middle + new Float3(dx, 0f, dz)), open, $"the floor at ({dx:0.00}, {dz:0.00}) from the television");
        }
    }

    private static Rgba Sample(Picture picture, ScreenPoint point)
    {
        int x = (int)MathF.Floor(point.X), row = picture.Height - 1 - (int)MathF.Floor(point.Y);
        int i = 3 * (row * picture.Width + x);
        return new Rgba(picture.Rgb[i] / 255f, picture.Rgb[i + 1] / 255f, picture.Rgb[i + 2] / 255f);
    }

    private static void AssertColour(Picture picture, ScreenPoint point, Rgba expected, string what)
    {
        Rgba seen = Sample(picture, point);
        float worst = MathF.Max(MathF.Abs(seen.R - expected.R), MathF.Max(MathF.Abs(seen.G - expected.G), MathF.Abs(seen.B - expected.B)));
        Assert.True(worst * 255f <= Tolerance, $"{what} at ({point.X:0}, {point.Y:0}): expected {expected}, saw {seen}.");
    }
}
