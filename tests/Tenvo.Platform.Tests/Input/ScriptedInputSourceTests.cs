/*
 * Checks how a JSON input script is parsed, loaded and played into an InputState. Parse refuses
 * bad content with a FormatException whose message gives the event's zero-based index and the
 * field, while Load refuses a path that is not a regular file with an InvalidDataException. The
 * playback tests pass one InputState to Fill for rising frame numbers, because held keys and
 * resting fingers carry over from one frame to the next while presses, wheel and commands belong
 * to a single frame. Messages are compared in full, so rewording one in the parser breaks these
 * tests.
 */
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Tests.Input;

public class ScriptedInputSourceTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("true")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("\"up\"")]
    public void A_button_that_is_not_one_of_the_three_names_is_refused(string button)
    {
        // The button is pasted in as raw JSON, so the cases cover a number, a boolean, an array,
        // an object and an unknown name. The first event is valid and leaves its button out, which
        // puts the error at index 1.
        var error = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(
            $$"""{ "events": [ { "frame": 1, "type": "pointerDown", "x": 1, "y": 2 }, { "frame": 2, "type": "pointerUp", "x": 1, "y": 2, "button": {{button}} } ] }"""));
        Assert.Equal("event 1: 'button' is left, middle or right.", error.Message);
    }

    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { """{ "frame": 1, "type": "text", "text": "a\ud800" }""", "event 0: 'text' is not valid text." },
        { """{ "frame": 1, "type": "\udc00" }""", "event 0: 'type' is not valid text." },
        { """{ "frame": 1, "type": "touch", "finger": 0, "phase": "\ud800", "x": 1, "y": 1 }""", "event 0: 'phase' is not valid text." },
        { """{ "frame": 1, "type": "pointerUp", "x": 1, "y": 1, "button": "\ud800" }""", "event 0: 'button' is not valid text." },
        { """{ "frame": 1, "type": "command", "name": "\ud800" }""", "event 0: 'name' is not valid text." },
        { """{ "frame": 1, "type": "command", "name": "setFloor", "id": "\ud800" }""", "event 0: 'id' is not valid text." },
        { """{ "frame": 1, "type": "command", "name": "setFloor", "\ud800": "g" }""", "event 0: an argument's name is not valid text." },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_in_any_text_is_refused_naming_the_field(string scriptEvent, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse("{ \"events\": [ " + scriptEvent + " ] }"));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// One value is the largest int and the other is the first past the limit, so an off-by-one in
    /// the comparison shows.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_647)]
    [InlineData(ScriptedInputSource.MaxFrame + 1)]
    public void A_frame_beyond_the_limit_is_refused(int frame)
    {
        var error = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(
            $$"""{ "events": [ { "frame": {{frame}}, "type": "wheel", "delta": 1 } ] }"""));
        Assert.Equal($"event 0: 'frame' is at most {ScriptedInputSource.MaxFrame}.", error.Message);
    }

    [Fact]
    public void The_last_allowed_frame_is_played()
    {
        ScriptedInputSource script = ScriptedInputSource.Parse(
            $$"""{ "events": [ { "frame": {{ScriptedInputSource.MaxFrame}}, "type": "wheel", "delta": 2 } ] }""");
        var state = new InputState();

        // Filling the frame just before shows that the event does not play early. It also shows
        // that playback can begin at a late frame without stepping through the earlier ones.
        script.Fill(state, ScriptedInputSource.MaxFrame - 1);
        Assert.Equal(0f, state.Wheel);
        script.Fill(state, ScriptedInputSource.MaxFrame);
        Assert.Equal(2f, state.Wheel);
        Assert.Equal(ScriptedInputSource.MaxFrame, script.LastEventFrame);
    }

    [Fact]
    public void Events_play_on_their_frames_in_file_order_and_fingers_stay_down_until_lifted()
    {
        // The lift on frame 3 is written before the touch on frame 1, so playback has to go by
        // frame number and not by place in the file.
        ScriptedInputSource script = ScriptedInputSource.Parse("""
            { "events": [
              { "frame": 3, "type": "touch", "finger": 1, "phase": "ended", "x": 30, "y": 40 },
              { "frame": 1, "type": "touch", "finger": 1, "phase": "began", "x": 10, "y": 20 },
              { "frame": 1, "type": "command", "name": "setFloor", "id": "upper", "n": 2, "b": false }
            ], "save": true }
            """);
        var state = new InputState();

        script.Fill(state, 1);
        Assert.Equal(new Touch(1, new ScreenPoint(10, 20), default, TouchPhase.Began), Assert.Single(state.Touches));
        InputCommand command = Assert.Single(state.Commands);
        // Arguments are kept as text whatever their JSON type: the number 2 becomes "2" and false
        // becomes "false".
        Assert.Equal(("setFloor", "upper", "2", "false"), (command.Name, command.Arguments["id"], command.Arguments["n"], command.Arguments["b"]));
        script.Fill(state, 2);
        // No event names frame 2, yet the finger is still reported, now as stationary.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(state.Touches).Phase);
        script.Fill(state, 3);
        // The third value is the movement since the last position: (30, 40) less (10, 20) is (20,
        // 20).
        Assert.Equal(new Touch(1, new ScreenPoint(30, 40), new ScreenPoint(20, 20), TouchPhase.Ended), Assert.Single(state.Touches));
        script.Fill(state, 4);
        // A lifted finger is reported on the frame it ends and is gone on the next.
        Assert.Empty(state.Touches);
        Assert.True(script.Save);
        Assert.True(state.TouchSupported);
    }

    [Fact]
    public void A_key_is_pressed_or_held_from_down_to_up_with_its_modifiers_for_that_frame_and_an_editing_key_reaches_text_fields()
    {
        // A key event without a phase is a press, going down and up within one frame. With "down"
        // and "up" the key stays held over the frames between, here 2 and 3.
        ScriptedInputSource script = ScriptedInputSource.Parse("""
            { "events": [
              { "frame": 1, "type": "key", "key": "z", "ctrl": true },
              { "frame": 1, "type": "key", "key": "left", "shift": true },
              { "frame": 2, "type": "key", "key": "r", "phase": "down" },
              { "frame": 4, "type": "key", "key": "r", "phase": "up" },
              { "frame": 5, "type": "key", "key": "delete" },
              { "frame": 6, "type": "key", "key": "y", "ctrl": true }
            ] }
            """);
        var state = new InputState();
        (bool Down, bool Held, bool Up) R() => (state.GetKeyDown(Key.R), state.GetKey(Key.R), state.GetKeyUp(Key.R));

        script.Fill(state, 1);
        // A press reports both down and up but not held, because the key is no longer down when
        // the frame has been filled.
        Assert.Equal((true, false, true), (state.GetKeyDown(Key.Z), state.GetKey(Key.Z), state.GetKeyUp(Key.Z)));
        // Control comes from the z event and shift from the left event; modifiers of events on the
        // same frame add up.
        Assert.Equal((true, true), (state.ControlHeld, state.ShiftHeld));
        // Only Left is listed: z is a letter, not an editing key, so it does not reach text fields
        // this way.
        Assert.Equal([EditingKey.Left], state.Keys);
        script.Fill(state, 2);
        Assert.Equal((true, true, false), R());
        // Modifiers last only for the frame of their event, so r going down on frame 2 is not
        // taken as a control shortcut.
        Assert.Equal((false, false, false), (state.ControlHeld, state.ShiftHeld, state.GetKeyDown(Key.Z)));
        script.Fill(state, 3);
        Assert.Equal((false, true, false), R());
        script.Fill(state, 4);
        Assert.Equal((false, false, true), R());
        script.Fill(state, 5);
        Assert.Equal([EditingKey.Delete], state.Keys);
        // Delete arrives both as an editing key and as an ordinary key press.
        Assert.True(state.GetKeyDown(Key.Delete));
        script.Fill(state, 6);
        Assert.Equal((true, true), (state.GetKeyDown(Key.Y), state.ControlHeld));
    }

    /// <summary>
    /// Each fragment completes an otherwise valid event with one wrong value: an unknown key, an
    /// unknown phase, or a number where a boolean belongs.
    /// </summary>
    [Theory]
    [InlineData("\"key\": \"q\"", "event 0: 'key' is backspace, delete, left, right, home, end, selectAll, enter, escape or one of the letters d, f, g, r, s, t, w, y and z.")]
    [InlineData("\"key\": \"r\", \"phase\": \"held\"", "event 0: a key's 'phase' is press, down or up.")]
    [InlineData("\"key\": \"z\", \"ctrl\": 1", "event 0: 'ctrl' is true or false.")]
    public void A_key_event_names_a_known_key_phase_and_modifiers(string fields, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(
            "{ \"events\": [ { \"frame\": 1, \"type\": \"key\", " + fields + " } ] }"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_folder_is_not_a_script()
    {
        string folder = Directory.CreateTempSubdirectory("tenvo-script-").FullName;
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => ScriptedInputSource.Load(folder));
            Assert.Equal($"The input script {folder} is a folder, not a file.", error.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind. This call
            // deletes only an empty folder, which holds as long as Load writes nothing there.
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_without_reading_it()
    {
        // On Unix this path yields zero bytes without end, so a loader that read before checking
        // the kind of file would never reach the end.
        var error = Assert.Throws<InvalidDataException>(() => ScriptedInputSource.Load("/dev/zero"));
        Assert.Equal("The input script /dev/zero is not a regular file (a device or a pipe).", error.Message);
    }
}
