using Tenvo.Platform.Math;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The "Quick tour" card with seven one-line tips, in a touch screen's words or a mouse's (and, on
/// a desktop, a tip listing the keyboard's shortcuts), and "Got it", shown on a first run and
/// reopened from "?". Dismissing it is remembered in the settings store, so it shows once per user.
/// </summary>
internal sealed class GestureGuideView
{
    public const string GestureHintSeenPrefKey = "quorvel.editor.gestureHintSeen";

    /// <summary>The bullet of every tip, with the two spaces that part it from the tip.</summary>
    public const string Bullet = "•  ";

    /// <summary>
    /// The keyboard's shortcuts, one tip that wraps over three rows. A key and what it does are
    /// joined by no-break spaces, so a line never parts them, nor a separator from what it follows.
    /// </summary>
    public static readonly string KeysTipText = "Keys: " + string.Join("\u00A0· ", new[]
    {
        "Ctrl+Z undo", "Ctrl+Y redo", "Del delete", "R, Shift+R turn", "Ctrl+D copy", "W wall", "G snap", "T top view",
        "Home camera", "Ctrl+S save", "Ctrl+F search", "Esc cancel", "Enter confirm",
    }.Select(shortcut => shortcut.Replace(' ', '\u00A0')));

    private const int KeysTipRows = 3;
    private const int KeysTipSmallestFontSize = 10;

    private static readonly Rgba OverlayColor = new(0f, 0f, 0f, 0.68f);

    private readonly ISettingsStore settings;

    private GestureGuideView(RectTransform root, RectTransform panel, HangingTip? keysTip, Button gotIt, ISettingsStore settings)
    {
        Root = root;
        Panel = panel;
        KeysTip = keysTip;
        GotIt = gotIt;
        this.settings = settings;
    }

    public RectTransform Root { get; }

    public RectTransform Panel { get; }

    /// <summary>The shortcuts' tip; none on the phone.</summary>
    public HangingTip? KeysTip { get; }

    public Button GotIt { get; }

    /// <summary>Set once the guide was found already seen or was dismissed.</summary>
    public bool HasShownGestureHint { get; private set; }

    public bool IsOpen => Root.Node.ActiveSelf;

    /// <summary>The seven tips, in a mouse's words or a touch screen's.</summary>
    public static string[] Tips(bool mouse) => [.. PointerWords.GuideTips.Select(tip => tip.For(mouse))];

    /// <summary>
    /// Builds the guide, hidden, over everything (the confirm dialog included), its tips in a
    /// mouse's words or a touch screen's; <paramref name="listKeys"/> adds the shortcuts' tip.
    /// </summary>
    public static GestureGuideView Build(KitContext kit, RectTransform parent, float controlScale, float safeWidthUnits, ISettingsStore settings,
        bool mouseWords, bool listKeys)
    {
        float s = controlScale;
        int verticalMargin = InterfaceKit.RoundEven(30 * s), horizontalMargin = InterfaceKit.RoundEven(36 * s), gap = InterfaceKit.RoundEven(6 * s);
        int titleHeight = InterfaceKit.RoundEven(46 * s), lineHeight = InterfaceKit.RoundEven(34 * s), buttonRowHeight = InterfaceKit.RoundEven(90 * s);

        float width = MathF.Min(InterfaceKit.RoundEven(820 * s), System.Math.Clamp(safeWidthUnits - 44f, 320f, 1036f));
        // The card is exactly as high as its rows: title, tips, keys, buttons and the gaps between them.
        string[] tips = Tips(mouseWords);
        int tipRows = tips.Length + (listKeys ? KeysTipRows : 0);
        int gaps = tips.Length + (listKeys ? 1 : 0) + 1;
        float height = gaps * gap + 2 * verticalMargin + titleHeight + tipRows * lineHeight + buttonRowHeight;
        var (overlay, panel) = OverlayCards.Create(kit, parent, "GestureHintOverlay", OverlayColor, "HintPanel", width, height,
            new Padding(horizontalMargin, horizontalMargin, verticalMargin, verticalMargin), gap, TextAnchor.UpperLeft);
        OverlayCards.AddLabel(kit, panel, "Quick tour", InterfaceKit.RoundEven(34 * s), FontStyle.Bold, TextAnchor.MiddleLeft, titleHeight);
        foreach (string tip in tips)
        {
            AddHintLine(kit, panel, tip, s);
        }

        HangingTip? keys = listKeys
            ? HangingTip.Add(kit, panel, Bullet, KeysTipText, HintFontSize(s), KeysTipSmallestFontSize, width - 2 * horizontalMargin, KeysTipRows * lineHeight)
            : null;

        RectTransform row = OverlayCards.AddButtonRow(kit, panel, "HintButtons", gap, buttonRowHeight);
        GestureGuideView? view = null;
        Button gotIt = kit.CreateStyledButton(row, "Got it", () => view!.Hide(), ButtonStyle.Primary,
            InterfaceKit.RoundEven(240 * s), InterfaceKit.RoundEven(80 * s));
        view = new GestureGuideView(overlay, panel, keys, gotIt, settings);
        overlay.Node.SetActive(false);
        return view;
    }

    /// <summary>One tip line, 22 high text in a 34 unit row.</summary>
    public static Text AddHintLine(KitContext kit, RectTransform parent, string text, float controlScale) =>
        OverlayCards.AddLabel(kit, parent, text, HintFontSize(controlScale), FontStyle.Normal, TextAnchor.MiddleLeft,
            InterfaceKit.RoundEven(34 * controlScale));

    private static int HintFontSize(float controlScale) => InterfaceKit.RoundEven(22 * controlScale);

    /// <summary>At start: shows the guide unless it was dismissed before.</summary>
    public void ShowUnlessSeen()
    {
        if (settings.GetInt(GestureHintSeenPrefKey, 0) == 1)
        {
            HasShownGestureHint = true;
            Root.Node.SetActive(false);
            return;
        }

        Root.Node.SetActive(true);
    }

    /// <summary>Shows the guide whatever the store says.</summary>
    public void Reopen() => Root.Node.SetActive(true);

    /// <summary>Stands in for the guide of an earlier screen size: open if it was, and seen if it was.</summary>
    public void TakeOver(GestureGuideView earlier)
    {
        HasShownGestureHint = earlier.HasShownGestureHint;
        Root.Node.SetActive(earlier.IsOpen);
    }

    /// <summary>Dismisses the guide for good: the store remembers it at once.</summary>
    public void Hide()
    {
        HasShownGestureHint = true;
        settings.SetInt(GestureHintSeenPrefKey, 1);
        settings.Flush();
        Root.Node.SetActive(false);
    }
}
