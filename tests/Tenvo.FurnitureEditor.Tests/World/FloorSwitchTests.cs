using Tenvo.FurnitureEditor.Tests.Support;

namespace Tenvo.FurnitureEditor.Tests.World;

public class FloorSwitchTests
{
    [Fact]
    public void Switching_floors_empties_undo_ends_the_selection_and_shows_only_that_floor()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"],
            ("a", "zk-box", "g", 2, 2, 0), ("b", "zk-box", "up", 5, 5, 0)));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("a");
        for (int i = 0; i < 3; i++)
        {
            controller.DuplicateSelected();
        }

        controller.SelectPlacement("a");
        int statusesBefore = harness.Statuses.Count;
        controller.SetActiveFloor("up");

        Assert.Equal(
            [(StatusSeverity.Info, "Switched floor - 3 undo steps cleared.", 2.2f), (StatusSeverity.Info, "Editing Floor up", 2.8f)],
            harness.Statuses.Skip(statusesBefore));
        Assert.False(controller.Placements["a"].Root.ActiveSelf);
        Assert.True(controller.Placements["b"].Root.ActiveSelf);
        Assert.False(controller.Floors["g"].Root.ActiveSelf);
        Assert.True(controller.Floors["up"].Root.ActiveSelf);
        Assert.Equal("up", controller.Session!.layout!.lastActiveFloorId);

        controller.SetActiveFloor("g");
        Assert.All(controller.Placements.Values, p => Assert.False(p.SelectionRenderer!.Enabled));
        controller.PerformUndo();
        Assert.Equal((StatusSeverity.Info, "Nothing to undo.", 1.5f), harness.Statuses.Last());
        Assert.Equal(4, controller.Placements.Values.Count(p => p.Placement.floorId == "g"));
    }
}
