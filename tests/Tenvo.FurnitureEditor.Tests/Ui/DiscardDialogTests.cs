/*
 * Covers the three-button form of the confirm dialog that appears when the editor is closed with
 * unsaved edits. AskToDiscard makes one edit and closes, leaving the dialog open; each test then
 * answers it, swaps it for the delete question, resizes the window or measures the buttons.
 * Outcomes are read from the harness: logged results, quit requests, statuses and warnings. The
 * dialog view is replaced when the window size changes, so a reference to it holds only until
 * then.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>"Discard changes?" offers Save, Discard and Cancel; Enter saves, so the key pressed without reading loses nothing.</summary>
public class DiscardDialogTests
{
    /// <summary>A returning user who turned the box and pressed Close: the dialog asks.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, ConfirmDialogView Dialog) AskToDiscard(
        EditorHarness? harness = null)
    {
        // A harness passed in must not be started yet, and its session must hold a placement with
        // the id "box", which is selected below.
        harness ??= EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("box");
        // Beginning and ending the hold with no frame between them turns the box by one step, from
        // 0 to the 45 degrees that the answers test looks for.
        controller.BeginRotateHold(1);
        controller.EndRotateHold();
        controller.CancelAndClose();
        Assert.True(controller.ConfirmDialog!.IsOpen);
        LayOut(controller);
        return (harness, controller, controller.ConfirmDialog);
    }

    private static InputCommand Command(string name) => new(name, new Dictionary<string, string>());

    /// <summary>
    /// Presses and lifts finger 0 at the same point with no frame run between, so nothing can be
    /// taken for a drag. The harness must already be started, since the point comes from its
    /// controller.
    /// </summary>
    private static void Tap(EditorHarness harness, Button button)
    {
        ScreenPoint at = ScreenCenter(harness.Controller!, button.Node);
        harness.Touch(0, at, TouchPhase.Began);
        harness.Touch(0, at, TouchPhase.Ended);
    }

    /// <summary>
    /// Pairs each way of answering with the status it must log; null means the dialog closes and
    /// editing goes on with nothing logged. Entries not named in the test's switch, such as
    /// "dialogSave" and "confirm", are sent as interface commands.
    /// </summary>
    public static TheoryData<string, string?> Answers => new()
    {
        { "click Save", "Saved" },
        { "tap Save", "Saved" },
        { "Enter", "Saved" },
        { "dialogSave", "Saved" },
        { "click Discard", "Cancelled" },
        { "tap Discard", "Cancelled" },
        { "confirm", "Cancelled" },
        { "Escape", null },
        { "click Cancel", null },
        { "cancel", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Save_saves_the_edits_Discard_drops_them_and_Cancel_keeps_editing_by_mouse_touch_keys_and_script(string answer, string? status)
    {
        var (harness, controller, dialog) = AskToDiscard();
        using (harness)
        {
            switch (answer)
            {
                case "click Save": ClickOn(harness, dialog.SaveButton.Node); break;
                case "tap Save": Tap(harness, dialog.SaveButton); break;
                case "Enter": harness.PressKey(Key.Enter); break;
                case "click Discard": ClickOn(harness, dialog.YesButton.Node); break;
                case "tap Discard": Tap(harness, dialog.YesButton); break;
                case "Escape": harness.PressKey(Key.Escape); break;
                case "click Cancel": ClickOn(harness, dialog.CancelButton.Node); break;
                default: Assert.True(controller.RunInterfaceCommand(Command(answer)), answer); break;
            }

            Assert.False(dialog.IsOpen);
            // Compares the whole list, so an answer that logged its result twice would fail as
            // surely as one that logged none.
            Assert.Equal(status is null ? [] : [status], harness.LoggedResults().Select(r => r.GetProperty("status").GetString()));
            Assert.Equal(status is not null, harness.Runtime.IsQuitRequested);
            if (status == "Saved")
            {
                // The status alone would not show that the edit was written, so the turned yaw is
                // read back from the logged layout.
                var placement = harness.LoggedResults()[0].GetProperty("layout").GetProperty("floors")[0].GetProperty("placements")[0];
                Assert.Equal(45f, placement.GetProperty("localTransform").GetProperty("rotationEulerDeg").GetProperty("y").GetSingle());
            }
            else if (status is null)
            {
                // Still editing, with the edit kept.
                Assert.True(controller.HasUnsavedChanges);
                Assert.Equal(45f, controller.Placements["box"].TargetYaw);
            }
        }
    }

    [Fact]
    public void A_save_that_fails_from_the_dialog_closes_it_and_says_so_as_the_top_bars_Save_does()
    {
        var (harness, controller, dialog) = AskToDiscard();
        using (harness)
        {
            // The NaN coordinate is written straight into the session's layout to make the save
            // fail.
            controller.Session!.layout!.floors[0].placements[0].localTransform.position.x = float.NaN;

            ClickOn(harness, dialog.SaveButton.Node);

            Assert.False(dialog.IsOpen);
            // A failed save must not end the session: no result is logged and no quit is
            // requested, so the user can try again.
            Assert.Empty(harness.LoggedResults());
            Assert.False(harness.Runtime.IsQuitRequested);
            Assert.Equal((StatusSeverity.Error, "Save failed — please try again.", 3.5f), harness.Statuses.Last());
        }
    }

    [Fact]
    public void The_buttons_run_Save_Discard_Cancel_from_the_left_while_Delete_furniture_keeps_Cancel_Delete_and_no_Save()
    {
        var (harness, controller, dialog) = AskToDiscard();
        using (harness)
        {
            static float[] Lefts(params Button[] buttons) => [.. buttons.Select(b => RectOf(b.Node).XMin)];
            Assert.Equal(("Save", "Discard", "Cancel"), (InterfaceKit.LabelOf(dialog.SaveButton).Value, dialog.YesText.Value, InterfaceKit.LabelOf(dialog.CancelButton).Value));
            float[] discardOrder = Lefts(dialog.SaveButton, dialog.YesButton, dialog.CancelButton);
            // Left edges that equal their own sorted copy mean the buttons stand in the order
            // listed.
            Assert.Equal(discardOrder.Order(), discardOrder);
            AssertColor(InterfaceKit.BaseColorFor(ButtonStyle.Success), dialog.SaveButton.Node.GetComponent<Image>()!.Color);

            // Closes the question without answering it. The box stays selected from the setup,
            // which gives the delete request something to ask about.
            controller.HideConfirm();
            controller.RequestDeleteSelected();
            LayOut(controller);
            Assert.False(dialog.SaveButton.Node.ActiveSelf);
            Assert.False(dialog.OffersSave);
            float[] deleteOrder = Lefts(dialog.CancelButton, dialog.YesButton);
            Assert.Equal(deleteOrder.Order(), deleteOrder);
            // The dialog is open here, yet the command is refused because this question offers no
            // Save; being open is not enough.
            Assert.False(controller.RunInterfaceCommand(Command("dialogSave")));
            Assert.Contains("TenvoFurnitureEditor: cannot run interface command 'dialogSave'.", harness.Log.At(LogLevel.Warning));

            // And back: the same card asks to discard again with its three buttons.
            controller.CancelAndClose();
            LayOut(controller);
            float[] again = Lefts(dialog.SaveButton, dialog.YesButton, dialog.CancelButton);
            Assert.Equal(again.Order(), again);
        }
    }

    [Fact]
    public void A_resized_window_asks_again_with_all_three_buttons_and_Enter_still_saves()
    {
        var (harness, controller, before) = AskToDiscard();
        using (harness)
        {
            harness.Screen.Width = 800;
            harness.Screen.Height = 1280;
            // One frame lets the editor notice the new size and rebuild its interface. The open
            // question must be carried over to the new view, which is why the dialog is fetched
            // from the controller again.
            harness.RunFrames(1);
            ConfirmDialogView dialog = controller.ConfirmDialog!;
            Assert.NotSame(before, dialog);
            Assert.True(dialog.IsOpen && dialog.OffersSave && dialog.SaveButton.Node.ActiveInHierarchy);

            harness.PressKey(Key.Enter);
            Assert.Equal("Saved", Assert.Single(harness.LoggedResults()).GetProperty("status").GetString());
        }
    }

    [Fact]
    public void dialogSave_without_an_open_dialog_does_nothing_and_says_why()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();

        // The session has no edits and nothing was asked, so the command must return false and log
        // a warning rather than save.
        Assert.False(controller.RunInterfaceCommand(Command("dialogSave")));
        Assert.Contains("TenvoFurnitureEditor: cannot run interface command 'dialogSave'.", harness.Log.At(LogLevel.Warning));
        Assert.Empty(harness.LoggedResults());
    }

    /// <summary>Screens in pixels and dots per inch: the narrowest phone (360 units), small and large windows, both ways up.</summary>
    [Theory]
    [InlineData(240, 500, 160f)]
    [InlineData(800, 480, 160f)]
    [InlineData(480, 800, 160f)]
    [InlineData(800, 480, 480f)]
    [InlineData(1280, 800, 160f)]
    [InlineData(1920, 1080, 160f)]
    public void The_three_buttons_fit_the_card_side_by_side_with_whole_labels_on_every_screen(int width, int height, float dpi)
    {
        // The screen is set before AskToDiscard starts the editor, so the interface is built once
        // at this size and density.
        EditorHarness phoneSized = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        phoneSized.Screen.Width = width;
        phoneSized.Screen.Height = height;
        phoneSized.Screen.Dpi = dpi;
        var (harness, controller, dialog) = AskToDiscard(phoneSized);
        using (harness)
        {
            controller.InterfaceCanvas!.Refresh();
            UiRect card = dialog.Panel.Rect;
            Button[] buttons = [dialog.SaveButton, dialog.YesButton, dialog.CancelButton];
            // One distinct size means the labels shrink together: if the longest needs smaller
            // type, the other two follow.
            Assert.Single(buttons.Select(b => InterfaceKit.LabelOf(b).ShownFontSize).Distinct());
            Assert.Equal(1, dialog.Title.LayoutForDrawing().VisibleLineCount);
            // Checked along with the visible count because a title that wrapped and was then cut
            // would still show a single line.
            Assert.Equal(1, dialog.Title.LayoutForDrawing().LineCount);
            for (int i = 0; i < buttons.Length; i++)
            {
                UiRect rect = RectOf(buttons[i].Node);
                Text label = InterfaceKit.LabelOf(buttons[i]);
                TextLayout layout = label.LayoutForDrawing();
                // Keeps 32 units clear at each side of the card; the 0.01 only absorbs rounding.
                Assert.True(rect.XMin >= card.XMin + 32f - 0.01f && rect.XMax <= card.XMax - 32f + 0.01f, $"{label.Value} {rect} inside the card {card}");
                // The gap is 14 less a rounding allowance: if one button ends at 100, the next
                // must start at 113.99 or later. The first has no neighbour to check.
                Assert.True(i == 0 || rect.XMin >= RectOf(buttons[i - 1].Node).XMax + 13.99f, $"{label.Value} clear of the button before it");
                Assert.True((1, 1) == (layout.LineCount, layout.VisibleLineCount), $"{label.Value} on one line ({layout.LineCount} lines at {label.ShownFontSize})");
                // The label needs its inset on both sides, so the widest line plus twice that
                // inset has to fit the button, within half a unit.
                Assert.True(layout.WidestLine + 2f * ConfirmDialogView.ButtonLabelInset <= rect.Width + 0.5f,
                    $"{label.Value} ({layout.WidestLine}) within its button ({rect.Width}) clear of its edges");
            }
        }
    }
}
