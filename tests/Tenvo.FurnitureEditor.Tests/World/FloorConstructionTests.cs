/*
 * Checks what the editor builds for a floor out of session JSON: the editable rectangle, the
 * placement surface, the boundary walls and the blockers. The helpers Points, Square and Floor
 * write the JSON, the harness starts the editor with it, and the tests read the resulting
 * FloorRuntime and its scene nodes. The last two tests load a model afterwards, which can widen
 * the rectangle, and with it the surface and the usable blocked areas, or move the floor's root.
 * Lengths are in metres.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

public class FloorConstructionTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double ones insert a value. An
    /// optional part brings its own leading comma and is left out, key and all, when its argument
    /// is empty; an empty editableArea still gives a points list, with nothing in it.
    /// </summary>
    private static string Floor(string editableArea, string renderBounds = "", string blockedAreas = "") => $$"""
        {
          "property": { "propertyId": "p", "floors": [ { "floorId": "g", "floorName": "Ground",
            "editableArea": { "points": [ {{editableArea}} ] }
            {{(renderBounds.Length > 0 ? ", \"renderBounds\": " + renderBounds : "")}}
            {{(blockedAreas.Length > 0 ? ", \"blockedAreas\": [ " + blockedAreas + " ]" : "")}} } ] },
          "layout": {}
        }
        """;

    private static string Points(params (float X, float Z)[] points) =>
        string.Join(", ", points.Select(p => $$"""{ "x": {{p.X}}, "z": {{p.Z}} }"""));

    /// <summary>
    /// The corners run round the rectangle in order, so its area is (x1 - x0) x (z1 - z0); the
    /// blocked-area rows rely on that.
    /// </summary>
    private static string Square(float x0, float z0, float x1, float z1) => "{ \"points\": [ " + Points((x0, z0), (x1, z0), (x1, z1), (x0, z1)) + " ] }";

    /// <summary>
    /// FloorRect holds the lower corner, then width and depth. With no points the result is 8 by 8
    /// around the origin. An outline alone is stretched to take in the origin: 2..10 by 3..9
    /// becomes 0..10 by 0..9. With render bounds the origin is not added: -1..4 joined with 2..10
    /// is 11 wide, and 2..12 joined with 3..9 is 10 deep.
    /// </summary>
    public static TheoryData<string, string, FloorRect> EditableRectangles => new()
    {
        { "", "", new FloorRect(-4, -4, 8, 8) },
        { Points((2, 3), (10, 3), (10, 9), (2, 9)), "", new FloorRect(0, 0, 10, 9) },
        { Points((2, 3), (10, 9)), """{ "min": { "x": -1, "y": 0, "z": 2 }, "max": { "x": 4, "y": 3, "z": 12 } }""", new FloorRect(-1, 2, 11, 10) },
    };

    [Theory]
    [MemberData(nameof(EditableRectangles))]
    public void The_editable_rectangle_joins_the_outline_and_the_render_bounds(string area, string render, FloorRect expected)
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(area, render));
        harness.Start();

        Assert.Equal(expected, harness.Controller!.Floors["g"].EditableBounds);
    }

    /// <summary>
    /// The outline is just 0.2 by 0.3, so both sides are raised to 0.5 while the centre stays at
    /// (1.1, 1.15). The render bounds are a single point on the outline's corner; they add no size
    /// but keep the origin out of the rectangle.
    /// </summary>
    [Fact]
    public void The_placement_surface_lies_under_the_rectangle_at_least_half_a_metre_a_side()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(Points((1, 1), (1.2f, 1), (1.2f, 1.3f), (1, 1.3f)), """{ "min": { "x": 1, "y": 0, "z": 1 }, "max": { "x": 1, "y": 0, "z": 1 } }"""));
        harness.Start();
        SceneNode surface = harness.Controller!.Floors["g"].FloorSurface!;

        Assert.Equal(new Float3(0.5f, 0.04f, 0.5f), surface.LocalScale);
        // The slab is 0.04 thick and centred at -0.02, which puts its top exactly at height 0.
        Assert.Equal(new Float3(1.1f, -0.02f, 1.15f), surface.LocalPosition);
        Assert.Equal(TenvoFurnitureEditorController.FloorLayer, surface.Layer);
        // The collider keeps a local size of 1, so the node's scale alone decides how large it is
        // in the world.
        Assert.Equal(1f, surface.GetComponent<BoxCollider>()!.Size.X);
    }

    [Fact]
    public void Four_boundary_walls_stand_half_in_and_half_out_on_the_rectangles_edges()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(Points((0, 0), (10, 0), (10, 8), (0, 8))));
        harness.Start();
        FloorRuntime floor = harness.Controller!.Floors["g"];

        var walls = floor.BoundaryWalls.Select(w => (w.LocalPosition, w.LocalScale)).ToList();
        // The order is low z, high z, low x, high x. Walls are 0.2 thick with their centre on the
        // edge, and 0.2 longer than the side (10.2 and 8.2), so they close the corners. A height
        // of 2.6 centred at 1.3 stands on the floor.
        Assert.Equal(
            [
                (new Float3(5, 1.3f, 0), new Float3(10.2f, 2.6f, 0.2f)),
                (new Float3(5, 1.3f, 8), new Float3(10.2f, 2.6f, 0.2f)),
                (new Float3(0, 1.3f, 4), new Float3(0.2f, 2.6f, 8.2f)),
                (new Float3(10, 1.3f, 4), new Float3(0.2f, 2.6f, 8.2f)),
            ],
            walls);
        // The walls are not drawn.
        Assert.All(floor.BoundaryWalls, w => Assert.False(w.GetComponent<MeshRenderer>()!.Enabled));
    }

    /// <summary>
    /// The last two rows fix the size limit: 45 percent of the floor is still accepted, 45.5
    /// percent is refused with a log line. The rows refused for other reasons carry null, which
    /// leaves the log unchecked.
    /// </summary>
    public static TheoryData<string, string, bool, string?> BlockedAreas => new()
    {
        { "two points", "{ \"points\": [ " + Points((1, 1), (3, 3)) + " ] }", false, null },
        { "0.02 m²", Square(1, 1, 1.1f, 1.2f), false, null },
        { "touches the edge only", Square(10, 2, 12, 4), false, null },
        { "45 m² of 100", Square(0, 0, 9, 5), true, null },
        { "45.5 m² of 100", Square(0, 0, 9.1f, 5), false, "TenvoFurnitureEditor: ignoring oversized blocked area area=45.5 floorArea=100" },
    };

    [Theory]
    [MemberData(nameof(BlockedAreas))]
    public void Blocked_areas_make_blockers_only_when_usable(string situation, string area, bool usable, string? logLine)
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(Points((0, 0), (10, 0), (10, 10), (0, 10)), blockedAreas: area));
        harness.Start();
        FloorRuntime floor = harness.Controller!.Floors["g"];

        // The situation text serves as the failure message, to tell which row broke.
        Assert.True(usable == (floor.EffectiveBlockedAreas.Count == 1), situation);
        Assert.Equal(usable ? 1 : 0, floor.Root.Children.Count(n => n.Name == "BlockedArea"));
        if (logLine is not null)
        {
            Assert.Contains(logLine, harness.Log.At(LogLevel.Info));
        }
    }

    /// <summary>
    /// The area is 0.1 wide and 3 deep. The blocker is widened to 0.2 about the same centre, x =
    /// 2.05, and its height of 1 is centred at 0.5.
    /// </summary>
    [Fact]
    public void A_blocker_covers_its_areas_rectangle_one_metre_tall()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(Points((0, 0), (10, 0), (10, 10), (0, 10)), blockedAreas: Square(2, 3, 2.1f, 6)));
        harness.Start();

        SceneNode blocker = harness.Controller!.Floors["g"].Root.Children.Single(n => n.Name == "BlockedArea");
        Assert.Equal(new Float3(2.05f, 0.5f, 4.5f), blocker.LocalPosition);
        Assert.Equal(new Float3(0.2f, 1f, 3f), blocker.LocalScale);
    }

    [Fact]
    public void An_oversized_blocked_area_becomes_usable_once_the_model_widens_the_floor()
    {
        using EditorHarness harness = EditorHarness.Desktop(Floor(Points((0, 0), (10, 0), (10, 10), (0, 10)), blockedAreas: Square(0, 0, 9.1f, 5)));
        harness.Start();
        Assert.Empty(harness.Controller!.Floors["g"].EffectiveBlockedAreas);

        // The model reaches z = 11, so the floor grows from 100 to 110 m² and the same 45.5 m²
        // falls to about 41 percent, below the limit.
        FloorRuntime floor = harness.LoadFloorModel("g", new MeshBuilder().Horizontal(0, 0, 10, 11, 0f).Build());

        Assert.Equal(new FloorRect(0, 0, 10, 11), floor.EditableBounds);
        Assert.Single(floor.EffectiveBlockedAreas);
        Assert.Equal(new Float3(10f, 0.04f, 11f), floor.FloorSurface!.LocalScale);
        // The wall list is counted without destroyed nodes, so exactly four live walls must remain
        // after the change of size.
        Assert.Equal(4, floor.BoundaryWalls.Count(w => !w.IsDestroyed));
        Assert.False(floor.FloorSurfaceRenderer!.Enabled);
    }

    /// <summary>
    /// The floor "up" lies at 3. A lowest point of -0.5 leaves the root there; 1.2 lowers it to
    /// 1.8, so that the model's lowest point comes to rest at 3.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(1.2f, true)]
    public void A_loaded_floor_model_is_grounded_only_when_it_floats_far_from_the_elevation(float lowestPoint, bool grounded)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"]));
        harness.Start();
        harness.Controller!.SetActiveFloor("up");

        FloorRuntime floor = harness.LoadFloorModel("up", new MeshBuilder().Horizontal(0, 0, 10, 8, lowestPoint).Build());

        Assert.Equal(grounded ? 3f - lowestPoint : 3f, floor.Root.Position.Y, 4);
        Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: floor up visual bounds", StringComparison.Ordinal)
            && l.Contains($"grounded={(grounded ? "True" : "False")}"));
    }
}
