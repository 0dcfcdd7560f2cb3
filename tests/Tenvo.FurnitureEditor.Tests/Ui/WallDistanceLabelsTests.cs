using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Placement;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class WallDistanceLabelsTests
{
    private const int Steps = 10;

    /// <summary>The pointer goes down on the sofa and moves toward the far wall in steps, still held at the end.</summary>
    private static void PressAndMove(EditorHarness harness, bool touch, ScreenPoint from, ScreenPoint to)
    {
        if (touch)
        {
            harness.Touch(0, from, Platform.Input.TouchPhase.Began);
        }
        else
        {
            harness.Input.Next(i =>
            {
                i.MoveMouse(from);
                i.SetMouseButton(Platform.Input.MouseButton.Left, true);
            });
            harness.RunFrames(1);
        }

        for (int s = 1; s <= Steps; s++)
        {
            ScreenPoint p = from + (to - from) * ((float)s / Steps);
            if (touch)
            {
                harness.Touch(0, p, Platform.Input.TouchPhase.Moved);
            }
            else
            {
                harness.Input.Next(i => i.MoveMouse(p));
                harness.RunFrames(1);
            }
        }
    }

    private static void Release(EditorHarness harness, bool touch, ScreenPoint at)
    {
        if (touch)
        {
            harness.Touch(0, at, Platform.Input.TouchPhase.Ended);
        }
        else
        {
            harness.Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Left, false));
            harness.RunFrames(1);
        }
    }

    /// <summary>The screen box of the sofa's fitted box at its target, worked out from its corners.</summary>
    private static PixelRect FootprintOnScreen(EditorHarness harness, FurnitureRuntimeInstance sofa)
    {
        Rotation q = Rotation.Yaw(sofa.TargetYaw);
        Float3 c = sofa.Collider.Center, h = sofa.Collider.Size / 2f;
        var points = new List<ScreenPoint>();
        foreach (float x in new[] { -h.X, h.X })
        {
            foreach (float y in new[] { -h.Y, h.Y })
            {
                foreach (float z in new[] { -h.Z, h.Z })
                {
                    points.Add(harness.ScreenOf(sofa.Floor, sofa.TargetLocal + q * (c + new Float3(x, y, z))));
                }
            }
        }

        float xMin = points.Min(p => p.X), yMin = points.Min(p => p.Y);
        return new PixelRect(xMin, yMin, points.Max(p => p.X) - xMin, points.Max(p => p.Y) - yMin);
    }

    private static void AssertLabelsReadable(EditorHarness harness, TenvoFurnitureEditorController controller, FurnitureRuntimeInstance sofa)
    {
        WallDistanceLabelsView view = controller.WallDistanceLabels!;
        WallDistanceMarks marks = controller.WallDistances;
        Text[] shown = view.Labels.Where(l => l.Node.ActiveInHierarchy).ToArray();
        Assert.Equal(marks.Count, shown.Length);
        Assert.True(shown.Length >= 3, "the far wall, the side walls");

        PixelRect footprint = FootprintOnScreen(harness, sofa);
        PixelRect free = controller.FreeViewArea, safe = harness.Screen.SafeArea;
        float scale = controller.UiScaleFactor;
        var size = new Vector2(WallDistanceLabelsView.LabelWidthUnits, WallDistanceLabelsView.LabelHeightUnits) * scale;
        foreach (Text label in shown)
        {
            Vector2 centre = label.Node.Parent!.GetComponent<RectTransform>()!.AnchoredPosition * scale + new Vector2(safe.X, safe.Y);
            Assert.InRange(centre.X - size.X / 2f, free.X - 0.5f, free.X + free.Width - size.X + 0.5f);
            Assert.InRange(centre.Y - size.Y / 2f, free.Y - 0.5f, free.Y + free.Height - size.Y + 0.5f);
            Assert.False(DimensionLabelPlacement.Overlaps(centre, size, footprint), $"'{label.Value}' lies over the sofa at {centre}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_dragged_the_distances_show_on_screen_off_the_item_and_go_with_a_view_switch_and_the_drop(bool touch)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 5f, 3f, 0f)), 0.5f));
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            FloorRuntime floor = harness.LoadFloorModel("g", WallDistanceRooms.Square());
            FurnitureRuntimeInstance sofa = controller.Placements["s"];
            ScreenPoint from = harness.ScreenOf(floor, new Float3(5f, 0.4f, 3f)), to = harness.ScreenOf(floor, new Float3(5f, 0.4f, 6.9f));

            PressAndMove(harness, touch, from, to);
            harness.RunFrames(20);

            // Short of the far wall, the gap is a whole number of snap steps, and its line and label say so.
            float gap = 8f - 0.45f - sofa.TargetLocal.Z;
            Assert.InRange(gap, 0.2f, 1f);
            Assert.Equal(0f, gap * 4f - MathF.Round(gap * 4f), 0.01f);
            Assert.Contains(WallDistanceLabelsView.TextFor(gap), controller.WallDistanceLabels!.Labels.Where(l => l.Node.ActiveInHierarchy).Select(l => l.Value));
            SceneNode bar = controller.WallDistances.Lines.Bars[0]!;
            Assert.True(bar.ActiveInHierarchy);
            Assert.Equal(gap, bar.LocalScale.Z, 0.002f);
            AssertLabelsReadable(harness, controller, sofa);

            // A switch of view mid-drag: the labels follow into the top view as it glides, still readable.
            controller.ToggleTopView();
            harness.RunFrames(1);
            AssertLabelsReadable(harness, controller, sofa);
            harness.RunFrames(60);
            ScreenPoint moved = harness.ScreenOf(floor, new Float3(5.3f, 0.4f, 6.9f));
            PressAndMoveOn(harness, touch, moved);
            harness.RunFrames(5);
            AssertLabelsReadable(harness, controller, sofa);

            Release(harness, touch, moved);
            Assert.DoesNotContain(controller.WallDistanceLabels.Labels, l => l.Node.ActiveInHierarchy);
            Assert.False(bar.ActiveInHierarchy);
        }
    }

    // A 1000 x 600 area, a label 80 x 30, a footprint box 200..400 x 200..300.
    [Theory]
    [InlineData(410f, 250f, 700f, 250f, 555f, 250f)]   // the line's middle is clear: there
    [InlineData(390f, 250f, 700f, 250f, 545f, 250f)]   // still clear of the box at the middle
    [InlineData(300f, 250f, 300f, 700f, 300f, 475f)]   // runs off the top: the middle is clamped inside
    [InlineData(300f, 290f, 300f, 210f, 300f, 182f)]   // the box covers the whole line: a little past its wall end
    [InlineData(300f, 299f, 300f, 297f, 300f, 321f)]   // a line too short to leave the box: beside the box, on the side nearest it
    [InlineData(900f, 250f, 1100f, 250f, 960f, 250f)]  // the wall lies off screen to the right
    public void A_label_keeps_off_the_footprint_and_inside_the_free_view(float ax, float ay, float bx, float by, float x, float y)
    {
        var size = new Vector2(80f, 30f);
        var footprint = new PixelRect(200f, 200f, 200f, 100f);
        var area = new PixelRect(0f, 0f, 1000f, 600f);

        Vector2 centre = DimensionLabelPlacement.Place(new Vector2(ax, ay), new Vector2(bx, by), footprint, size, area);

        Assert.Equal(x, centre.X, 0.01f);
        Assert.Equal(y, centre.Y, 0.01f);
        Assert.False(DimensionLabelPlacement.Overlaps(centre, size, footprint));
    }

    private static void PressAndMoveOn(EditorHarness harness, bool touch, ScreenPoint to)
    {
        if (touch)
        {
            harness.Touch(0, to, Platform.Input.TouchPhase.Moved);
        }
        else
        {
            harness.Input.Next(i => i.MoveMouse(to));
            harness.RunFrames(1);
        }
    }

    /// <summary>
    /// Drag frames toward the far wall and back: once to bring every label's glyphs in, then measured,
    /// with the distances shown and without; what the frames allocate is the same.
    /// </summary>
    [Fact]
    public void The_distances_and_their_labels_allocate_nothing_per_drag_frame()
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(("s", "zk-sofa", 5f, 3f, 0f)), 0.5f));
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            FloorRuntime floor = harness.LoadFloorModel("g", WallDistanceRooms.Square());
            ScreenPoint from = harness.ScreenOf(floor, new Float3(5f, 0.4f, 3f)), to = harness.ScreenOf(floor, new Float3(5f, 0.4f, 6.9f));
            ScreenPoint[] path = [.. Enumerable.Range(0, 40).Select(s => from + (to - from) * (MathF.Abs(20 - s) / 20f))];
            PressAndMove(harness, touch: false, from, from);
            long DragFrames()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                foreach (ScreenPoint p in path)
                {
                    PressAndMoveOn(harness, touch: false, p);
                }

                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // The least of three passes each: a test beside this one may fill a shared glyph cache meanwhile.
            DragFrames();
            long shown = Enumerable.Range(0, 3).Min(_ => DragFrames());
            Assert.Contains(controller.WallDistanceLabels!.Labels, l => l.Node.ActiveInHierarchy);
            controller.WallDistances.Enabled = false;
            DragFrames();
            long hidden = Enumerable.Range(0, 3).Min(_ => DragFrames());
            Assert.Equal(hidden, shown);
        }
    }
}
