/*
 * Measures the laid-out rectangles of the top bar, drawer, floating controls, selection pill and
 * status toast, and compares them with numbers worked out from the screen size. The tests open the
 * editor through StartAtScaleOne, so pixels and canvas units agree; the last one sets the density
 * itself to check the scale. A test usually selects, toggles or shows something, lays the canvas
 * out and then reads rectangles through RectOf. Y grows upward from the bottom edge, so YMax is a
 * part's top. Several positions depend on the drawer's height, because pill and controls stand 18
 * above it, and a change there moves the numbers of more than one test.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.ScreenRig;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>Where the parts of the editor's screen lie, at one pixel per canvas unit on a screen that is all safe area.</summary>
public class ScreenGeometryTests
{
    /// <summary>
    /// Compares the four edges one by one, so a failure names the edge that moved.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual, string what)
    {
        AssertNear(expected.XMin, actual.XMin, what + " left");
        AssertNear(expected.YMin, actual.YMin, what + " bottom");
        AssertNear(expected.XMax, actual.XMax, what + " right");
        AssertNear(expected.YMax, actual.YMax, what + " top");
    }

    /// <summary>
    /// Turns a corner and a size into the edges UiRect takes: Box(18, 291, 401, 134) runs from 18
    /// to 419 across and from 291 to 425 up.
    /// </summary>
    private static UiRect Box(float left, float bottom, float width, float height) => new(left, bottom, left + width, bottom + height);

    [Theory]
    [InlineData(540, 1150)]
    [InlineData(1200, 540)]
    [InlineData(400, 800)]
    public void The_top_bar_spans_the_safe_top_with_the_tab_strip_taking_what_Close_and_Save_leave(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            TopBarView bar = controller.TopBar!;
            UiRect barRect = RectOf(bar.Bar);
            // On a 540 by 1150 screen the bar runs from 16 to 524 across and from 1038 to 1132 up.
            AssertRect(new UiRect(16f, height - 18f - 94f, width - 16f, height - 18f), barRect, "bar");

            // 18 at each end, 8 above and below, 10 between the strip, Close and Save.
            float middle = barRect.Center.Y;
            UiRect save = RectOf(bar.Save), close = RectOf(bar.Close), strip = RectOf(bar.TabStrip);
            // Worked from the right edge inward: 34 is the bar's 16 inset plus its 18 margin. At
            // 540 wide, Save runs from 336 to 506 and Close, a gap of 10 further left, from 254 to
            // 326.
            AssertRect(Box(width - 34f - 170f, middle - 36f, 170f, 72f), save, "Save");
            AssertRect(Box(save.XMin - 10f - 72f, middle - 36f, 72f, 72f), close, "Close");
            AssertNear(34f, strip.XMin, "strip left");
            // 298 is what the strip cannot have: two margins of 18, two gaps of 10, Close at 72
            // and Save at 170. A 540-wide screen has a 508-wide bar, which leaves 210.
            AssertNear(barRect.Width - 298f, strip.Width, "strip width");
            AssertNear(close.XMin - 10f, strip.XMax, "strip right");
            Assert.True(strip.YMin >= barRect.YMin + 8f - 0.01f && strip.YMax <= barRect.YMax - 8f + 0.01f, $"strip {strip} within the bar's 8-unit margins");
        }
    }

    [Fact]
    public void Only_the_bars_buttons_and_strip_take_a_press_not_its_own_background()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            TopBarView bar = controller.TopBar!;
            UiRect barRect = RectOf(bar.Bar), save = RectOf(bar.Save), close = RectOf(bar.Close);
            EventSystem events = controller.InterfaceEvents!;
            // Asks the event system whether a screen point hits the interface. Canvas coordinates
            // can be passed straight in because the scale is one.
            bool Over(float x, float y) => events.IsOverInterface(new ScreenPoint(x, y));

            Assert.True(Over(save.Center.X, save.Center.Y), "Save");
            Assert.True(Over(RectOf(bar.TabStrip).Center.X, barRect.Center.Y), "tab strip");
            // The probe points lie midway in the free space: 9 into the 18 margin, 4 into the 8
            // above and below the buttons, 5 into the 10 between Close and Save. A background that
            // took presses would answer true at all five.
            Assert.False(Over(barRect.XMin + 9f, barRect.Center.Y), "left margin");
            Assert.False(Over(barRect.XMax - 9f, barRect.Center.Y), "right margin");
            Assert.False(Over(save.Center.X, barRect.YMax - 4f), "top margin above Save");
            Assert.False(Over(save.Center.X, barRect.YMin + 4f), "bottom margin below Save");
            Assert.False(Over(close.XMax + 5f, barRect.Center.Y), "gap between Close and Save");
        }
    }

    /// <summary>
    /// Floors are given in payload order and tab names in the expected order from left to right. In
    /// the first row the levels 2, 0, 1 sort to Ground, Upper, Attic.
    /// </summary>
    public static TheoryData<(string Id, string? Name, int Level)[], string[]> TabOrders => new()
    {
        { [("a", "Attic", 2), ("g", "Ground", 0), ("u", "Upper", 1)], ["Ground", "Upper", "Attic"] },
        // Floors on one level keep their payload order, also behind a lower level.
        { [("x", "West wing", 1), ("y", "East wing", 1), ("b", "Basement", -1), ("z", "Annex", 1)], ["Basement", "West wing", "East wing", "Annex"] },
    };

    [Theory]
    [MemberData(nameof(TabOrders))]
    public void Floor_tabs_run_from_the_lowest_level_up_and_switch_to_their_floor((string Id, string? Name, int Level)[] floors, string[] tabs)
    {
        var (harness, controller) = StartAtScaleOne(WithFloors(floors), 1200, 540);
        using (harness)
        {
            List<Button> buttons = [.. controller.TopBar!.Tabs.Node.Children.Select(c => c.GetComponent<Button>()!)];
            Assert.Equal(tabs, buttons.Select(b => b.Node.FindChild("Label")!.GetComponent<Text>()!.Value));

            // Laid out left to right in that order.
            float[] lefts = [.. buttons.Select(b => RectOf(b).XMin)];
            // The labels prove the order of the children; comparing the left edges with a sorted
            // copy proves that the same order shows on the screen.
            Assert.Equal(lefts.Order(), lefts);

            // The last tab opens the floor named on it.
            string lastId = floors.Single(f => f.Name == tabs[^1]).Id;
            // Single finds the floor by its name, so names must be unique within a data row. The
            // click takes the same path as a user's press and must change the session's active
            // floor.
            ClickOn(harness, buttons[^1].Node);
            Assert.Equal(lastId, controller.Session!.layout!.lastActiveFloorId);
        }
    }

    [Theory]
    [InlineData("A")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Upper mezzanine and guest suite")]
    public void A_tab_is_as_wide_as_its_name_and_its_margins_but_never_under_120(string? name)
    {
        var (harness, controller) = StartAtScaleOne(WithFloors(("f", name, 0)), 1200, 540);
        using (harness)
        {
            // The tab's text is 24 points, the button size for a 72-unit height.
            float textWidth = new TextLayout().PreferredWidth(name ?? "", harness.Services.Fonts.Face(FontStyle.Normal), 24f);
            // 43.2 is the room for both margins. Text up to 76.8 wide therefore gets the least
            // width, as 76.8 + 43.2 = 120, and the result is rounded last. A null name is measured
            // as empty text.
            float expected = InterfaceKit.RoundEven(MathF.Max(120f, textWidth + 43.2f));

            UiRect tab = RectOf(controller.TopBar!.Tabs.Node.Children.Single().GetComponent<RectTransform>()!);
            AssertNear(expected, tab.Width, "tab width");
            // The pattern skips null, empty and one-letter names, which may stay at the least
            // width; the long name has to exceed it.
            if (name is { Length: > 1 })
            {
                Assert.True(tab.Width > 120f, $"a long name widens its tab ({tab.Width})");
            }
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    public void Many_tabs_scroll_inside_the_strip_and_Close_and_Save_keep_their_place(int floorCount)
    {
        // Declared outside the using block so the places measured with a single tab outlive that
        // editor and can be compared with the crowded one.
        UiRect close, save;
        var (one, oneController) = StartAtScaleOne(WithFloors(("f0", "Floor 0", 0)), 540, 1150);
        using (one)
        {
            (close, save) = (RectOf(oneController.TopBar!.Close), RectOf(oneController.TopBar.Save));
        }

        // Floor i lies on level i, so the tabs keep the order in which the floors are listed.
        var floors = Enumerable.Range(0, floorCount).Select(i => ($"f{i}", (string?)$"Floor {i}", i)).ToArray();
        var (harness, controller) = StartAtScaleOne(WithFloors(floors), 540, 1150);
        using (harness)
        {
            TopBarView bar = controller.TopBar!;
            Assert.Equal(floorCount, bar.Tabs.Node.Children.Count);
            UiRect viewport = RectOf(bar.TabStrip);
            // The tabs must overflow the strip, or the scrolling checked below would have nowhere
            // to go.
            Assert.True(RectOf(bar.Tabs).Width > viewport.Width, $"the tabs ({RectOf(bar.Tabs).Width}) are wider than the strip ({viewport.Width})");
            AssertNear(210f, viewport.Width, "strip width");
            // Compared without tolerance: the number of tabs must not move these buttons at all.
            Assert.Equal(close, RectOf(bar.Close));
            Assert.Equal(save, RectOf(bar.Save));

            // The strip scrolls: the wheel turned down over it brings later tabs in.
            float before = bar.Tabs.AnchoredPosition.X;
            // The input is queued for the next frame, so a frame has to run before the position is
            // read. The pointer is put over the strip in the same step, since the wheel acts on
            // what lies beneath it.
            harness.Input.Next(i =>
            {
                i.MoveMouse(new ScreenPoint(viewport.Center.X, viewport.Center.Y));
                i.Wheel = -3f;
            });
            harness.RunFrames(1);
            Assert.True(bar.Tabs.AnchoredPosition.X < before, $"the tabs moved left ({before} to {bar.Tabs.AnchoredPosition.X})");
        }
    }

    [Theory]
    [InlineData(540, 1150)]
    [InlineData(1200, 540)]
    public void The_collapsed_drawer_stands_18_above_the_safe_bottom_255_high_with_a_Browse_toggle(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            // The top edge is 18 + 255 = 273, and it does not depend on the screen's height.
            AssertRect(new UiRect(18f, 18f, width - 18f, 273f), RectOf(drawer.Panel), "drawer");
            Assert.Equal("Browse", drawer.ToggleLabel.Value);
            // Strip and body trade places: the closed drawer shows the strip and hides the body,
            // and the expanded one does the reverse.
            Assert.True(drawer.StripRoot.Node.ActiveInHierarchy);
            Assert.False(drawer.Body.Node.ActiveInHierarchy);
        }
    }

    [Theory]
    // Portrait: up to 55 % of the height, short of the floating column.
    [InlineData(540, 1150, 484f, 191f)]
    [InlineData(1200, 1920, 1056f, 763f)]
    // Landscape: whole rows of 120-unit tiles in about 45 % of the height, two rows at least while
    // the pill and the top bar keep their room above (below that, what the room leaves).
    [InlineData(1200, 540, 255f, 120f)]
    [InlineData(1200, 720, 420f, 127f)]
    [InlineData(1600, 1000, 563f, 270f)]
    [InlineData(1920, 1200, 563f, 270f)]
    [InlineData(2880, 1620, 693f, 400f)]
    [InlineData(3600, 1200, 563f, 270f)]
    public void The_expanded_drawer_height_and_the_grid_it_asks_for_follow_the_safe_area(int width, int height, float expanded, float gridAsked)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();

            Assert.False(drawer.Collapsed);
            // At 1200 by 720 the room decides: a drawer 420 high ends at 438, the pill stands from
            // 456 to 590, and the bar begins at 608, with gaps of 18 between them. At 1200 by 540
            // opening adds no height, and the drawer keeps its closed 255.
            AssertRect(new UiRect(18f, 18f, width - 18f, 18f + expanded), RectOf(drawer.Panel), "expanded drawer");
            Assert.Equal("Close", drawer.ToggleLabel.Value);
            Assert.True(drawer.Body.Node.ActiveInHierarchy && drawer.PillsRoot.Node.ActiveInHierarchy);
            Assert.False(drawer.StripRoot.Node.ActiveInHierarchy);
            // The element that asks for the height sits two levels above the tiles: GridContent
            // lies in the viewport, and the viewport lies in the grid.
            LayoutElement grid = drawer.GridContent.Node.Parent!.Parent!.GetComponent<LayoutElement>()!;
            // Outside the 1200 by 540 row, the grid asks for 293 less than the drawer's height:
            // 484 - 293 = 191 and 563 - 293 = 270. A drawer of 255 could not give that much, so
            // there the request is the least height of 120. For landscape rows, 270 holds two
            // tiles of 120 and 400 holds three, with 30 and 40 left for spacing.
            Assert.Equal(gridAsked, grid.PreferredHeight);

            controller.ToggleCatalogCollapsed();
            AssertRect(new UiRect(18f, 18f, width - 18f, 273f), RectOf(drawer.Panel), "collapsed again");
            Assert.Equal("Browse", drawer.ToggleLabel.Value);
        }
    }

    [Theory]
    [InlineData(540, 1150)]
    [InlineData(1200, 1920)]
    [InlineData(1200, 720)]
    // Too low for the grid's least height: the grid alone gives way.
    [InlineData(1200, 650)]
    [InlineData(1920, 1200)]
    [InlineData(2880, 1620)]
    [InlineData(3600, 1200)]
    public void Opening_the_drawer_squeezes_none_of_its_rows_and_the_grid_ends_inside_it(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // The heights below are the result of sharing out the drawer's room, so they are
            // meaningful only after a layout with the drawer open.
            LayOut(controller);

            AssertNear(72f, RectOf(drawer.Clear).Height, "Clear");
            AssertNear(72f, RectOf(drawer.Toggle).Height, "toggle");
            AssertNear(72f, RectOf(drawer.Search).Height, "search field");
            AssertNear(84f, RectOf(drawer.PillsRoot).Height, "category strip");
            UiRect panel = RectOf(drawer.Panel);
            UiRect grid = RectOf(drawer.GridContent.Node.Parent!.Parent!.GetComponent<RectTransform>()!);
            // The grid's lower edge lies on the 18 margin. Rows that asked for too much together
            // would push it below that line or out of the drawer.
            AssertNear(panel.YMin + 18f, grid.YMin, "grid bottom on the drawer's margin");
        }
    }

    [Fact]
    public void A_drawer_too_low_for_its_rows_keeps_them_all_inside_it()
    {
        // Opened at this size the drawer is 255 high. Header, categories and search at full height
        // need 72 + 84 + 72 = 228, and with the bottom margin of 18 just 9 would remain for gaps,
        // top margin and grid. The test therefore asks that the rows stay inside, not that they
        // keep their height.
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 1200, 540);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            LayOut(controller);

            UiRect panel = RectOf(drawer.Panel);
            foreach ((string what, UiRect rect) in new[] { ("header", RectOf(drawer.Toggle)), ("category strip", RectOf(drawer.PillsRoot)), ("search field", RectOf(drawer.Search)) })
            {
                AssertInside(panel, rect, what);
            }
        }
    }

    [Theory]
    [InlineData(1920, 1200, 9, 194f)]
    [InlineData(2880, 1620, 14, 189f)]
    [InlineData(1200, 720, 5, 213f)]
    [InlineData(3600, 1200, 18, 185f)]
    public void On_a_landscape_screen_grid_cells_are_strip_tiles_as_many_across_as_fit_and_none_is_cut(int width, int height, int columns,
        float cellWidth)
    {
        // Sixty items fill more than one row even at the widest screen's 18 columns, so the first
        // row is complete and its count is the true number of columns.
        var items = Enumerable.Range(0, 60).Select(i => ($"item-{i:D2}", (string?)$"Item {i:D2} with a name", (string?)$"Group {i % 5}"));
        var (harness, controller) = StartAtScaleOne(WithCatalog(items), width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            LayOut(controller);
            var tiles = Tiles(drawer);
            UiRect viewport = RectOf(drawer.GridContent.Node.Parent!);
            // Equal here is exact: cell widths are whole units, and the height is 120 at each of
            // these screen sizes.
            foreach ((Button tile, _) in tiles)
            {
                Assert.Equal(new Vector2(cellWidth, 120f), RectOf(tile).Size);
            }

            float firstRowTop = RectOf(tiles[0].Tile).YMax;
            // Tiles come as one flat list, so the first row is picked out by its top edge, within
            // half a unit of the first tile's.
            List<UiRect> firstRow = [.. tiles.Select(t => RectOf(t.Tile)).Where(r => MathF.Abs(r.YMax - firstRowTop) < 0.5f)];
            Assert.Equal(columns, firstRow.Count);

            // The right-hand column ends a margin inside the grid, its rounded corners in view.
            float rightEdge = firstRow.Max(r => r.XMax);
            // Whole-unit cells leave less than one unit per column unused. With 9 columns the last
            // one may therefore end up to 9 units short of the 10-unit margin; a wider gap would
            // mean the cells were made too narrow.
            Assert.True(rightEdge <= viewport.XMax - 10f + 0.5f && rightEdge > viewport.XMax - 10f - columns,
                $"the last column ends at {rightEdge} in a grid ending at {viewport.XMax}");

            // The name of every tile in view lies whole inside the visible grid.
            foreach ((Button tile, Text label) in tiles.Where(t => RectOf(t.Tile).YMax > viewport.YMin))
            {
                // Tiles that start below the viewport are skipped by the filter. One that is cut
                // by the lower edge is still checked, so its name must sit high enough to be read
                // in full.
                AssertTextInside(label, viewport, "name of " + label.Value);
            }
        }
    }

    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(2880, 1620)]
    [InlineData(3600, 1200)]
    public void A_landscape_open_drawer_shows_two_whole_rows_and_leaves_the_room_in_view(int width, int height)
    {
        var items = Enumerable.Range(0, 40).Select(i => ($"item-{i:D2}", (string?)$"Item {i:D2}", (string?)"living"));
        var (harness, controller) = StartAtScaleOne(WithCatalog(items), width, height);
        using (harness)
        {
            controller.ToggleCatalogCollapsed();
            LayOut(controller);
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            UiRect viewport = RectOf(drawer.GridContent.Node.Parent!);
            // A tile counts as whole when both its edges lie in the viewport, with half a unit
            // allowed for rounding.
            var whole = Tiles(drawer).Select(t => RectOf(t.Tile)).Where(r => r.YMin >= viewport.YMin - 0.5f && r.YMax <= viewport.YMax + 0.5f);
            // Tiles of one row share a top edge, so the number of distinct tops is the number of
            // whole rows.
            Assert.True(whole.Select(r => r.YMax).Distinct().Count() >= 2, "two rows of whole tiles");

            UiRect panel = RectOf(drawer.Panel);
            // At 1920 by 1200 the drawer's top is 18 + 563 = 581, under the limit of 600.
            Assert.True(panel.YMax <= 0.5f * height, $"the drawer ({panel.YMax}) leaves half the height to the room");
        }
    }

    [Theory]
    [InlineData(540, 1150, true, 484f)]
    [InlineData(1200, 540, false, 255f)]
    [InlineData(1920, 1200, false, 563f)]
    public void The_floating_controls_stand_over_the_drawers_right_end_and_follow_its_height(int width, int height, bool column, float expanded)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            FloatingControlsView controls = controller.FloatingControls!;
            // Five buttons of 80 with four gaps of 10 make the column 440 high; the six of the
            // landscape row with five gaps make 530. Both shapes end 18 from the right edge of the
            // screen.
            UiRect Expected(float bottom) => column
                ? Box(width - 18f - 80f, bottom, 80f, 440f)
                : Box(width - 18f - 530f, bottom, 530f, 80f);

            // Checks the whole group and then its two ends, since a group of the right size could
            // still hold its buttons in the wrong order. Top view comes first, at the top or left,
            // and the guide last, at the bottom or right.
            void AssertAt(float bottom, string when)
            {
                UiRect group = RectOf(controls.Group);
                AssertRect(Expected(bottom), group, "controls " + when);
                UiRect topView = RectOf(controls.TopView);
                UiRect guide = RectOf(Find(controls.Group.Node, "?Button").GetComponent<RectTransform>()!);
                Assert.Equal(new Vector2(80f, 80f), topView.Size);
                if (column)
                {
                    AssertRect(Box(group.XMin, group.YMax - 80f, 80f, 80f), topView, "top view " + when);
                    AssertRect(Box(group.XMin, group.YMin, 80f, 80f), guide, "guide " + when);
                }
                else
                {
                    AssertRect(Box(group.XMin, group.YMin, 80f, 80f), topView, "top view " + when);
                    AssertRect(Box(group.XMax - 80f, group.YMin, 80f, 80f), guide, "guide " + when);
                }
            }

            // 291 is the drawer's inset of 18, its closed height of 255 and a gap of 18.
            AssertAt(291f, "collapsed");
            controller.ToggleCatalogCollapsed();
            // The 36 is that same inset and gap around the new height, so on the portrait screen
            // the column starts at 484 + 36 = 520.
            AssertAt(expanded + 36f, "expanded");
            controller.ToggleCatalogCollapsed();
            AssertAt(291f, "collapsed again");
        }
    }

    [Theory]
    [InlineData(540, 1150)]
    [InlineData(600, 1600)]
    [InlineData(800, 1280)]
    [InlineData(1920, 1200)]
    public void A_status_message_never_covers_the_floating_controls_or_the_pill_over_an_open_drawer(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), width, height);
        using (harness)
        {
            // The selection brings up the pill and the open drawer lifts pill and controls, which
            // leaves the message the least free room. The layout has to come after all three
            // steps.
            controller.SelectPlacement("box");
            controller.ToggleCatalogCollapsed();
            controller.ShowStatus(StatusSeverity.Info, "Grid snap off");
            LayOut(controller);

            UiRect toast = RectOf(controller.StatusToast!.Background);
            foreach ((string what, UiRect rect) in new[] { ("floating controls", RectOf(controller.FloatingControls!.Group)), ("pill", RectOf(controller.SelectionPill!.Pill)) })
            {
                // Crossing on one axis is allowed: the toast may share a height with the controls
                // if it stands beside them, and edges may touch.
                bool overlap = rect.XMin < toast.XMax && toast.XMin < rect.XMax && rect.YMin < toast.YMax && toast.YMin < rect.YMax;
                Assert.False(overlap, $"the toast {toast} covers the {what} {rect}");
            }
        }
    }

    [Fact]
    public void The_selection_pill_shows_only_with_a_selection_and_rides_above_the_drawer()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), 540, 1150);
        using (harness)
        {
            SelectionPillView pill = controller.SelectionPill!;
            Assert.False(pill.Pill.Node.ActiveInHierarchy);

            controller.SelectPlacement("box");
            LayOut(controller);
            Assert.True(pill.Pill.Node.ActiveInHierarchy);
            // The pill stands at the same height as the floating controls. It ends at 419, and the
            // portrait column begins at 540 - 98 = 442, so the two fit side by side.
            AssertRect(Box(18f, 291f, 401f, 134f), RectOf(pill.Pill), "pill");

            controller.ToggleCatalogCollapsed();
            AssertRect(Box(18f, 484f + 36f, 401f, 134f), RectOf(pill.Pill), "pill over the open drawer");
            controller.ToggleCatalogCollapsed();
            AssertRect(Box(18f, 291f, 401f, 134f), RectOf(pill.Pill), "pill over the closed drawer");

            // An empty ID clears the selection, and the pill must go with it.
            controller.SelectPlacement("");
            Assert.False(pill.Pill.Node.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Too long for one line at either pill width, so it forces the cut. It is a constant because
    /// attribute arguments must be, and the test compares against it to choose its checks.
    /// </summary>
    private const string LongName = "Extra long three seat corner sofa with chaise, storage drawers and two matching cushions in slate grey";

    [Theory]
    [InlineData("zk-box", "Box", 401f, 540, 960)]
    [InlineData("zk-dresser", LongName, 401f, 540, 960)]
    [InlineData("zk-tv", "Television", 500f, 540, 960)]
    [InlineData("zk-tv", LongName, 500f, 540, 960)]
    [InlineData("zk-box", "Box", 401f, 1920, 1200)]
    [InlineData("zk-dresser", LongName, 401f, 1920, 1200)]
    [InlineData("zk-tv", LongName, 500f, 1920, 1200)]
    public void The_pill_is_as_wide_as_its_actions_and_its_one_line_keeps_the_size_whole_and_cuts_a_long_name(string furnitureId, string name, float width,
        int screenWidth, int screenHeight)
    {
        // The name is changed in the session before the editor starts, so the pill gets it the way
        // it gets any catalog name.
        string session = TestSessions.Edit(TestSessions.OneFloor(("item", furnitureId, 3f, 3f, 0f)), s =>
            s["furnitureCatalog"]!.AsArray().Single(i => (string?)i!["furnitureId"] == furnitureId)!["name"] = name);
        var (harness, controller) = StartAtScaleOne(session, screenWidth, screenHeight);
        using (harness)
        {
            controller.SelectPlacement("item");
            LayOut(controller);
            SelectionPillView pill = controller.SelectionPill!;
            UiRect pillRect = RectOf(pill.Pill);
            AssertNear(width, pillRect.Width, "pill width");
            AssertNear(134f, pillRect.Height, "pill height");
            // The width doubles as the flag for the wall switch: 500 belongs to the television
            // rows, which show it, and 401 to the items without it. Another pill width would need
            // a flag of its own.
            Assert.Equal(width == 500f, pill.Wall.Node.ActiveInHierarchy);

            UiRect label = RectOf(pill.Label);
            AssertInside(pillRect, label, "label");
            // LabelWidth is the figure the line is cut for, and the layout decides the real width.
            // If they drifted apart, a name would be cut too early or run past its label.
            AssertNear(label.Width, pill.LabelWidth(width == 500f), "the width the line is cut for");
            TextLayout layout = pill.Label.LayoutForDrawing();
            Assert.True(layout.WidestLine <= label.Width + 0.5f, $"the line ({layout.WidestLine}) fits the label ({label.Width})");
            // Both counts must be 1: a second line would mean the text wrapped, and a visible
            // count of 0 that the label was too low to draw it.
            Assert.True((1, 1) == (layout.LineCount, layout.VisibleLineCount), $"{layout.VisibleLineCount} of {layout.LineCount} lines shown at size {pill.Label.ShownFontSize}");
            // The face gives its line height per unit of font size, so it is multiplied by the
            // size in use, which may be smaller than the normal one.
            Assert.True(layout.LineCount * pill.Label.Face.LineHeight * pill.Label.ShownFontSize <= label.Height + 0.5f, "the line fits the label's height");

            // The size text includes the separator in front of the numbers: taking it off "Box ·
            // 1.00 × 1.00 × 1.00 m" must leave exactly "Box". The numbers come from the placed
            // item, so the check holds for whatever size it was fitted to.
            string size = SelectionLine.SizeText(controller.Placements["item"].FittedSize);
            Assert.EndsWith(size, pill.Label.Value, StringComparison.Ordinal);
            string shownName = pill.Label.Value[..^size.Length];
            if (name == LongName)
            {
                Assert.EndsWith(SelectionLine.Ellipsis, shownName, StringComparison.Ordinal);
                // Dropping the last character removes the ellipsis, which has to be a single
                // character here; what remains must be an unbroken beginning of the full name.
                Assert.StartsWith(shownName[..^1], LongName, StringComparison.Ordinal);
                // A cut name goes with the smallest text size, so letters are not given up while
                // the text could still shrink.
                Assert.Equal(SelectionPillView.SelectionLabelMinSize, pill.Label.ShownFontSize);
            }
            else
            {
                Assert.Equal(name, shownName);
            }
        }
    }

    /// <summary>
    /// The insets take 36: 400 leaves 364, and 756 leaves exactly 720, the width at which the limit
    /// starts to hold. At 1200 the toast stays at 720 and is centred.
    /// </summary>
    [Theory]
    [InlineData(400, 364f)]
    [InlineData(756, 720f)]
    [InlineData(1200, 720f)]
    public void The_status_toast_is_the_safe_width_less_the_insets_up_to_720(int width, float toastWidth)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, 800);
        using (harness)
        {
            controller.ShowStatus(StatusSeverity.Info, "Saved.", 2f);
            LayOut(controller);
            UiRect toast = RectOf(controller.StatusToast!.Background);
            AssertNear(toastWidth, toast.Width, "toast width");
            AssertNear(width / 2f, toast.Center.X, "toast centre");
        }
    }

    /// <summary>
    /// The two positive rows fit density divided by 240: 160 gives two thirds and 240 gives 1. Zero
    /// and negative densities fall back to the result for 160 and must not yield a zero or negative
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f / 3f)]
    [InlineData(-1f, 2f / 3f)]
    [InlineData(160f, 2f / 3f)]
    [InlineData(240f, 1f)]
    public void The_interface_scale_follows_the_density_and_a_missing_density_counts_as_160_dpi(float dpi, float scale)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        // Set before Start, so the scale is worked out from this density as the editor builds its
        // screen.
        harness.Screen.Dpi = dpi;
        TenvoFurnitureEditorController controller = harness.Start();

        AssertNear(scale, controller.UiScaleFactor, "scale factor", 1e-6f);
        // The canvas must carry the same factor the controller reports, or sizes computed from one
        // would not match what the other draws.
        AssertNear(scale, controller.InterfaceCanvas!.ScaleFactor, "canvas scale", 1e-6f);
    }
}
