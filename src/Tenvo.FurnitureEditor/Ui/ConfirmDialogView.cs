using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The modal confirmation dialog: a dark layer over the whole safe area that swallows every press,
/// with a centred card of title, body and Cancel and confirm buttons. It is closed, or open with
/// exactly one pending action; accepting closes it before the action runs, so the action may open
/// a new dialog.
/// </summary>
internal sealed class ConfirmDialogView
{
    private static readonly Rgba OverlayColor = new(0f, 0f, 0f, 0.62f);

    private ConfirmDialogView(RectTransform root, RectTransform panel, Text title, Text body, Button cancelButton, Button yesButton, Text yesText)
    {
        Root = root;
        Panel = panel;
        Title = title;
        Body = body;
        CancelButton = cancelButton;
        YesButton = yesButton;
        YesText = yesText;
    }

    /// <summary>What an open dialog asks and runs when confirmed.</summary>
    public sealed record Question(string Title, string Body, string YesLabel, ButtonStyle YesStyle, Action? OnYes);

    public RectTransform Root { get; }

    public RectTransform Panel { get; }

    public Text Title { get; }

    public Text Body { get; }

    public Button CancelButton { get; }

    public Button YesButton { get; }

    public Text YesText { get; }

    /// <summary>The question of the open dialog; null while it is closed.</summary>
    public Question? Asked { get; private set; }

    public Action? PendingAction => Asked?.OnYes;

    public bool IsOpen => Root.Node.ActiveSelf;

    /// <summary>Builds the dialog, hidden, over everything built before it; the card is 360 high and 320..720 wide.</summary>
    public static ConfirmDialogView Build(KitContext kit, RectTransform parent, float controlScale, float safeWidthUnits)
    {
        float s = controlScale;
        var (overlay, panel) = OverlayCards.Create(kit, parent, "ConfirmOverlay", OverlayColor, "ConfirmPanel",
            MathF.Min(InterfaceKit.RoundEven(720 * s), MathF.Max(320f, safeWidthUnits - 64f)), InterfaceKit.RoundEven(360 * s),
            new Padding(32, 32, 28, 28), 16f, TextAnchor.UpperCenter);
        Text title = OverlayCards.AddLabel(kit, panel, "Confirm", InterfaceKit.RoundEven(30 * s), FontStyle.Bold,
            TextAnchor.MiddleLeft, InterfaceKit.RoundEven(42 * s));
        // The body wraps and is cut off at its lower edge, never drawn over the buttons.
        Text body = OverlayCards.AddLabel(kit, panel, "Are you sure?", InterfaceKit.RoundEven(22 * s), FontStyle.Normal,
            TextAnchor.UpperLeft, InterfaceKit.RoundEven(140 * s));
        RectTransform rowRect = OverlayCards.AddButtonRow(kit, panel, "ConfirmButtons", 14f, InterfaceKit.RoundEven(84 * s));

        ConfirmDialogView? view = null;
        Button cancel = kit.CreateStyledButton(rowRect, "Cancel", () => view!.Hide(), ButtonStyle.Secondary,
            InterfaceKit.RoundEven(170 * s), InterfaceKit.RoundEven(80 * s));
        Button yes = kit.CreateStyledButton(rowRect, "Confirm", () => view!.Accept(), ButtonStyle.Danger,
            InterfaceKit.RoundEven(180 * s), InterfaceKit.RoundEven(80 * s));
        Text yesText = InterfaceKit.LabelOf(yes);
        view = new ConfirmDialogView(overlay, panel, title, body, cancel, yes, yesText);
        overlay.Node.SetActive(false);
        return view;
    }

    /// <summary>Opens the dialog (replacing one already open) with its texts, the confirm button's style and the action it runs.</summary>
    public void Show(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes) =>
        Show(new Question(title ?? "", body ?? "", EditorText.IsBlank(yesLabel) ? "Confirm" : yesLabel!, yesStyle, onYes));

    /// <summary>Opens the dialog with a question (one that a dialog of an earlier screen size asked, say).</summary>
    public void Show(Question question)
    {
        Title.Value = question.Title;
        Body.Value = question.Body;
        YesText.Value = question.YesLabel;
        InterfaceKit.ApplyButtonStyle(YesButton, question.YesStyle);
        Asked = question;
        Root.Node.SetActive(true);
    }

    /// <summary>Closes the dialog and drops its action.</summary>
    public void Hide()
    {
        Root.Node.SetActive(false);
        Asked = null;
    }

    /// <summary>Closes the dialog, then runs its action.</summary>
    public void Accept()
    {
        Action? action = PendingAction;
        Hide();
        action?.Invoke();
    }
}
