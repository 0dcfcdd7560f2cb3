using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The modal confirmation dialog: a dark layer over the whole safe area that swallows every press,
/// with a centred card of title, body and Cancel and confirm buttons. It is closed, or open with
/// exactly one pending action; accepting closes it before the action runs, so the action may open
/// a new dialog.
/// </summary>
internal sealed class ConfirmDialogView
{
    private static readonly Rgba OverlayColor = new(0f, 0f, 0f, 0.62f);
    internal static readonly Rgba CardColor = new(0.11f, 0.14f, 0.19f, 0.98f);
    private static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);

    private ConfirmDialogView(RectTransform root, RectTransform panel, Text title, Text body, Button yesButton, Text yesText)
    {
        Root = root;
        Panel = panel;
        Title = title;
        Body = body;
        YesButton = yesButton;
        YesText = yesText;
    }

    public RectTransform Root { get; }

    public RectTransform Panel { get; }

    public Text Title { get; }

    public Text Body { get; }

    public Button YesButton { get; }

    public Text YesText { get; }

    public Action? PendingAction { get; private set; }

    public bool IsOpen => Root.Node.ActiveSelf;

    /// <summary>Builds the dialog, hidden, over everything built before it; the card is 360 high and 320..720 wide.</summary>
    public static ConfirmDialogView Build(KitContext kit, RectTransform parent, float controlScale, float safeWidthUnits)
    {
        float s = controlScale;
        RectTransform overlay = kit.CreatePanel("ConfirmOverlay", parent, OverlayColor, raycastTarget: true, cornerRadius: 0);
        InterfaceKit.SetStretchRect(overlay);
        overlay.Node.SetAsLastSibling();

        RectTransform panel = kit.CreatePanel("ConfirmPanel", overlay, CardColor, raycastTarget: true, cornerRadius: 0);
        CenterIn(panel, MathF.Min(InterfaceKit.RoundEven(720 * s), MathF.Max(320f, safeWidthUnits - 64f)), InterfaceKit.RoundEven(360 * s));
        panel.Node.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Padding(32, 32, 28, 28),
            Spacing = 16f,
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });

        Text title = kit.CreateLabel(panel, "Confirm", InterfaceKit.RoundEven(30 * s), FontStyle.Bold, 0f);
        title.Alignment = TextAnchor.MiddleLeft;
        PreferHeight(title.RectTransform, InterfaceKit.RoundEven(42 * s));
        Text body = kit.CreateLabel(panel, "Are you sure?", InterfaceKit.RoundEven(22 * s), FontStyle.Normal, 0f);
        body.Alignment = TextAnchor.UpperLeft;
        PreferHeight(body.RectTransform, InterfaceKit.RoundEven(140 * s));

        LinearLayoutGroup row = kit.CreateLayoutPanel("ConfirmButtons", panel, Transparent, vertical: false);
        row.Spacing = 14f;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.Node.AddComponent(new LayoutElement { PreferredHeight = InterfaceKit.RoundEven(84 * s) });
        RectTransform rowRect = row.Node.GetComponent<RectTransform>()!;

        ConfirmDialogView? view = null;
        kit.CreateStyledButton(rowRect, "Cancel", () => view!.Hide(), ButtonStyle.Secondary, InterfaceKit.RoundEven(170 * s), InterfaceKit.RoundEven(80 * s));
        Button yes = kit.CreateStyledButton(rowRect, "Confirm", () => view!.Accept(), ButtonStyle.Danger, InterfaceKit.RoundEven(180 * s), InterfaceKit.RoundEven(80 * s));
        Text yesText = yes.Node.FindChild("Label")!.GetComponent<Text>()!;
        view = new ConfirmDialogView(overlay, panel, title, body, yes, yesText);
        overlay.Node.SetActive(false);
        return view;
    }

    /// <summary>Opens the dialog (replacing one already open) with its texts, the confirm button's style and the action it runs.</summary>
    public void Show(string? title, string? body, string? yesLabel, ButtonStyle yesStyle, Action? onYes)
    {
        Title.Value = title ?? "";
        Body.Value = body ?? "";
        YesText.Value = string.IsNullOrEmpty(yesLabel) ? "Confirm" : yesLabel;
        InterfaceKit.ApplyButtonStyle(YesButton, yesStyle);
        PendingAction = onYes;
        Root.Node.SetActive(true);
    }

    /// <summary>Closes the dialog and drops its action.</summary>
    public void Hide()
    {
        Root.Node.SetActive(false);
        PendingAction = null;
    }

    /// <summary>Closes the dialog, then runs its action.</summary>
    public void Accept()
    {
        Action? action = PendingAction;
        Hide();
        action?.Invoke();
    }

    internal static void CenterIn(RectTransform rect, float width, float height)
    {
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    internal static void PreferHeight(RectTransform rect, float height) => rect.Node.GetComponent<LayoutElement>()!.PreferredHeight = height;
}
