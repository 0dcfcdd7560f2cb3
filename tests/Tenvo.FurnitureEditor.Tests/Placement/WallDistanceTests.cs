using System.Globalization;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class WallDistanceTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start(string room, string furnitureId)
    {
        // The boundary walls stand 0.5 m outside the floor, beyond the rooms' own walls.
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", furnitureId, 5f, 4f, 0f)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", RoomNamed(room));
        return (harness, controller);
    }

    private static Mesh RoomNamed(string room) => room switch
    {
        "square" => WallDistanceRooms.Square(),
        "stair well" => WallDistanceRooms.WithStairWell(),
        "outward far wall" => WallDistanceRooms.WithOutwardFarWall(),
        "scanned" => FloorFixtures.ScannedRoom(),
        "turned" => WallDistanceRooms.Turned(),
        _ => throw new ArgumentOutOfRangeException(nameof(room)),
    };

    /// <summary>A point given in the turned room's own axes (u across, v deep, from its centre); elsewhere x and z.</summary>
    private static Float3 Spot(string room, float a, float b) =>
        room == "turned" ? WallDistanceRooms.TurnedCentre + WallDistanceRooms.U * a + WallDistanceRooms.V * b : new Float3(a, 0f, b);

    /// <summary>The gaps as "meters@heading of the wall's normal", nearest first (equal gaps by heading).</summary>
    private static string Describe(ReadOnlySpan<WallGap> gaps) => string.Join(" ", gaps.ToArray()
        .Select(g => (Meters: MathF.Round(g.Meters, 2), Heading: MathF.Round(EditorPlacementMath.HeadingDegrees(g.Normal.X, g.Normal.Z)) % 360f))
        .OrderBy(g => g.Meters).ThenBy(g => g.Heading)
        .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Meters:0.00}@{g.Heading:0}")));

    // The dresser is 1.2 x 0.5 m. Square room: walls x = 0, x = 10, z = 0, z = 8. Turned room:
    // 6 x 4 m about (5, 4) turned 30 degrees, its far wall's normal heading 210 and its right
    // wall's 300. Headings: 0 is +Z, 90 is +X.
    [Theory]
    [InlineData("square", 5f, 7f, 0f, "0.75@180 4.40@90 4.40@270 6.75@0", 5f, 7.25f)]                   // a wall on one side: its edge's middle
    [InlineData("square", 9f, 7.5f, 0f, "0.25@180 0.40@270 7.25@0 8.40@90", 9f, 7.75f)]                 // a corner: the two near walls at a right angle
    [InlineData("square", 5f, 7f, 45f, "0.40@180 4.40@90 4.40@270 6.40@0", 4.7525f, 7.6010f)]           // turned 45: from its nearest corner
    [InlineData("outward far wall", 5f, 7f, 0f, "0.75@180 4.40@90 4.40@270 6.75@0", 5f, 7.25f)]         // its back face: the normal still faces the item
    [InlineData("turned", 1f, 1f, 30f, "0.75@210 1.40@300 2.75@30 3.40@120", float.NaN, float.NaN)]      // the room's own normals
    [InlineData("stair well", 3f, 4f, 0f, "2.40@90 3.75@0 3.75@180 6.40@270", 2.4f, 4f)]                // the hole is flown over: +X reaches x = 10
    public void Each_side_of_the_footprint_measures_its_nearest_wall_along_the_wall_normal(
        string room, float a, float b, float yaw, string expected, float nearestX, float nearestZ)
    {
        var (harness, controller) = Start(room, "zk-dresser");
        using (harness)
        {
            FurnitureRuntimeInstance dresser = controller.Placements["s"];
            Span<WallGap> gaps = stackalloc WallGap[TenvoFurnitureEditorController.WallSides];

            int count = controller.MeasureWallGaps(dresser, Spot(room, a, b), yaw, TenvoFurnitureEditorController.MaxWallDistanceMeters, gaps);

            Assert.Equal(expected, Describe(gaps[..count]));
            WallGap nearest = gaps[0];
            Assert.Equal(expected.Split(' ')[0], Describe(gaps[..1]));
            if (!float.IsNaN(nearestX))
            {
                Assert.Equal(nearestX, nearest.FootprintPoint.X, 0.002f);
                Assert.Equal(nearestZ, nearest.FootprintPoint.Z, 0.002f);
            }

            // The line runs from the footprint along the normal, its length the gap.
            Float3 line = nearest.FootprintPoint - nearest.WallPoint;
            Assert.Equal(nearest.Meters, MathF.Sqrt(line.X * line.X + line.Z * line.Z), 0.001f);
            Assert.Equal(nearest.Meters, line.X * nearest.Normal.X + line.Z * nearest.Normal.Z, 0.001f);
        }
    }

    [Fact]
    public void A_bumpy_scanned_wall_met_by_several_rays_is_still_one_line()
    {
        var (harness, controller) = Start("scanned", "zk-dresser");
        using (harness)
        {
            Span<WallGap> gaps = stackalloc WallGap[TenvoFurnitureEditorController.WallSides];

            // Turned 45 degrees, three rays meet the near wall, each on a cell of its own tilt.
            int count = controller.MeasureWallGaps(controller.Placements["s"], new Float3(7f, 0f, 1f), 45f, TenvoFurnitureEditorController.MaxWallDistanceMeters, gaps);

            Assert.Equal(4, count);
            float[] headings = gaps[..count].ToArray().Select(g => EditorPlacementMath.HeadingDegrees(g.Normal.X, g.Normal.Z)).ToArray();
            Assert.Equal([0, 1, 2, 3], headings.Select(h => (int)MathF.Round(h / 90f) % 4).Order());
            Assert.All(headings, h => Assert.InRange(EditorPlacementMath.SignedAngleDelta(h, MathF.Round(h / 90f) * 90f), -5f, 5f));
            Assert.Equal(1f - 0.85f * MathF.Sqrt(0.5f), gaps[0].Meters, 0.003f);
        }
    }

    [Fact]
    public void Walls_beyond_the_reach_are_not_measured()
    {
        var (harness, controller) = Start("square", "zk-dresser");
        using (harness)
        {
            Span<WallGap> gaps = stackalloc WallGap[TenvoFurnitureEditorController.WallSides];
            int count = controller.MeasureWallGaps(controller.Placements["s"], new Float3(5f, 0f, 7f), 0f, 1f, gaps);

            Assert.Equal("0.75@180", Describe(gaps[..count]));
        }
    }
}
