/*
 * Pins down where a point counts as part of a floor, in two layers. ContainsPoint is called
 * directly with small polygons, for its answers on edges and on input too poor to enclose an area.
 * IsInsideFloorPlacementArea is called on a started controller, where the floor's rectangle, a
 * small margin and the blocked areas decide, and a disagreeing outline leads to a log line instead
 * of a refusal.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.World;

public class PlacementAreaTests
{
    private static Polygon2D Polygon(params (float X, float Z)[] points) => new()
    {
        points = points.Select(p => new FloorPoint { x = p.X, z = p.Z }).ToList(),
    };

    /// <summary>
    /// At z = 1 the slanted sides lie at x = 0.5 and x = 1.5, so (1, 1) is inside. Points on the
    /// bottom edge count as inside, yet its right end (2, 0) does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 2.5f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(2f, 0f, false)]
    public void The_crossing_test_on_a_triangle(float x, float z, bool inside) =>
        Assert.Equal(inside, TenvoFurnitureEditorController.ContainsPoint(Polygon((0, 0), (2, 0), (1, 2)), x, z));

    /// <summary>
    /// The low X and Z edges belong to the square and the high ones do not, so two squares sharing
    /// an edge would not both claim a point on it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.5f, 1f, false)]
    public void Points_on_a_squares_edges_follow_the_comparisons(float x, float z, bool inside) =>
        Assert.Equal(inside, TenvoFurnitureEditorController.ContainsPoint(Polygon((0, 0), (1, 0), (1, 1), (0, 1)), x, z));

    [Fact]
    public void Missing_or_degenerate_polygons_contain_nothing()
    {
        Assert.False(TenvoFurnitureEditorController.ContainsPoint(null, 0, 0));
        // Two points enclose nothing, even though (0.5, 0.5) lies exactly on the line between
        // them.
        Assert.False(TenvoFurnitureEditorController.ContainsPoint(Polygon((0, 0), (1, 1)), 0.5f, 0.5f));
        Assert.False(TenvoFurnitureEditorController.IsInsideBlockedArea(null, 0, 0));
    }

    /// <summary>
    /// The floor spans 10 x 8 m from the origin. Being 0.05 m outside is still accepted and 0.1 m
    /// is not, while (2.5, 2.5) falls in the blocked square from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, true)]
    [InlineData(-0.05f, 4f, true)]
    [InlineData(10.05f, 8.05f, true)]
    [InlineData(-0.1f, 4f, false)]
    [InlineData(5f, 8.1f, false)]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(float.NaN, 4f, false)]
    [InlineData(5f, float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, float.NaN, false)]
    public void The_placement_area_is_the_rectangle_with_a_margin_minus_blocked_areas(float x, float z, bool inside)
    {
        // The blocked area is spliced in after the exact text "levelIndex":0; if the session
        // builder wrote that differently, Replace would change nothing and the (2.5, 2.5) case
        // would fail.
        string session = TestSessions.OneFloor().Replace("\"levelIndex\":0", "\"levelIndex\":0,\"blockedAreas\":[{\"points\":[{\"x\":2,\"z\":2},{\"x\":3,\"z\":2},{\"x\":3,\"z\":3},{\"x\":2,\"z\":3}]}]");
        using EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.Equal(inside, controller.IsInsideFloorPlacementArea(controller.Floors["g"], new Float3(x, 0f, z)));
    }

    [Fact]
    public void Disagreements_with_an_advisory_outline_are_logged_at_most_every_three_seconds()
    {
        using EditorHarness harness = EditorHarness.Desktop("""
            { "property": { "floors": [ { "floorId": "g", "renderBounds": { "min": { "x": 0, "y": 0, "z": 0 }, "max": { "x": 6, "y": 3, "z": 6 } } } ] }, "layout": {} }
            """);
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];

        // The checks are 60 frames apart. The first logs at once with count 1, the second and
        // third are merely counted, the fourth logs the running total of 4, and the fifth is
        // silent again.
        for (int i = 0; i < 5; i++)
        {
            // The point lies within the 6 x 6 m render bounds, so it is allowed although the
            // outline disagrees.
            Assert.True(controller.IsInsideFloorPlacementArea(floor, new Float3(5f, 0f, 5f)));
            harness.RunFrames(60);
        }

        var lines = harness.Log.At(LogLevel.Info).Where(l => l.StartsWith("TenvoFurnitureEditor: editableArea polygon disagreed", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                "TenvoFurnitureEditor: editableArea polygon disagreed with floor bounds on floor 'g' -- 1 time(s) so far (polygon is advisory; bounds allowed the point)",
                "TenvoFurnitureEditor: editableArea polygon disagreed with floor bounds on floor 'g' -- 4 time(s) so far (polygon is advisory; bounds allowed the point)",
            ],
            lines);
    }
}
