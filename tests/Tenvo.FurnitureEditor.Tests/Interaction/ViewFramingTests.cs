/*
 * Checks that the camera fits the floor into the part of the window the panels leave free, in
 * perspective and from above. Most tests start an editor at a given window size, change the view,
 * the drawer or the window, run enough frames for the glide to end, and then project the floor
 * region's corners to pixels. Those pixels are measured against the free area the controller
 * reports, which gives a fill ratio and an offset from the middle. Other tests follow the glide
 * frame by frame, or check that a view the user has moved keeps its own distance and angles until
 * a reset.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

/// <summary>The view framed in the free area between the panels, at real window sizes and the default density.</summary>
public class ViewFramingTests
{
    // A 20 m x 16 m floor from (1, 1) to (21, 17) without a model: framed in perspective as a
    // box 2.4 m tall around 0.1 m above the floor, from above as the floor itself.
    private const string Floor = """
        { "property": { "floors": [ { "floorId": "g", "editableArea": { "points": [
          { "x": 1, "z": 1 }, { "x": 21, "z": 1 }, { "x": 21, "z": 17 }, { "x": 1, "z": 17 } ] },
          "renderBounds": { "min": { "x": 1, "y": 0, "z": 1 }, "max": { "x": 1, "y": 0, "z": 1 } } } ] }, "layout": {} }
        """;

    /// <summary>
    /// Enough frames for a glide to finish: the tests that run this many expect the final framing
    /// right after. Slowing the glide down would mean raising this number too.
    /// </summary>
    private const int GlideFrames = 30;

    private static readonly Aabb PerspectiveRegion = Aabb.FromMinMax(new Float3(1f, -1.1f, 1f), new Float3(21f, 1.3f, 17f));
    /// <summary>
    /// The region has no height, so its eight corners fall on four points; the measuring code
    /// treats it like the perspective box all the same.
    /// </summary>
    private static readonly Aabb TopRegion = Aabb.FromMinMax(new Float3(1f, 0f, 1f), new Float3(21f, 0f, 17f));

    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start(int width, int height)
    {
        EditorHarness harness = EditorHarness.Desktop(Floor);
        // The window size is set before the editor starts, so the very first framing is already
        // made for it and needs no glide.
        harness.Screen.Width = width;
        harness.Screen.Height = height;
        return (harness, harness.Start());
    }

    private static Camera CameraOf(EditorHarness harness) => harness.World.FindComponents<Camera>().Single();

    /// <summary>
    /// How far the region's corners reach from the free area's middle, as a fraction of its half
    /// width or height, whichever is more; and how far (pixels) the middle of where they show is
    /// from the area's middle.
    /// </summary>
    private static float Reach(EditorHarness harness, TenvoFurnitureEditorController controller, out float offCentre)
    {
        Camera camera = CameraOf(harness);
        PixelRect area = controller.FreeViewArea;
        // A box has eight corners, and which box counts depends on the camera: the flat floor when
        // it is orthographic, the taller region otherwise.
        Span<Float3> corners = stackalloc Float3[8];
        (camera.Orthographic ? TopRegion : PerspectiveRegion).GetCorners(corners);
        float reach = 0f;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (Float3 corner in corners)
        {
            Float3 p = camera.WorldToScreenPoint(corner);
            (xMin, xMax, yMin, yMax) = (MathF.Min(xMin, p.X), MathF.Max(xMax, p.X), MathF.Min(yMin, p.Y), MathF.Max(yMax, p.Y));
            // A point behind the camera still projects to some x and y, which could fall inside
            // the area by chance, so depth is checked before the reach is trusted.
            Assert.True(p.Z > camera.NearClipPlane, $"{corner} lies behind the camera");
            // A reach of 1 lies on the area's edge. In an area 800 pixels wide with its middle at
            // 500, a corner at 860 reaches 360 / 400 = 0.9.
            reach = MathF.Max(reach, MathF.Max(
                MathF.Abs(p.X - (area.X + area.Width / 2f)) / (area.Width / 2f),
                MathF.Abs(p.Y - (area.Y + area.Height / 2f)) / (area.Height / 2f)));
        }

        // The middle is that of the rectangle around all projected corners, not their average,
        // since perspective crowds the far corners together.
        offCentre = MathF.Max(MathF.Abs((xMin + xMax) / 2f - (area.X + area.Width / 2f)), MathF.Abs((yMin + yMax) / 2f - (area.Y + area.Height / 2f)));
        return reach;
    }

    private static void AssertFramed(EditorHarness harness, TenvoFurnitureEditorController controller, string when)
    {
        // Inside, with a tenth to spare, in the middle, and not needlessly small.
        float reach = Reach(harness, controller, out float offCentre);
        // With a tenth to spare the largest reach is 1 / 1.1, about 0.909. Together with the lower
        // limit of 0.89 this leaves a narrow band, so a view that is too far away fails as well as
        // one too close.
        Assert.True(reach <= 1f / 1.1f + 0.002f, $"{when}: a corner reaches {reach} of the free area's half size");
        Assert.True(offCentre < 1f, $"{when}: the region shows {offCentre} pixels off the free area's middle");
        Assert.True(reach >= 0.89f, $"{when}: the region fills only {reach} of the free area");
    }

    public static TheoryData<int, int, bool, bool, bool> Framings()
    {
        // Three window sizes, two views, two drawer states, and with or without a reset make 24
        // cases.
        var cases = new TheoryData<int, int, bool, bool, bool>();
        foreach ((int w, int h) in new[] { (1280, 800), (1920, 1080), (800, 1280) })
        {
            foreach (bool topView in new[] { false, true })
            {
                foreach (bool drawerOpen in new[] { false, true })
                {
                    cases.Add(w, h, topView, drawerOpen, false);
                    cases.Add(w, h, topView, drawerOpen, true);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Framings))]
    public void Every_corner_of_the_framed_region_shows_inside_the_free_area(int width, int height, bool topView, bool drawerOpen, bool afterReset)
    {
        var (harness, controller) = Start(width, height);
        using (harness)
        {
            AssertFramed(harness, controller, "at start-up");
            if (topView)
            {
                controller.ToggleTopView();
            }

            if (drawerOpen)
            {
                controller.ToggleCatalogCollapsed();
                // Opening the drawer changes the free area, and the camera follows over several
                // frames; measuring at once would catch it halfway.
                harness.RunFrames(GlideFrames);
            }

            if (afterReset)
            {
                // Lost in a corner first.
                controller.OrbitCamera(new ScreenPoint(300f, -200f));
                controller.ApplyZoom(-20f);
                controller.PanCamera(new ScreenPoint(250f, 120f));
                // No frame runs between this and the check, so the reset has to put the camera in
                // place at once instead of gliding.
                controller.ResetCameraFromButton();
            }

            AssertFramed(harness, controller, $"{width} x {height}, {(topView ? "top view" : "perspective")}, drawer {(drawerOpen ? "open" : "closed")}");
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void The_free_area_is_clear_of_the_top_bar_the_drawer_and_the_floating_controls(int width, int height)
    {
        var (harness, controller) = Start(width, height);
        using (harness)
        {
            // The closed state has to come first: the drawer starts closed and is toggled just
            // once, on the second pass.
            foreach (bool open in new[] { false, true })
            {
                if (open)
                {
                    controller.ToggleCatalogCollapsed();
                }

                PixelRect area = controller.FreeViewArea;
                float scale = controller.UiScaleFactor;
                // The free area is in screen pixels while the panels are in scaled interface
                // units, so it is divided by the scale before the two are compared. At a scale of
                // 2, 800 pixels become 400 units.
                var free = new UiRect(area.X / scale, area.Y / scale, (area.X + area.Width) / scale, (area.Y + area.Height) / scale);
                foreach (RectTransform panel in new[] { controller.TopBar!.Bar, controller.InventoryDrawer!.Panel, controller.FloatingControls!.Group })
                {
                    UiRect overlap = free.Intersect(panel.Rect);
                    // Rectangles that merely touch are allowed: it counts as covering only when
                    // the overlap is more than 0.01 in both directions.
                    Assert.False(overlap.Width > 0.01f && overlap.Height > 0.01f, $"drawer open {open}: {panel.Node.Name} {panel.Rect} covers part of {free}");
                }

                // Between the bar and what stands on the drawer, the full width on a landscape screen.
                Assert.Equal(controller.TopBar.Bar.Rect.YMin, free.YMax, 2);
                Assert.True(free.Height > 0.2f * height / scale, $"drawer open {open}: {free} leaves the room little height");
                // The width is checked on landscape windows only. There the drawer plus an inset
                // on both sides spans the full width, and the free area must match it.
                Assert.True(width < height || free.Width == controller.InventoryDrawer.Panel.Rect.Width + 2f * controller.InventoryDrawer.BottomInset, $"{free}");
            }
        }
    }

    [Fact]
    public void Opening_the_drawer_glides_the_framing_to_the_smaller_area_without_a_jump()
    {
        var (harness, controller) = Start(1280, 800);
        using (harness)
        {
            Camera camera = CameraOf(harness);
            float distanceBefore = controller.CameraRig.OrbitDistance, shiftBefore = camera.LensShift.Y;
            controller.ToggleCatalogCollapsed();
            // The values from before the toggle open both lists, so the first frame's step is
            // checked like the others.
            var distances = new List<float> { distanceBefore };
            var shifts = new List<float> { shiftBefore };
            for (int i = 0; i < GlideFrames; i++)
            {
                harness.RunFrames(1);
                distances.Add(controller.CameraRig.OrbitDistance);
                shifts.Add(camera.LensShift.Y);
            }

            // Farther away, the axis higher up; step by step, none of them a jump.
            float distanceAfter = distances[^1], shiftAfter = shifts[^1];
            // The toggle must have a clear effect, at least a fifth more distance; with no change
            // at all, the step limits below would be meaningless.
            Assert.True(distanceAfter > distanceBefore * 1.2f && shiftAfter > shiftBefore + 0.1f, $"from {distanceBefore}, {shiftBefore} to {distanceAfter}, {shiftAfter}");
            for (int i = 1; i < distances.Count; i++)
            {
                // Values may never go back, which rules out overshooting, and no step may exceed
                // 15 percent of the whole change. Six such steps reach only 90 percent, so the
                // glide needs at least seven.
                Assert.True(distances[i] >= distances[i - 1] && distances[i] - distances[i - 1] <= 0.15f * (distanceAfter - distanceBefore), $"frame {i}: {distances[i - 1]} to {distances[i]}");
                Assert.True(shifts[i] >= shifts[i - 1] && shifts[i] - shifts[i - 1] <= 0.15f * (shiftAfter - shiftBefore), $"frame {i}: shift {shifts[i - 1]} to {shifts[i]}");
            }

            // It ends where a reset in the open drawer's area would put it.
            AssertFramed(harness, controller, "after the glide");
            // The reset takes effect at once, so the values read next are the ones the glide
            // should have arrived at by itself.
            controller.ResetCamera();
            Assert.Equal(controller.CameraRig.OrbitDistance, distanceAfter, 3);
            Assert.Equal(camera.LensShift.Y, shiftAfter, 4);
        }
    }

    public static TheoryData<string> UserMoves => ["zoom", "orbit", "pan", "top-view zoom"];

    [Theory]
    [MemberData(nameof(UserMoves))]
    public void A_users_own_view_survives_a_drawer_toggle_while_its_middle_moves_and_a_reset_fits_again(string move)
    {
        var (harness, controller) = Start(1280, 800);
        using (harness)
        {
            Camera camera = CameraOf(harness);
            switch (move)
            {
                case "zoom": controller.ApplyZoom(-4f); break;
                case "orbit": controller.OrbitCamera(new ScreenPoint(120f, 60f)); break;
                case "pan": controller.PanCamera(new ScreenPoint(-90f, 40f)); break;
                default:
                    controller.ToggleTopView();
                    controller.ApplyZoom(-4f);
                    break;
            }

            CameraRigState mine = controller.CameraRig;
            (float X, float Y) where = WhereInTheFreeArea(mine.TopView ? mine.TopViewTarget : mine.OrbitTarget);
            // The user's view and the place of its target are read before this toggle, since both
            // are compared with what the glide leaves behind.
            controller.ToggleCatalogCollapsed();
            harness.RunFrames(GlideFrames);

            // The view the user moved is theirs; the other one, untouched, fits the new area.
            CameraRigState now = controller.CameraRig;
            if (mine.TopView)
            {
                Assert.Equal((mine.TopViewTarget, mine.TopViewSize), (now.TopViewTarget, now.TopViewSize));
            }
            else
            {
                // Target, distance and both angles must be exactly equal: the glide may shift the
                // picture but not touch what the user set.
                Assert.Equal((mine.OrbitTarget, mine.OrbitDistance, mine.OrbitYaw, mine.OrbitPitch), (now.OrbitTarget, now.OrbitDistance, now.OrbitYaw, now.OrbitPitch));
            }

            // The target shows where it did in the smaller area.
            (float X, float Y) whereNow = WhereInTheFreeArea(mine.TopView ? mine.TopViewTarget : mine.OrbitTarget);
            // The places are fractions of the free area, so a target a quarter of the way up the
            // old area must show a quarter of the way up the smaller one.
            Assert.Equal(where.X, whereNow.X, 3);
            Assert.Equal(where.Y, whereNow.Y, 3);

            if (move is "zoom" or "orbit")
            {
                // No frame runs after the switch, so the top view has to be fitted to the new area
                // already. The second toggle returns to perspective for the reset below.
                controller.ToggleTopView();
                AssertFramed(harness, controller, "the top view, left alone");
                controller.ToggleTopView();
            }

            controller.ResetCameraFromButton();
            AssertFramed(harness, controller, "after the reset");
        }

        (float X, float Y) WhereInTheFreeArea(Float3 world)
        {
            PixelRect area = controller.FreeViewArea;
            Float3 p = CameraOf(harness).WorldToScreenPoint(world);
            // Gives 0 at the area's lower x or y edge and 1 at its upper one, which makes places
            // in areas of different size comparable.
            return ((p.X - area.X) / area.Width, (p.Y - area.Y) / area.Height);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_window_turns_tall_the_view_glides_into_the_new_free_area(bool topView)
    {
        var (harness, controller) = Start(1280, 800);
        using (harness)
        {
            if (topView)
            {
                controller.ToggleTopView();
            }

            harness.Screen.Width = 800;
            harness.Screen.Height = 1280;
            // Nothing tells the controller about the new window size; it has to notice the change
            // while these frames run.
            harness.RunFrames(GlideFrames);

            // The floating controls standing in a column show that the tall layout is in use, so
            // the framing is measured against the new panels.
            Assert.True(controller.FloatingControls!.Column);
            AssertFramed(harness, controller, "after the resize");
        }
    }

    [Fact]
    public void A_zoom_during_the_glide_is_kept_while_the_middle_moves_on()
    {
        var (harness, controller) = Start(1280, 800);
        using (harness)
        {
            controller.ToggleCatalogCollapsed();
            // Five frames leave the glide under way, so the zoom lands while the distance is still
            // being moved.
            harness.RunFrames(5);
            controller.ApplyZoom(-2f);
            float mine = controller.CameraRig.OrbitDistance;
            harness.RunFrames(GlideFrames);

            // The distance must stay exactly as the zoom left it through all the later frames, so
            // the glide has to let go of it while still moving the middle.
            Assert.Equal(mine, controller.CameraRig.OrbitDistance);
            PixelRect area = controller.FreeViewArea;
            float y = CameraOf(harness).WorldToScreenPoint(controller.CameraRig.OrbitTarget).Y;
            // The user's distance no longer fits the area, so only the target's height is checked,
            // and loosely: between 30 and 70 percent of the way up.
            Assert.True(y > area.Y + 0.3f * area.Height && y < area.Y + 0.7f * area.Height, $"the target shows at {y} in {area}");
        }
    }

    [Fact]
    public void In_the_top_view_the_floor_still_follows_the_pointer_exactly_off_the_middle()
    {
        var (harness, controller) = Start(1280, 800);
        using (harness)
        {
            controller.ToggleTopView();
            Camera camera = CameraOf(harness);
            // The drawer and the bar put the free area's middle off the window's, so this point on
            // the floor tests the pan with a shifted view.
            Float3 before = camera.WorldToScreenPoint(new Float3(4f, 0f, 5f));
            controller.PanCamera(new ScreenPoint(70f, -45f));
            Float3 after = camera.WorldToScreenPoint(new Float3(4f, 0f, 5f));
            // The same floor point must move by just the pointer's 70 and -45 pixels, to two
            // decimals; the different signs and sizes would reveal a flipped or swapped axis.
            Assert.Equal(before.X + 70f, after.X, 2);
            Assert.Equal(before.Y - 45f, after.Y, 2);
        }
    }
}
