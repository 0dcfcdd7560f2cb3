/*
 * Drives the editor through a test harness and checks redo as a user meets it: the button's place
 * in the floating row, its state after each edit, and the keyboard and command routes on a
 * portrait screen, whose column has no redo button. StartAtScaleOne opens an editor for a given
 * session and screen size, and the using block disposes its harness. The tests act on the
 * controller and then read the views or the status list, so the expected values rest on the order
 * of edits, undos and redos.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.ScreenRig;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>The redo button of the landscape row: where it stands, when it can be used, and that no message covers it.</summary>
public class RedoButtonTests
{
    /// <summary>
    /// The labels come in child order of the group, which is compared with the expected row; every
    /// child is taken to carry a Button.
    /// </summary>
    private static string[] Glyphs(TenvoFurnitureEditorController controller) =>
        [.. controller.FloatingControls!.Group.Node.Children.Select(node => InterfaceKit.LabelOf(node.GetComponent<Button>()!).Value)];

    [Theory]
    [InlineData(1280, 800, new[] { "3D", "⟳", "Snap", "↶", "↷", "?" })]
    [InlineData(800, 480, new[] { "3D", "⟳", "Snap", "↶", "↷", "?" })]
    [InlineData(540, 1150, new[] { "3D", "⟳", "Snap", "↶", "?" })]
    public void A_landscape_row_has_redo_beside_undo_and_a_portrait_column_keeps_its_five(int width, int height, string[] glyphs)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            Assert.Equal(glyphs, Glyphs(controller));
            // Six glyphs mean the row includes "↷", so Redo must exist; the portrait column's five
            // require it to be null.
            Assert.Equal(glyphs.Length == 6, controller.FloatingControls!.Redo is not null);
        }
    }

    [Fact]
    public void The_redo_button_can_be_used_exactly_while_there_is_something_to_redo()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), 1280, 800);
        using (harness)
        {
            Button redo = controller.FloatingControls!.Redo!;
            (bool, float) State() => (redo.Interactable, redo.Node.GetComponent<Image>()!.Color.A);
            // Flag and alpha are compared as a pair, so a button that changes its look without its
            // Interactable flag, or the reverse, fails.
            Assert.Equal((false, 0.45f), State());

            controller.SelectPlacement("box");
            controller.DuplicateSelected();
            Assert.Equal((false, 0.45f), State());
            controller.PerformUndo();
            Assert.Equal((true, 0.92f), State());

            // The click uses up the one redo entry: the copy returns beside the original, and the
            // button goes dead again.
            ClickOn(harness, redo.Node);
            Assert.Equal(2, controller.Placements.Count);
            Assert.Equal((false, 0.45f), State());
            Assert.Equal("Redone: duplicate", harness.Statuses.Last().Message);
        }
    }

    [Theory]
    [InlineData(800, 480)]
    [InlineData(1200, 540)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1200)]
    public void No_message_covers_the_floating_row_over_a_closed_or_an_open_drawer(int width, int height)
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(), width, height);
        using (harness)
        {
            controller.ShowStatus(StatusSeverity.Info, "Placed Armchair beside that spot - it was taken.", 2f);
            foreach (string drawer in new[] { "closed", "open" })
            {
                LayOut(controller);
                UiRect toast = RectOf(controller.StatusToast!.Background);
                UiRect row = RectOf(controller.FloatingControls!.Group);
                // Rectangles overlap when their ranges cross on both axes; the strict comparisons
                // let touching edges pass.
                bool overlap = row.XMin < toast.XMax && toast.XMin < row.XMax && row.YMin < toast.YMax && toast.YMin < row.YMax;
                Assert.False(overlap, $"over the {drawer} drawer the toast {toast} covers the row {row}");
                Assert.True(toast.Width >= 200f, $"the toast keeps room for a message ({toast.Width})");
                Text text = controller.StatusToast.Text;
                Assert.True(text.LayoutForDrawing().VisibleLineCount == text.LayoutForDrawing().LineCount, "the whole message shows");
                // Opens the drawer for the second pass; the loop variable merely names the state
                // in the failure text.
                controller.ToggleCatalogCollapsed();
            }
        }
    }

    [Fact]
    public void A_portrait_screen_redoes_by_keyboard_and_a_script_by_its_command()
    {
        var (harness, controller) = StartAtScaleOne(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), 540, 1150);
        using (harness)
        {
            controller.SelectPlacement("box");
            controller.DuplicateSelected();
            controller.DuplicateSelected();
            controller.PerformUndo();
            controller.PerformUndo();

            // Two duplicates and two undos leave one item and two redo entries. The key brings the
            // count to 2, the command to 3, and the list is then empty.
            harness.PressKey(Key.Y, control: true);
            Assert.Equal((2, "Redone: duplicate"), (controller.Placements.Count, harness.Statuses.Last().Message));
            Assert.True(controller.RunInterfaceCommand(new InputCommand("redo", new Dictionary<string, string>())));
            Assert.Equal((3, 0), (controller.Placements.Count, controller.RedoEntries.Count));
        }
    }
}
