using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>
/// The whole editor screen on a chosen screen: sessions with a catalog and floors of the test's
/// choosing, the laid-out rectangles of its parts and the tiles the drawer shows.
/// </summary>
internal static class ScreenRig
{
    /// <summary>
    /// An editor whose screen is exactly the safe area, width x height pixels, at 240 dpi: one
    /// canvas unit is one pixel, and canvas coordinates are safe-area coordinates.
    /// </summary>
    public static (EditorHarness Harness, TenvoFurnitureEditorController Controller) StartAtScaleOne(string session, int width, int height)
    {
        EditorHarness harness = EditorHarness.Desktop(session);
        harness.Screen.Dpi = 240f;
        harness.Screen.Width = width;
        harness.Screen.Height = height;
        harness.Screen.SafeAreaOverride = new PixelRect(0f, 0f, width, height);
        TenvoFurnitureEditorController controller = harness.Start();
        UiChecks.LayOut(controller);
        return (harness, controller);
    }

    /// <summary>A session with these catalog items (a null name or category is left out of the record) and the small test floor.</summary>
    public static string WithCatalog(IEnumerable<(string Id, string? Name, string? Category)> items) =>
        TestSessions.Edit(TestSessions.OneFloor(), session =>
        {
            var catalog = new JsonArray();
            foreach ((string id, string? name, string? category) in items)
            {
                var item = new JsonObject { ["furnitureId"] = id };
                if (name is not null)
                {
                    item["name"] = name;
                }

                if (category is not null)
                {
                    item["category"] = category;
                }

                catalog.Add(item);
            }

            session["furnitureCatalog"] = catalog;
        });

    /// <summary>A session with these floors in payload order (a null name is left out of the record) and the test catalog.</summary>
    public static string WithFloors(params (string Id, string? Name, int Level)[] floors) =>
        TestSessions.Edit(TestSessions.Build([.. floors.Select(f => f.Id)]), session =>
        {
            JsonArray records = session["property"]!["floors"]!.AsArray();
            for (int i = 0; i < floors.Length; i++)
            {
                JsonObject record = records[i]!.AsObject();
                record.Remove("floorName");
                if (floors[i].Name is { } name)
                {
                    record["floorName"] = name;
                }

                record["levelIndex"] = floors[i].Level;
            }
        });

    public static UiRect RectOf(Component component) => component.Node.GetComponent<RectTransform>()!.Rect;

    /// <summary>The tiles the drawer shows now, in order, with their labels (the search chip is no tile).</summary>
    public static List<(Button Tile, Text Label)> Tiles(InventoryDrawerView drawer)
    {
        RectTransform container = drawer.Collapsed ? drawer.StripContent : drawer.GridContent;
        return [.. container.Node.Children
            .Where(child => child.ActiveSelf && child.GetComponent<Button>() is not null && child.Name != InventoryDrawerView.SearchChipName)
            .Select(child => (child.GetComponent<Button>()!, child.FindChild("Label")!.GetComponent<Text>()!))];
    }

    public static List<string> TileLabels(InventoryDrawerView drawer) => [.. Tiles(drawer).Select(t => t.Label.Value)];

    /// <summary>The labels of the category pills, in order.</summary>
    public static List<string> PillLabels(InventoryDrawerView drawer) =>
        [.. drawer.PillsContent.Node.Children.Where(c => c.ActiveSelf).Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Value)];

    /// <summary>The category pill with this label.</summary>
    public static Button Pill(InventoryDrawerView drawer, string label) =>
        drawer.PillsContent.Node.Children.Where(c => c.ActiveSelf)
            .Single(c => c.FindChild("Label")!.GetComponent<Text>()!.Value == label).GetComponent<Button>()!;

    public static void AssertInside(UiRect outer, UiRect inner, string what, float tolerance = 0.5f) =>
        Assert.True(
            inner.XMin >= outer.XMin - tolerance && inner.YMin >= outer.YMin - tolerance
            && inner.XMax <= outer.XMax + tolerance && inner.YMax <= outer.YMax + tolerance,
            $"{what}: {inner} is not inside {outer}.");

    /// <summary>
    /// Every glyph the text draws lies within its own rectangle, and that rectangle within the
    /// outer one (the tile or panel holding it).
    /// </summary>
    public static void AssertTextInside(Text text, UiRect outer, string what)
    {
        UiRect own = RectOf(text);
        AssertInside(outer, own, what + " (label rectangle)");
        TextLayout layout = text.LayoutForDrawing();
        float size = text.ShownFontSize;
        FontFace face = text.Face;
        const float slack = 1f;
        foreach (PlacedGlyph glyph in layout.Glyphs)
        {
            if (!TextLayout.IsVisible(glyph.Glyph))
            {
                continue;
            }

            float right = glyph.X + face.Advance(glyph.Glyph) * size;
            Assert.True(glyph.X >= -slack && right <= own.Width + slack, $"{what}: a glyph spans x {glyph.X}..{right} in a {own.Width} wide label.");
            Assert.True(glyph.Baseline + face.Descent * size >= -slack && glyph.Baseline + face.Ascent * size <= own.Height + slack,
                $"{what}: a glyph on baseline {glyph.Baseline} leaves a {own.Height} high label.");
        }
    }
}
