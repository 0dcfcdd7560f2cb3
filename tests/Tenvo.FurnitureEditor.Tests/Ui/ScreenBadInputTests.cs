/*
 * Feeds the editor oversized catalogs, long names in several scripts, a repeated furniture ID and
 * unusual screens, then measures the laid-out interface. Sessions are built first and handed to a
 * harness; the tests then toggle the drawer between its strip and its grid and repeat the same
 * checks in both states. AssertTilesHoldTheirText is the shared measure: it forces a layout and
 * compares the label of each tile in the drawer with that tile's rectangle.
 */
using System.Text;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.ScreenRig;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>Catalogs, names and screens far from the usual: the screen still builds, and text stays inside its tile.</summary>
public class ScreenBadInputTests
{
    /// <summary>Every tile the drawer shows keeps its label's glyphs inside it.</summary>
    private static void AssertTilesHoldTheirText(TenvoFurnitureEditorController controller, string when)
    {
        // Rectangles are read after a layout pass, as a toggle or click just before may have
        // changed the tiles.
        LayOut(controller);
        foreach ((Button tile, Text label) in Tiles(controller.InventoryDrawer!))
        {
            AssertTextInside(label, RectOf(tile), $"{when}: tile '{Shorten(label.Value)}'");
        }
    }

    /// <summary>
    /// Text of up to 24 characters stays whole; a longer one becomes its first 24 plus an ellipsis,
    /// 25 in all. The result goes into failure messages, which would otherwise carry 300-character
    /// names.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";

    /// <summary>
    /// Appends whole pieces until the length is reached, then cuts to exactly that length, so the
    /// last piece may be partial. The piece must not be empty, or the loop would not end.
    /// </summary>
    private static string Repeat(string piece, int length)
    {
        var text = new StringBuilder();
        while (text.Length < length)
        {
            text.Append(piece);
        }

        return text.ToString(0, length);
    }

    public static TheoryData<string> Catalogs => ["2000 items", "300-character names"];

    /// <summary>
    /// Any name but "2000 items" gives the five-item catalog. In the large one, i % 7 spreads the
    /// items over seven categories, Group 0 to Group 6.
    /// </summary>
    private static (string Id, string? Name, string? Category)[] CatalogFor(string name) => name switch
    {
        "2000 items" => [.. Enumerable.Range(0, 2000).Select(i => ($"item-{i:D4}", (string?)$"Item {i}", (string?)$"Group {i % 7}"))],
        _ =>
        [
            ("emoji", Repeat("Sofa 🛋️ with 🌿 cushions ", 300), "Living 🛋️"),
            ("arabic", Repeat("أريكة زاوية كبيرة ", 300), "غرفة المعيشة"),
            ("hebrew-mixed", Repeat("ספה Sofa 2 מושבים ", 300), "ספות"),
            ("one-word", Repeat("W", 300), "Wide"),
            ("short", "Box", "decor"),
        ],
    };

    [Theory]
    [MemberData(nameof(Catalogs))]
    public void Large_catalogs_and_long_mixed_script_names_stay_inside_their_tiles(string catalog)
    {
        var items = CatalogFor(catalog);
        var (harness, controller) = StartAtScaleOne(WithCatalog(items), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            // One tile per catalog item is expected in the strip and again in the grid, so a
            // drawer that drops items for speed or space fails here.
            Assert.Equal(items.Length, Tiles(drawer).Count);
            AssertTilesHoldTheirText(controller, "strip");

            controller.ToggleCatalogCollapsed();
            harness.RunFrames(2);
            Assert.Equal(items.Length, Tiles(drawer).Count);
            AssertTilesHoldTheirText(controller, "grid");

            // The first tile arms its item and names it whole.
            (Button first, Text label) = Tiles(drawer)[0];
            // Read before the click, so the status message is compared with the full label the
            // tile had when it was pressed. The tiles are fetched again afterwards for the colour
            // check.
            string name = label.Value;
            ClickOn(harness, first.Node);
            Assert.Equal($"Click the floor to place {name}.", harness.Statuses.Last().Message);
            Assert.Equal(InterfaceKit.QuorvelGold, Tiles(drawer)[0].Tile.Node.GetComponent<Image>()!.Color);
            AssertTilesHoldTheirText(controller, "armed");
        }
    }

    [Fact]
    public void A_furniture_ID_given_twice_is_listed_once_as_its_later_record()
    {
        (string, string?, string?)[] items = [("dup", "Old chair", "seating"), ("table", "Table", "dining"), ("dup", "New chair", "seating")];
        var (harness, controller) = StartAtScaleOne(WithCatalog(items), 540, 1150);
        using (harness)
        {
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            // Three records give two tiles: the second "dup" record replaces the first, and its
            // tile stands ahead of Table.
            Assert.Equal(["New chair", "Table"], TileLabels(drawer));

            controller.ToggleCatalogCollapsed();
            Assert.Equal(["New chair", "Table"], TileLabels(drawer));
            ClickOn(harness, Tiles(drawer)[0].Tile.Node);
            Assert.Equal("dup", controller.SelectedCatalogItemId);
            Assert.Equal("Click the floor to place New chair.", harness.Statuses.Last().Message);
        }
    }

    [Theory]
    [InlineData(640, 480, 160f)]
    [InlineData(480, 640, 160f)]
    [InlineData(3840, 2160, 160f)]
    [InlineData(1280, 800, 0f)]
    public void The_screen_fits_small_huge_and_density_less_screens(int width, int height, float dpi)
    {
        // Single throws unless exactly one catalog entry has this ID, so a changed test catalog
        // shows up here and not as a puzzling layout failure.
        string session = TestSessions.Edit(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), s =>
            s["furnitureCatalog"]!.AsArray().Single(i => (string?)i!["furnitureId"] == "zk-box")!["name"] = Repeat("Box 📦 صندوق ", 300));
        using EditorHarness harness = EditorHarness.Desktop(session);
        // Size and density are set before Start, so the editor is built for this screen.
        harness.Screen.Width = width;
        harness.Screen.Height = height;
        harness.Screen.Dpi = dpi;
        TenvoFurnitureEditorController controller = harness.Start();
        harness.RunFrames(2);
        controller.SelectPlacement("box");
        controller.ShowStatus(StatusSeverity.Info, "Saved.", 2f);
        LayOut(controller);

        // The four rows share one scale: a density of 0 gives the same two thirds as 160.
        AssertNear(2f / 3f, controller.UiScaleFactor, "scale factor", 1e-6f);
        var screen = new UiRect(0f, 0f, controller.InterfaceCanvas!.Size.X, controller.InterfaceCanvas.Size.Y);
        InventoryDrawerView drawer = controller.InventoryDrawer!;
        void AssertFits(string when)
        {
            // The rectangles are read anew on each call, because toggling the drawer moves its top
            // and the parts that stand above it.
            UiRect bar = RectOf(controller.TopBar!.Bar), panel = RectOf(drawer.Panel), controls = RectOf(controller.FloatingControls!.Group),
                pill = RectOf(controller.SelectionPill!.Pill), toast = RectOf(controller.StatusToast!.Background);
            foreach ((string what, UiRect rect) in new[] { ("bar", bar), ("drawer", panel), ("controls", controls), ("pill", pill), ("toast", toast) })
            {
                AssertInside(screen, rect, $"{when}: {what}");
            }

            // Y grows upward, so YMax is a part's top edge. Controls and pill are each measured
            // against the drawer and the bar, not against each other.
            Assert.True(panel.YMax < controls.YMin && controls.YMax < bar.YMin, $"{when}: drawer {panel}, controls {controls} and bar {bar} are stacked");
            Assert.True(panel.YMax < pill.YMin && pill.YMax < bar.YMin, $"{when}: the pill {pill} lies between drawer and bar");
            AssertTextInside(controller.SelectionPill.Label, pill, $"{when}: selection line");
            AssertTilesHoldTheirText(controller, when);
        }

        AssertFits("collapsed");
        controller.ToggleCatalogCollapsed();
        AssertFits("expanded");
    }
}
