/*
 * Checks the preview shown while an armed item hovers over a floor: a ghost node under the floor's
 * root, plus wall-distance bars and labels. Tests start a harness and controller, arm an item by
 * id, turn a floor point into a screen point, and hover there for one frame. Several then click
 * the same screen point and compare the placed item with what the preview showed. Preview values
 * have to be read before that click, because placing the item takes the preview down. The
 * remaining tests cover what hides the preview or keeps it from appearing.
 */
using Tenvo.FurnitureEditor.Tests.Placement;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Tests.Ui;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class PlacingPreviewTests
{
    /// <summary>
    /// Compared exactly with the ghost material's colour, so a change of tint in the editor must be
    /// repeated here.
    /// </summary>
    private static readonly Rgba Allowed = new(0.3f, 0.78f, 0.45f, 1f);
    private static readonly Rgba Blocked = new(0.85f, 0.31f, 0.31f, 1f);

    /// <summary>The square room with its boundary walls outside its own, a box taking (3, 3) when asked.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(params (string, string, float, float, float)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(placements), 0.5f));
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, harness.LoadFloorModel("g", WallDistanceRooms.Square()));
    }

    /// <summary>
    /// Queues the mouse position and then runs a single frame, so whatever a test checks next has
    /// to be up to date within that one frame.
    /// </summary>
    private static void Hover(EditorHarness harness, ScreenPoint point)
    {
        harness.Input.Next(i => i.MoveMouse(point));
        harness.RunFrames(1);
    }

    /// <summary>
    /// Gives null while the floor has no ghost yet, and throws if a second one is ever added, so a
    /// duplicated ghost fails the test that looks for it.
    /// </summary>
    private static SceneNode? Ghost(FloorRuntime floor) => floor.Root.Children.SingleOrDefault(n => n.Name == PlacementGhost.PlacementGhostName);

    /// <summary>
    /// Inactive labels are filtered out because label nodes can exist without showing. The order of
    /// the view's own list is kept, and one test compares it with the order of the measured gaps.
    /// </summary>
    private static string[] Labels(TenvoFurnitureEditorController controller) =>
        controller.WallDistanceLabels!.Labels.Where(l => l.Node.ActiveInHierarchy).Select(l => l.Value).ToArray();

    /// <summary>
    /// A ghost alone is not enough: at least one distance label must show with it, so both halves
    /// of the preview are checked together.
    /// </summary>
    private static void AssertShown(FloorRuntime floor, TenvoFurnitureEditorController controller, Rgba color)
    {
        SceneNode ghost = Ghost(floor) ?? throw new InvalidOperationException("no ghost was made");
        Assert.True(ghost.ActiveInHierarchy);
        Assert.Equal(color, ghost.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.NotEmpty(Labels(controller));
    }

    /// <summary>
    /// A ghost that was never made counts as hidden, as does an inactive one. The bars are checked
    /// apart from the labels, and empty slots among them are allowed.
    /// </summary>
    private static void AssertHidden(FloorRuntime floor, TenvoFurnitureEditorController controller)
    {
        Assert.False(Ghost(floor)?.ActiveInHierarchy ?? false, "the ghost shows");
        Assert.Empty(Labels(controller));
        Assert.DoesNotContain(controller.WallDistances.Lines.Bars, b => b?.ActiveInHierarchy == true);
    }

    // The sofa is 0.9 m deep; its gap to the far wall at z 8 under the pointer, and the one a click gives.
    [Theory]
    [InlineData(0.62f, true, 0.5f)]
    [InlineData(0.7f, true, 0.75f)]
    [InlineData(0.08f, true, 0f)]
    [InlineData(1.3f, true, 1.3f)]    // beyond 1 m the grid alone: 8 - 0.45 - 1.3 = 6.25 lies on it
    [InlineData(0.62f, false, 0.62f)]
    public void Hovering_an_armed_sofa_near_a_wall_shows_the_gap_a_click_then_gives(float pointerGap, bool snap, float placedGap)
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            // Snapping is taken to be on when the harness starts, so one toggle turns it off for
            // the last row.
            if (!snap)
            {
                controller.ToggleGridSnapping();
            }

            harness.Arm("zk-sofa");
            // Works back from the wanted gap to the sofa's centre: for 0.62 the pointer goes to z
            // 8 - 0.45 - 0.62 = 6.93. The placed gap is then 0.5, which is 0.12 away, rather than
            // 0.75, which is 0.13 away.
            ScreenPoint pointer = harness.ScreenOf(floor, new Float3(5f, 0f, 8f - 0.45f - pointerGap));
            Hover(harness, pointer);

            AssertShown(floor, controller, Allowed);
            // Kept from before the click, so the text the user saw can be matched below with the
            // gap of the sofa really placed.
            string[] labels = Labels(controller);
            Assert.Contains(WallDistanceLabelsView.TextFor(placedGap), labels);
            Assert.Equal(placedGap, controller.WallDistances.Gaps[0].Meters, 0.002f);

            harness.Click(pointer);

            FurnitureRuntimeInstance sofa = controller.Placements[controller.SelectedPlacementId];
            // Measured afresh from the placed sofa's target and not taken from the controller's
            // gaps, so an error in the measuring code can't confirm itself. A gap of 0.75 means a
            // target at z 6.8.
            float gap = 8f - 0.45f - sofa.TargetLocal.Z;
            Assert.Equal(placedGap, gap, 0.002f);
            Assert.Contains(WallDistanceLabelsView.TextFor(gap), labels);
            AssertHidden(floor, controller);
        }
    }

    // Coffee tables (1 x 0.45 m): in the open, taken by the box and moved aside, near one wall, in a corner.
    [Theory]
    [InlineData(6.1f, 4.4f)]
    [InlineData(3f, 3f)]
    [InlineData(0.8f, 2.2f)]
    [InlineData(9.3f, 7.5f)]
    public void The_preview_stands_where_the_click_places_and_measures_what_it_gets(float x, float z)
    {
        // The box matters to the (3, 3) row, where the table can't stand under the pointer and
        // both preview and click must settle on the same other spot.
        var (harness, controller, floor) = Start(("box", "zk-box", 3f, 3f, 0f));
        using (harness)
        {
            harness.Arm("zk-coffee-table");
            ScreenPoint pointer = harness.ScreenOf(floor, new Float3(x, 0f, z));
            Hover(harness, pointer);

            AssertShown(floor, controller, Allowed);
            Float3 ghost = Ghost(floor)!.LocalPosition;
            // Copied to an array, so that what the click does to the controller's gaps can't
            // change what is compared later.
            WallGap[] previewed = controller.WallDistances.Gaps.ToArray();
            string[] labels = Labels(controller);

            harness.Click(pointer);

            FurnitureRuntimeInstance table = controller.Placements[controller.SelectedPlacementId];
            Assert.Equal(table.TargetLocal.X, ghost.X, 0.0001f);
            Assert.Equal(table.TargetLocal.Z, ghost.Z, 0.0001f);
            var gaps = new WallGap[TenvoFurnitureEditorController.WallSides];
            // Fills the buffer from the front and returns how many gaps it found. Entries past
            // that count are not results, hence the slices below.
            int count = controller.MeasureWallGaps(table, table.TargetLocal, 0f, TenvoFurnitureEditorController.MaxWallDistanceMeters, gaps);
            // Compares whole sequences, so a missing label, an extra one or a different order
            // fails as well as a wrong text.
            Assert.Equal(gaps[..count].Select(g => WallDistanceLabelsView.TextFor(g.Meters)), labels);
            Assert.Equal(gaps[..count].Select(g => g.Normal), previewed.Select(g => g.Normal));
        }
    }

    [Fact]
    public void Where_no_spot_is_free_the_preview_is_red_where_the_click_puts_it()
    {
        // The box is 1 m wide and stands in the middle of a 1.2 m floor, which leaves 0.1 m on
        // each side and no room for a second one.
        string tiny = TestSessions.WithFloorSize(TestSessions.OneFloor(("box", "zk-box", 0.6f, 0.6f, 0f)), 1.2f, 1.2f);
        EditorHarness harness = EditorHarness.Desktop(tiny);
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            FloorRuntime floor = controller.Floors["g"];
            harness.Arm("zk-box");
            ScreenPoint pointer = harness.ScreenOf(floor, new Float3(0.6f, 0f, 0.6f));
            Hover(harness, pointer);

            AssertShown(floor, controller, Blocked);
            Float3 ghost = Ghost(floor)!.LocalPosition;
            harness.Click(pointer);
            Float3 placed = controller.Placements[controller.SelectedPlacementId].TargetLocal;
            // Even with no free spot the click places the item, and its x and z must equal the red
            // ghost's exactly, without a tolerance.
            Assert.Equal((placed.X, placed.Z), (ghost.X, ghost.Z));
        }
    }

    [Fact]
    public void Under_a_still_mouse_the_preview_follows_the_view()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Arm("zk-sofa");
            ScreenPoint pointer = harness.ScreenOf(floor, new Float3(5f, 0f, 7f));
            Hover(harness, pointer);
            Float3 before = Ghost(floor)!.LocalPosition;

            controller.ToggleTopView();
            // No mouse input is queued here, so only the change of view can move the ghost.
            harness.RunFrames(60);

            Float3 ghost = Ghost(floor)!.LocalPosition;
            // Without this check, a ghost and a click that both ignored the new view could still
            // agree below.
            Assert.NotEqual(before, ghost);
            harness.Click(pointer);
            Float3 placed = controller.Placements[controller.SelectedPlacementId].TargetLocal;
            Assert.Equal((placed.X, placed.Z), (ghost.X, ghost.Z));
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below. A name without one would leave the preview
    /// standing and fail the final check.
    /// </summary>
    public static TheoryData<string> Leaving => ["drawer", "off the floor", "button down", "escape", "clear", "floor switch"];

    [Theory]
    [MemberData(nameof(Leaving))]
    public void The_preview_goes_when_the_mouse_leaves_the_floor_a_button_is_down_or_the_tile_is_disarmed(string how)
    {
        // The second floor is there for the floor switch row; the rest of the test stays on "g".
        EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"]));
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            FloorRuntime floor = controller.Floors["g"];
            ScreenPoint pointer = harness.ScreenOf(floor, new Float3(5f, 0f, 4f));
            ScreenPoint drawer = UiChecks.ScreenCenter(controller, controller.InventoryDrawer!.Panel.Node);
            if (how == "drawer")
            {
                // Zoomed in until the floor lies under the drawer too, so only the drawer hides it.
                for (int step = 0; step < 8; step++)
                {
                    harness.Input.Next(i =>
                    {
                        i.MoveMouse(pointer);
                        i.Wheel = 3f;
                    });
                    harness.RunFrames(30);
                }

                // Proves that the drawer's centre now has floor behind it, so the preview can't
                // vanish merely because the ray missed.
                Assert.True(controller.TryRaycastActiveFloor(drawer, floor, out _));
                // Zooming moved the view, so the screen point of the same floor spot has to be
                // worked out again.
                pointer = harness.ScreenOf(floor, new Float3(5f, 0f, 4f));
            }

            harness.Arm("zk-sofa");
            Hover(harness, pointer);
            AssertShown(floor, controller, Allowed);

            // One frame each: the preview goes in the frame that takes it away.
            switch (how)
            {
                case "drawer":
                    Hover(harness, drawer);
                    break;
                case "off the floor":
                    Hover(harness, harness.ScreenOf(floor, new Float3(5f, 0f, 40f)));
                    break;
                case "button down":
                    harness.Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Left, true));
                    harness.RunFrames(1);
                    break;
                case "escape":
                    harness.Input.Next(i => i.SetKey(Platform.Input.Key.Escape, true));
                    harness.RunFrames(1);
                    break;
                // This case and the floor switch run no frame, so the preview has to go within the
                // call itself.
                case "clear":
                    controller.InventoryDrawer!.Clear.Click();
                    break;
                case "floor switch":
                    controller.SetActiveFloor("up");
                    break;
            }

            AssertHidden(floor, controller);
        }
    }

    [Theory]
    [InlineData("zk-sofa", true)]
    [InlineData("zk-lamp-wall", false)]
    [InlineData("zk-ceiling-light", false)]
    public void Touch_screens_and_wall_and_ceiling_items_show_no_preview(string item, bool touch)
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Input.TouchSupported = touch;
            harness.Arm(item);
            // The still-mouse test gets a sofa ghost at this same floor point, so its absence here
            // comes from the touch setting or the kind of item.
            Hover(harness, harness.ScreenOf(floor, new Float3(5f, 0f, 7f)));

            AssertHidden(floor, controller);
        }
    }
}
