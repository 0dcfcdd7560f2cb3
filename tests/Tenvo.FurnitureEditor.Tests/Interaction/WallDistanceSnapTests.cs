using Tenvo.FurnitureEditor.Tests.Placement;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class WallDistanceSnapTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FurnitureRuntimeInstance Sofa) Start(Mesh room, float yaw)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, yaw)), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", room);
        return (harness, controller, controller.Placements["s"]);
    }

    // The sofa, 2 x 0.9 m at yaw 0, in the square room (walls x = 0, x = 10, z = 0, z = 8): its
    // half depth of 0.45 m puts a rounded gap off the floor grid, so the two roundings differ.
    [Theory]
    [InlineData(5.1f, 4.1f, true, 5f, 4f)]         // more than 1 m from every wall: the grid
    [InlineData(5.1f, 7f, true, 5f, 7.05f)]        // gap 0.55 m to the far wall rounds to 0.50; x stays on the grid
    [InlineData(5.1f, 6.87f, true, 5f, 6.8f)]      // gap 0.68 rounds to 0.75
    [InlineData(5.1f, 6.35f, true, 5f, 6.25f)]     // gap 1.2: beyond the reach, the grid
    [InlineData(5.1f, 7.55f, true, 5f, 7.55f)]     // flush stays flush (the grid would leave 0.05 m)
    [InlineData(5.1f, 7.45f, true, 5f, 7.55f)]     // gap 0.10 rounds to flush
    [InlineData(8.7f, 7.2f, true, 8.75f, 7.3f)]    // a corner: 0.30 and 0.35 both round to 0.25
    [InlineData(8.1f, 7.43f, true, 8f, 7.55f)]     // a corner: 0.90 rounds to 1.00, 0.12 to flush
    [InlineData(5.1f, 7f, false, 5.1f, 7f)]        // grid snap off: the finger's point
    public void Near_a_wall_the_gap_to_it_rounds_to_the_snap_step_and_the_grid_keeps_the_rest(float x, float z, bool snapping, float expectedX, float expectedZ)
    {
        var (harness, controller, sofa) = Start(WallDistanceRooms.Square(), 0f);
        using (harness)
        {
            if (!snapping)
            {
                controller.ToggleGridSnapping();
            }

            Float3 snapped = controller.SnapToGridAndWalls(sofa, new Float3(x, 0f, z));

            Assert.Equal(expectedX, snapped.X, 0.002f);
            Assert.Equal(expectedZ, snapped.Z, 0.002f);
        }
    }

    // In the room turned 30 degrees the sofa stands square to its walls; points are in the room's
    // own axes from its centre (u across, v deep): its far wall is at v = 2, its right wall at u = 3.
    [Theory]
    [InlineData(0.3f, 1f, 0.5f, float.NaN)]         // 0.55 m from the far wall rounds to 0.50; along it, the grid
    [InlineData(1.72f, 1.28f, 0.25f, 0.25f)]        // a corner: 0.28 and 0.27 both round to 0.25
    [InlineData(0.3f, 1.54f, 0f, float.NaN)]        // 0.01 m off: flush
    public void In_a_turned_room_the_gaps_round_along_the_walls_own_normals(float u, float v, float farGap, float rightGap)
    {
        var (harness, controller, sofa) = Start(WallDistanceRooms.Turned(), WallDistanceRooms.TurnedDegrees);
        using (harness)
        {
            Float3 finger = WallDistanceRooms.TurnedCentre + WallDistanceRooms.U * u + WallDistanceRooms.V * v;

            Float3 snapped = controller.SnapToGridAndWalls(sofa, finger);

            Float3 fromCentre = snapped - WallDistanceRooms.TurnedCentre;
            Assert.Equal(farGap, 2f - 0.45f - Float3.Dot(fromCentre, WallDistanceRooms.V), 0.002f);
            if (float.IsNaN(rightGap))
            {
                // Along the wall the point is the floor grid's, seen along the wall.
                Float3 grid = controller.ApplyGridSnap(finger) - WallDistanceRooms.TurnedCentre;
                Assert.Equal(Float3.Dot(grid, WallDistanceRooms.U), Float3.Dot(fromCentre, WallDistanceRooms.U), 0.002f);
            }
            else
            {
                Assert.Equal(rightGap, 3f - 1f - Float3.Dot(fromCentre, WallDistanceRooms.U), 0.002f);
            }
        }
    }
}
