/*
 * Checks the furniture catalog at two levels: some tests call CatalogListing directly on plain
 * item lists, the others start the editor on a test screen and read pills, tiles, colours and
 * status messages back from the drawer. The drawer starts collapsed to its strip, so a screen test
 * calls ToggleCatalogCollapsed once before it uses the pills, the search field or the grid, and
 * again to return to the strip. Input is queued for the next frame and takes effect when that
 * frame runs, so state is read only after the frame. A screen test owns its harness and disposes
 * it at the end; the Shop table is shared and only read.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.ScreenRig;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>The drawer's catalog: its category pills, search, tile order, colours and arming an item for placing.</summary>
public class CatalogBrowserTests
{
    // Three spellings of one category, a blank one, an ID holding "bed" behind another name,
    // an item known only by its ID, two items of one name, and a name in small letters that
    // sorts among the capitals ("reading lamp" before "Sleeper"), as a reader expects.
    private static readonly (string Id, string? Name, string? Category)[] Shop =
    [
        ("sofa-1", "Corner couch", "Sofa"),
        ("sofa-2", "Loveseat", "sofa "),
        ("stool-b", "Stool", "Seating"),
        ("sofa-3", "Chaise", "SOFA"),
        ("bed-king", "Sleeper", "Sleeping"),
        ("lamp", "reading lamp", ""),
        ("Daybed-01", "", "Sofa"),
        ("stool-a", "Stool", "Seating"),
    ];

    /// <summary>
    /// Keeps the order of Shop, which the tie between the two stools relies on: "stool-b" stands
    /// first there and so must come out before "stool-a". A null name or category becomes an empty
    /// string.
    /// </summary>
    private static List<FurnitureCatalogItem> ShopItems() =>
        [.. Shop.Select(s => new FurnitureCatalogItem { furnitureId = s.Id, name = s.Name ?? "", category = s.Category ?? "" })];

    /// <summary>
    /// The expected IDs follow the labels Chaise, Corner couch, Daybed-01, Loveseat, reading lamp,
    /// Sleeper, Stool, Stool. The query is trimmed and matched in any case against name, ID and
    /// category: "seat" finds "Loveseat" by its name and both stools by "Seating", while "BED"
    /// finds "bed-king" by its ID alone. A blank category is listed under "general", and an empty
    /// or "all" filter lets every item through.
    /// </summary>
    [Theory]
    [InlineData("", "All", "sofa-3 sofa-1 Daybed-01 sofa-2 lamp bed-king stool-b stool-a")]
    [InlineData("", "Sofa", "sofa-3 sofa-1 Daybed-01 sofa-2")]
    [InlineData("", "sofa", "sofa-3 sofa-1 Daybed-01 sofa-2")]
    [InlineData("   ", "Sofa", "sofa-3 sofa-1 Daybed-01 sofa-2")]
    [InlineData("co", "Sofa", "sofa-1")]
    [InlineData(" CO ", "Sofa", "sofa-1")]
    [InlineData("BED", "All", "Daybed-01 bed-king")]
    [InlineData("seat", "All", "sofa-2 stool-b stool-a")]
    [InlineData("", "general", "lamp")]
    [InlineData("", "all", "sofa-3 sofa-1 Daybed-01 sofa-2 lamp bed-king stool-b stool-a")]
    [InlineData("", "", "sofa-3 sofa-1 Daybed-01 sofa-2 lamp bed-king stool-b stool-a")]
    [InlineData("", "Kitchen", "")]
    [InlineData("wardrobe", "All", "")]
    public void Tiles_pass_the_category_and_the_search_in_label_order(string query, string category, string expectedIds)
    {
        List<FurnitureCatalogItem> tiles = CatalogListing.Tiles(ShopItems(), query, category);

        // Labels in order (the unnamed item by its ID), equal labels in catalog order.
        Assert.Equal(expectedIds, string.Join(' ', tiles.Select(t => t.furnitureId)));
    }

    /// <summary>
    /// Names compare by their base letters: "Étagère plant" and "étui" sort as "etagere" and
    /// "etui", between "armchair" and "Ottoman". The rows also cover an accent written as a
    /// separate combining character (E followed by U+0301), a letter with two marks (Ấ), a stroked
    /// letter that sorts as O (Ø), and a letter with no plain counterpart (ɐ), which goes after Z.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Zebra rug", "Étagère plant", "armchair", "Ottoman", "étui" }, new[] { "armchair", "Étagère plant", "étui", "Ottoman", "Zebra rug" })]
    [InlineData(new[] { "Über chair", "Uber chair", "Tub", "Ångström lamp", "Bench" }, new[] { "Ångström lamp", "Bench", "Tub", "Über chair", "Uber chair" })]
    [InlineData(new[] { "Ñandú", "Naïve stool", "Nest" }, new[] { "Naïve stool", "Ñandú", "Nest" })]
    [InlineData(new[] { "Ecru rug", "E\u0301clair lamp", "Øresund shelf", "Abbey" }, new[] { "Abbey", "E\u0301clair lamp", "Ecru rug", "Øresund shelf" })]
    [InlineData(new[] { "Bin", "Ấm tea set", "Ÿ chair", "À la carte", "ɐ stool", "Zinc tray" }, new[] { "À la carte", "Ấm tea set", "Bin", "Ÿ chair", "Zinc tray", "ɐ stool" })]
    public void Accented_names_sort_among_the_plain_letters_they_are_written_with(string[] names, string[] order)
    {
        // The name doubles as the category, so one expected order checks both the tiles and the
        // pills.
        List<FurnitureCatalogItem> items = [.. names.Select((name, i) => new FurnitureCatalogItem { furnitureId = "item-" + i, name = name, category = name })];

        // Equal once the accents are gone ("Über", "Uber"): catalog order.
        Assert.Equal(order, CatalogListing.Tiles(items, "", "All").Select(t => t.name));
        // The expected list holds the categories alone, so PillCategories must not add "All"
        // itself; that pill is seen only on the screen.
        Assert.Equal(order, CatalogListing.PillCategories(items));
    }

    /// <summary>
    /// Spellings that differ in case or outer spaces share one pill, labelled with the first
    /// spelling, trimmed: " Lamp " and "lamp" give "Lamp". A blank category gives "general". A
    /// category spelled "all" keeps its own pill beside the built-in "All", which stays first
    /// whatever the alphabet says.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Sofa", "sofa ", "" }, new[] { "All", "general", "Sofa" })]
    [InlineData(new[] { "all", "Bed" }, new[] { "All", "all", "Bed" })]
    [InlineData(new[] { " Lamp ", "lamp", "Desk" }, new[] { "All", "Desk", "Lamp" })]
    public void The_pills_are_All_then_one_per_category_whatever_its_case_or_spaces(string[] categories, string[] pills)
    {
        var items = categories.Select((c, i) => ($"item-{i}", (string?)$"Item {i}", (string?)c));
        var (harness, controller) = StartAtScaleOne(WithCatalog(items), 540, 1150);
        using (harness)
        {
            // Opens the drawer, which starts collapsed, before the pills are read.
            controller.ToggleCatalogCollapsed();
            Assert.Equal(pills, PillLabels(controller.InventoryDrawer!));
        }
    }

    /// <summary>
    /// Sends text and editing keys to whatever has the focus, both within one frame. The queued
    /// action is used up by that frame, so the frame must run here: a second call queued before it
    /// would overwrite the first one's text.
    /// </summary>
    private static void Type(EditorHarness harness, string text, params EditingKey[] keys)
    {
        harness.Input.Next(i =>
        {
            i.TextInput = text;
            i.Keys.AddRange(keys);
        });
        harness.RunFrames(1);
    }

    /// <summary>
    /// Clicks into the field first, because typed text goes to the focused control, and checks the
    /// focus so that a missed click fails here and not later as a wrong tile list. A second call
    /// starts the query anew: after "ch", searching for three spaces brings back the whole
    /// category, which "ch" followed by spaces would not.
    /// </summary>
    private static void Search(EditorHarness harness, InventoryDrawerView drawer, string text)
    {
        ClickOn(harness, drawer.Search.Node);
        Assert.True(drawer.Search.IsFocused);
        Type(harness, text);
    }

    /// <summary>
    /// Category and search must both hold for a tile to show, and changing one keeps the other.
    /// Under "Sofa", "ch" leaves Chaise and Corner couch; without the category, the added Bench
    /// joins them.
    /// </summary>
    [Fact]
    public void Tapping_a_pill_filters_by_its_category_and_the_search_still_applies()
    {
        // Wide enough for every pill to show in the strip.
        var (harness, controller) = StartAtScaleOne(WithCatalog(Shop.Append(("all-1", "Bench", "all"))), 1000, 1400);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // "All" and "all" are separate pills here, the second coming from the added item's
            // category.
            Assert.Equal(["All", "all", "general", "Seating", "Sleeping", "Sofa"], PillLabels(drawer));

            ClickOn(harness, Pill(drawer, "Sofa").Node);
            Assert.Equal(["Chaise", "Corner couch", "Daybed-01", "Loveseat"], TileLabels(drawer));

            Search(harness, drawer, "ch");
            Assert.Equal(["Chaise", "Corner couch"], TileLabels(drawer));

            // A category named "all" is no filter: every item holding "ch" shows, as under "All".
            ClickOn(harness, Pill(drawer, "all").Node);
            Assert.Equal(["Bench", "Chaise", "Corner couch"], TileLabels(drawer));
            ClickOn(harness, Pill(drawer, "All").Node);
            Assert.Equal(["Bench", "Chaise", "Corner couch"], TileLabels(drawer));

            // Only spaces searches for nothing: the whole category shows.
            ClickOn(harness, Pill(drawer, "Sofa").Node);
            Search(harness, drawer, "   ");
            Assert.Equal(["Chaise", "Corner couch", "Daybed-01", "Loveseat"], TileLabels(drawer));
        }
    }

    /// <summary>
    /// Choosing a pill must also put the one before it back to plain, so the whole row is checked
    /// after each choice, including the choice of "All" that the drawer starts with.
    /// </summary>
    [Fact]
    public void The_chosen_category_pill_is_lit_and_every_other_pill_is_plain()
    {
        var (harness, controller) = StartAtScaleOne(WithCatalog(Shop), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            AssertLit("All");

            ClickOn(harness, Pill(drawer, "Seating").Node);
            AssertLit("Seating");
            ClickOn(harness, Pill(drawer, "All").Node);
            AssertLit("All");

            // Looks the pills up again by label on each call, so no pill object is held across a
            // click that may change the row.
            void AssertLit(string chosen)
            {
                foreach (string label in PillLabels(drawer))
                {
                    Button pill = Pill(drawer, label);
                    Rgba background = InterfaceKit.BaseColorFor(label == chosen ? ButtonStyle.ToggleActive : ButtonStyle.Secondary);
                    AssertColor(background, pill.Node.GetComponent<Image>()!.Color);
                    // The label colour is worked out from the expected background, so the check
                    // still holds if the kit's palette changes.
                    AssertColor(InterfaceKit.ForegroundFor(background), pill.Node.FindChild("Label")!.GetComponent<Text>()!.Color);
                }
            }
        }
    }

    [Fact]
    public void Every_keystroke_in_the_search_field_filters_the_tiles()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // The field is clicked only once, so it must keep the focus while the tiles below it
            // change.
            ClickOn(harness, drawer.Search.Node);

            // Names, IDs and categories are searched ("decor" holds a d).
            string[] withD = ["Box", "Curtains", "Double bed", "Dresser", "Nightstand", "zk-flat"];
            (string Text, EditingKey[] Keys, string[] Tiles)[] steps =
            [
                ("d", [], withD),
                ("o", [], ["Curtains", "Double bed"]),
                ("", [EditingKey.Backspace], withD),
                ("r", [], ["Double bed", "Dresser", "Nightstand"]),    // "bedroom"
                ("e", [], ["Dresser"]),
                ("x", [], []),
            ];
            // The steps build on one another: the query runs d, do, d, dr, dre, drex, and a row's
            // tiles are those for the text so far, not for its own letter. Running them in a fresh
            // field or another order would give other tiles.
            foreach ((string text, EditingKey[] keys, string[] tiles) in steps)
            {
                Type(harness, text, keys);
                Assert.Equal(tiles, TileLabels(drawer));
            }

            Assert.Equal("drex", drawer.SearchQuery);
        }
    }

    /// <summary>
    /// Covers the open grid and the strip, on a narrow and a wide screen, for a search that finds
    /// nothing and for a catalog with no items. Both causes must give the same message.
    /// </summary>
    [Theory]
    [InlineData(true, 540, 1150, false)]
    [InlineData(false, 540, 1150, false)]
    [InlineData(true, 1920, 1200, false)]
    [InlineData(false, 1920, 1200, false)]
    [InlineData(false, 3600, 1200, true)]
    [InlineData(true, 3600, 1200, true)]
    public void Without_a_match_the_tiles_give_way_to_one_whole_line_saying_so(bool collapsedAfterwards, int width, int height, bool emptyCatalog)
    {
        string session = emptyCatalog ? WithCatalog([]) : TestSessions.OneFloor();
        var (harness, controller) = StartAtScaleOne(session, width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // An empty catalog needs no search: the line must show with the field blank too.
            if (!emptyCatalog)
            {
                Search(harness, drawer, "wardrobe");
            }

            if (collapsedAfterwards)
            {
                controller.ToggleCatalogCollapsed();
            }

            // Positions and line counts are measured below, so the layout has to be brought up to
            // date first.
            LayOut(controller);
            RectTransform container = drawer.Collapsed ? drawer.StripContent : drawer.GridContent;
            // Leaves the search chip out of the count, since it rightly stays in the strip while a
            // search is set. What remains must be the message alone, with no tile left active.
            var shown = container.Node.Children.Where(c => c.ActiveSelf && c.Name != InventoryDrawerView.SearchChipName).ToList();
            Assert.Single(shown);
            // The message must not be a button, or it could be tapped like a tile.
            Assert.Null(shown[0].GetComponent<Button>());
            Text line = shown[0].GetComponent<Text>()!;
            Assert.Equal("No furniture matches your search.", line.Value);

            // Whole, inside what the strip or the grid shows; one line in the grid, where it is no cell.
            TextLayout layout = line.LayoutForDrawing();
            Assert.Equal(layout.LineCount, layout.VisibleLineCount);
            Assert.True(drawer.Collapsed || layout.LineCount == 1, $"{layout.LineCount} lines in the grid");
            // Measures against the parent of the content, the part that is really visible; the
            // content itself can reach beyond it.
            AssertTextInside(line, RectOf(container.Node.Parent!.GetComponent<RectTransform>()!), "no-match line");
        }
    }

    /// <summary>
    /// The chip must answer a mouse click and a finger's tap alike, the tap being a touch that
    /// begins and ends at the same point over separate calls.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void A_search_shows_at_the_start_of_the_strip_as_a_chip_whose_tap_clears_it(string pointer)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // The outer spaces must not reach the chip, whose label below reads "bed" and the
            // cross.
            Search(harness, drawer, "  bed ");
            controller.ToggleCatalogCollapsed();
            LayOut(controller);

            // Takes the first active child, so hidden ones ahead of it do not count, and a chip
            // placed after the tiles would fail.
            SceneNode first = drawer.StripContent.Node.Children.First(c => c.ActiveSelf);
            Assert.Equal(InventoryDrawerView.SearchChipName, first.Name);
            Text chipLabel = first.FindChild("Label")!.GetComponent<Text>()!;
            Assert.Equal("bed  ✕", chipLabel.Value);
            AssertTextInside(chipLabel, RectOf(first), "chip text");
            Assert.Equal(["Double bed", "Dresser", "Nightstand"], TileLabels(drawer));

            ScreenPoint at = ScreenCenter(controller, first);
            if (pointer == "mouse")
            {
                harness.Click(at);
            }
            else
            {
                harness.Touch(0, at, TouchPhase.Began);
                harness.Touch(0, at, TouchPhase.Ended);
            }

            // Both the query that filters and the text in the field must empty; if only one did,
            // the reopened drawer would show a search that does not match its tiles.
            Assert.Equal(("", ""), (drawer.SearchQuery, drawer.Search.Value));
            Assert.DoesNotContain(drawer.StripContent.Node.Children, c => c.ActiveSelf && c.Name == InventoryDrawerView.SearchChipName);
            Assert.Equal(TestSessions.Catalog.Length, Tiles(drawer).Count);
        }
    }

    /// <summary>
    /// Blank text filters nothing, so a chip for it would offer to clear a search that is not
    /// there. The tile count shows that the whole catalog is still listed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_search_text_the_strip_has_no_chip(string query)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            Search(harness, drawer, query);
            controller.ToggleCatalogCollapsed();

            Assert.DoesNotContain(drawer.StripContent.Node.Children, c => c.ActiveSelf && c.Name == InventoryDrawerView.SearchChipName);
            Assert.Equal(TestSessions.Catalog.Length, Tiles(drawer).Count);
        }
    }

    [Fact]
    public void The_wheel_turned_down_over_the_strip_goes_on_along_it_and_turned_up_comes_back()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            UiRect strip = RectOf(drawer.StripRoot);
            // Moves the mouse over the strip in the same frame as the wheel turns, so the strip is
            // what lies under the pointer, and returns the content's offset afterwards. A smaller
            // offset means the strip has gone further along.
            float Wheel(float steps)
            {
                harness.Input.Next(i =>
                {
                    i.MoveMouse(new ScreenPoint(strip.Center.X, strip.Center.Y));
                    i.Wheel = steps;
                });
                harness.RunFrames(1);
                return drawer.StripContent.AnchoredPosition.X;
            }

            float start = drawer.StripContent.AnchoredPosition.X;
            float on = Wheel(-2f);
            Assert.True(on < start, $"wheel down moved the tiles left, to later ones ({start} to {on})");
            // Turns back half as far as it went on, so the tiles may return to the start but not
            // pass it.
            float back = Wheel(1f);
            Assert.True(back > on && back <= start, $"wheel up brought them back ({on} to {back})");
        }
    }

    /// <summary>
    /// On these wide screens an open drawer could cover the floor. Arming a tile leaves the drawer
    /// open, so the user must still find a spot to tap without closing it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(2880, 1620)]
    [InlineData(1200, 720)]
    public void A_tile_armed_in_the_open_drawer_leaves_floor_in_view_to_tap(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            (Button box, _) = Tiles(drawer).Single(t => t.Label.Value == "Box");
            ClickOn(harness, box.Node);
            Assert.Equal("zk-box", controller.SelectedCatalogItemId);
            Assert.False(drawer.Collapsed);

            // The view glides into the area the open drawer leaves; look for floor once it has.
            harness.RunFrames(30);

            // Some point above the open drawer, off every control, lies on the floor.
            UiRect panel = RectOf(drawer.Panel);
            FloorRuntime floor = controller.Floors["g"];
            ScreenPoint? spot = null;
            // Scans upward from 10 above the panel's top edge in steps of 20, left to right, until
            // a point is off the interface and its ray meets the floor. Both loops test for a
            // found spot, so the first hit ends the search.
            for (float y = panel.YMax + 10f; y < height && spot is null; y += 20f)
            {
                for (float x = 10f; x < width && spot is null; x += 20f)
                {
                    var point = new ScreenPoint(x, y);
                    if (!controller.InterfaceEvents!.IsOverInterface(point) && controller.TryRaycastActiveFloor(point, floor, out _))
                    {
                        spot = point;
                    }
                }
            }

            Assert.NotNull(spot);
            // Compares with the count just before the click, so placements already in the session
            // do not matter.
            int before = controller.Placements.Count;
            harness.Click(spot.Value);
            Assert.Equal(before + 1, controller.Placements.Count);
        }
    }

    /// <summary>
    /// The second row is an item whose label is its own ID, so the status message must fall back to
    /// the ID just as the tile does.
    /// </summary>
    [Theory]
    [InlineData("zk-box", "Box", "decor")]
    [InlineData("zk-flat", "zk-flat", "decor")]
    [InlineData("zk-bed-double", "Double bed", "bedroom")]
    public void Tapping_a_tile_arms_its_item_in_gold_until_Clear(string furnitureId, string label, string category)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            // Looked up once and used with the drawer collapsed and open: the button has to work
            // in both states.
            Button clear = Find(drawer.Panel.Node, "ClearButton").GetComponent<Button>()!;

            // Clear with nothing armed still says so.
            ClickOn(harness, clear.Node);
            Assert.Equal((StatusSeverity.Info, "Placement cancelled.", 1.6f), harness.Statuses.Last());

            controller.ToggleCatalogCollapsed();
            // Searching by the full ID leaves one tile, which the Single call below depends on.
            Search(harness, drawer, furnitureId);
            (Button tile, Text text) = Tiles(drawer).Single();
            AssertColor(CatalogListing.CategoryColor(category), tile.Node.GetComponent<Image>()!.Color);
            AssertColor(Rgba.White, text.Color);

            ClickOn(harness, tile.Node);
            Assert.Equal(furnitureId, controller.SelectedCatalogItemId);
            Assert.Equal((StatusSeverity.Info, $"Click the floor to place {label}.", 2.4f), harness.Statuses.Last());
            // Finds the tile by its label each time, because the drawer shows its tiles in the
            // strip or in the grid depending on its state. Disarmed, the tile must be back in its
            // category's colour with white text.
            void AssertArmed(bool armed, string when)
            {
                (Button shownTile, Text shownText) = Tiles(drawer).Single(t => t.Label.Value == label);
                AssertColor(armed ? InterfaceKit.QuorvelGold : CatalogListing.CategoryColor(category), shownTile.Node.GetComponent<Image>()!.Color);
                AssertColor(armed ? InterfaceKit.QuorvelInk : Rgba.White, shownText.Color);
                Assert.True(Tiles(drawer).Where(t => t.Label.Value != label)
                    .All(t => t.Tile.Node.GetComponent<Image>()!.Color != InterfaceKit.QuorvelGold), "only the armed tile is gold " + when);
            }

            AssertArmed(true, "in the grid");
            controller.ToggleCatalogCollapsed();
            AssertArmed(true, "in the strip");
            controller.ToggleCatalogCollapsed();
            AssertArmed(true, "in the grid again");

            ClickOn(harness, clear.Node);
            // No armed item is an empty string, not null.
            Assert.Equal("", controller.SelectedCatalogItemId);
            Assert.Equal((StatusSeverity.Info, "Placement cancelled.", 1.6f), harness.Statuses.Last());
            AssertArmed(false, "after Clear");
        }
    }

    /// <summary>
    /// A null, empty or blank category shares the key "general" and so its colour; case and outer
    /// spaces make no difference to "sofa". The two colours have the same largest and smallest
    /// channel, 0.580 and 0.360, and differ in hue. The expected values are given to three
    /// decimals, hence the tolerance of 0.001.
    /// </summary>
    [Theory]
    [InlineData("general", 0.580f, 0.451f, 0.360f)]
    [InlineData("", 0.580f, 0.451f, 0.360f)]
    [InlineData(null, 0.580f, 0.451f, 0.360f)]
    [InlineData("  ", 0.580f, 0.451f, 0.360f)]
    [InlineData("sofa", 0.360f, 0.389f, 0.580f)]
    [InlineData(" Sofa ", 0.360f, 0.389f, 0.580f)]
    [InlineData("SOFA", 0.360f, 0.389f, 0.580f)]
    public void A_category_colour_comes_from_its_lower_cased_key(string? category, float r, float g, float b)
    {
        Rgba color = CatalogListing.CategoryColor(category);

        AssertNear(r, color.R, "red", 1e-3f);
        AssertNear(g, color.G, "green", 1e-3f);
        AssertNear(b, color.B, "blue", 1e-3f);
        AssertNear(0.96f, color.A, "alpha", 1e-6f);
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_under_it_and_zooms_the_view_elsewhere()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            controller.ToggleCatalogCollapsed();
            // Two levels above the content is the scroll area's own frame, whose centre is a point
            // surely over the grid.
            UiRect grid = RectOf(drawer.GridContent.Node.Parent!.Parent!.GetComponent<RectTransform>()!);
            // A precondition: if all tiles fitted, the wheel would have nothing to scroll and the
            // test could not tell who took it.
            Assert.True(RectOf(drawer.GridContent).Height > grid.Height, "the grid holds more than it shows");

            void Wheel(float x, float y)
            {
                harness.Input.Next(i =>
                {
                    i.MoveMouse(new ScreenPoint(x, y));
                    i.Wheel = -1f;
                });
                harness.RunFrames(1);
            }

            var rig = controller.CameraRig;
            Wheel(grid.Center.X, grid.Center.Y);
            Assert.True(drawer.GridContent.AnchoredPosition.Y > 0f, $"the grid scrolled ({drawer.GridContent.AnchoredPosition.Y})");
            // Compares the whole camera rig, not just its distance, so a turn over the grid may
            // not move the view in any way.
            Assert.Equal(rig, controller.CameraRig);

            // Above the drawer, left of the floating controls, the 3D view takes the wheel.
            Assert.False(controller.InterfaceEvents!.IsOverInterface(new ScreenPoint(200f, 800f)));
            Wheel(200f, 800f);
            Assert.NotEqual(rig.OrbitDistance, controller.CameraRig.OrbitDistance);
        }
    }
}
