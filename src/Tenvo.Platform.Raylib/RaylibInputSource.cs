/*
 * Polls raylib's input state on each call to Fill and writes it into the InputState passed in.
 * Fill converts the mouse position, then collects typed characters and a paste in one buffer that
 * becomes TextInput. Two static tables map raylib's keys: EditingKeys yields entries in
 * state.Keys, while FillShortcutKeys folds ShortcutKeys into one held state per Key. Only the text
 * buffer and the placed flag outlive a call, and raylib's window must be open first.
 */
using System.Text;
using Raylib_cs;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using MouseButton = Tenvo.Platform.Input.MouseButton;

namespace Tenvo.Platform.Raylib;

/// <summary>The window's mouse, wheel, keyboard text, editing keys and shortcut keys as the platform's input model.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder text = new();
    /// <summary>
    /// False until the first Fill, which has no earlier position to move from and so warps the
    /// mouse into place.
    /// </summary>
    private bool placed;

    public void Fill(InputState state, int frame)
    {
        state.BeginFrame();
        state.TouchSupported = false;

        // raylib counts pixels from the top; the input model from the bottom.
        System.Numerics.Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        // In a window 800 high, a raylib y of 10 becomes 790.
        var position = new ScreenPoint(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
        if (placed)
        {
            state.MoveMouse(position);
        }
        else
        {
            state.WarpMouse(position);
            placed = true;
        }

        state.SetMouseButton(MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();

        text.Clear();
        // Each call takes one code point off raylib's queue and 0 means it is empty, so the loop
        // keeps all characters typed since the last frame. A code point above U+FFFF is appended
        // as two chars.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        bool control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        state.ControlHeld = control;
        state.ShiftHeld = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        FillShortcutKeys(state);

        foreach (var (key, editing) in EditingKeys)
        {
            // The repeat test adds the key again while it is held, so holding Backspace goes on
            // deleting.
            if (Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key))
            {
                state.Keys.Add(editing);
            }
        }

        if (control && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.A))
        {
            state.Keys.Add(EditingKey.SelectAll);
        }

        // A paste arrives as typed text; the field drops what one line cannot hold.
        if (control && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V) && Raylib_cs.Raylib.GetClipboardText_() is { Length: > 0 } clipboard)
        {
            // Pasted text follows the characters typed in the same frame.
            text.Append(clipboard);
        }

        state.TextInput = text.ToString();
    }

    /// <summary>Two keys may stand for one (either Enter): it is down while either is.</summary>
    private static void FillShortcutKeys(InputState state)
    {
        Span<bool> pressed = stackalloc bool[ShortcutKeyCount];
        Span<bool> down = stackalloc bool[ShortcutKeyCount];
        foreach (var (key, shortcut) in ShortcutKeys)
        {
            // Or-ing keeps an earlier row's result: with Enter down and KpEnter up, Key.Enter
            // stays down.
            pressed[(int)shortcut] |= Raylib_cs.Raylib.IsKeyPressed(key);
            down[(int)shortcut] |= Raylib_cs.Raylib.IsKeyDown(key);
        }

        for (int i = 0; i < ShortcutKeyCount; i++)
        {
            // A press let go within the frame still counts as one.
            if (pressed[i])
            {
                state.SetKey((Key)i, true);
            }

            // Must come after the press above: pressed without down gives true, then false. Keys
            // with no row in the table are set to false.
            state.SetKey((Key)i, down[i]);
        }
    }

    /// <summary>
    /// Sizes the spans that Key values index and bounds the loop that casts back to Key, so those
    /// values must run from 0 without gaps.
    /// </summary>
    private static readonly int ShortcutKeyCount = Enum.GetValues<Key>().Length;

    private static readonly (KeyboardKey Key, EditingKey Editing)[] EditingKeys =
    [
        (KeyboardKey.Backspace, EditingKey.Backspace),
        (KeyboardKey.Delete, EditingKey.Delete),
        (KeyboardKey.Left, EditingKey.Left),
        (KeyboardKey.Right, EditingKey.Right),
        (KeyboardKey.Home, EditingKey.Home),
        (KeyboardKey.End, EditingKey.End),
        (KeyboardKey.Enter, EditingKey.Enter),
        (KeyboardKey.KpEnter, EditingKey.Enter),
        (KeyboardKey.Escape, EditingKey.Escape),
    ];

    private static readonly (KeyboardKey Key, Key Shortcut)[] ShortcutKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
    ];
}
