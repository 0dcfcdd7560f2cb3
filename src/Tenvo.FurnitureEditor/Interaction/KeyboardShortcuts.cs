using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    // Keys that click a control on screen; Control and Shift must be held exactly as given.
    private static readonly ClickShortcut[] ClickShortcuts =
    [
        new(Key.Z, Control: true, Shift: false, editor => editor.screen?.FloatingControls.Undo),
        new(Key.Delete, Control: false, Shift: false, editor => editor.screen?.SelectionPill.Delete),
        new(Key.Backspace, Control: false, Shift: false, editor => editor.screen?.SelectionPill.Delete),
        new(Key.D, Control: true, Shift: false, editor => editor.screen?.SelectionPill.Copy),
        new(Key.W, Control: false, Shift: false, editor => editor.screen?.SelectionPill.Wall),
        new(Key.G, Control: false, Shift: false, editor => editor.screen?.FloatingControls.GridSnap),
        new(Key.T, Control: false, Shift: false, editor => editor.screen?.FloatingControls.TopView),
        new(Key.Home, Control: false, Shift: false, editor => editor.screen?.FloatingControls.ResetCamera),
        new(Key.S, Control: true, Shift: false, editor => editor.screen?.TopBar.Save),
    ];

    // The rotate button R holds down, so that letting R go ends the turn even once the keyboard went to the search field.
    private PointerHoldRelay? turnButtonHeldByKey;

    private readonly record struct ClickShortcut(Key Key, bool Control, bool Shift, Func<TenvoFurnitureEditorController, Button?> Target);

    private bool SearchFieldFocused => screen?.SearchFieldFocused == true;

    private bool OverlayOpen => screen?.OverlayOpen == true;

    /// <summary>
    /// The keyboard's shortcuts: each presses the control that does the same, so it says and
    /// records what a click would, and does nothing where that control is hidden or disabled.
    /// Escape and Enter answer an open dialog or the guide; while one is open, and while the
    /// search field has the keyboard, the other keys do nothing.
    /// </summary>
    private void HandleKeyboard()
    {
        InputState input = services.Input;
        screen?.Drawer.NoteSearchFocus();
        if (input.GetKeyDown(Key.Escape))
        {
            Escape();
        }

        if (input.GetKeyDown(Key.Enter))
        {
            Accept();
        }

        if (!SearchFieldFocused && !OverlayOpen)
        {
            foreach (ClickShortcut shortcut in ClickShortcuts)
            {
                if (input.GetKeyDown(shortcut.Key) && input.ControlHeld == shortcut.Control && input.ShiftHeld == shortcut.Shift)
                {
                    shortcut.Target(this)?.Click();
                }
            }

            if (RedoKeyDown(input))
            {
                // Only the landscape row has a redo button; a portrait screen redoes by keyboard alone.
                if (screen?.FloatingControls.Redo is { } redo)
                {
                    redo.Click();
                }
                else
                {
                    PerformRedo();
                }
            }

            if (input.GetKeyDown(Key.R) && !input.ControlHeld && turnButtonHeldByKey is null)
            {
                PressTurnButton(input.ShiftHeld ? screen?.SelectionPill.TurnLeft : screen?.SelectionPill.TurnRight);
            }

            if (input.GetKeyDown(Key.F) && input.ControlHeld && !input.ShiftHeld)
            {
                screen?.FocusSearchField();
            }
        }

        if (turnButtonHeldByKey is { } held && !input.GetKey(Key.R))
        {
            turnButtonHeldByKey = null;
            held.Release();
        }
    }

    /// <summary>
    /// Closes the guide or the dialog (as Cancel); else, in the search field, clears its text or
    /// closes the drawer; else drops the armed catalog item (as Clear); else backs out of a search
    /// of the open drawer the same way; else clears the selection.
    /// </summary>
    private void Escape()
    {
        if (screen?.GestureGuide is { IsOpen: true } guide)
        {
            guide.GotIt.Click();
        }
        else if (screen?.ConfirmDialog is { IsOpen: true } dialog)
        {
            dialog.CancelButton.Click();
        }
        else if (SearchFieldFocused)
        {
            screen!.Drawer.BackOutOfSearch();
        }
        else if (CatalogItemArmed)
        {
            screen?.Drawer.Clear.Click();
        }
        else if (screen?.Drawer is { Searching: true } drawer)
        {
            drawer.BackOutOfSearch();
        }
        else if (selection.Count > 0)
        {
            SelectPlacement("");
        }
    }

    /// <summary>Closes the guide, or answers the dialog with its Enter button: Save where it offers it, else its confirm button.</summary>
    private void Accept()
    {
        if (screen?.GestureGuide is { IsOpen: true } guide)
        {
            guide.GotIt.Click();
        }
        else if (screen?.ConfirmDialog is { IsOpen: true } dialog)
        {
            dialog.EnterButton.Click();
        }
    }

    /// <summary>Ctrl+Shift+Z or Ctrl+Y.</summary>
    private static bool RedoKeyDown(InputState input) =>
        input.ControlHeld && ((input.GetKeyDown(Key.Z) && input.ShiftHeld) || (input.GetKeyDown(Key.Y) && !input.ShiftHeld));

    /// <summary>R goes down on a rotate button: a short press turns one step, a long one spins, as a finger on it would.</summary>
    private void PressTurnButton(Button? button)
    {
        if (button?.Node.GetComponent<PointerHoldRelay>() is { } relay)
        {
            turnButtonHeldByKey = relay;
            relay.Press();
        }
    }
}
