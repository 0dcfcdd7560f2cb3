using System.Text.Json;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The shipped sample session, driven by the pointer: the catalog drawer browsed, searched and
/// filtered, a wall, a ceiling and two floor items placed (with grid snap on and off), then saved.
/// </summary>
public sealed class CatalogAndPlacingRunTests
{
    private const string PropertyId = "prop-harbour-lane-14";

    // The Browse/Close toggle is built before its label is written, so its node has no label in its name.
    private static readonly string[] DrawerToggle = ["InventoryDrawer", "DrawerHeader", "Button"];

    [Fact]
    [Trait("Category", "ReferencePictures")]
    public void Search_and_category_find_the_items_which_land_on_a_wall_the_ceiling_and_the_floor_and_Save_hands_them_back()
    {
        string sessionJson = File.ReadAllText(EndToEndFiles.SampleSession);
        using var plan = new PointerScript(sessionJson, EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.TapControl("open the drawer", DrawerToggle);
        plan.TapControl("choose lighting", "InventoryDrawer", "lightingButton");
        plan.TapControl("focus the search", "InventoryDrawer", "SearchInput");
        plan.Type("search lamp", "lamp");

        // Each tile pressed below stands where the unfiltered grid (or a wrong filter) has another item.
        AssertGrid(plan, "Floor lamp", "Table lamp", "Wall lamp");
        plan.TapControl("arm the wall lamp", "InventoryDrawer", "CatalogGrid", "Wall lampButton");
        plan.TapControl("close the drawer", DrawerToggle);
        plan.TapFloor("hang the lamp", new Float3(2f, 0f, 8.6f));

        plan.TapControl("open the drawer again", DrawerToggle);
        plan.TapControl("focus the search again", "InventoryDrawer", "SearchInput");
        plan.PressKey("select the search text", "selectAll");
        plan.PressKey("erase it", "backspace");
        AssertGrid(plan, "Ceiling fan", "Ceiling light", "Chandelier", "Floor lamp", "Table lamp", "Wall lamp");
        plan.TapControl("arm the ceiling light", "InventoryDrawer", "CatalogGrid", "Ceiling lightButton");
        plan.TapControl("close the drawer for the light", DrawerToggle);
        plan.TapFloor("hang the light", new Float3(2f, 0f, 6.5f));

        plan.TapControl("open the drawer for all", DrawerToggle);
        plan.TapControl("choose all", "InventoryDrawer", "AllButton");
        plan.TapControl("arm the armchair", "InventoryDrawer", "CatalogGrid", "ArmchairButton");
        plan.TapControl("close the drawer for the armchair", DrawerToggle);
        plan.TapFloor("place the armchair off the grid", new Float3(4.6f, 0f, 4.1f));

        plan.TapControl("snap off", "FloatingControls", "SnapButton");
        plan.TapControl("arm the rug from the strip", "InventoryDrawer", "Area rugButton");
        plan.TapFloor("place the rug", new Float3(1.62f, 0f, 7.13f));
        plan.TapControlFirmly("save", "TopBar", "✓ SaveButton");

        using ScriptedRun run = ScriptedRun.InWindow(plan);
        JsonElement result = run.Result;
        RunChecks.AssertNothingFailed(run);
        JsonElement layout = RunChecks.AssertSaved(result, PropertyId, run);
        JsonElement session = JsonDocument.Parse(sessionJson).RootElement;
        RunChecks.AssertCarried(session.GetProperty("layout"), layout);
        Assert.Equal("ground", layout.GetProperty("lastActiveFloorId").GetString());

        var floors = RunChecks.Floors(layout);
        var before = RunChecks.Floors(session.GetProperty("layout"));
        Assert.Equal(["ground", "upper"], floors.Select(f => f.FloorId));

        // The upper floor was not touched; the ground floor keeps its items as they were and adds four, in the order placed.
        Assert.Equal(before[1].UpdatedAtEpochMs, floors[1].UpdatedAtEpochMs);
        Assert.Equal(before[1].Placements, floors[1].Placements);
        SavedPlacement[] ground = floors[0].Placements;
        Assert.Equal(before[0].Placements.Length + 4, ground.Length);
        Assert.Equal(before[0].Placements, ground[..before[0].Placements.Length]);
        Assert.InRange(floors[0].UpdatedAtEpochMs, run.StartedAtEpochMs, run.EndedAtEpochMs);

        SavedPlacement lamp = ground[^4], light = ground[^3], armchair = ground[^2], rug = ground[^1];
        lamp.AssertMadeDuring(run, "zk-lamp-wall");
        light.AssertMadeDuring(run, "zk-ceiling-light");
        armchair.AssertMadeDuring(run, "zk-armchair");
        rug.AssertMadeDuring(run, "zk-rug-large");
        Assert.Equal(4, ground[^4..].Select(p => p.PlacementId).Distinct().Count());

        // The wall lamp hangs on the back wall facing into the room: its back on the wall's inner face
        // at z = 9 (half its 0.18 m depth out), centred 1.5 m up (its base half its 0.3 m height lower).
        lamp.AssertPose(new Float3(2f, 1.35f, 8.91f), 180f, "the wall lamp");

        // The light hangs under the 2.8 m ceiling as the session's own ceiling light does.
        light.AssertPose(new Float3(2f, 2.5f, 6.5f), 0f, "the ceiling light");

        // Snap on: the armchair went to the nearest 0.25 m grid point; snap off: the rug stayed where tapped.
        armchair.AssertPose(new Float3(4.5f, 0f, 4f), 0f, "the armchair");
        rug.AssertPose(new Float3(1.62f, 0f, 7.13f), 0f, "the rug");

        RunChecks.AssertAgrees(run.InProcessResult.GetProperty("layout"), layout);
        ReferencePictures.AssertMatches("sample-catalog-and-placing", run.Screenshot);
    }

    private static void AssertGrid(PointerScript plan, params string[] labels) =>
        Assert.Equal(labels.Select(l => l + "Button"), plan.Node("InventoryDrawer", "CatalogGrid", "Content").Children.Select(c => c.Name));
}
