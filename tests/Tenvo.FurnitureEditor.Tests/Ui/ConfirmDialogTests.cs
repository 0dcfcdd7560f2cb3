/*
 * Exercises the editor's confirm dialog through the controller: ShowConfirm opens it with a title,
 * body, label, style and action, and AcceptConfirm, HideConfirm or a click on a button answers it.
 * Each test starts its own editor on a desktop harness, holds the view that the controller built,
 * and disposes the harness at the end. The first tests pin when the action runs relative to
 * closing; the later ones measure the card, which needs a layout pass before any rectangle is
 * read.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class ConfirmDialogTests
{
    /// <summary>
    /// Sets the safe width before the controller starts, so the interface is built under it; null
    /// keeps the harness's own width. The one-floor session is what makes ConfirmDialog non-null
    /// here. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, ConfirmDialogView Dialog) Start(float? safeWidth = null)
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        if (safeWidth is { } width)
        {
            SetSafeWidth(harness, width);
        }

        TenvoFurnitureEditorController controller = harness.Start();
        return (harness, controller, controller.ConfirmDialog!);
    }

    /// <summary>
    /// Looks the button up by node name inside the card, so renaming the node breaks the tests that
    /// use it.
    /// </summary>
    private static Button ButtonIn(ConfirmDialogView dialog, string name) => Find(dialog.Panel.Node, name).GetComponent<Button>()!;

    [Fact]
    public void Without_a_dialog_on_screen_the_action_runs_at_once()
    {
        // No session: the editor stops before it builds its interface.
        using EditorHarness harness = EditorHarness.Desktop(null);
        TenvoFurnitureEditorController controller = harness.Start();
        int runs = 0;

        // With no view to ask through, ShowConfirm must call the action itself before it returns,
        // taking runs from 0 to 1; otherwise the request would be lost.
        controller.ShowConfirm("Delete furniture?", "Remove it?", "Delete", ButtonStyle.Danger, () => runs++);

        Assert.Null(controller.ConfirmDialog);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_confirm_button_closes_the_dialog_and_then_runs_the_action_once()
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            var openWhileRunning = new List<bool>();
            // The action records whether the dialog is open at the moment it runs, so one list
            // checks both the number of runs and the order: a single false means it ran once,
            // after closing.
            controller.ShowConfirm("Discard changes?", "You have unsaved edits.", "Discard", ButtonStyle.Danger, () => openWhileRunning.Add(dialog.IsOpen));
            Assert.True(dialog.IsOpen);
            Assert.Empty(openWhileRunning);

            ClickOn(harness, dialog.YesButton.Node);

            Assert.Equal([false], openWhileRunning);
            Assert.False(dialog.IsOpen);
            // Accepting again with the dialog closed must find no pending action; a second entry
            // in the list would mean the old one was kept.
            controller.AcceptConfirm();
            Assert.Single(openWhileRunning);
        }
    }

    [Fact]
    public void An_action_that_asks_again_leaves_the_second_dialog_open_with_its_own_action()
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            var ran = new List<string>();
            // The first action opens another dialog while AcceptConfirm is still on the stack. The
            // controller therefore has to close and forget the first request before running its
            // action; doing so afterwards would wipe out the second request.
            controller.ShowConfirm("First?", "", "Yes", ButtonStyle.Danger, () =>
            {
                ran.Add("first");
                controller.ShowConfirm("Second?", "", "Sure", ButtonStyle.Success, () => ran.Add("second"));
            });

            controller.AcceptConfirm();
            Assert.Equal(["first"], ran);
            Assert.True(dialog.IsOpen);
            Assert.Equal(("Second?", "Sure"), (dialog.Title.Value, dialog.YesText.Value));

            controller.AcceptConfirm();
            Assert.Equal(["first", "second"], ran);
            Assert.False(dialog.IsOpen);
        }
    }

    [Fact]
    public void Cancel_closes_the_dialog_and_its_action_never_runs()
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            int runs = 0;
            controller.ShowConfirm("Delete furniture?", "Remove it?", "Delete", ButtonStyle.Danger, () => runs++);

            ClickOn(harness, ButtonIn(dialog, "CancelButton").Node);

            Assert.False(dialog.IsOpen);
            // Cancelling must also drop the stored action, so neither a late accept nor a repeated
            // hide may run it.
            controller.AcceptConfirm();
            controller.HideConfirm();
            Assert.Equal(0, runs);
        }
    }

    /// <summary>
    /// Null, empty and whitespace-only labels, tabs and newlines included, fall back to "Confirm",
    /// while the style is applied whichever label is shown. The action passed is null, which
    /// ShowConfirm must accept.
    /// </summary>
    [Theory]
    [InlineData("Delete", ButtonStyle.Danger, "Delete")]
    [InlineData(null, ButtonStyle.Success, "Confirm")]
    [InlineData("", ButtonStyle.Primary, "Confirm")]
    [InlineData("   ", ButtonStyle.Danger, "Confirm")]
    [InlineData("\t\n", ButtonStyle.Secondary, "Confirm")]
    public void The_confirm_button_reads_its_label_or_Confirm_in_the_style_asked_for(string? label, ButtonStyle style, string shown)
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            controller.ShowConfirm("Title", "Body", label, style, null);

            Assert.Equal(("Title", "Body", shown), (dialog.Title.Value, dialog.Body.Value, dialog.YesText.Value));
            AssertColor(InterfaceKit.BaseColorFor(style), dialog.YesButton.Node.GetComponent<Image>()!.Color);
        }
    }

    /// <summary>
    /// The width is the safe width less 64, held between 320 and 720: 300 gives 236 and is raised
    /// to 320, 600 gives 536 unchanged, and 2000 gives 1936 and is lowered to 720.
    /// </summary>
    [Theory]
    [InlineData(300f, 320f)]
    [InlineData(600f, 536f)]
    [InlineData(2000f, 720f)]
    public void The_card_is_360_high_and_64_narrower_than_the_safe_area_within_320_to_720(float safeWidth, float width)
    {
        var (harness, controller, dialog) = Start(safeWidth);
        using (harness)
        {
            controller.ShowConfirm("Title", "Body", "Delete", ButtonStyle.Danger, null);
            LayOut(controller);

            AssertNear(width, dialog.Panel.Rect.Width, "width");
            AssertNear(360f, dialog.Panel.Rect.Height, "height");
        }
    }

    [Fact]
    public void The_card_stacks_title_body_and_buttons_with_the_buttons_at_the_right_end()
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            controller.ShowConfirm("Title", "Body", "Delete", ButtonStyle.Danger, null);
            LayOut(controller);
            UiRect panel = dialog.Panel.Rect;
            UiRect row = RectOf(Find(dialog.Panel.Node, "ConfirmButtons"));
            UiRect cancel = RectOf(ButtonIn(dialog, "CancelButton").Node);
            UiRect yes = RectOf(dialog.YesButton.Node);

            (string Name, UiRect Rect, float Top, float Bottom)[] rows =
            [
                ("title", dialog.Title.RectTransform.Rect, 28f, 70f),
                ("body", dialog.Body.RectTransform.Rect, 86f, 226f),
                ("buttons", row, 242f, 326f),
            ];
            // Y grows upwards, so distances are taken down from the card's YMax. The title is 42
            // high, the body 140 and the button row 84, with 16 between neighbours; the row ends
            // at 326, leaving 34 of the card's 360 below it.
            foreach (var (name, rect, top, bottom) in rows)
            {
                AssertNear(top, panel.YMax - rect.YMax, name + " top");
                AssertNear(bottom, panel.YMax - rect.YMin, name + " bottom");
            }

            AssertNear(170f, cancel.Width, "cancel width");
            AssertNear(180f, yes.Width, "confirm width");
            AssertNear(80f, cancel.Height, "cancel height");
            AssertNear(80f, yes.Height, "confirm height");
            AssertNear(row.XMax, yes.XMax, "confirm at the right end");
            // Measured from Cancel's right edge to the confirm button's left edge, so this also
            // fixes Cancel as the left one of the two.
            AssertNear(14f, yes.XMin - cancel.XMax, "gap");
            AssertNear(row.Center.Y, cancel.Center.Y, "cancel centred");
            AssertNear(row.Center.Y, yes.Center.Y, "confirm centred");
        }
    }

    [Fact]
    public void A_long_body_is_cut_off_at_the_bodys_lower_edge()
    {
        var (harness, controller, dialog) = Start();
        using (harness)
        {
            string body = string.Join("\n", Enumerable.Range(1, 12).Select(i => "Line " + i));
            controller.ShowConfirm("Title", body, "Delete", ButtonStyle.Danger, null);
            controller.InterfaceCanvas!.Refresh();

            Text text = dialog.Body;
            float lineHeight = text.Face.LineHeight * text.FontSize;
            AssertNear(140f, text.RectTransform.Rect.Height, "body height");
            // Twelve lines go in, so an upper bound of 11 proves that at least one was cut, and
            // the lower bound that the body isn't blank.
            Assert.InRange(text.VisibleLineCount, 1, 11);
            Assert.True(text.VisibleLineCount * lineHeight <= 140.5f, "the lines shown fit the body");
            // Together with the check above, this pins the count to the largest that fits in 140:
            // one more line would pass the lower edge.
            Assert.True((text.VisibleLineCount + 1) * lineHeight > 140f, "as many lines are shown as fit");
        }
    }
}
