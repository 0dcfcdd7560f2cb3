/*
 * Checks how the editor treats a flat rug beside taller furniture, for drags that are resolved
 * directly, for taps and for a full mouse drag. Each test calls Start, which builds a session with
 * a table, a rug and a crate, starts the editor on it and loads a floor model with a stair well.
 * The returned harness owns the running editor, so each test disposes it. The drag cases run both
 * with the rug's catalog size and with its loaded model, because the loaded model's collider is
 * 0.15 m high rather than 2 cm.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.Placement;

/// <summary>A rug lies under furniture and furniture stands over it; walls, holes, blocked areas and the floor's edge still refuse the rug.</summary>
public class LowItemTests
{
    /// <summary>
    /// Table and rug stand 4.5 m apart in z, so neither touches the other until a test brings them
    /// together.
    /// </summary>
    private static readonly Float3 TableSpot = new(5f, 0f, 1.5f);
    private static readonly Float3 RugSpot = new(2f, 0f, 6f);

    /// <summary>
    /// A coffee table, a 2 cm rug and a 0.5 m crate on a floor with a stair well (x 4 to 6, z 3
    /// to 5) and a blocked area (x 7 to 8, z 5 to 7). With <paramref name="rugModel"/> the rug's
    /// model arrives, whose box is fitted to 0.15 m for picking.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, FloorRuntime Floor) Start(bool rugModel)
    {
        // The placements name zk-rug and zk-crate before the catalog holds them. That works
        // because the edit below adds both items before the session is written and read.
        string session = TestSessions.OneFloor(("t", "zk-coffee-table", TableSpot.X, TableSpot.Z, 0f), ("r", "zk-rug", RugSpot.X, RugSpot.Z, 0f), ("c", "zk-crate", 8f, 2f, 0f));
        session = TestSessions.Edit(session, s =>
        {
            JsonArray catalog = s["furnitureCatalog"]!.AsArray();
            catalog.Add(CatalogItem("zk-rug", "Rug", 1f, 0.8f, 0.02f));
            catalog.Add(CatalogItem("zk-crate", "Crate", 0.6f, 0.6f, 0.5f));
            s["property"]!["floors"]![0]!["blockedAreas"] = JsonNode.Parse("""[ { "points": [ { "x": 7, "z": 5 }, { "x": 8, "z": 5 }, { "x": 8, "z": 7 }, { "x": 7, "z": 7 } ] } ]""");
        });
        // The harness starts without a session because the rug's model path, which must go into
        // the session, comes from the harness's own WriteFile. WriteSession has to follow the last
        // edit and precede Start.
        var harness = EditorHarness.Desktop(null);
        if (rugModel)
        {
            // The box spans 1 x 0.02 x 0.8 m, the same as the catalog entry, so a changed collider
            // height comes from the picking fit and not from a different model.
            string path = harness.WriteFile("rug.glb", TestModels.Box(new Vector3(-0.5f, 0f, -0.4f), new Vector3(0.5f, 0.02f, 0.4f)));
            session = TestSessions.WithItemModel(session, "zk-rug", path);
        }

        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = harness.LoadFloorModel("g", FloorFixtures.StairWell());
        if (rugModel)
        {
            // The model arrives some frames after start-up. Waiting for the placeholder to go and
            // then checking the 0.15 m height makes sure that the tests meet the raised collider
            // and not the catalog's 0.02 m.
            Assert.True(harness.RunUntil(() => controller.Placements["r"].PlaceholderVisual is null));
            Assert.Equal(0.15f, controller.Placements["r"].Collider.Size.Y, 3);
        }

        return (harness, controller, floor);
    }

    private static JsonObject CatalogItem(string id, string name, float width, float depth, float height) => new()
    {
        ["furnitureId"] = id,
        ["name"] = name,
        ["category"] = "decor",
        ["footprintWidthMeters"] = width,
        ["footprintDepthMeters"] = depth,
        ["heightMeters"] = height,
    };

    /// <summary>
    /// Crosses seven situations with both rug variants, giving 14 rows. The positions follow from
    /// the 1 x 0.8 m rug on the 10 x 8 m floor: at x = 0.3 its half width of 0.5 m reaches to -0.2,
    /// through the wall at x = 0, while (5, 4) and (7.5, 6) are the middles of the stair well and
    /// the blocked area.
    /// </summary>
    public static TheoryData<string, string, float, float, DragBlockReason, bool> DragTargets
    {
        get
        {
            var cases = new (string, string, float, float, DragBlockReason)[]
            {
                ("the rug under the table", "r", TableSpot.X, TableSpot.Z, DragBlockReason.None),
                ("the table over the rug", "t", RugSpot.X, RugSpot.Z, DragBlockReason.None),
                ("the crate under the table", "c", TableSpot.X, TableSpot.Z, DragBlockReason.Crowded),
                ("the rug at the boundary wall", "r", 0.3f, 6f, DragBlockReason.Wall),
                ("the rug over the stair well", "r", 5f, 4f, DragBlockReason.Hole),
                ("the rug in the blocked area", "r", 7.5f, 6f, DragBlockReason.OutsideRoom),
                ("the rug past the floor's edge", "r", 10.5f, 6f, DragBlockReason.OutsideRoom),
            };
            var data = new TheoryData<string, string, float, float, DragBlockReason, bool>();
            foreach (bool rugModel in new[] { false, true })
            {
                foreach (var (situation, mover, x, z, reason) in cases)
                {
                    data.Add(situation, mover, x, z, reason, rugModel);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DragTargets))]
    public void A_drag_target_lets_a_rug_lie_under_furniture_and_nothing_else(string situation, string mover, float x, float z, DragBlockReason expected, bool rugModel)
    {
        var (harness, controller, _) = Start(rugModel);
        using (harness)
        {
            FurnitureRuntimeInstance item = controller.Placements[mover];
            bool resolved = controller.TryResolveDragTarget(item, new Float3(x, 0f, z), out Float3 target, out DragBlockReason reason);

            // The reason is compared in each case, with the situation in the failure text. The
            // result and the target are compared just for allowed spots, where the target must
            // equal the requested point exactly, without any shift.
            Assert.True(expected == reason, $"{situation}: {reason}");
            if (expected == DragBlockReason.None)
            {
                Assert.True(resolved, situation);
                Assert.Equal(new Float3(x, 0f, z), target);
            }
        }
    }

    /// <summary>
    /// Columns are situation, item, tapped point, resulting point, severity and message. The crate
    /// gives way by 0.75 m in z, from 1.5 to 2.25. The rug tapped at x = 0.3 moves to 0.57, which
    /// leaves 0.07 m between its edge and the wall at x = 0.
    /// </summary>
    public static TheoryData<string, string, Float3, Float3, StatusSeverity, string> Taps => new()
    {
        { "a rug under the table", "zk-rug", TableSpot, TableSpot, StatusSeverity.Success, "Placed Rug." },
        { "a table over the rug", "zk-coffee-table", RugSpot, RugSpot, StatusSeverity.Success, "Placed Coffee table." },
        { "a crate at the table", "zk-crate", TableSpot, new Float3(5f, 0f, 2.25f), StatusSeverity.Info, "Placed Crate beside that spot - it was taken." },
        { "a rug at the boundary wall", "zk-rug", new Float3(0.3f, 0f, 6f), new Float3(0.57f, 0f, 6f), StatusSeverity.Info, "Placed Rug beside that spot - it was taken." },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_places_a_rug_under_furniture_and_furniture_over_a_rug_at_floor_height(string situation, string furnitureId, Float3 tapped, Float3 expected,
        StatusSeverity severity, string message)
    {
        var (harness, controller, floor) = Start(rugModel: true);
        using (harness)
        {
            harness.Arm(furnitureId);
            harness.Click(harness.ScreenOf(floor, tapped));

            // A successful placement selects the new item, so the selection leads to it even
            // though the session already holds a table, a rug and a crate. Comparing furnitureId
            // guards against reading one of those instead.
            FurnitureRuntimeInstance placed = controller.Placements[controller.SelectedPlacementId];
            Assert.Equal(furnitureId, placed.CatalogItem.furnitureId);
            // The limit applies to the squared distance, so 1e-6 allows 1 mm. It covers height
            // too: an item lifted by the rug's 0.15 m collider would fail.
            Assert.True((expected - placed.TargetLocal).SqrMagnitude < 1e-6f, $"{situation}: {placed.TargetLocal}");
            Assert.Equal((severity, message), (harness.Statuses.Last().Severity, harness.Statuses.Last().Message));
        }
    }

    [Fact]
    public void A_table_dragged_onto_a_rug_stays_on_the_floor()
    {
        var (harness, controller, floor) = Start(rugModel: true);
        using (harness)
        {
            FurnitureRuntimeInstance table = controller.Placements["t"];
            harness.MouseDrag(harness.ScreenOf(floor, TableSpot), harness.ScreenOf(floor, RugSpot));

            // A mouse drag goes through screen points, so the squared limit of 1e-4 allows 1 cm
            // here. Height gets its own strict check below, on the target and on the scene node,
            // so neither may rest on the rug's collider.
            Assert.True((RugSpot - table.TargetLocal).SqrMagnitude < 1e-4f, $"{table.TargetLocal}");
            Assert.Equal(0f, table.TargetLocal.Y);
            Assert.Equal(0f, table.Root.LocalPosition.Y, 4);
        }
    }
}
