/*
 * Checks the plan drawn in the top view: the camera's plan shading, the outlines of the furniture,
 * and the names written inside them. Start places the given items on floors "g" and "up", and the
 * tests toggle the top view and run frames so that outlines and names are brought up to date.
 * Outlines live in two nodes, Selected for the chosen item and Others for the rest, so selecting
 * an item moves its outline from one to the other. PlanFootprint supplies the expected corners and
 * PlanNameFit decides whether a name has room.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class TopViewPlanTests
{
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start(params (string Id, string FurnitureId, string FloorId, float X, float Z, float Yaw)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"], placements));
        TenvoFurnitureEditorController controller = harness.Start();
        harness.RunFrames(2);
        return (harness, controller);
    }

    /// <summary>
    /// Sorted, because the order in which names are given to labels is not part of what the tests
    /// check.
    /// </summary>
    private static string[] ShownNames(PlanNamesView view) => view.Labels.Take(view.ShownCount).Select(l => l.Value).Order().ToArray();

    [Fact]
    public void The_top_view_draws_the_active_floor_as_a_plan_from_its_walkable_height_and_the_perspective_view_does_not()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            Camera camera = harness.World.FindComponents<Camera>().Single();
            Assert.Null(camera.Plan);

            controller.ToggleTopView();
            foreach (string floorId in new[] { "g", "up" })
            {
                controller.SetActiveFloor(floorId);
                harness.RunFrames(1);
                FloorRuntime floor = controller.Floors[floorId];
                // The plan's level is a world height, while WalkableLevel is measured within the
                // floor, so it goes through the floor's root first. Trying both floors shows that
                // the level follows the active one.
                float walkable = floor.Root.TransformPoint(new Float3(0f, floor.WalkableLevel, 0f)).Y;
                PlanShading plan = camera.Plan ?? throw new Xunit.Sdk.XunitException("no plan in the top view");
                AssertNear(walkable, plan.Level, floorId + " level", 0.001f);
                Assert.Equal(PlanPalette.WallHeightMeters, plan.WallHeight);
                Assert.Equal(PlanPalette.Wall, plan.WallColor);
            }

            controller.ToggleTopView();
            // No frame runs before this check: leaving the top view must drop the plan at once.
            Assert.Null(camera.Plan);
        }
    }

    /// <summary>A 2 x 0.9 m sofa at (3, 4): its outline's half extents along X and Z for each turn.</summary>
    [Theory]
    [InlineData(0f, 1f, 0.45f)]
    [InlineData(45f, 1.0253f, 1.0253f)]
    [InlineData(90f, 0.45f, 1f)]
    public void An_items_outline_is_its_footprint_turned_with_it(float yaw, float halfX, float halfZ)
    {
        // At 45 degrees each half extent is (1 + 0.45) * 0.7071 = 1.0253, and at 90 degrees the
        // two half sizes change places.
        var (harness, controller) = Start(("p1", "zk-sofa", "g", 3f, 4f, yaw));
        using (harness)
        {
            controller.ToggleTopView();
            harness.RunFrames(1);
            FurnitureRuntimeInstance sofa = controller.Placements["p1"];
            Span<Float3> corners = stackalloc Float3[4];
            PlanFootprint.Corners(sofa, corners);
            // The mean of a rectangle's four corners is its centre at any turn, so this finds a
            // shifted footprint apart from a wrongly turned one.
            Float3 middle = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
            AssertNear(3f, middle.X, "middle x", 0.002f);
            AssertNear(4f, middle.Z, "middle z", 0.002f);
            AssertNear(halfX, MaxAbs(corners, c => c.X - 3f), "half extent along x", 0.002f);
            AssertNear(halfZ, MaxAbs(corners, c => c.Z - 4f), "half extent along z", 0.002f);
            // The outline lies just above the top of the item's collider, half its height over its
            // centre plus the lift.
            AssertNear(sofa.Collider.Center.Y + sofa.Collider.Size.Y / 2f + PlanFootprint.LiftMeters, corners[0].Y, "height", 0.001f);
            // The corners run around the footprint, with the first side along the item's width and
            // the next along its depth. Lengths do not depend on the turn, so the same numbers
            // hold in every row.
            AssertNear(2f, (corners[1] - corners[0]).Magnitude, "side along the sofa's width", 0.002f);
            AssertNear(0.9f, (corners[2] - corners[1]).Magnitude, "side along its depth", 0.002f);

            // The drawn outline's outer edge is that footprint, among the others' and once the sofa is selected.
            AssertDrawnOutline(controller.PlanOutlines.Others!, "unselected");
            controller.SelectPlacement("p1");
            harness.RunFrames(1);
            // The sofa is the only item, so once it is selected nothing is left for the shared
            // outline and its node is switched off.
            Assert.False(controller.PlanOutlines.Others!.ActiveSelf);
            AssertDrawnOutline(controller.PlanOutlines.Selected!, "selected");

            controller.ToggleTopView();
            harness.RunFrames(1);
            Assert.False(controller.PlanOutlines.Selected!.ActiveSelf);

            void AssertDrawnOutline(SceneNode outline, string which)
            {
                Assert.True(outline.ActiveInHierarchy, which);
                // The two outline nodes can hang under different parents, so the vertices go
                // through world space into the floor's own coordinates, where one set of expected
                // numbers serves both.
                Float3[] drawn = outline.GetComponent<MeshRenderer>()!.Mesh.Vertices
                    .Select(v => controller.Floors["g"].Root.InverseTransformPoint(outline.TransformPoint(v))).ToArray();
                AssertNear(3f + halfX, drawn.Max(v => v.X), which + " outline's right", 0.002f);
                AssertNear(3f - halfX, drawn.Min(v => v.X), which + " outline's left", 0.002f);
                AssertNear(4f + halfZ, drawn.Max(v => v.Z), which + " outline's far side", 0.002f);
                AssertNear(4f - halfZ, drawn.Min(v => v.Z), which + " outline's near side", 0.002f);
            }
        }

        // The largest distance from zero along one axis, which is the half extent once the caller
        // has subtracted the item's position.
        static float MaxAbs(ReadOnlySpan<Float3> points, Func<Float3, float> along)
        {
            float most = 0f;
            foreach (Float3 p in points)
            {
                most = MathF.Max(most, MathF.Abs(along(p)));
            }

            return most;
        }
    }

    [Fact]
    public void Names_show_only_inside_footprints_that_hold_them_ceiling_items_are_dashed_and_a_still_view_allocates_nothing()
    {
        // One item for each case: a footprint with room for its name, one too shallow for it, a
        // ceiling item, and one on a floor that is not shown.
        var (harness, controller) = Start(
            ("p1", "zk-sofa", "g", 3f, 4f, 0f), ("p2", "zk-tv", "g", 7f, 2f, 0f), ("p3", "zk-ceiling-light", "g", 7f, 6f, 0f), ("p4", "zk-box", "up", 3f, 4f, 0f));
        using (harness)
        {
            PlanNamesView names = controller.PlanNames!;
            controller.ToggleTopView();
            harness.RunFrames(40);
            Assert.True(names.Layer.Node.ActiveInHierarchy);
            // The television's 20 cm depth holds no line of text at this zoom; the box is on the other floor.
            Assert.Equal(["Sofa"], ShownNames(names));
            Text sofa = names.Labels.Single(l => l.Value == "Sofa" && l.Node.ActiveSelf);
            Vector2 middle = UnitsOf(harness, controller, controller.Floors["g"], new Float3(3f, 0f, 4f));
            AssertNear(middle.X, sofa.RectTransform.AnchoredPosition.X, "name x", 0.5f);
            AssertNear(middle.Y, sofa.RectTransform.AnchoredPosition.Y, "name y", 0.5f);

            // The outline follows the selection on the next frame, so one has to run before its
            // vertices are counted. The local function leaves the item selected, which the steps
            // below depend on.
            int SelectedVertices(string id)
            {
                controller.SelectPlacement(id);
                harness.RunFrames(1);
                return controller.PlanOutlines.Selected!.GetComponent<MeshRenderer>()!.Mesh.Vertices.Length;
            }

            Assert.Equal(FurnitureMountKind.Ceiling, controller.MountOf(controller.Placements["p3"]));
            // A solid outline has 16 vertices. Dashes cut the sides into more pieces, so a higher
            // count is enough to tell a dashed one.
            Assert.Equal(16, SelectedVertices("p1"));
            Assert.True(SelectedVertices("p3") > 16, "the ceiling light's outline is dashed");

            // The selected sofa turns with its own outline; the others' mesh is not made again meanwhile.
            Assert.Equal(16, SelectedVertices("p1"));
            Mesh others = controller.PlanOutlines.Others!.GetComponent<MeshRenderer>()!.Mesh;
            int version = others.Version;
            // The hold is ended before any frame runs, yet the sofa must still turn. The frames
            // after it leave time for that turn.
            controller.BeginRotateHold(1);
            controller.EndRotateHold();
            harness.RunFrames(30);
            Assert.NotEqual(Rotation.Identity, controller.Placements["p1"].Root.LocalRotation);
            // An unchanged version means the others' mesh was not written to. Because the selected
            // outline is a child of the sofa's root, it turns along without being rebuilt.
            Assert.Equal(version, others.Version);
            Assert.Same(controller.Placements["p1"].Root, controller.PlanOutlines.Selected!.Parent);
            controller.SelectPlacement("");

            // Negative steps zoom in. Names keep their size on the screen while footprints grow,
            // so the television's depth now has room for a line of text.
            for (int i = 0; i < 12; i++)
            {
                controller.ApplyZoom(-3f);
            }

            harness.RunFrames(40);
            Assert.Equal(["Sofa", "Television"], ShownNames(names));

            // Brings the plan up to date first, so that a rebuild still due is not counted against
            // the hundred calls that follow.
            controller.UpdateTopViewPlan();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                controller.UpdateTopViewPlan();
            }

            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - allocated);

            controller.ToggleTopView();
            harness.RunFrames(1);
            Assert.False(names.Layer.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_model_that_arrives_in_the_top_view_is_measured_without_its_outline()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The harness starts without a session because the session needs the path of the model,
        // which must be written first. The box is 2 m wide, 0.8 m high and 0.8 m deep.
        string path = harness.WriteFile("models/sofa.glb", TestModels.Box(new Vector3(-1f, 0f, -0.4f), new Vector3(1f, 0.8f, 0.4f)));
        harness.WriteSession(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)), "zk-sofa", path));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.ToggleTopView();
        harness.RunFrames(1);
        FurnitureRuntimeInstance sofa = controller.Placements["s"];
        // These two checks make sure the case is really met: the model has not arrived yet, and
        // the outline is already in the scene when it does.
        Assert.NotNull(sofa.PlaceholderVisual);
        Assert.True(controller.PlanOutlines.Others!.ActiveSelf);

        Assert.True(harness.RunUntil(() => sofa.PlaceholderVisual is null, timeoutSeconds: 30));
        harness.RunFrames(1);
        // If the outline counted as part of the sofa, the height would come out above 0.8 by the
        // lift.
        AssertNear(0.8f, sofa.FittedSize.Y, "the sofa's height", 0.001f);
        AssertNear(0.8f + PlanFootprint.LiftMeters, controller.PlanOutlines.Others!.GetComponent<MeshRenderer>()!.Mesh.Bounds.Max.Y, "the outline's height", 0.001f);
    }

    /// <summary>
    /// Turned by 45 degrees, a 38 x 10 name reaches (19 + 5) * 0.7071 = 17 from the centre and
    /// leaves about 5 of the footprint's 22 free, so it fits. A 40 x 16 name reaches 19.8 and
    /// leaves 2.2, less than the padding asks for. Sizes are full widths and heights, and the angle
    /// is passed on in radians.
    /// </summary>
    [Theory]
    [InlineData(40f, 16f, 100f, 30f, 0f, true)]
    [InlineData(40f, 16f, 100f, 30f, 180f, true)]
    [InlineData(40f, 16f, 100f, 30f, 90f, false)] // the same footprint turned on end
    [InlineData(40f, 16f, 45f, 30f, 0f, false)] // the padding does not fit beside it
    [InlineData(38f, 10f, 44f, 44f, 45f, true)]
    [InlineData(40f, 16f, 44f, 44f, 45f, false)] // its corners reach past the turned sides
    [InlineData(40f, 30f, 26f, 100f, 90f, false)] // turned across, its width holds the name's height
    [InlineData(10f, 10f, 5f, 5f, 0f, false)]
    public void A_name_fits_a_turned_footprint_only_with_all_its_corners_inside(float textW, float textH, float footW, float footD, float degrees, bool fits) =>
        Assert.Equal(fits, PlanNameFit.Fits(new Vector2(textW, textH), new Vector2(footW, footD), degrees * MathF.PI / 180f));

    /// <summary>
    /// Unlike a plain X and Z pair, the point here carries its own height above the floor's origin.
    /// The pixel result is divided by the scale factor to match the labels' anchored positions.
    /// </summary>
    private static Vector2 UnitsOf(EditorHarness harness, TenvoFurnitureEditorController controller, FloorRuntime floor, Float3 local)
    {
        ScreenPoint p = harness.ScreenOf(floor, local);
        return new Vector2(p.X / controller.UiScaleFactor, p.Y / controller.UiScaleFactor);
    }
}
