using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The bar along the top of the safe area: a strip of floor tabs that takes the width the
/// buttons leave (and scrolls when the tabs do not fit), then Close ("✕") and "✓ Save". The tab
/// of the floor being edited is lit; the others keep the plain style.
/// </summary>
internal sealed class TopBarView
{
    public const float MinimumTabWidth = 120f;
    private const float CloseButtonWidth = 72f;
    private const float SaveButtonWidth = 170f;
    private const float TabSpacing = 7f;
    private const float ButtonSpacing = 10f;

    /// <summary>The lit look the view and snap toggles wear when on: gold with dark ink, told apart at a glance.</summary>
    public const ButtonStyle ActiveTabStyle = ButtonStyle.ToggleActive;

    private readonly (string FloorId, Button Tab)[] floorTabs;

    private TopBarView(RectTransform bar, RectTransform tabStrip, RectTransform tabs, (string FloorId, Button Tab)[] floorTabs, Button close, Button save)
    {
        Bar = bar;
        TabStrip = tabStrip;
        Tabs = tabs;
        this.floorTabs = floorTabs;
        Close = close;
        Save = save;
    }

    public RectTransform Bar { get; }

    public RectTransform TabStrip { get; }

    /// <summary>The content of the tab strip: one button per floor, lowest level first.</summary>
    public RectTransform Tabs { get; }

    public Button Close { get; }

    public Button Save { get; }

    /// <summary>Builds the bar edgeInset below the safe top, full width less 16 on each side; the tab buttons switch floors.</summary>
    public static TopBarView Build(KitContext kit, RectTransform root, float edgeInset, float panelInset, float topButtonHeight, float barHeight,
        IEnumerable<FloorModel> floors, Action<string> onTab, Action onClose, Action onSave)
    {
        LinearLayoutGroup layout = kit.CreateLayoutPanel("TopBar", root, InterfaceKit.QuorvelNavy, vertical: false);
        RectTransform bar = layout.Node.GetComponent<RectTransform>()!;
        InterfaceKit.SetTopStripRect(bar, edgeInset, barHeight);
        int sideMargin = InterfaceKit.RoundEven(panelInset), endMargin = InterfaceKit.RoundEven(0.45f * panelInset);
        layout.Padding = new Padding(sideMargin, sideMargin, endMargin, endMargin);
        layout.Spacing = ButtonSpacing;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        RectTransform strip = kit.CreateHorizontalStrip(bar, topButtonHeight, TabSpacing, out RectTransform tabs);
        LayoutElement stripHint = strip.Node.GetComponent<LayoutElement>()!;
        stripHint.FlexibleWidth = 1f;
        stripHint.MinWidth = 0f;

        // Lowest level first; floors on the same level keep their payload order (the sort is stable).
        var floorTabs = new List<(string FloorId, Button Tab)>();
        foreach (FloorModel floor in floors.OrderBy(f => f.levelIndex))
        {
            string floorId = floor.floorId;
            Button tab = kit.CreateStyledButton(tabs, floor.floorName ?? "", () => onTab(floorId), ButtonStyle.Secondary, 0f, topButtonHeight);
            Text label = InterfaceKit.LabelOf(tab);
            LayoutElement hint = tab.Node.GetComponent<LayoutElement>()!;
            hint.MinWidth = MinimumTabWidth;
            hint.PreferredWidth = InterfaceKit.RoundEven(MathF.Max(MinimumTabWidth, label.PreferredWidth + 2.4f * panelInset));
            floorTabs.Add((floorId, tab));
        }

        Button close = kit.CreateStyledButton(bar, "✕", onClose, ButtonStyle.Secondary, CloseButtonWidth, topButtonHeight);
        Button save = kit.CreateStyledButton(bar, "✓ Save", onSave, ButtonStyle.Success, SaveButtonWidth, topButtonHeight);
        return new TopBarView(bar, strip, tabs, floorTabs.ToArray(), close, save);
    }

    /// <summary>Lights the tab of the floor being edited and gives every other tab the plain style; the widths stay.</summary>
    public void MarkActiveFloor(string activeFloorId)
    {
        foreach ((string floorId, Button tab) in floorTabs)
        {
            InterfaceKit.ApplyButtonStyle(tab, string.Equals(floorId, activeFloorId, StringComparison.Ordinal) ? ActiveTabStyle : ButtonStyle.Secondary);
        }
    }
}
