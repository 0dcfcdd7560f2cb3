/*
 * Runs the editor on a simulated desktop and checks the title it gives its window and the
 * interface it builds again when the window's size changes. The title follows the property's name
 * and whether the layout differs from the one handed over. A resize test brings the interface into
 * some state, sets a new size on the harness screen and runs frames so that the controller takes
 * it up. Views are then read from the controller again, since a reference taken before the resize
 * still points at the replaced object.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>What the editor asks of the window it runs in: its title, and a screen laid out for its size as it changes.</summary>
public class WindowTests
{
    /// <summary>
    /// A blank name counts as none: a single space gives "Untitled property", and the unsaved mark
    /// is added to that just the same.
    /// </summary>
    [Theory]
    [InlineData("14 Harbour Lane", "14 Harbour Lane")]
    [InlineData(" ", "Untitled property")]
    public void The_title_names_the_property_and_is_marked_while_there_are_unsaved_edits(string propertyName, string title)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Edit(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)),
            session => session["property"]!["propertyName"] = propertyName));
        TenvoFurnitureEditorController controller = harness.Start();
        Assert.Equal(title, harness.Runtime.Title);

        // Duplicating works on the selection, so the box is selected first; its copy is the one
        // edit that makes the layout differ.
        controller.SelectPlacement("box");
        controller.DuplicateSelected();
        Assert.Equal(title + " • unsaved", harness.Runtime.Title);

        // Undone back to where it opened the layout is as it was handed over; redone it differs again.
        controller.PerformUndo();
        Assert.Equal(title, harness.Runtime.Title);
        controller.PerformRedo();
        Assert.Equal(title + " • unsaved", harness.Runtime.Title);
    }

    [Fact]
    public void A_window_turned_from_1280_by_800_to_800_by_1280_is_laid_out_again_in_portrait_keeping_what_the_user_had_open()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        // The selection, the armed sofa with its toast, the search text and the open dialog are
        // all set up before the resize, so that one rebuild has to carry them over together.
        controller.SelectPlacement("box");
        harness.Arm("zk-sofa");
        harness.PressKey(Key.F, control: true);
        harness.Input.Next(i => i.TextInput = "so");
        harness.RunFrames(1);
        controller.RequestDeleteSelected();
        LayOut(controller);
        FloatingControlsView landscape = controller.FloatingControls!;
        Assert.Equal(new Vector2(530f, 80f), landscape.Group.SizeDelta);
        (string Text, float Alpha, float HideAt) toast = (controller.StatusToast!.Text.Value, controller.StatusToast.Group.Alpha, controller.StatusToast.HideAtRealtime);

        harness.Screen.Width = 800;
        harness.Screen.Height = 1280;
        harness.RunFrames(1);
        LayOut(controller);

        // 800 x 1280 pixels are 1200 x 1920 units: a column of floating controls, a drawer as wide as the window less its insets.
        FloatingControlsView portrait = controller.FloatingControls!;
        InventoryDrawerView drawer = controller.InventoryDrawer!;
        Assert.NotSame(landscape, portrait);
        Assert.Equal(new Vector2(80f, 440f), portrait.Group.SizeDelta);
        // Just one interface may be active under the canvas: a replaced one that is still there
        // has to be inactive.
        Assert.Single(controller.InterfaceCanvas!.Root.Node.Children, child => child.ActiveSelf);
        AssertNear(1200f - 36f, drawer.Panel.Rect.Width, "drawer width");
        // The lesser of 55% of the height, 1056 units, and the room left over, 1920 - 94 - 72 -
        // 440 = 1314, where 440 is the height of the controls column; here 1056 wins.
        AssertNear(MathF.Min(0.55f * 1920f, 1920f - 94f - 72f - 440f), drawer.Panel.Rect.Height, "expanded drawer height");
        AssertNear(drawer.Panel.Rect.YMax + 18f, portrait.Group.Rect.YMin, "controls above the drawer");
        AssertNear(drawer.Panel.Rect.YMax + 18f, controller.SelectionPill!.Pill.Rect.YMin, "pill above the drawer");

        Assert.Equal((false, "so", true), (drawer.Collapsed, drawer.Search.Value, drawer.Search.IsFocused));
        // Anchor and caret both stand after the second letter, so nothing is selected and typing
        // goes on where it stopped.
        Assert.Equal((2, 2), (drawer.Search.SelectionAnchor, drawer.Search.CaretPosition));
        Assert.Equal(["Sofa"], ScreenRig.TileLabels(drawer));
        Assert.Equal(("zk-sofa", "box"), (controller.SelectedCatalogItemId, controller.SelectedPlacementId));
        Assert.True(controller.SelectionPill!.Pill.Node.ActiveInHierarchy);
        Assert.Equal("Box · 1.00 × 1.00 × 1.00 m", controller.SelectionPill.Label.Value);
        Assert.Equal("Delete furniture?", controller.ConfirmDialog!.Title.Value);
        // The hide time is compared too, so a toast shown afresh with a later time would fail.
        Assert.Equal(toast, (controller.StatusToast!.Text.Value, controller.StatusToast.Group.Alpha, controller.StatusToast.HideAtRealtime));
        Assert.Equal("Click the floor to place Sofa.", toast.Text);

        // The new dialog answers as the old one would have.
        ClickOn(harness, controller.ConfirmDialog.YesButton.Node);
        Assert.Equal((false, 0), (controller.ConfirmDialog.IsOpen, controller.Placements.Count));
        Assert.Equal((StatusSeverity.Info, "Furniture deleted.", 1.8f), harness.Statuses.Last());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resize_keeps_the_gesture_guide_open_or_closed_as_it_was(bool open)
    {
        // The test keeps the store in hand so that it can read the flag the guide leaves there.
        var settings = new MemorySettingsStore();
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)), settings: settings);
        TenvoFurnitureEditorController controller = harness.Start();
        GestureGuideView before = controller.GestureGuide!;
        Assert.True(before.IsOpen, "a first run opens the guide");
        if (!open)
        {
            controller.HideGestureHint();
        }

        harness.Screen.Width = 800;
        harness.Screen.Height = 1280;
        harness.RunFrames(1);

        GestureGuideView after = controller.GestureGuide!;
        Assert.NotSame(before, after);
        Assert.Equal(open, after.IsOpen);
        // Hiding the guide stores 1. The rebuild must not do so by itself, so an open guide still
        // reads 0.
        Assert.Equal(open ? 0 : 1, settings.GetInt(GestureGuideView.GestureHintSeenPrefKey, 0));

        // The new guide shields the room and its Got it closes it for good.
        if (open)
        {
            Assert.True(controller.InterfaceEvents!.IsOverInterface(ScreenCenter(controller, after.Panel.Node)));
            ClickOn(harness, after.GotIt.Node);
            Assert.Equal((false, 1), (after.IsOpen, settings.GetInt(GestureGuideView.GestureHintSeenPrefKey, 0)));
        }
    }

    [Fact]
    public void A_rotate_button_held_through_a_resize_ends_its_turn_as_a_hidden_button_does()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        TenvoFurnitureEditorController controller = harness.Start();
        controller.SelectPlacement("box");
        ScreenPoint turn = ScreenCenter(controller, controller.SelectionPill!.TurnRight.Node);
        // The button goes down here and is never released, so the resize is what has to end the
        // turn.
        harness.Input.Next(i =>
        {
            i.MoveMouse(turn);
            i.SetMouseButton(MouseButton.Left, true);
        });
        harness.RunFrames(40);

        harness.Screen.Width = 1000;
        harness.RunFrames(2);
        // Taken once the resize has been handled; the 30 further frames must add nothing to it.
        float yaw = controller.Placements["box"].TargetYaw;
        harness.RunFrames(30);

        Assert.Equal(yaw, controller.Placements["box"].TargetYaw);
        // The turn comes to rest on a whole step, not at an angle part of the way through one.
        Assert.Equal(0f, yaw % TenvoFurnitureEditorController.RotateStepDegrees, 3);
        // The whole hold makes a single undo entry, recorded even though no release came.
        Assert.Equal(["rotate"], controller.UndoEntries.Select(e => e.Description));
        Assert.Single(controller.InterfaceCanvas!.Root.Node.Children);
    }
}
