using System.Text;
using Tenvo.Platform.Input;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Ui;

/// <summary>
/// A single-line text field: a press focuses it (a press elsewhere ends the focus), typed and pasted
/// text goes in at the caret (line breaks and other control characters are dropped), Backspace and
/// Delete remove the selection or one character, the arrows, Home and End move the caret (with
/// Shift they extend the selection), and select-all selects everything. Every change of content
/// raises <see cref="ValueChanged"/>. The placeholder shows while the field is empty.
/// </summary>
public sealed class InputField(IClock clock) : Selectable(clock)
{
    // Blinks per second, on half the time.
    private const float CaretBlinkRate = 0.85f;

    private readonly StringBuilder edit = new();
    private readonly TextLayout measure = new();
    private string value = "";
    private int caret;
    private int anchor;
    private bool focused;
    private bool caretShown;
    private float focusTime;

    public Text? TextDisplay { get; set; }

    public Graphic? Placeholder { get; set; }

    public event Action<string>? ValueChanged;

    public string Value
    {
        get => value;
        set => SetValue(Clean(value ?? ""), notify: false);
    }

    public bool IsFocused => focused;

    /// <summary>The caret's place, in UTF-16 units from the start.</summary>
    public int CaretPosition => caret;

    /// <summary>The end of the selection that stays put while the caret moves.</summary>
    public int SelectionAnchor => anchor;

    public int SelectionStart => System.Math.Min(caret, anchor);

    public int SelectionEnd => System.Math.Max(caret, anchor);

    /// <summary>Whether the caret is drawn now (it blinks while the field has the focus).</summary>
    public bool CaretShown => caretShown;

    private protected override bool HasSelection => focused;

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable())
        {
            Focus();
        }
    }

    public void Focus()
    {
        if (!focused)
        {
            focused = true;
            caret = value.Length;
            anchor = 0;
            focusTime = Now;
            RefreshState(instant: false);
            this.NotifyLookChanged();
        }
    }

    /// <summary>Selects from the anchor to the caret (the caret alone when they meet), within the text.</summary>
    public void Select(int selectionAnchor, int caretPosition)
    {
        anchor = System.Math.Clamp(selectionAnchor, 0, value.Length);
        MoveCaret(caretPosition, extend: true);
    }

    public void Unfocus()
    {
        if (focused)
        {
            focused = false;
            anchor = caret;
            RefreshState(instant: false);
            this.NotifyLookChanged();
        }
    }

    /// <summary>Applies this frame's typing and editing keys while focused.</summary>
    internal void ProcessKeyboard(InputState input)
    {
        if (!focused || !IsInteractable())
        {
            return;
        }

        foreach (EditingKey key in input.Keys)
        {
            ApplyKey(key, input.ShiftHeld);
        }

        if (input.TextInput.Length > 0)
        {
            Insert(Clean(input.TextInput));
        }
    }

    protected internal override void Update()
    {
        base.Update();
        bool shown = focused && IsInteractable() && (int)MathF.Floor((Now - focusTime) * CaretBlinkRate * 2f) % 2 == 0;
        if (shown != caretShown)
        {
            caretShown = shown;
            this.NotifyLookChanged();
        }

        if (Placeholder is { } placeholder && placeholder.Node.ActiveSelf != (value.Length == 0))
        {
            placeholder.Node.SetActive(value.Length == 0);
        }
    }

    /// <summary>Keeps the caret in view and draws it, or the selection, over the text.</summary>
    internal void DrawCaret(CanvasDrawing canvas, Math.Rgba multiplier)
    {
        if (TextDisplay is not { } display || !display.IsAttached)
        {
            return;
        }

        display.ClipsToRect = true;
        UiRect rect = display.RectTransform.Rect;
        float caretX = CaretOffset(display, caret);
        float scroll = display.ScrollX;
        if (caretX - scroll > rect.Width)
        {
            scroll = caretX - rect.Width;
        }
        else if (caretX < scroll)
        {
            scroll = caretX;
        }

        if (scroll != display.ScrollX)
        {
            display.ScrollX = scroll;
            this.NotifyLookChanged();
        }

        if (!focused)
        {
            return;
        }

        float lineHeight = display.Face.LineHeight * display.FontSize;
        float middle = rect.Center.Y;
        float bottom = middle - lineHeight * 0.5f, top = middle + lineHeight * 0.5f;
        if (SelectionStart != SelectionEnd)
        {
            // A rect of negative width shows no selection (and must not turn the clamp's bounds round).
            float width = MathF.Max(rect.Width, 0f);
            float from = rect.XMin + System.Math.Clamp(CaretOffset(display, SelectionStart) - scroll, 0f, width);
            float to = rect.XMin + System.Math.Clamp(CaretOffset(display, SelectionEnd) - scroll, 0f, width);
            canvas.AddBar(new UiRect(from, bottom, to, top), new Math.Rgba(0.66f, 0.81f, 1f, 0.45f) * multiplier);
        }
        else if (caretShown)
        {
            float x = rect.XMin + caretX - scroll;
            canvas.AddBar(new UiRect(x, bottom, x + 2f, top), display.Color * multiplier);
        }
    }

    private float CaretOffset(Text display, int index) =>
        index <= 0 ? 0f : measure.PreferredWidth(value[..System.Math.Min(index, value.Length)], display.Face, display.FontSize);

    private void ApplyKey(EditingKey key, bool shift)
    {
        switch (key)
        {
            case EditingKey.Backspace:
                if (SelectionStart != SelectionEnd)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (caret > 0)
                {
                    int from = caret - (caret >= 2 && char.IsSurrogatePair(value[caret - 2], value[caret - 1]) ? 2 : 1);
                    Replace(from, caret, "");
                }

                break;
            case EditingKey.Delete:
                if (SelectionStart != SelectionEnd)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (caret < value.Length)
                {
                    int to = caret + (caret + 1 < value.Length && char.IsSurrogatePair(value[caret], value[caret + 1]) ? 2 : 1);
                    Replace(caret, to, "");
                }

                break;
            case EditingKey.Left:
                MoveCaret(SelectionStart != SelectionEnd && !shift ? SelectionStart : StepBack(caret), shift);
                break;
            case EditingKey.Right:
                MoveCaret(SelectionStart != SelectionEnd && !shift ? SelectionEnd : StepForward(caret), shift);
                break;
            case EditingKey.Home:
                MoveCaret(0, shift);
                break;
            case EditingKey.End:
                MoveCaret(value.Length, shift);
                break;
            case EditingKey.SelectAll:
                anchor = 0;
                caret = value.Length;
                this.NotifyLookChanged();
                break;
        }
    }

    private int StepBack(int at) => at <= 0 ? 0 : at - (at >= 2 && char.IsSurrogatePair(value[at - 2], value[at - 1]) ? 2 : 1);

    private int StepForward(int at) => at >= value.Length ? value.Length
        : at + (at + 1 < value.Length && char.IsSurrogatePair(value[at], value[at + 1]) ? 2 : 1);

    private void MoveCaret(int to, bool extend)
    {
        caret = System.Math.Clamp(to, 0, value.Length);
        if (!extend)
        {
            anchor = caret;
        }

        focusTime = Now;
        this.NotifyLookChanged();
    }

    private void Insert(string text)
    {
        if (text.Length > 0)
        {
            Replace(SelectionStart, SelectionEnd, text);
        }
    }

    private void Replace(int from, int to, string text)
    {
        edit.Clear();
        edit.Append(value, 0, from).Append(text).Append(value, to, value.Length - to);
        caret = from + text.Length;
        anchor = caret;
        focusTime = Now;
        SetValue(edit.ToString(), notify: true);
    }

    private void SetValue(string newValue, bool notify)
    {
        caret = System.Math.Min(caret, newValue.Length);
        anchor = System.Math.Min(anchor, newValue.Length);
        if (newValue == value)
        {
            return;
        }

        value = newValue;
        if (TextDisplay is { } display)
        {
            display.Value = newValue;
        }

        this.NotifyLayoutChanged();
        if (notify)
        {
            ValueChanged?.Invoke(newValue);
        }
    }

    /// <summary>A single line keeps no line breaks, tabs or other control characters.</summary>
    private static string Clean(string text)
    {
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var kept = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }
}
