/*
 * Plays a list of timed events into an InputState, one frame at a time. Load reads the bytes and
 * hands the text to Parse, which checks the fields it uses and sorts the events by frame, so a bad
 * script fails before the run starts. Each Fill clears the state, puts back the fingers still down
 * and applies the events that have come due, moving an index that only goes forward. Frame numbers
 * passed to Fill should therefore rise, and each HoldFrame call delays the rest of the script by
 * one frame.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Input;

/// <summary>
/// Input played from a JSON script of timed events, in a window or headless. Events name the
/// frame (counted from 1) on which they happen; pointer positions are pixels, origin lower-left.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    /// <summary>The latest frame an event may name: a run of about four and a half hours at 60 frames per second.</summary>
    public const int MaxFrame = 1_000_000;

    /// <summary>
    /// Sorted by frame. Fill depends on that order, since it stops at the first event that is not
    /// yet due.
    /// </summary>
    private readonly List<ScriptEvent> events;
    /// <summary>
    /// Last position of each finger still down, kept between frames: Fill repeats them as
    /// stationary and ApplyTouch measures movement from them.
    /// </summary>
    private readonly Dictionary<int, ScreenPoint> fingers = [];
    /// <summary>
    /// Settled once from the whole script, so touch support is reported from the first frame, even
    /// if the first touch comes much later.
    /// </summary>
    private readonly bool usesTouch;
    /// <summary>
    /// Index of the first event not yet applied. It is never reset, so an instance plays its script
    /// once.
    /// </summary>
    private int next;

    private ScriptedInputSource(List<ScriptEvent> events, bool save)
    {
        this.events = events;
        usesTouch = events.OfType<TouchEvent>().Any();
        Save = save;
        // The last element has the highest frame only because Parse, which calls this constructor,
        // sorts the list first.
        LastEventFrame = events.Count == 0 ? 0 : events[^1].Frame;
    }

    /// <summary>Whether the run ends with a save rather than a close.</summary>
    public bool Save { get; }

    /// <summary>The frame of the last event; 0 for an empty script.</summary>
    public int LastEventFrame { get; }

    /// <summary>Frames the script stood still for: its frame numbers count only the others.</summary>
    public int HeldFrames { get; private set; }

    /// <summary>Keeps the script where it is for the next frame (while models arrive, so a run does not depend on load times).</summary>
    public void HoldFrame() => HeldFrames++;

    /// <summary>
    /// A new kind of event needs an arm in ParseEvent and a case in Apply; Apply has no default
    /// case, so it would otherwise pass without effect.
    /// </summary>
    private abstract record ScriptEvent(int Frame);

    /// <summary>A pointer event; the modifiers are held for that frame (a Shift or Ctrl click).</summary>
    private sealed record PointerEvent(int Frame, string Kind, ScreenPoint Position, MouseButton Button, bool Control, bool Shift) : ScriptEvent(Frame);

    private sealed record TouchEvent(int Frame, int FingerId, TouchPhase Phase, ScreenPoint Position) : ScriptEvent(Frame);

    private sealed record WheelEvent(int Frame, float Delta) : ScriptEvent(Frame);

    private sealed record TextEvent(int Frame, string Text) : ScriptEvent(Frame);

    /// <summary>A key goes down, up, or both (a press); the modifiers are held for that frame.</summary>
    private sealed record KeyEvent(int Frame, KeyName Key, KeyPhase Phase, bool Control, bool Shift) : ScriptEvent(Frame);

    /// <summary>What a key is to a text field and to the shortcuts; either may be missing.</summary>
    private readonly record struct KeyName(EditingKey? Editing, Key? Key);

    /// <summary>
    /// Press stands for Down and Up in the same frame: ApplyKey skips the release only for Down and
    /// the press only for Up.
    /// </summary>
    private enum KeyPhase
    {
        Press = 0,
        Down = 1,
        Up = 2,
    }

    private sealed record CommandEvent(int Frame, InputCommand Command) : ScriptEvent(Frame);

    /// <summary>
    /// Reads a script file. Every failure throws with a one-line message: <see cref="InvalidDataException"/>
    /// for a folder, a file that is too long or one that is not JSON, <see cref="FileNotFoundException"/>
    /// for none, and <see cref="FormatException"/> naming the event and field at fault.
    /// </summary>
    public static ScriptedInputSource Load(string path, IFileReader? files = null)
    {
        FileRead read = (files ?? LocalFileReader.Instance).Read(path, MaxScriptBytes);
        byte[] bytes = read.Status switch
        {
            FileReadStatus.Read => read.Bytes!,
            FileReadStatus.Missing => throw new FileNotFoundException($"There is no input script {path}.", path),
            FileReadStatus.Folder => throw new InvalidDataException($"The input script {path} is a folder, not a file."),
            FileReadStatus.TooLong => throw new InvalidDataException($"The input script {path} is longer than {MaxScriptBytes} bytes."),
            FileReadStatus.NotRegular => throw new InvalidDataException($"The input script {path} is not a regular file (a device or a pipe)."),
        };

        try
        {
            // A byte order mark can switch the decoding to UTF-16 or UTF-32; without one the bytes
            // are read as UTF-8. Only JSON syntax errors are reworded below, while a
            // FormatException from Parse passes through with its event and field.
            return Parse(new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd());
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The input script {path} is not JSON: {e.Message}");
        }
    }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the event and field at fault.</summary>
    public static ScriptedInputSource Parse(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        // The order of these tests matters: enumerating or looking up a property throws on
        // anything but an object, and HasValidNames must turn away undecodable names before
        // TryGetProperty meets them.
        if (root.ValueKind != JsonValueKind.Object || !HasValidNames(root) || !root.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("An input script is an object with an \"events\" array.");
        }

        // Only a literal true asks for a save. A missing field or any other value, even "true" in
        // quotes, counts as false without an error.
        bool save = root.TryGetProperty("save", out JsonElement saveElement) && saveElement.ValueKind == JsonValueKind.True;
        var events = new List<ScriptEvent>();
        int index = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            // The index counts from 0 in file order and is taken before sorting, so "event 0" in a
            // message is the first one written in the script.
            events.Add(ParseEvent(e, index++));
        }

        // Stable: events of one frame keep their order in the file.
        return new ScriptedInputSource(events.OrderBy(e => e.Frame).ToList(), save);
    }

    public void Fill(InputState state, int frame)
    {
        state.BeginFrame();
        state.TouchSupported = usesTouch;
        // BeginFrame leaves the modifiers as they were, so they are dropped here; otherwise one
        // Ctrl click would hold Control for the rest of the run.
        state.ControlHeld = false;
        state.ShiftHeld = false;
        foreach (var (finger, position) in fingers)
        {
            // A finger with no event this frame must still be listed as down. If an event does
            // follow, ApplyTouch overwrites this entry.
            state.Touches.Add(new Touch(finger, position, default, TouchPhase.Stationary));
        }

        // With 3 held frames, frame 10 plays events up to script frame 7. The test is "at or
        // before" rather than "equal", so events of a frame number that was skipped are applied
        // late instead of blocking those behind them.
        while (next < events.Count && events[next].Frame <= frame - HeldFrames)
        {
            Apply(state, events[next++]);
        }
    }

    private void Apply(InputState state, ScriptEvent e)
    {
        switch (e)
        {
            case PointerEvent pointer:
                // Combined with "or", so a later event of the same frame without the modifier does
                // not lift it.
                state.ControlHeld |= pointer.Control;
                state.ShiftHeld |= pointer.Shift;
                // Moving first makes a press or release happen at the event's own position. The
                // move also feeds the mouse axes, even for a pointerDown: going from x 100 to x
                // 132 adds 2 units.
                state.MoveMouse(pointer.Position);
                if (pointer.Kind != "pointerMove")
                {
                    // ParseEvent lets through just three kinds, so whatever is not pointerDown
                    // here is pointerUp.
                    state.SetMouseButton(pointer.Button, pointer.Kind == "pointerDown");
                }

                break;
            case TouchEvent touch:
                ApplyTouch(state, touch);
                break;
            case WheelEvent wheel:
                // Wheel steps add up within a frame, as typed text does below, so several events
                // in one frame are not lost.
                state.Wheel += wheel.Delta;
                break;
            case TextEvent text:
                state.TextInput += text.Text;
                break;
            case KeyEvent key:
                ApplyKey(state, key);
                break;
            case CommandEvent command:
                state.Commands.Add(command.Command);
                break;
        }
    }

    private static void ApplyKey(InputState state, KeyEvent e)
    {
        state.ControlHeld |= e.Control;
        state.ShiftHeld |= e.Shift;
        // Keys lists presses, so a release adds nothing. Letters have no editing value and reach
        // only the shortcut state below.
        if (e.Phase != KeyPhase.Up && e.Key.Editing is { } editing)
        {
            state.Keys.Add(editing);
        }

        // A Press runs both branches, down before up: a key that was not held gets both edges and
        // ends the frame released. In the reverse order it would stay held.
        if (e.Key.Key is { } key)
        {
            if (e.Phase != KeyPhase.Up)
            {
                state.SetKey(key, true);
            }

            if (e.Phase != KeyPhase.Down)
            {
                state.SetKey(key, false);
            }
        }
    }

    private void ApplyTouch(InputState state, TouchEvent e)
    {
        // A finger not seen before falls back to the event's own position, so its movement is zero
        // rather than a jump from the origin.
        ScreenPoint previous = fingers.GetValueOrDefault(e.FingerId, e.Position);
        // Finds the stationary entry from Fill or one from an earlier event this frame. Replacing
        // it keeps each finger listed once, with the last event winning.
        int existing = state.Touches.FindIndex(t => t.FingerId == e.FingerId);
        // Began reports no movement even when the finger is already known. Otherwise a stored (10,
        // 20) and a new (14, 26) give (4, 6).
        var touch = new Touch(e.FingerId, e.Position, e.Phase == TouchPhase.Began ? default : e.Position - previous, e.Phase);
        if (existing >= 0)
        {
            state.Touches[existing] = touch;
        }
        else
        {
            state.Touches.Add(touch);
        }

        // The lifted finger stays in Touches for this frame, with its final phase; forgetting it
        // here is what keeps Fill from listing it in the next.
        if (e.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            fingers.Remove(e.FingerId);
        }
        else
        {
            fingers[e.FingerId] = e.Position;
        }
    }

    /// <summary>
    /// Checks the names, the frame and the type before the type's own fields, and throws at the
    /// first fault. Fields that a type does not read are ignored, except in a command, where they
    /// become arguments.
    /// </summary>
    private static ScriptEvent ParseEvent(JsonElement e, int index)
    {
        string where = $"event {index}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} is not an object.");
        }

        // Looking a field up reads every name before it, so a broken name must be caught first.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            NameOf(p, where);
        }

        int frame = Int(e, "frame", where);
        if (frame < 1)
        {
            throw new FormatException($"{where}: frames count from 1.");
        }

        if (frame > MaxFrame)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: 'frame' is at most {MaxFrame}."));
        }

        string type = Text(e, "type", where);
        return type switch
        {
            "pointerDown" or "pointerMove" or "pointerUp" => new PointerEvent(frame, type, Point(e, where), Button(e, where), Flag(e, "ctrl", where), Flag(e, "shift", where)),
            "touch" => new TouchEvent(frame, Int(e, "finger", where), Phase(Text(e, "phase", where), where), Point(e, where)),
            "wheel" => new WheelEvent(frame, Number(e, "delta", where)),
            "text" => new TextEvent(frame, Text(e, "text", where)),
            "key" => new KeyEvent(frame, KeyOf(Text(e, "key", where), where), KeyPhaseOf(e, where), Flag(e, "ctrl", where), Flag(e, "shift", where)),
            "command" => new CommandEvent(frame, new InputCommand(Text(e, "name", where), Arguments(e, where))),
            _ => throw new FormatException($"{where}: unknown type '{type}'."),
        };
    }

    private static ScreenPoint Point(JsonElement e, string where) => new(Number(e, "x", where), Number(e, "y", where));

    /// <summary>
    /// A missing button means left. A value that is not a string becomes null, which falls to the
    /// same error as an unknown name.
    /// </summary>
    private static MouseButton Button(JsonElement e, string where)
    {
        if (!e.TryGetProperty("button", out JsonElement b))
        {
            return MouseButton.Left;
        }

        return (b.ValueKind == JsonValueKind.String ? TextOf(b, "'button'", where) : null) switch
        {
            "left" => MouseButton.Left,
            "middle" => MouseButton.Middle,
            "right" => MouseButton.Right,
            _ => throw new FormatException($"{where}: 'button' is left, middle or right."),
        };
    }

    /// <summary>
    /// Names are case-sensitive. The arrows, end and selectAll only edit text, the letters only
    /// serve shortcuts, and the others do both. A key without a shortcut value has no held state,
    /// so "left" with phase "up" changes nothing but the modifiers.
    /// </summary>
    private static KeyName KeyOf(string text, string where) => text switch
    {
        "backspace" => new(EditingKey.Backspace, Key.Backspace),
        "delete" => new(EditingKey.Delete, Key.Delete),
        "left" => new(EditingKey.Left, null),
        "right" => new(EditingKey.Right, null),
        "home" => new(EditingKey.Home, Key.Home),
        "end" => new(EditingKey.End, null),
        "selectAll" => new(EditingKey.SelectAll, null),
        "enter" => new(EditingKey.Enter, Key.Enter),
        "escape" => new(EditingKey.Escape, Key.Escape),
        "d" => new(null, Key.D),
        "f" => new(null, Key.F),
        "g" => new(null, Key.G),
        "r" => new(null, Key.R),
        "s" => new(null, Key.S),
        "t" => new(null, Key.T),
        "w" => new(null, Key.W),
        "y" => new(null, Key.Y),
        "z" => new(null, Key.Z),
        _ => throw new FormatException($"{where}: 'key' is backspace, delete, left, right, home, end, selectAll, enter, escape or one of the letters d, f, g, r, s, t, w, y and z."),
    };

    /// <summary>
    /// A missing phase means a full press, so a simple keystroke needs one event; holding a key
    /// takes a "down" and a later "up".
    /// </summary>
    private static KeyPhase KeyPhaseOf(JsonElement e, string where)
    {
        if (!e.TryGetProperty("phase", out JsonElement p))
        {
            return KeyPhase.Press;
        }

        return (p.ValueKind == JsonValueKind.String ? TextOf(p, "'phase'", where) : null) switch
        {
            "press" => KeyPhase.Press,
            "down" => KeyPhase.Down,
            "up" => KeyPhase.Up,
            _ => throw new FormatException($"{where}: a key's 'phase' is press, down or up."),
        };
    }

    /// <summary>
    /// Absent means false, but a value that is present must be a JSON boolean: 1, "true" in quotes
    /// and null all throw.
    /// </summary>
    private static bool Flag(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            return false;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: '{key}' is true or false."),
        };
    }

    /// <summary>
    /// Has no default, unlike a key's phase: ParseEvent fetches the word through Text, which throws
    /// when the field is missing.
    /// </summary>
    private static TouchPhase Phase(string text, string where) => text switch
    {
        "began" => TouchPhase.Began,
        "moved" => TouchPhase.Moved,
        "stationary" => TouchPhase.Stationary,
        "ended" => TouchPhase.Ended,
        "canceled" or "cancelled" => TouchPhase.Canceled,
        _ => throw new FormatException($"{where}: phase is began, moved, stationary, ended or canceled."),
    };

    private static IReadOnlyDictionary<string, string> Arguments(JsonElement e, string where)
    {
        var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // Reading the name cannot throw here, because ParseEvent has already passed each one
            // through NameOf.
            string name = p.Name;
            if (name is "frame" or "type" or "name")
            {
                continue;
            }

            // Assigning by key lets a repeated name replace the earlier value, where Add would
            // throw. Numbers keep the script's own spelling, so 1.50 arrives as "1.50"; null,
            // arrays and objects are refused.
            arguments[name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => TextOf(p.Value, $"'{name}'", where),
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new FormatException($"{where}: argument '{name}' must be a string, number or boolean."),
            };
        }

        return arguments;
    }

    /// <summary>
    /// A missing field and one of the wrong type give the same message. An empty string is
    /// accepted.
    /// </summary>
    private static string Text(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String
            ? TextOf(v, $"'{key}'", where)
            : throw new FormatException($"{where}: '{key}' must be a string.");

    // A lone surrogate escape is valid JSON but no text; reading it throws.
    private static string TextOf(JsonElement text, string field, string where)
    {
        try
        {
            // GetString gives null only for a JSON null, and callers check for a string first.
            return text.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"{where}: {field} is not valid text.");
        }
    }

    /// <summary>
    /// Reads the names only to see whether one throws, and looks at this object's own names, not
    /// nested ones. It returns false instead of throwing because Parse has one message for a
    /// malformed root.
    /// </summary>
    private static bool HasValidNames(JsonElement element)
    {
        try
        {
            foreach (JsonProperty p in element.EnumerateObject())
            {
                _ = p.Name;
            }

            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// ParseEvent drops the result: the call is there to turn an undecodable name into an error
    /// that says which event holds it.
    /// </summary>
    private static string NameOf(JsonProperty property, string where)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"{where}: an argument's name is not valid text.");
        }
    }

    /// <summary>
    /// A number too large for a float, such as 1e40, reads as infinity, and the finite test refuses
    /// it before it can reach a position or the wheel.
    /// </summary>
    private static float Number(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new FormatException($"{where}: '{key}' must be a number.");

    /// <summary>
    /// TryGetInt32 goes by the written form as well as the range: 2.0, 1e3 and 3000000000 are all
    /// refused.
    /// </summary>
    private static int Int(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: '{key}' must be a whole number."));
}
