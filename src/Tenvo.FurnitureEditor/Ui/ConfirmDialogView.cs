using System.Numerics;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The modal confirmation dialog: a dark layer over the whole safe area that swallows every press,
/// with a centred card of title, body and Cancel and confirm buttons, and Save before them when the
/// question offers to save. It is closed, or open with exactly one question; answering closes it
/// before the answer's action runs, so the action may open a new dialog.
/// </summary>
internal sealed class ConfirmDialogView
{
    // A narrow card shares its row between three buttons: their labels shrink this far to stay whole,
    // and keep this much room from the buttons' edges.
    public const int SmallestButtonFontSize = 12;
    public const float ButtonLabelInset = 8f;
    private const float CardSidePadding = 32f;
    private const float ButtonSpacing = 14f;

    // A title too long for a narrow card's one line shrinks this far rather than lose its end.
    private const int SmallestTitleFontSize = 20;

    private static readonly Rgba OverlayColor = new(0f, 0f, 0f, 0.62f);

    private ConfirmDialogView(RectTransform root, RectTransform panel, Text title, Text body, Button saveButton,
        Button cancelButton, Button yesButton, Text yesText)
    {
        Root = root;
        Panel = panel;
        Title = title;
        Body = body;
        SaveButton = saveButton;
        CancelButton = cancelButton;
        YesButton = yesButton;
        YesText = yesText;
    }

    /// <summary>What an open dialog asks, what confirming runs and, when it offers Save, what saving runs.</summary>
    public sealed record Question(string Title, string Body, string YesLabel, ButtonStyle YesStyle, Action? OnYes, Action? OnSave = null);

    public RectTransform Root { get; }

    public RectTransform Panel { get; }

    public Text Title { get; }

    public Text Body { get; }

    /// <summary>Shown only while the question offers to save.</summary>
    public Button SaveButton { get; }

    public Button CancelButton { get; }

    public Button YesButton { get; }

    public Text YesText { get; }

    /// <summary>The question of the open dialog; null while it is closed.</summary>
    public Question? Asked { get; private set; }

    public Action? PendingAction => Asked?.OnYes;

    public bool IsOpen => Root.Node.ActiveSelf;

    /// <summary>The open dialog offers Save.</summary>
    public bool OffersSave => Asked?.OnSave is not null;

    /// <summary>What Enter presses: Save where it is offered (nothing is lost by it), else the confirm button.</summary>
    public Button EnterButton => OffersSave ? SaveButton : YesButton;

    /// <summary>Builds the dialog, hidden, over everything built before it; the card is 360 high and 320..720 wide.</summary>
    public static ConfirmDialogView Build(KitContext kit, RectTransform parent, float controlScale, float safeWidthUnits)
    {
        float s = controlScale;
        var (overlay, panel) = OverlayCards.Create(kit, parent, "ConfirmOverlay", OverlayColor, "ConfirmPanel",
            MathF.Min(InterfaceKit.RoundEven(720 * s), MathF.Max(320f, safeWidthUnits - 64f)), InterfaceKit.RoundEven(360 * s),
            new Padding((int)CardSidePadding, (int)CardSidePadding, 28, 28), 16f, TextAnchor.UpperCenter);
        Text title = OverlayCards.AddLabel(kit, panel, "Confirm", InterfaceKit.RoundEven(30 * s), FontStyle.Bold,
            TextAnchor.MiddleLeft, InterfaceKit.RoundEven(42 * s));
        title.BestFit = true;
        title.BestFitMaxSize = title.FontSize;
        title.BestFitMinSize = SmallestTitleFontSize;
        // The body wraps and is cut off at its lower edge, never drawn over the buttons.
        Text body = OverlayCards.AddLabel(kit, panel, "Are you sure?", InterfaceKit.RoundEven(22 * s), FontStyle.Normal,
            TextAnchor.UpperLeft, InterfaceKit.RoundEven(140 * s));
        RectTransform rowRect = OverlayCards.AddButtonRow(kit, panel, "ConfirmButtons", ButtonSpacing, InterfaceKit.RoundEven(84 * s));

        ConfirmDialogView? view = null;
        int buttonHeight = InterfaceKit.RoundEven(80 * s);
        Button save = kit.CreateStyledButton(rowRect, "Save", () => view!.Save(), ButtonStyle.Success, InterfaceKit.RoundEven(170 * s), buttonHeight);
        Button cancel = kit.CreateStyledButton(rowRect, "Cancel", () => view!.Hide(), ButtonStyle.Secondary, InterfaceKit.RoundEven(170 * s), buttonHeight);
        Button yes = kit.CreateStyledButton(rowRect, "Confirm", () => view!.Accept(), ButtonStyle.Danger, InterfaceKit.RoundEven(180 * s), buttonHeight);
        foreach (Button button in new[] { save, cancel, yes })
        {
            Text label = InterfaceKit.LabelOf(button);
            label.BestFitMinSize = SmallestButtonFontSize;
            label.RectTransform.OffsetMin = new Vector2(ButtonLabelInset, 0f);
            label.RectTransform.OffsetMax = new Vector2(-ButtonLabelInset, 0f);
        }

        Text yesText = InterfaceKit.LabelOf(yes);
        view = new ConfirmDialogView(overlay, panel, title, body, save, cancel, yes, yesText);
        overlay.Node.SetActive(false);
        return view;
    }

    /// <summary>
    /// Opens the dialog (replacing one already open) with its texts, the confirm button's style and
    /// the action it runs; with <paramref name="onSave"/> it offers Save too.
    /// </summary>
    public void Show(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes, Action? onSave = null) =>
        Show(new Question(title ?? "", body ?? "", EditorText.IsBlank(yesLabel) ? "Confirm" : yesLabel!, yesStyle, onYes, onSave));

    /// <summary>Opens the dialog with a question (one that a dialog of an earlier screen size asked, say).</summary>
    public void Show(Question question)
    {
        Title.Value = question.Title;
        Body.Value = question.Body;
        YesText.Value = question.YesLabel;
        InterfaceKit.ApplyButtonStyle(YesButton, question.YesStyle);
        Asked = question;
        ArrangeButtons(question.OnSave is not null);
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

    /// <summary>Closes the dialog, then saves as it offered; nothing when it offers no Save.</summary>
    public void Save()
    {
        Action? save = Asked?.OnSave;
        if (save is null)
        {
            return;
        }

        Hide();
        save();
    }

    /// <summary>Save, confirm, Cancel where the question offers to save; else Cancel, confirm.</summary>
    private void ArrangeButtons(bool offersSave)
    {
        SaveButton.Node.SetActive(offersSave);
        Button[] order = offersSave ? [SaveButton, YesButton, CancelButton] : [CancelButton, YesButton];
        foreach (Button button in order)
        {
            button.Node.SetAsLastSibling();
        }

        ShareLabelSize(order);
    }

    /// <summary>
    /// The row's labels take one size, the largest at which each fits its button: a narrow card
    /// shrinks the buttons alike, and labels of mixed sizes would look accidental.
    /// </summary>
    private void ShareLabelSize(Button[] row)
    {
        // The row gives each button the same share of its preferred width when they do not all fit.
        float room = Panel.SizeDelta.X - 2f * CardSidePadding - ButtonSpacing * (row.Length - 1);
        float shrink = MathF.Min(1f, room / row.Sum(PreferredWidth));
        var measuring = new TextLayout();
        int size = InterfaceKit.LabelOf(row[0]).FontSize;
        foreach (Button button in row)
        {
            Text label = InterfaceKit.LabelOf(button);
            float width = PreferredWidth(button) * shrink - 2f * ButtonLabelInset;
            float height = button.Node.GetComponent<LayoutElement>()!.PreferredHeight;
            while (size > SmallestButtonFontSize
                && !measuring.Fits(label.Value, new TextSettings(label.Face, size, TextAnchor.MiddleCenter, true, true, width, height)))
            {
                size--;
            }
        }

        foreach (Button button in row)
        {
            InterfaceKit.LabelOf(button).BestFitMaxSize = size;
        }

        static float PreferredWidth(Button button) => button.Node.GetComponent<LayoutElement>()!.PreferredWidth;
    }
}
