/*
 * Covers placing an armed catalog item with a tap: grid snapping, moving aside from a taken spot,
 * the refusals, and what ends up in the layout, the undo list, the status line and the log. Tests
 * build a session, call Start, arm an item and click a floor point that ScreenOf has turned into
 * screen coordinates. The controller's Placements hold the shown items, while the session's layout
 * holds the records that get saved, so several tests check both. Items are placed on the session's
 * plain floor, as no floor model is loaded.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class PlacingTests
{
    /// <summary>
    /// The session must contain a floor "g", whose runtime is looked up after start-up. The caller
    /// disposes the harness.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(string session)
    {
        EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.Floors["g"]);
    }

    /// <summary>
    /// Relies on a placement selecting what it made, so it is right directly after a successful tap
    /// and before anything else is selected.
    /// </summary>
    private static FurnitureRuntimeInstance Newest(TenvoFurnitureEditorController controller) => controller.Placements[controller.SelectedPlacementId];

    [Fact]
    public void A_tap_places_the_armed_item_on_the_grid_point_selects_it_and_can_be_undone()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-sofa");
            // The grid step is 0.25 m: 3.1 is 12.4 steps and 2.9 is 11.6, and both round to 12
            // steps, or 3.0.
            harness.Click(harness.ScreenOf(floor, new Float3(3.1f, 0f, 2.9f)));

            FurnitureRuntimeInstance sofa = Newest(controller);
            Assert.Equal(new Float3(3f, 0f, 3f), sofa.TargetLocal);
            Assert.Equal((StatusSeverity.Success, "Placed Sofa.", 1.8f), harness.Statuses.Last());
            FurniturePlacement record = Assert.Single(controller.Session!.layout!.floors.Single(d => d.floorId == "g").placements);
            // The shown item and the layout share one record object, so a change made through the
            // item is also what gets saved.
            Assert.Same(sofa.Placement, record);
            Assert.Matches("^[0-9a-f]{32}$", record.placementId);
            // The harness's clock stands still, so both stamps can be compared exactly; a new
            // record has equal creation and update times.
            Assert.Equal((EditorHarness.FixedNowMs, EditorHarness.FixedNowMs), (record.createdAtEpochMs, record.updatedAtEpochMs));
            Assert.Equal(("zk-sofa", "g", 3f, 3f), (record.furnitureId, record.floorId, record.localTransform.position.x, record.localTransform.position.z));
            Assert.True(controller.HasUnsavedChanges);
            Assert.Equal("place Sofa", Assert.Single(controller.UndoEntries).Description);
            Assert.True(sofa.SelectionRenderer!.Enabled);

            // One arming is good for one placement: this click on free floor must add nothing, as
            // the first one disarmed the item.
            harness.Click(harness.ScreenOf(floor, new Float3(7f, 0f, 6f)));
            Assert.Single(controller.Placements);

            // Undo has to take away both the shown item and its layout record; a record left
            // behind would come back with the next load.
            controller.PerformUndo();
            Assert.Empty(controller.Placements);
            Assert.Empty(controller.Session.layout.floors.Single(d => d.floorId == "g").placements);
            Assert.Equal((StatusSeverity.Info, "Undone: place Sofa", 1.8f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_taken_spot_places_the_item_beside_it_and_logs_what_took_it()
    {
        // The box is 1 m wide and covers x and z from 2.5 to 3.5, so a table centred on the same
        // point must overlap it.
        var (harness, controller, floor) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            harness.Arm("zk-coffee-table");
            harness.Click(harness.ScreenOf(floor, new Float3(3f, 0f, 3f)));

            // Beyond the fine search's 0.48 m: the wide search's second ring, grid snapped.
            Assert.Equal(new Float3(4.25f, 0f, 3f), Newest(controller).TargetLocal);
            Assert.Equal((StatusSeverity.Info, "Placed Coffee table beside that spot - it was taken.", 2.2f), harness.Statuses.Last());
            // The log line names the collider in the way, its parent and its bounds. The box's
            // centre lies at y = 0.5, half its height, because it stands on the floor. StartsWith
            // leaves the rest of the line open.
            Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: placement spot (3.00, 0.00, 3.00) refused by Box_box (parent Floor_g, bounds centre (3.00, 0.50, 3.00) size (1.00, 1.00, 1.00))", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_free_spot_the_item_is_placed_on_top_with_a_warning()
    {
        // On a 1.2 m square a 1 m box centred at 0.6 covers 0.1 to 1.1 each way, so a second one
        // has nowhere to go without overlapping it.
        string tiny = TestSessions.WithFloorSize(TestSessions.OneFloor(("box", "zk-box", 0.6f, 0.6f, 0f)), 1.2f, 1.2f);
        var (harness, controller, floor) = Start(tiny);
        using (harness)
        {
            Assert.Equal(new FloorRect(0, 0, 1.2f, 1.2f), floor.EditableBounds);
            harness.Arm("zk-box");
            harness.Click(harness.ScreenOf(floor, new Float3(0.6f, 0f, 0.6f)));

            // Flush with the boundary walls on every side, the gaps are round already (but for the rays' float error): it stays over the box.
            Assert.True((Newest(controller).TargetLocal - new Float3(0.6f, 0f, 0.6f)).Magnitude < 0.0001f, $"placed at {Newest(controller).TargetLocal}");
            Assert.Equal((StatusSeverity.Warning, "Placed Box on top of another item.", 2.4f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_zero_sized_item_is_searched_as_a_small_cube_but_gets_a_quarter_metre_box()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-flat");
            harness.Click(harness.ScreenOf(floor, new Float3(4f, 0f, 4f)));

            FurnitureRuntimeInstance flat = Newest(controller);
            // A collider without size could not be picked, so the item gets 0.25 m on each side.
            // Its centre at 0.125, half the height, puts the underside at floor level.
            Assert.Equal(new Float3(0.25f, 0.25f, 0.25f), flat.Collider.Size);
            Assert.Equal(new Float3(0f, 0.125f, 0f), flat.Collider.Center);
            // The status shows the identifier in place of a name. The root is called name,
            // underscore, placement id, as in Box_box, so here nothing stands before the
            // underscore.
            Assert.Equal((StatusSeverity.Success, "Placed zk-flat.", 1.8f), harness.Statuses.Last());
            Assert.Equal("_" + flat.Placement.placementId, flat.Root.Name);
        }
    }

    [Fact]
    public void A_tap_beside_the_floor_places_nothing()
    {
        var (harness, controller, _) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-box");
            // A raw screen point is used because ScreenOf starts from a point on the floor, and
            // this ray has to miss it. The item was armed, so the refusal comes from the missed
            // floor alone.
            harness.Click(new ScreenPoint(640f, 790f));

            Assert.Empty(controller.Placements);
            Assert.Empty(controller.UndoEntries);
            Assert.Equal((StatusSeverity.Warning, "Click inside the active floor to place furniture.", 2.2f), harness.Statuses.Last());
            Assert.Contains("TenvoFurnitureEditor: placement missed floor 'g' at screen (640, 790)", harness.Log.At(LogLevel.Info));
        }
    }

    [Fact]
    public void An_armed_item_missing_from_the_catalog_is_disarmed()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            // Armed directly with an item built here, which the session's catalog does not
            // contain. The catalog is consulted again at the click, and that is where the item is
            // refused.
            controller.ArmCatalogItem(new FurnitureCatalogItem { furnitureId = "zk-gone", name = "Gone" });
            harness.Click(harness.ScreenOf(floor, new Float3(4f, 0f, 4f)));

            Assert.Equal((StatusSeverity.Warning, "That furniture is no longer in the catalog.", 2.4f), harness.Statuses.Last());
            Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: placement rejected -- catalog item 'zk-gone' not in catalog (catalog=", StringComparison.Ordinal));
            // The second click on the same free spot shows that nothing is armed any more. The
            // selection remains an empty string rather than null.
            harness.Click(harness.ScreenOf(floor, new Float3(4f, 0f, 4f)));
            Assert.Empty(controller.Placements);
            Assert.Equal("", controller.SelectedPlacementId);
        }
    }

    [Fact]
    public void Placements_whose_item_or_floor_is_missing_stay_in_the_layout_unshown_and_unchanged()
    {
        string session = TestSessions.Build(["g"], ("known", "zk-box", "g", 1f, 1f, 0f), ("stale", "zk-deleted", "g", 2f, 2f, 0f));
        var (harness, controller, _) = Start(session);
        using (harness)
        {
            // The placement of zk-deleted gets no runtime instance, as there is no catalog item to
            // make it from.
            Assert.Equal(["known"], controller.Placements.Keys);
            controller.SaveAndClose();

            var saved = harness.LoggedResults().Single().GetProperty("layout").GetProperty("floors")[0].GetProperty("placements");
            // Saving writes the layout's records and not the shown items, so the stale one
            // survives with its order and position. Building the result from Placements would
            // silently drop it.
            Assert.Equal(["known", "stale"], saved.EnumerateArray().Select(p => p.GetProperty("placementId").GetString()));
            Assert.Equal(2f, saved[1].GetProperty("localTransform").GetProperty("position").GetProperty("x").GetSingle());
        }
    }

    [Fact]
    public void Two_placements_with_one_identifier_both_show_but_the_later_is_reachable()
    {
        var (harness, controller, floor) = Start(TestSessions.Build(["g"], ("twin", "zk-box", "g", 1f, 1f, 0f), ("twin", "zk-sofa", "g", 5f, 5f, 0f)));
        using (harness)
        {
            // Both nodes hang under the floor, but Placements is keyed by placement id, so the
            // later sofa replaces the box there. Code that goes through Placements cannot reach
            // the box.
            Assert.Equal(2, floor.Root.Children.Count(n => n.GetComponent<FurnitureInstanceView>() is not null));
            Assert.Equal("zk-sofa", controller.Placements["twin"].CatalogItem.furnitureId);
        }
    }

    [Fact]
    public void Without_an_active_floor_nothing_is_placed()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-box");
            controller.SetActiveFloor("gone");
            // Arming again after the switch rules out that the refusal comes from an item the
            // switch disarmed. The placement is then called directly, with a point that would be
            // valid on floor "g".
            harness.Arm("zk-box");

            controller.TryPlaceSelectedCatalogItem(harness.ScreenOf(floor, new Float3(4f, 0f, 4f)));

            Assert.Empty(controller.Placements);
            Assert.Equal((StatusSeverity.Warning, "Choose a floor before placing furniture.", 2.4f), harness.Statuses.Last());
            // The unknown id stays the active one although no floor matches it, which the log
            // shows beside the count of one loaded floor.
            Assert.Contains("TenvoFurnitureEditor: placement rejected -- no active floor (activeFloorId='gone', floors=1)", harness.Log.At(LogLevel.Info));
        }
    }

    [Fact]
    public void A_placement_whose_item_cannot_be_made_is_refused_without_a_record()
    {
        var (harness, controller, floor) = Start(TestSessions.OneFloor());
        using (harness)
        {
            harness.Arm("zk-box");

            // The catalog record changed its identifier after start-up: nothing can be made of it.
            controller.Session!.furnitureCatalog.Single(i => i.furnitureId == "zk-box").furnitureId = "zk-renamed";
            // Unlike an item missing from the catalog, this one fails when its instance is made,
            // hence the error instead of the warning. The layout and the undo list must both end
            // up empty, or a save would keep a record that nothing can show.
            harness.Click(harness.ScreenOf(floor, new Float3(4f, 0f, 4f)));

            Assert.Empty(controller.Placements);
            Assert.Empty(controller.Session.layout!.floors[0].placements);
            Assert.Empty(controller.UndoEntries);
            Assert.Equal((StatusSeverity.Error, "Unable to place that furniture.", 2.4f), harness.Statuses.Last());
        }
    }

    /// <summary>
    /// In steps of 0.25 m, 0.125 is 0.5 steps and goes to 0, 0.375 is 1.5 steps and goes to 2 (0.5
    /// m), and 0.625 is 2.5 steps and also goes to 2. Rounding halves away from zero would give
    /// 0.25 and 0.75 for the first and last.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(-0.375f, -0.5f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-0.125f, 0f)]
    public void Grid_snapping_takes_exact_halves_to_the_even_step(float value, float snapped)
    {
        var (harness, controller, _) = Start(TestSessions.OneFloor());
        using (harness)
        {
            Float3 point = controller.ApplyGridSnap(new Float3(value, 0.3f, value));

            Assert.Equal(new Float3(snapped, 0.3f, snapped), point);
            // -0.125 rounds to a negative zero unless the code clears the sign. -0 equals 0 in a
            // comparison, so the check above cannot see it and the sign is tested by itself.
            Assert.False(point.X == 0f && float.IsNegative(point.X), "a snapped zero is never -0");
        }
    }
}
