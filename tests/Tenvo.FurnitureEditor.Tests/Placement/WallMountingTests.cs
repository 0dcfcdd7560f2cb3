/*
 * Tests how furniture hangs on walls and from ceilings: finding a wall under the pointer or near a
 * point, seating an item there, moving it between floor and wall, and seating it again once its
 * model has loaded. The Start helpers run the editor with a chosen floor model, whose faces serve
 * as walls and ceilings. Some tests call the seating and search methods directly with a point and
 * a normal, others go through taps, drags and the wall button. Seating sets an item's target; its
 * scene node and its saved record follow in separate steps, so tests compare them separately.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Placement;

public class WallMountingTests
{
    /// <summary>
    /// Uses the apartment model with a margin of 0.5 m, so the placement area reaches beyond the
    /// walls on the floor's edge.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements) =>
        StartIn(FloorFixtures.Apartment(), placements);

    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) StartIn(Mesh model, params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements) =>
        StartIn(model, 0.5f, placements);

    /// <summary>
    /// The floor runtime comes from loading the model, which needs a started controller. The margin
    /// decides how far outside the floor the placement area ends, and with it which wall faces can
    /// be used.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) StartIn(Mesh model, float renderMargin, params (string Id, string FurnitureId, float X, float Z, float Yaw)[] placements)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(placements), renderMargin));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", model);
        return (harness, controller, floor);
    }

    /// <summary>
    /// The same wall gives three different yaws because the items' backs lie on different sides of
    /// their models. The distance from the wall at z = 8 is half the box's extent across it: 0.175
    /// m for the cabinet, which is 0.35 m deep, so its root stands at 7.825.
    /// </summary>
    [Theory]
    [InlineData("zk-bathroom-mirror", 0f, 7.875f)]
    [InlineData("zk-kitchen-cabinet-upper", 180f, 7.825f)]
    [InlineData("zk-lamp-wall", 90f, 7.875f)]
    public void Wall_items_hang_flush_with_their_back_against_the_wall(string furnitureId, float yaw, float z)
    {
        var (harness, controller, _) = Start(("w", furnitureId, 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance item = controller.Placements["w"];
            controller.SeatOnWall(item, new Float3(2f, 1.5f, 8f), new Float3(0f, 0f, -1f));

            Assert.Equal(yaw, item.TargetYaw, 3);
            Assert.Equal(z, item.TargetLocal.Z, 3);
            Assert.Equal(2f, item.TargetLocal.X, 3);
            Assert.Equal(new Float3(2f, 1.5f, 8f), item.MountPointLocal);

            // Against the right wall (facing -X) the item turns a quarter further and stands as far off it.
            controller.SeatOnWall(item, new Float3(10f, 1.5f, 3f), new Float3(-1f, 0f, 0f));
            // For the cabinet 180 becomes 270 degrees and x becomes 10 - 0.175 = 9.825. The
            // distance is taken from the item's own back-to-front extent, so it does not change
            // with the wall's direction.
            Assert.Equal(EditorPlacementMath.NormalizeYaw(yaw + 90f), item.TargetYaw, 3);
            Assert.Equal(10f - (8f - z), item.TargetLocal.X, 3);
            Assert.Equal(3f, item.TargetLocal.Z, 3);
        }
    }

    /// <summary>
    /// The mirror is 0.6 m high. At 1.5 its base is 1.5 - 0.3 = 1.2. At 2.5 the base would be 2.2
    /// and the top 2.8, above the 2.6 m ceiling, so it is lowered to 2.6 - 0.6 = 2.0. The curtains
    /// show the other end of the range, a base of exactly 0.
    /// </summary>
    [Theory]
    [InlineData("zk-bathroom-mirror", 1.5f, 1.2f)]
    [InlineData("zk-bathroom-mirror", 2.5f, 2.0f)]
    [InlineData("zk-curtains-double", 1.5f, 0f)]
    public void A_wall_items_base_lies_half_its_height_below_the_wall_point_between_floor_and_ceiling(string furnitureId, float pointY, float baseY)
    {
        var (harness, controller, _) = Start(("w", furnitureId, 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance item = controller.Placements["w"];
            controller.SeatOnWall(item, new Float3(2f, pointY, 8f), new Float3(0f, 0f, -1f));

            Assert.Equal(baseY, item.TargetLocal.Y, 3);
        }
    }

    [Theory]
    [InlineData(2f, 2.6f)]
    [InlineData(7f, 2.6f)]
    public void The_ceiling_is_the_measured_one_unless_it_is_too_low(float x, float ceiling)
    {
        // Over x > 5 the 2.0 m ceiling is too low: the model's top (2.6 m) stands in for it.
        var (harness, controller, floor) = StartIn(FloorFixtures.Apartment(withCeilings: true), ("l", "zk-ceiling-light", 2f, 2f, 0f));
        using (harness)
        {
            Assert.Equal(ceiling, controller.CeilingLevelAt(floor, new Float3(x, 0f, 4f)), 3);

            FurnitureRuntimeInstance light = controller.Placements["l"];
            controller.SeatOnCeiling(light, new Float3(x, 0f, 4f));
            // A ceiling item's target is its underside, so the 0.4 m high light ends at 2.2 on
            // both sides of x = 5.
            Assert.Equal(ceiling - 0.4f, light.TargetLocal.Y, 3);
        }
    }

    [Fact]
    public void Without_a_ceiling_in_reach_the_ceiling_is_2_7_m_up()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.Flat());

        // This model offers neither a ceiling nor a top high enough to stand in for one, so the
        // fixed height applies.
        Assert.Equal(2.7f, controller.CeilingLevelAt(floor, new Float3(5f, 0f, 4f)), 3);
    }

    [Fact]
    public void A_tap_through_furniture_onto_a_wall_finds_the_wall_and_a_tap_on_the_floor_does_not()
    {
        var (harness, controller, floor) = Start(("s", "zk-sofa", 7f, 7.2f, 0f));
        using (harness)
        {
            // The ray aims at a point 0.6 m up the far wall, behind the sofa that stands at z =
            // 7.2. Placed furniture must not stop the search, or a wall item could not be hung
            // above a sofa.
            Assert.True(controller.TryFindWallUnderFinger(harness.ScreenOf(floor, new Float3(7f, 0.6f, 8f)), floor, out Float3 point, out Float3 normal));
            Assert.Equal(8f, point.Z, 3);
            Assert.Equal(new Float3(0f, 0f, -1f), normal);

            Assert.False(controller.TryFindWallUnderFinger(harness.ScreenOf(floor, new Float3(5f, 0f, 5f)), floor, out Float3 none, out _));
            // A failed search leaves the point at zero, so callers must look at the return value
            // before they use it.
            Assert.Equal(Float3.Zero, none);
        }
    }

    [Fact]
    public void The_outside_face_of_an_exterior_wall_and_a_leaning_surface_are_not_used()
    {
        // No margin: the placement area ends at the exterior wall's outside face.
        var (harness, controller, floor) = StartIn(FloorFixtures.Apartment(), 0f);
        using (harness)
        {
            // From outside, the ray passes the exterior face and finds the wall's room side; the
            // screen's middle looks straight ahead, and the camera, moved by hand, cuts nothing away.
            Camera eye = harness.World.FindComponents<Camera>().Single();
            // ScreenOf is not used here, so the lens shift has to go for the middle of the screen,
            // (640, 400), to mean straight ahead. With the cutaway on, the near wall could be
            // missing from the search.
            eye.LensShift = default;
            eye.Cutaway = Cutaway.None;
            SceneNode camera = eye.Node;
            camera.Position = new Float3(-6f, 1.5f, 4f);
            camera.Rotation = Rotation.LookRotation(Float3.Right, Float3.Up);
            Assert.True(controller.TryFindWallUnderFinger(new ScreenPoint(640f, 400f), floor, out Float3 point, out Float3 normal));
            // The ray runs along +X and meets the outside face first. The result must be the face
            // at x = 0 whose normal points into the room, also along +X.
            Assert.Equal((0f, 1f), (point.X, normal.X));

            camera.Position = new Float3(5f, 1.5f, 4f);
            camera.Rotation = Rotation.LookRotation(new Float3(0f, 0f, -1f), Float3.Up);
            // The camera now stands inside and looks along -Z, with the point 40 pixels off the
            // middle so that the ray meets the leaning surface. It must be refused although
            // nothing else usable lies behind it.
            Assert.False(controller.TryFindWallUnderFinger(new ScreenPoint(640f, 440f), floor, out _, out _));
        }
    }

    /// <summary>
    /// From (7, 6) the far wall is 2 m away and the right wall 3 m. From (9, 6.5) the right wall is
    /// nearer, 1 m against 1.5 m. From (1, 4) the left wall is 1 m away.
    /// </summary>
    [Theory]
    [InlineData(7f, 6f, 8f, 0f, -1f)]
    [InlineData(9f, 6.5f, 10f, -1f, 0f)]
    [InlineData(1f, 4f, 0f, 1f, 0f)]
    public void The_nearest_wall_search_takes_the_nearest_first_structure_hit(float x, float z, float wallCoordinate, float nx, float nz)
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            Assert.True(controller.TryFindNearestWall(floor, new Float3(x, 0f, z), out Float3 point, out Float3 normal));

            Assert.Equal(new Float3(nx, 0f, nz), normal);
            // The coordinate across the wall is the one to compare: x when the normal points along
            // x, otherwise z. The point's height is 1.5 m, the level at which the search looks,
            // whatever height the starting point has.
            Assert.Equal(wallCoordinate, nx != 0f ? point.X : point.Z, 2);
            Assert.Equal(1.5f, point.Y, 3);
        }
    }

    [Fact]
    public void The_cupboard_in_front_of_the_wall_is_found_instead_of_the_wall()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            Assert.True(controller.TryFindNearestWall(floor, new Float3(4.5f, 0f, 6f), out Float3 point, out _));
            // The cupboard belongs to the floor model, as this session has no placements. Its
            // front at z = 7.4 is met 1.4 m from the start, before the wall at z = 8, and the
            // search stops at the first surface of the model.
            Assert.Equal(7.4f, point.Z, 2);
        }
    }

    [Fact]
    public void No_wall_within_6_m_is_found()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(TestSessions.OneFloor(), 10f));
        TenvoFurnitureEditorController controller = harness.Start();
        // The wall at z = 17 is 13 m from the starting point. The floor reaches to z = 18 and the
        // 10 m margin extends the placement area as far, so distance is what rules the wall out.
        FloorRuntime floor = harness.LoadFloorModel("g", new MeshBuilder().Horizontal(-10, -10, 20, 18, 0f).Wall(-10, 17, 20, 17, 0, 2.6f, -Float3.Forward).Build());

        Assert.False(controller.TryFindNearestWall(floor, new Float3(5f, 0f, 4f), out Float3 point, out _));
        Assert.Equal(Float3.Zero, point);
    }

    [Fact]
    public void A_wall_item_tapped_on_the_floor_near_a_wall_hangs_on_that_wall_at_1_5_m()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Arm("zk-bathroom-mirror");
            // The tap lands on the floor 1 m from the far wall and 2 m from the left one. No wall
            // lies under the pointer, so the nearest-wall search decides, and its 1.5 m level
            // gives a base of 1.5 - 0.3 = 1.2.
            harness.Click(harness.ScreenOf(floor, new Float3(2f, 0f, 7f)));

            FurnitureRuntimeInstance mirror = controller.Placements[controller.SelectedPlacementId];
            Assert.Equal(8f - 0.125f, mirror.TargetLocal.Z, 3);
            Assert.Equal(1.2f, mirror.TargetLocal.Y, 3);
            // A new item appears at its target at once instead of moving there. RemountAfterLoad
            // is set because the loaded model may have another depth than the box it was seated
            // with.
            Assert.Equal(mirror.TargetLocal, mirror.Root.LocalPosition);
            Assert.True(mirror.RemountAfterLoad);
            Assert.Equal((StatusSeverity.Success, "Placed Mirror. Drag it to move it.", 2.2f), harness.Statuses.Last());
            Assert.Equal(FurnitureMountKind.Wall, controller.MountOf(mirror));
        }
    }

    [Fact]
    public void A_wall_item_tapped_on_a_wall_hangs_there_and_a_ceiling_item_hangs_from_the_ceiling()
    {
        var (harness, controller, floor) = Start();
        using (harness)
        {
            harness.Arm("zk-kitchen-cabinet-upper");
            harness.Click(harness.ScreenOf(floor, new Float3(8f, 1.8f, 8f)));
            FurnitureRuntimeInstance cabinet = controller.Placements[controller.SelectedPlacementId];
            Assert.Equal(8f, cabinet.TargetLocal.X, 1);
            // Tapped on the wall itself, the item keeps the tapped height and not the 1.5 m of the
            // nearest-wall search: 1.8 less half of the cabinet's 0.7 m is 1.45. The loose
            // tolerances leave room for the way through screen pixels.
            Assert.Equal(1.8f - 0.35f, cabinet.TargetLocal.Y, 0.05f);

            harness.Arm("zk-ceiling-light");
            harness.Click(harness.ScreenOf(floor, new Float3(2f, 0f, 3f)));
            FurnitureRuntimeInstance light = controller.Placements[controller.SelectedPlacementId];
            // The floor tap supplies x and z, and the height comes from the ceiling above that
            // point: 2.6 - 0.4 = 2.2.
            Assert.True(Float3.Distance(new Float3(2f, 2.2f, 3f), light.TargetLocal) < 1e-4f, $"the light hangs at {light.TargetLocal}");
            Assert.Equal((StatusSeverity.Success, "Placed Ceiling light. Drag it to move it.", 2.2f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void A_wall_item_with_no_wall_nearby_is_left_on_the_floor_with_a_warning()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.Flat());

        harness.Arm("zk-bathroom-mirror");
        harness.Click(harness.ScreenOf(floor, new Float3(5f, 0f, 4f)));

        // The item is kept and not refused: it stands at floor level, selected, and the warning
        // asks for a drag onto a wall.
        Assert.Equal((StatusSeverity.Warning, "Placed Mirror. No wall nearby, so drag it onto one.", 2.2f), harness.Statuses.Last());
        Assert.Equal(0f, controller.Placements[controller.SelectedPlacementId].TargetLocal.Y);
    }

    [Fact]
    public void The_television_moves_onto_the_nearest_wall_and_back_one_undo_step_each()
    {
        var (harness, controller, _) = Start(("tv", "zk-tv", 7f, 6.5f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance tv = controller.Placements["tv"];
            controller.SelectPlacement("tv");

            // From (7, 6.5) the far wall is 1.5 m away and the right one 3 m, so the set goes to z
            // = 8. Its base is 1.5 - 0.35 = 1.15, and yaw 180 makes it look back into the room.
            controller.ToggleSelectedWallMount();
            Assert.Equal(FurnitureMountKind.Wall, controller.MountOf(tv));
            Assert.Equal(1.5f - 0.35f, tv.TargetLocal.Y, 3);
            Assert.Equal(8f - 0.125f, tv.TargetLocal.Z, 3);
            Assert.Equal(180f, tv.TargetYaw, 3);
            // The button writes the new target to the saved record in the same step; a target
            // changed alone would be lost on saving.
            Assert.Equal((tv.TargetLocal.Y, tv.TargetLocal.Z, 180f), (tv.Placement.localTransform.position.y, tv.Placement.localTransform.position.z, tv.Placement.localTransform.rotationEulerDeg.y));
            Assert.True(controller.HasUnsavedChanges);

            // Going back down resets the height to 0 but keeps the yaw of 180 that the wall gave
            // it.
            controller.ToggleSelectedWallMount();
            Assert.Equal(FurnitureMountKind.Floor, controller.MountOf(tv));
            Assert.Equal(0f, tv.TargetLocal.Y, 3);
            Assert.Equal(180f, tv.TargetYaw, 3);
            Assert.Equal(["move", "move"], controller.UndoEntries.Select(e => e.Description));

            controller.PerformUndo();
            // One undo reverts just the second move. The mount needs no restoring of its own,
            // because for a television it follows from the target's height.
            Assert.Equal(FurnitureMountKind.Wall, controller.MountOf(tv));
        }
    }

    /// <summary>
    /// The sofa and the dresser may not go onto a wall, and the mirror may not come down from one.
    /// The button has to do nothing in both directions.
    /// </summary>
    [Theory]
    [InlineData("zk-sofa", false)]
    [InlineData("zk-dresser", false)]
    [InlineData("zk-bathroom-mirror", true)]
    public void The_wall_button_leaves_items_that_may_not_move_between_floor_and_wall_alone(string furnitureId, bool onWall)
    {
        var (harness, controller, _) = Start(("i", furnitureId, 7f, 6.5f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance item = controller.Placements["i"];
            if (onWall)
            {
                // The mirror is seated and its node brought along first, so the test starts from
                // an item at rest on the wall. Seating it this way adds no undo entry and marks
                // nothing as changed, so the empty checks at the end hold for this row too.
                controller.SeatOnWall(item, new Float3(7f, 1.5f, 8f), new Float3(0f, 0f, -1f));
                controller.SnapRootToTarget(item);
            }

            (Float3 Position, float Yaw) before = (item.TargetLocal, item.TargetYaw);
            controller.SelectPlacement("i");

            controller.ToggleSelectedWallMount();
            // The same action is run again through the interface command, which must not get round
            // the rule that the direct call keeps.
            controller.RunInterfaceCommand(new Tenvo.Platform.Input.InputCommand("toggleWallMount", new Dictionary<string, string>()));

            Assert.Equal(before, (item.TargetLocal, item.TargetYaw));
            Assert.Equal(before.Position.X, item.Placement.localTransform.position.x);
            Assert.Empty(controller.UndoEntries);
            Assert.False(controller.HasUnsavedChanges);
        }
    }

    /// <summary>
    /// The limit itself still counts as floor: 0.3 is not above 0.3. Setting the target is enough
    /// to change the answer, so no mount state is stored that could disagree with the height.
    /// </summary>
    [Theory]
    [InlineData(0.31f, FurnitureMountKind.Wall)]
    [InlineData(0.3f, FurnitureMountKind.Floor)]
    public void An_optional_wall_item_counts_as_on_the_wall_above_0_3_m(float height, FurnitureMountKind kind)
    {
        var (harness, controller, _) = Start(("tv", "zk-tv", 7f, 6.5f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance tv = controller.Placements["tv"];
            tv.TargetLocal = new Float3(7f, height, 6.5f);
            Assert.Equal(kind, controller.MountOf(tv));
        }
    }

    [Fact]
    public void A_remount_after_a_bigger_model_keeps_the_back_flush_and_happens_once()
    {
        var (harness, controller, _) = Start(("c", "zk-kitchen-cabinet-upper", 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance cabinet = controller.Placements["c"];
            controller.SeatOnWall(cabinet, new Float3(2f, 1.8f, 8f), new Float3(0f, 0f, -1f));
            // The flag and the collider size are set by hand to act as a loaded model. The depth
            // grows from 0.35 to 0.6 m, so the root moves from 7.825 to 8 - 0.3 = 7.7 and the back
            // stays on the wall.
            cabinet.RemountAfterLoad = true;
            cabinet.Collider.Size = new Float3(0.8f, 0.7f, 0.6f);

            controller.RemountAfterModelLoad(cabinet);
            Assert.Equal(7.7f, cabinet.TargetLocal.Z, 3);
            // Remounting must update the target, the scene node and the saved record together,
            // since no drag or other edit follows that would carry the change over.
            Assert.Equal(cabinet.TargetLocal, cabinet.Root.LocalPosition);
            Assert.Equal(7.7f, cabinet.Placement.localTransform.position.z, 3);
            Assert.Contains("TenvoFurnitureEditor: model ready for zk-kitchen-cabinet-upper, remount=True, box=(0.80, 0.70, 0.60)", harness.Log.At(LogLevel.Info));

            // A depth of 1 m would put the root at 7.5. It stays at 7.7 because the first remount
            // used up the flag, so a later call cannot move an item that the user has placed
            // since.
            cabinet.Collider.Size = new Float3(0.8f, 0.7f, 1f);
            controller.RemountAfterModelLoad(cabinet);
            Assert.Equal(7.7f, cabinet.TargetLocal.Z, 3);
        }
    }

    [Fact]
    public void Dragging_a_wall_item_along_the_wall_tells_its_height_at_most_every_0_2_s()
    {
        var (harness, controller, floor) = Start(("m", "zk-bathroom-mirror", 2f, 7.9f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance mirror = controller.Placements["m"];
            // The session puts the mirror on the floor near the wall, so it is seated and its node
            // snapped before the drag. Without the snap the pointer would press where the mirror
            // is not yet drawn.
            controller.SeatOnWall(mirror, new Float3(2f, 1.5f, 8f), new Float3(0f, 0f, -1f));
            controller.SnapRootToTarget(mirror);
            harness.MouseDrag(harness.ScreenOf(floor, new Float3(2f, 1.5f, 7.8f)), harness.ScreenOf(floor, new Float3(3f, 1.8f, 8f)), steps: 30, holdFrames: 0);

            Assert.Equal(3f, mirror.TargetLocal.X, 1);
            // The record follows the drag exactly, while the position itself is compared to one
            // decimal because it passes through screen pixels.
            Assert.Equal(mirror.TargetLocal.X, mirror.Placement.localTransform.position.x);
            var heights = harness.Statuses.Where(s => s.Message.EndsWith(" m above the floor", StringComparison.Ordinal)).ToList();
            // Thirty steps yield two or three messages, which shows the limit of one per 0.2 s at
            // work. A message for each step would give about thirty.
            Assert.InRange(heights.Count, 2, 3);
            Assert.All(heights, h => Assert.Equal((StatusSeverity.Info, 1.2f), (h.Severity, h.Seconds)));
        }
    }

    [Fact]
    public void A_ceiling_item_taller_than_the_room_stands_on_the_floor()
    {
        var (harness, controller, _) = StartIn(FloorFixtures.RoomWithCounterAndRoof(), ("l", "zk-ceiling-light", 3f, 3f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance light = controller.Placements["l"];
            // The ceiling here is 2.7 m, so hanging a 3.2 m item would put its underside at -0.5.
            // The height is held at 0 and the item reaches through the ceiling instead of the
            // floor.
            light.Collider.Size = new Float3(0.4f, 3.2f, 0.4f);

            controller.SeatOnCeiling(light, new Float3(3f, 0f, 3f));

            Assert.Equal(new Float3(3f, 0f, 3f), light.TargetLocal);
        }
    }

    /// <summary>
    /// The facing makes no difference and the hole decides: with the well in front the wall is
    /// refused in both directions, without it the same wall is found. This covers both axes, as the
    /// check has to step from the wall towards its room side.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void A_wall_whose_room_side_has_no_floor_is_no_wall_to_hang_things_on(bool holeInFront, bool facingZ, bool usable)
    {
        // A wall along the stair well's -X edge facing +X, or along its -Z edge facing +Z; probed from the well's middle.
        MeshBuilder model = holeInFront ? new MeshBuilder().FloorWithHole(0, 0, 10, 8, 4, 3, 6, 5, 0f).Horizontal(4, 3, 6, 5, -1f) : new MeshBuilder().Horizontal(0, 0, 10, 8, 0f);
        // The well's lower floor lies at -1, so there is a surface in front of the wall, but not
        // at this floor's level. The wall is 2 m long and stands exactly on the well's edge.
        model = facingZ ? model.Wall(4, 3, 6, 3, 0, 2.6f, Float3.Forward) : model.Wall(4, 3, 4, 5, 0, 2.6f, Float3.Right);
        var (harness, controller, floor) = StartIn(model.Build("stair well wall"), 0f);
        using (harness)
        {
            // The perspective view would cut the wall away, standing as it does before its target.
            controller.ToggleTopView();
            // The starting points lie over the well, 0.5 m from the wall at z = 3 or 1.5 m from
            // the wall at x = 4. Both are well within the search's reach, so a refusal cannot be
            // due to distance.
            bool found = controller.TryFindNearestWall(floor, new Float3(facingZ ? 5f : 5.5f, 0f, facingZ ? 3.5f : 4f), out Float3 point, out Float3 normal);

            Assert.Equal(usable, found);
            if (usable)
            {
                Assert.Equal(facingZ ? (3f, Float3.Forward) : (4f, Float3.Right), (facingZ ? point.Z : point.X, normal));
            }
        }
    }

    [Fact]
    public void The_wall_button_says_why_an_item_cannot_move()
    {
        // The room ends at its far wall: below the television there is only the bed.
        var (harness, controller, _) = StartIn(FloorFixtures.Apartment(), 0f, ("tv", "zk-tv", 7f, 6.5f, 0f), ("bed", "zk-bed-double", 7f, 7f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance tv = controller.Placements["tv"];
            controller.SelectPlacement("tv");
            controller.SeatOnWall(tv, new Float3(7f, 1.5f, 8f), new Float3(0f, 0f, -1f));
            // Kept to show that a refused move leaves the item hanging exactly where it was, with
            // no undo entry for something that did not happen.
            Float3 onWall = tv.TargetLocal;

            controller.ToggleSelectedWallMount();

            Assert.Equal((StatusSeverity.Warning, "There is no clear floor under it.", 2.2f), harness.Statuses.Last());
            Assert.Equal(onWall, tv.TargetLocal);
            Assert.Empty(controller.UndoEntries);
        }

        using EditorHarness open = EditorHarness.Desktop(TestSessions.OneFloor(("tv", "zk-tv", 5f, 4f, 0f)));
        // A second editor covers the opposite direction: in the open, with no wall in the model,
        // the set cannot go up. It also keeps its exact place on the floor, and the message
        // differs so that the user knows what to do.
        TenvoFurnitureEditorController field = open.Start();
        open.LoadFloorModel("g", FloorFixtures.Flat());
        field.SelectPlacement("tv");

        field.ToggleSelectedWallMount();

        Assert.Equal((StatusSeverity.Warning, "Move it closer to a wall first.", 2.2f), open.Statuses.Last());
        Assert.Equal(new Float3(5f, 0f, 4f), field.Placements["tv"].TargetLocal);
        Assert.Empty(field.UndoEntries);
    }

    [Fact]
    public void A_ceiling_item_whose_model_arrives_hangs_again_with_its_real_height()
    {
        var (harness, controller, _) = StartIn(FloorFixtures.RoomWithCounterAndRoof(), ("l", "zk-ceiling-light", 3f, 3f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance light = controller.Placements["l"];
            controller.SeatOnCeiling(light, new Float3(3f, 0f, 3f));
            // The flag and the new size act as a loaded model. At 0.4 m high the light hung at
            // 2.3; with 0.9 m it has to drop to 1.8, or its top would stick through the 2.7 m
            // ceiling.
            light.RemountAfterLoad = true;
            light.Collider.Size = new Float3(0.5f, 0.9f, 0.5f);

            controller.RemountAfterModelLoad(light);

            Assert.Equal(2.7f - 0.9f, light.TargetLocal.Y, 3);
            Assert.Equal(light.TargetLocal, light.Root.LocalPosition);
            Assert.Equal(2.7f - 0.9f, light.Placement.localTransform.position.y, 3);
            Assert.False(light.RemountAfterLoad);
        }
    }

    [Fact]
    public void A_model_box_off_the_items_origin_still_hangs_centred_on_the_wall_point()
    {
        var (harness, controller, _) = Start(("c", "zk-kitchen-cabinet-upper", 2f, 2f, 0f));
        using (harness)
        {
            FurnitureRuntimeInstance cabinet = controller.Placements["c"];
            // The 0.35 in y is half the cabinet's height, as usual, so just x and z are off
            // centre.
            cabinet.Collider.Center = new Float3(0.1f, 0.35f, 0.05f);

            controller.SeatOnWall(cabinet, new Float3(2f, 1.8f, 8f), new Float3(0f, 0f, -1f));

            // Turned 180 degrees, the box centre lies 0.1 m toward -X and 0.05 m toward -Z of the root.
            Float3 centre = cabinet.TargetLocal + Rotation.Yaw(cabinet.TargetYaw) * new Float3(0.1f, 0f, 0.05f);
            // For the box centre to meet x = 2 and z = 7.825, the root itself must stand at x =
            // 2.1 and z = 7.875. Seating by the root alone would leave the box 0.1 m to the side
            // and 0.05 m off the wall.
            Assert.Equal(2f, centre.X, 3);
            Assert.Equal(8f - 0.175f, centre.Z, 3);
        }
    }
}
