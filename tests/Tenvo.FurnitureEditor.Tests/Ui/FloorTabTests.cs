/*
 * Checks that the tabs in the top bar follow the open floor as it changes at start, by a tab
 * click, by the setFloor command and when the screen is rebuilt. One controller goes through these
 * steps in order, each starting from the floor the step before left open. The helpers look the
 * tabs up anew on each call, so after a rebuild they read the buttons of the new top bar.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>The floor tabs tell which floor is being edited, through every way of switching floors.</summary>
public class FloorTabTests
{
    /// <summary>
    /// The keys are the texts shown on the tabs, such as "Floor a"; two tabs with the same text
    /// would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, Button> TabsByName(TenvoFurnitureEditorController controller) =>
        controller.TopBar!.Tabs.Node.Children.Select(c => c.GetComponent<Button>()!).ToDictionary(b => InterfaceKit.LabelOf(b).Value);

    /// <summary>Only the named tab wears the lit style, in its background and its ink; the others stay plain.</summary>
    private static void AssertLit(TenvoFurnitureEditorController controller, string litName, string when)
    {
        foreach ((string name, Button tab) in TabsByName(controller))
        {
            ButtonStyle style = name == litName ? ButtonStyle.ToggleActive : ButtonStyle.Secondary;
            Rgba background = InterfaceKit.BaseColorFor(style);
            Assert.True(tab.Node.GetComponent<Image>()!.Color == background, $"{when}: tab {name} has the {style} background");
            Assert.True(InterfaceKit.LabelOf(tab).Color == InterfaceKit.ForegroundFor(background), $"{when}: tab {name} has the {style} ink");
        }
    }

    private static float[] TabWidths(TenvoFurnitureEditorController controller)
    {
        // Widths mean something only after a layout pass, so one runs before the rectangles are
        // read.
        LayOut(controller);
        return [.. TabsByName(controller).Values.Select(tab => RectOf(tab.Node).Width)];
    }

    [Fact]
    public void The_tab_of_the_open_floor_is_lit_after_start_a_tab_click_setFloor_and_a_resize_and_no_tab_changes_width()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "u", "a"]));
        TenvoFurnitureEditorController controller = harness.Start();
        AssertLit(controller, "Floor g", "at start");
        float[] widths = TabWidths(controller);

        ClickOn(harness, TabsByName(controller)["Floor a"].Node);
        AssertLit(controller, "Floor a", "after a tab click");
        // The widths are compared exactly and in order, so lighting a tab must not move its
        // neighbours by even a fraction of a unit.
        Assert.Equal(widths, TabWidths(controller));

        Assert.True(controller.RunInterfaceCommand(new InputCommand("setFloor", new Dictionary<string, string> { ["id"] = "u" })));
        AssertLit(controller, "Floor u", "after setFloor");

        // A new screen is built for the new size: its tabs light the floor that is open.
        TopBarView before = controller.TopBar!;
        harness.Screen.Width = 800;
        harness.Screen.Height = 1280;
        // A single frame must be enough for the controller to notice the new size and replace its
        // top bar.
        harness.RunFrames(1);
        Assert.NotSame(before, controller.TopBar);
        AssertLit(controller, "Floor u", "after a resize");

        ClickOn(harness, TabsByName(controller)["Floor g"].Node);
        AssertLit(controller, "Floor g", "after a click on the rebuilt screen");
    }
}
