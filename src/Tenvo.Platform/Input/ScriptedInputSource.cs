using System.Globalization;
using System.Text.Json;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Input;

/// <summary>
/// Input played from a JSON script of timed events, in a window or headless. Events name the
/// frame (counted from 1) on which they happen; pointer positions are pixels, origin lower-left.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private const int MaxScriptBytes = 4 * 1024 * 1024;

    private readonly List<ScriptEvent> events;
    private readonly Dictionary<int, ScreenPoint> fingers = [];
    private readonly bool usesTouch;
    private int next;

    private ScriptedInputSource(List<ScriptEvent> events, bool save)
    {
        this.events = events;
        usesTouch = events.OfType<TouchEvent>().Any();
        Save = save;
        LastEventFrame = events.Count == 0 ? 0 : events[^1].Frame;
    }

    /// <summary>Whether the run ends with a save rather than a close.</summary>
    public bool Save { get; }

    /// <summary>The frame of the last event; 0 for an empty script.</summary>
    public int LastEventFrame { get; }

    private abstract record ScriptEvent(int Frame);

    private sealed record PointerEvent(int Frame, string Kind, ScreenPoint Position, MouseButton Button) : ScriptEvent(Frame);

    private sealed record TouchEvent(int Frame, int FingerId, TouchPhase Phase, ScreenPoint Position) : ScriptEvent(Frame);

    private sealed record WheelEvent(int Frame, float Delta) : ScriptEvent(Frame);

    private sealed record TextEvent(int Frame, string Text) : ScriptEvent(Frame);

    private sealed record CommandEvent(int Frame, InputCommand Command) : ScriptEvent(Frame);

    public static ScriptedInputSource Load(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists && file.Length > MaxScriptBytes)
        {
            throw new InvalidDataException($"The input script {path} is {file.Length} bytes; scripts may be at most {MaxScriptBytes}.");
        }

        return Parse(File.ReadAllText(path));
    }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the event at fault.</summary>
    public static ScriptedInputSource Parse(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("An input script is an object with an \"events\" array.");
        }

        bool save = root.TryGetProperty("save", out JsonElement saveElement) && saveElement.ValueKind == JsonValueKind.True;
        var events = new List<ScriptEvent>();
        int index = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            events.Add(ParseEvent(e, index++));
        }

        // Stable: events of one frame keep their order in the file.
        return new ScriptedInputSource(events.OrderBy(e => e.Frame).ToList(), save);
    }

    public void Fill(InputState state, int frame)
    {
        state.BeginFrame();
        state.TouchSupported = usesTouch;
        foreach (var (finger, position) in fingers)
        {
            state.Touches.Add(new Touch(finger, position, default, TouchPhase.Stationary));
        }

        while (next < events.Count && events[next].Frame <= frame)
        {
            Apply(state, events[next++]);
        }
    }

    private void Apply(InputState state, ScriptEvent e)
    {
        switch (e)
        {
            case PointerEvent pointer:
                state.MoveMouse(pointer.Position);
                if (pointer.Kind != "pointerMove")
                {
                    state.SetMouseButton(pointer.Button, pointer.Kind == "pointerDown");
                }

                break;
            case TouchEvent touch:
                ApplyTouch(state, touch);
                break;
            case WheelEvent wheel:
                state.Wheel += wheel.Delta;
                break;
            case TextEvent text:
                state.TextInput += text.Text;
                break;
            case CommandEvent command:
                state.Commands.Add(command.Command);
                break;
        }
    }

    private void ApplyTouch(InputState state, TouchEvent e)
    {
        ScreenPoint previous = fingers.GetValueOrDefault(e.FingerId, e.Position);
        int existing = state.Touches.FindIndex(t => t.FingerId == e.FingerId);
        var touch = new Touch(e.FingerId, e.Position, e.Phase == TouchPhase.Began ? default : e.Position - previous, e.Phase);
        if (existing >= 0)
        {
            state.Touches[existing] = touch;
        }
        else
        {
            state.Touches.Add(touch);
        }

        if (e.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            fingers.Remove(e.FingerId);
        }
        else
        {
            fingers[e.FingerId] = e.Position;
        }
    }

    private static ScriptEvent ParseEvent(JsonElement e, int index)
    {
        string where = $"event {index}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} is not an object.");
        }

        int frame = Int(e, "frame", where);
        if (frame < 1)
        {
            throw new FormatException($"{where}: frames count from 1.");
        }

        string type = Text(e, "type", where);
        return type switch
        {
            "pointerDown" or "pointerMove" or "pointerUp" => new PointerEvent(frame, type, Point(e, where), Button(e, where)),
            "touch" => new TouchEvent(frame, Int(e, "finger", where), Phase(Text(e, "phase", where), where), Point(e, where)),
            "wheel" => new WheelEvent(frame, Number(e, "delta", where)),
            "text" => new TextEvent(frame, Text(e, "text", where)),
            "command" => new CommandEvent(frame, new InputCommand(Text(e, "name", where), Arguments(e, where))),
            _ => throw new FormatException($"{where}: unknown type '{type}'."),
        };
    }

    private static ScreenPoint Point(JsonElement e, string where) => new(Number(e, "x", where), Number(e, "y", where));

    private static MouseButton Button(JsonElement e, string where)
    {
        if (!e.TryGetProperty("button", out JsonElement b))
        {
            return MouseButton.Left;
        }

        return b.GetString() switch
        {
            "left" => MouseButton.Left,
            "middle" => MouseButton.Middle,
            "right" => MouseButton.Right,
            _ => throw new FormatException($"{where}: button is left, middle or right."),
        };
    }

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
            if (p.Name is "frame" or "type" or "name")
            {
                continue;
            }

            arguments[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new FormatException($"{where}: argument '{p.Name}' must be a string, number or boolean."),
            };
        }

        return arguments;
    }

    private static string Text(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"{where}: '{key}' must be a string.");

    private static float Number(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new FormatException($"{where}: '{key}' must be a number.");

    private static int Int(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: '{key}' must be a whole number."));
}
