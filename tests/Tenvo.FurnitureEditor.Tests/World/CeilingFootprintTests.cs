/*
 * Places a ceiling light through the real input path and checks the outline and drop line that its
 * footprint draws on the floor below. PlaceALight gives each test a running editor with the light
 * selected and at rest. The test then moves, turns, copies, deletes or hides the light, and
 * AssertUnder works out from the item's present pose where the pieces should be. Where the light
 * glides to its target, frames have to run before that check, because it reads the pose shown and
 * not the target.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

/// <summary>A ceiling item shows where it hangs: an outline of its box on the floor below it and a line down to it.</summary>
public class CeilingFootprintTests
{
    /// <summary>Two flat floors; a ceiling light is placed as a user would, by its tile and a click on the floor at (3, 3).</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FurnitureRuntimeInstance Light) PlaceALight()
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "u"], ("box", "zk-box", "g", 7f, 5f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.Arm("zk-ceiling-light");
        harness.Click(harness.ScreenOf(controller.Floors["g"], new Float3(3f, 0f, 3f)));
        // A newly placed item becomes the selected one, which is how the light's id is found.
        FurnitureRuntimeInstance light = controller.Placements[controller.SelectedPlacementId];
        harness.RunFrames(30);
        // The harness is handed over undisposed; each caller puts it in a using block.
        return (harness, controller, light);
    }

    private static SceneNode[] Outline(FurnitureRuntimeInstance item) =>
        [.. item.Footprint!.Pieces.Where(p => p.Name == CeilingFootprint.OutlineName)];

    private static SceneNode DropLine(FurnitureRuntimeInstance item) => item.Footprint!.Pieces.Single(p => p.Name == CeilingFootprint.DropLineName);

    /// <summary>The outline lies on the floor round the item's box, wherever the item now is, and the line runs from its base down to it.</summary>
    private static void AssertUnder(FurnitureRuntimeInstance item, string when)
    {
        SceneNode floor = item.Floor.Root;
        float floorY = floor.Position.Y + item.Floor.WalkableLevel;
        // The collider's centre is local to the item, so it goes through the root's transform to
        // follow both its position and its turn.
        Float3 box = item.Root.TransformPoint(item.Collider.Center);
        SceneNode[] sides = Outline(item);
        // The mean of the four side positions: opposite sides cancel out, which leaves the centre
        // of the outline. The factor 0.25 holds for exactly four sides.
        Float3 middle = sides.Aggregate(Float3.Zero, (sum, side) => sum + side.Position) * 0.25f;
        Assert.True(MathF.Abs(middle.X - box.X) < 1e-3f && MathF.Abs(middle.Z - box.Z) < 1e-3f, $"{when}: outline centred at {middle} under the box at {box}");
        Assert.All(sides, side => Assert.Equal(floorY + CeilingFootprint.OutlineLiftMeters, side.Position.Y, 3));
        Assert.All(sides, side => Assert.True(MathF.Abs(EditorPlacementMath.SignedAngleDelta(side.Rotation.EulerAngles.Y, item.Root.Rotation.EulerAngles.Y)) < 0.01f,
            $"{when}: the outline turns with the item"));

        // Sides half a line width outside the box: along X it spans the box's width, along Z its depth.
        float[] spans = [.. sides.Select(side => MathF.Max(side.LocalScale.X, side.LocalScale.Z) - CeilingFootprint.OutlineLineWidthMeters)];
        // A side's longer horizontal scale is its length, which is the box's size plus half a line
        // width at each end. With a box 1 m wide and a line of 0.02 m, say, the side is 1.02 m
        // long and its span 1 m. The order counts: the two sides along X come first, then the two
        // along Z.
        Assert.Equal([item.Collider.Size.X, item.Collider.Size.X, item.Collider.Size.Z, item.Collider.Size.Z], spans, new Tolerance(1e-4f));

        SceneNode line = DropLine(item);
        Assert.True(line.ActiveInHierarchy, $"{when}: the drop line shows");
        // The line reaches the floor itself, not the slightly lifted outline. With the item's base
        // at 2.3 and the floor at 0 it is 2.3 long and centred at 1.15.
        Assert.Equal(item.Root.Position.Y - floorY, line.LocalScale.Y, 3);
        Assert.Equal((item.Root.Position.Y + floorY) / 2f, line.Position.Y, 3);
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// all of them get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void A_hanging_light_shows_its_footprint_on_the_floor_below_it_and_floor_items_none()
    {
        var (harness, controller, light) = PlaceALight();
        using (harness)
        {
            Assert.True(light.Root.Position.Y > 2f, $"the light hangs ({light.Root.Position.Y})");
            AssertUnder(light, "placed");
            Assert.All(light.Footprint!.Pieces, piece => Assert.True(piece.ActiveInHierarchy));
            Assert.Null(controller.Placements["box"].Footprint);
        }
    }

    [Fact]
    public void The_footprint_follows_a_drag_a_turn_and_their_undo_and_a_copy_gets_its_own()
    {
        var (harness, controller, light) = PlaceALight();
        using (harness)
        {
            FloorRuntime floor = controller.Floors["g"];
            // ScreenOf takes points in the floor's own space, as TargetLocal is; the grip is 0.2 m
            // above the light's origin.
            harness.MouseDrag(harness.ScreenOf(floor, light.TargetLocal + new Float3(0f, 0.2f, 0f)), harness.ScreenOf(floor, new Float3(6f, 2.5f, 2f)));
            harness.RunFrames(30);
            Assert.True(Float3.Distance(light.Root.LocalPosition, new Float3(3f, 2.3f, 3f)) > 1f, $"the light was dragged to {light.Root.LocalPosition}");
            AssertUnder(light, "dragged");

            controller.BeginRotateHold(1);
            controller.EndRotateHold();
            harness.RunFrames(30);
            AssertUnder(light, "turned");

            // The first undo takes back the turn, the second the drag. No frames run before the
            // check, so the undone pose has to be in place at once.
            controller.PerformUndo();
            controller.PerformUndo();
            Assert.True(Float3.Distance(light.Root.LocalPosition, new Float3(3f, 2.3f, 3f)) < 1e-3f, $"undone to {light.Root.LocalPosition}");
            AssertUnder(light, "undone");

            controller.DuplicateSelected();
            FurnitureRuntimeInstance copy = controller.Placements[controller.SelectedPlacementId];
            harness.RunFrames(30);
            Assert.NotSame(light, copy);
            AssertUnder(copy, "copied");
            AssertUnder(light, "beside its copy");
        }
    }

    [Fact]
    public void A_floor_model_that_raises_the_walkable_level_lifts_the_outline_onto_it()
    {
        var (harness, _, light) = PlaceALight();
        using (harness)
        {
            // AssertUnder adds the floor's walkable level to its expected height, so the outline
            // and the line's lower end must both have moved up by 0.2 m.
            FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.RaisedPlatform());

            Assert.Equal(0.2f, floor.WalkableLevel, 4);
            AssertUnder(light, "on the raised floor");
        }
    }

    [Fact]
    public void The_footprint_goes_with_a_deleted_light_and_hides_while_another_floor_is_open()
    {
        var (harness, controller, light) = PlaceALight();
        using (harness)
        {
            // Copied into an array so that the same nodes can still be examined after the light is
            // deleted.
            SceneNode[] pieces = [.. light.Footprint!.Pieces];
            controller.SetActiveFloor("u");
            Assert.All(pieces, piece => Assert.False(piece.ActiveInHierarchy));
            controller.SetActiveFloor("g");
            Assert.All(pieces, piece => Assert.True(piece.ActiveInHierarchy));

            controller.SelectPlacement(light.Placement.placementId);
            controller.DeleteSelected();
            Assert.All(pieces, piece => Assert.True(piece.IsDestroyed));

            // Undo brings back the light with a footprint of its own.
            controller.PerformUndo();
            // Looked up again by its id, which outlives the delete, because the instance held in
            // light belonged to the deleted item.
            FurnitureRuntimeInstance back = controller.Placements[light.Placement.placementId];
            AssertUnder(back, "restored");
        }
    }

    [Fact]
    public void A_click_on_the_footprint_picks_nothing_and_the_saved_layout_holds_only_the_placements()
    {
        var (harness, controller, light) = PlaceALight();
        using (harness)
        {
            Assert.All(light.Footprint!.Pieces, piece => Assert.Null(piece.GetComponent<Collider>()));
            SceneNode side = Outline(light)[0];
            // The side's position is in world space, so it is brought back into the floor's space
            // for ScreenOf. Placing the light had selected it, so the click also has to clear that
            // selection.
            harness.Click(harness.ScreenOf(controller.Floors["g"], controller.Floors["g"].Root.InverseTransformPoint(side.Position)));
            Assert.Equal("", controller.SelectedPlacementId);

            Assert.True(controller.SaveAndClose());
            var placements = harness.LoggedResults().Single().GetProperty("layout").GetProperty("floors")[0].GetProperty("placements");
            // The box and the light; the pieces of the footprint add no entries.
            Assert.Equal(2, placements.GetArrayLength());
        }
    }

    [Fact]
    public void Frames_allocate_nothing_while_the_light_hangs_still_or_glides_to_a_new_spot()
    {
        var (harness, controller, light) = PlaceALight();
        using (harness)
        {
            // The test's own input source allocates; without one the mouse stays where it was.
            harness.Runtime.InputSource = null;
            Float3 before = Outline(light)[0].LocalPosition;
            light.TargetLocal = new Float3(5f, 2.2f, 4f);
            long allocated = long.MaxValue;
            // Up to five windows of 60 frames, ending at the first that allocates nothing. A
            // single allocation in an early window is thus let pass, while one that recurs in
            // every window fails. The starting value only makes sure that the loop is entered.
            for (int window = 0; window < 5 && allocated != 0; window++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                harness.RunFrames(60);
                allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            }

            Assert.Equal(0L, allocated);
            // Shows that the outline did move, since frames in which nothing happened would prove
            // little about allocation.
            Assert.NotEqual(before, Outline(light)[0].LocalPosition);
            AssertUnder(light, "glided lower");
        }
    }
}
