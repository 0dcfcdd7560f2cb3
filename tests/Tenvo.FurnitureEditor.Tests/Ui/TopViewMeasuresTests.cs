/*
 * Checks the measurements laid over the top view: a size label on each outlined room of the active
 * floor, and a scale bar whose text must agree with its drawn length. Start opens a two-floor
 * session, and the tests switch the top view on and run a frame before they read the view.
 * Expected label positions come from UnitsOf, which projects a floor point through the harness's
 * camera into canvas units. The second test also checks that updating an unmoved view allocates no
 * memory.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class TopViewMeasuresTests
{
    /// <summary>Two floors of 10 x 8 m: "g" with a 4.2 x 3.6 m room and an L-shaped one 5.8 x 8 m across, "up" with none.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start()
    {
        // The outlines share the corner at (4.2, 3.6) and together fill the floor. Room "c" has no
        // points, so there is nothing to measure and it must get no label.
        string session = TestSessions.Edit(TestSessions.Build(["g", "up"]), s =>
            s["property"]!["floors"]![0]!["rooms"] = JsonNode.Parse("""
                [ { "roomId": "a", "name": "Study", "polygon": { "points": [ { "x": 0, "z": 0 }, { "x": 4.2, "z": 0 }, { "x": 4.2, "z": 3.6 }, { "x": 0, "z": 3.6 } ] } },
                  { "roomId": "b", "name": "Hall", "polygon": { "points": [ { "x": 4.2, "z": 0 }, { "x": 10, "z": 0 }, { "x": 10, "z": 8 }, { "x": 0, "z": 8 }, { "x": 0, "z": 3.6 }, { "x": 4.2, "z": 3.6 } ] } },
                  { "roomId": "c", "name": "no outline", "polygon": { "points": [] } } ]
                """));
        EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        harness.RunFrames(2);
        return (harness, controller);
    }

    /// <summary>
    /// RoomLabels can be longer than the number of labels in use, as after a switch to a floor with
    /// fewer rooms, so the list is cut at RoomCount before the texts are read.
    /// </summary>
    private static string[] RoomTexts(TopViewMeasuresView view) => view.RoomLabels.Take(view.RoomCount).Select(l => l.Value).ToArray();

    /// <summary>
    /// ScreenOf answers in pixels, but anchored positions are in canvas units, hence the division
    /// by the scale factor.
    /// </summary>
    private static Vector2 UnitsOf(EditorHarness harness, TenvoFurnitureEditorController controller, FloorRuntime floor, float x, float z)
    {
        ScreenPoint p = harness.ScreenOf(floor, new Float3(x, floor.WalkableLevel, z));
        return new Vector2(p.X / controller.UiScaleFactor, p.Y / controller.UiScaleFactor);
    }

    private static void AssertScaleBarReads(TopViewMeasuresView view, TenvoFurnitureEditorController controller, EditorHarness harness)
    {
        // TopViewSize is half the visible height in metres. With a size of 5, a 1000 pixel high
        // screen and a scale factor of 1, a unit is 0.01 m, so a bar 100 units long must read 1 m.
        float metersPerUnit = 2f * controller.CameraRig.TopViewSize / harness.Screen.Height * controller.UiScaleFactor;
        float meters = float.Parse(view.BarLabel.Value.Replace(" m", ""), System.Globalization.CultureInfo.InvariantCulture);
        float length = view.Bar.SizeDelta.X;
        AssertNear(meters, length * metersPerUnit, "the bar's length in metres", 0.001f);
        Assert.InRange(length, 0f, TenvoFurnitureEditorController.MaxScaleBarUnits);
    }

    [Fact]
    public void The_top_view_labels_each_room_at_its_centre_and_a_floor_without_rooms_by_its_editable_area()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            TopViewMeasuresView view = controller.TopViewMeasures!;
            Assert.False(view.Layer.Node.ActiveSelf);

            controller.ToggleTopView();
            harness.RunFrames(1);
            Assert.True(view.Layer.Node.ActiveInHierarchy);
            // A label gives the extent of the outline along X and Z, not its area: the L-shaped
            // hall runs from 0 to 10 and from 0 to 8.
            Assert.Equal(["4.20 × 3.60 m", "10.00 × 8.00 m"], RoomTexts(view));
            FloorRuntime ground = controller.Floors["g"];
            Vector2 study = UnitsOf(harness, controller, ground, 2.1f, 1.8f);
            AssertNear(study.X, view.RoomLabels[0].RectTransform.AnchoredPosition.X, "study label x", 0.5f);
            AssertNear(study.Y, view.RoomLabels[0].RectTransform.AnchoredPosition.Y, "study label y", 0.5f);

            controller.SetActiveFloor("up");
            harness.RunFrames(1);
            Assert.Equal(["10.00 × 8.00 m"], RoomTexts(view));
            // The second label was in use on the ground floor and must be hidden here, or the
            // hall's size would stay on the screen.
            Assert.False(view.RoomLabels[1].Node.ActiveSelf);
            Vector2 middle = UnitsOf(harness, controller, controller.Floors["up"], 5f, 4f);
            AssertNear(middle.X, view.RoomLabels[0].RectTransform.AnchoredPosition.X, "floor label x", 0.5f);
            AssertNear(middle.Y, view.RoomLabels[0].RectTransform.AnchoredPosition.Y, "floor label y", 0.5f);

            controller.ToggleTopView();
            harness.RunFrames(1);
            Assert.False(view.Layer.Node.ActiveSelf);
        }
    }

    [Fact]
    public void The_labels_and_the_scale_bar_follow_zoom_and_pan_and_an_unmoved_view_allocates_nothing()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            TopViewMeasuresView view = controller.TopViewMeasures!;
            FloorRuntime ground = controller.Floors["g"];
            controller.ToggleTopView();
            harness.RunFrames(40);
            AssertScaleBarReads(view, controller, harness);
            string before = view.BarLabel.Value;

            // Twelve steps change the scale enough for the bar to take another round length, which
            // the comparison with the earlier text relies on.
            for (int i = 0; i < 12; i++)
            {
                controller.ApplyZoom(-3f);
            }

            controller.PanCamera(new ScreenPoint(120f, -40f));
            harness.RunFrames(1);
            AssertScaleBarReads(view, controller, harness);
            Assert.NotEqual(before, view.BarLabel.Value);
            Vector2 study = UnitsOf(harness, controller, ground, 2.1f, 1.8f);
            AssertNear(study.X, view.RoomLabels[0].RectTransform.AnchoredPosition.X, "study label x after the pan", 0.5f);
            AssertNear(study.Y, view.RoomLabels[0].RectTransform.AnchoredPosition.Y, "study label y after the pan", 0.5f);

            // This call does any work still due after the pan, so that the hundred calls below
            // measure an unmoved view alone.
            controller.UpdateTopViewMeasures();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                controller.UpdateTopViewMeasures();
            }

            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
    }
}
