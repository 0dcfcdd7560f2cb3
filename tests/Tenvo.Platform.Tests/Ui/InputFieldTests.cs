/*
 * Checks a text field end to end: simulated clicks, keys and typed text go through the harness,
 * and the tests read back the field's value, caret, selection and focus. Each test builds its own
 * Form, whose constructor lays out a field and a button and runs one frame. The form logs the
 * field's change events, so a test can tell edits by the user from values set in code. Input
 * counts only once a frame has run, which the harness's Click, Press, Release and Type each see
 * to.
 */
using Tenvo.Platform.Input;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class InputFieldTests
{
    // A field at (100, 100)–(300, 130) with its text inside, and a button elsewhere.
    private sealed class Form
    {
        public Form(string initial = "")
        {
            RectTransform rect = Ui.Box("field", 100f, 100f, 200f, 30f);
            UiHarness.ImageOn(rect);
            Text display = Ui.Stretch("text", rect).Node.AddComponent(new Text(Ui.Fonts));
            // The value goes in through the initializer, before the handler below is attached, so
            // the initial text never shows up in Changes.
            Field = rect.Node.AddComponent(new InputField(Ui.Clock) { TextDisplay = display, Value = initial });
            Field.ValueChanged += Changes.Add;
            Ui.ButtonAt("button", 400f, 400f, 100f, 30f, null, null);
            // A frame ticks the world before it refreshes the canvas, so this one lays the form
            // out before the first click is handled.
            Ui.Frame();
        }

        public UiHarness Ui { get; } = new();

        public InputField Field { get; }

        public List<string> Changes { get; } = [];
    }

    [Fact]
    public void Typing_and_editing_keys_change_the_text_at_the_caret_and_report_each_change()
    {
        var form = new Form();
        form.Ui.Click(150f, 115f);
        Assert.True(form.Field.IsFocused);
        Assert.Same(form.Field, form.Ui.Events.Focused);

        (string Text, EditingKey[] Keys, bool Shift, string Value, int Caret)[] steps =
        [
            ("hello", [], false, "hello", 5),
            ("", [EditingKey.Backspace], false, "hell", 4),
            ("", [EditingKey.Left, EditingKey.Left], false, "hell", 2),
            ("", [EditingKey.Delete], false, "hel", 2),
            // Keys come before the frame's text.
            ("p", [EditingKey.Right], false, "help", 4),
            ("X", [EditingKey.SelectAll], false, "X", 1),
            // Line breaks, tabs and other control characters are dropped; nothing left, nothing changes.
            ("a\tb\nc\u0007", [], false, "Xabc", 4),
            ("\r\n", [], false, "Xabc", 4),
            ("", [EditingKey.Left, EditingKey.Left], true, "Xabc", 2),
            ("", [EditingKey.Backspace], false, "Xa", 2),
            ("", [EditingKey.Home, EditingKey.Backspace], false, "Xa", 0),
            ("", [EditingKey.End, EditingKey.Delete], false, "Xa", 2),
            ("é", [EditingKey.Home], false, "éXa", 1),
        ];
        // The steps share one field: each starts from the text, caret and selection the step
        // before it left, so adding or moving a step alters the ones after it.
        foreach ((string text, EditingKey[] keys, bool shift, string value, int caret) in steps)
        {
            form.Ui.Input.ShiftHeld = shift;
            form.Ui.Type(text, keys);
            Assert.Equal(value, form.Field.Value);
            Assert.Equal(caret, form.Field.CaretPosition);
        }

        // Thirteen steps give eight reports: the five that leave the value alone are silent, and
        // typing X over the selected "help" reports once, with no empty text in between.
        Assert.Equal(["hello", "hell", "hel", "help", "X", "Xabc", "Xa", "éXa"], form.Changes);
        Assert.Equal("éXa", form.Field.TextDisplay!.Value);
    }

    [Fact]
    public void Focusing_selects_everything_so_typing_replaces_it()
    {
        var form = new Form("old text");
        form.Ui.Click(150f, 115f);

        Assert.Equal((0, 8), (form.Field.SelectionStart, form.Field.SelectionEnd));
        form.Ui.Type("new");
        Assert.Equal("new", form.Field.Value);
        // Setting the value in code is no change by the user.
        form.Field.Value = "set";
        Assert.Equal(["new"], form.Changes);
    }

    /// <summary>
    /// The first point is bare canvas, the second lies on the button, which spans (400, 400) to
    /// (500, 430).
    /// </summary>
    [Theory]
    [InlineData(600f, 200f)]
    [InlineData(450f, 415f)]
    public void Pressing_elsewhere_ends_the_focus_and_typing_then_goes_nowhere(float x, float y)
    {
        var form = new Form();
        form.Ui.Click(150f, 115f);
        form.Ui.Type("kept");

        // Press and release are separate here so that the typing falls while the button is still
        // held: the press alone must end the focus.
        form.Ui.Press(x, y);
        Assert.False(form.Field.IsFocused);
        Assert.Null(form.Ui.Events.Focused);
        form.Ui.Type("lost", EditingKey.Backspace);
        form.Ui.Release(x, y);

        Assert.Equal("kept", form.Field.Value);
        Assert.Equal(["kept"], form.Changes);
    }
}
