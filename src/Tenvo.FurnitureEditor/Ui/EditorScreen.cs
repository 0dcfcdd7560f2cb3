using System.Numerics;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>What the screen's controls do: the editor's operations behind each part.</summary>
internal sealed record ScreenActions(
    ICatalogHost Catalog,
    Action<string> ChooseFloor,
    Action Close,
    Action Save,
    FloatingControlsView.Actions Floating,
    SelectionPillView.Actions Pill);

/// <summary>
/// The editor's interface: a canvas with its event system, and on it the screen laid out for the
/// screen's size now. In drawing order: the top bar, the floating controls, the drawer, the
/// selection pill, the confirmation dialog, the gesture guide and, over all of them, the status
/// toast. A resize builds the screen anew and carries over what the user sees.
/// </summary>
internal sealed class EditorScreen
{
    private const float EdgeInset = 18f;
    private const float PanelInset = 18f;
    private const float TopButtonHeight = 72f;
    private const float StatusToastHeight = 58f;
    private const int StatusFontSize = 20;
    private const int TitleSize = 28;
    private const int BodySize = 22;
    private const int SelectionSize = 24;
    private const float RowSpacing = 10f;
    private const float ChipSpacing = 10f;
    private const float FloatingButtonDiameter = 80f;
    private const float FloatingSpacing = 10f;
    private const float ToastGapBelowTopBar = 10f;

    private readonly EditorServices services;
    private readonly IReadOnlyList<FloorModel> floors;
    private readonly ScreenActions actions;

    // The screen's root and the screen it was built for.
    private RectTransform root = null!;
    private ScreenShape builtFor;

    // The root of the screen before a resize, hidden for one frame so that its pressed and hovered
    // controls hear that the pointer left them (a held rotate button ends its turn) before it goes.
    private RectTransform? retiredRoot;

    private EditorScreen(EditorServices services, IReadOnlyList<FloorModel> floors, ScreenActions actions, ScreenControls controls,
        EventSystem events, Canvas canvas)
    {
        this.services = services;
        this.floors = floors;
        this.actions = actions;
        Controls = controls;
        Events = events;
        Canvas = canvas;
    }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    /// <summary>The controls that follow the editor's state, filled in by every build.</summary>
    public ScreenControls Controls { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float UiScaleFactor { get; private set; } = 1f;

    public TopBarView TopBar { get; private set; } = null!;

    public FloatingControlsView FloatingControls { get; private set; } = null!;

    public InventoryDrawerView Drawer { get; private set; } = null!;

    public SelectionPillView SelectionPill { get; private set; } = null!;

    public TopViewMeasuresView TopViewMeasures { get; private set; } = null!;

    public WallDistanceLabelsView WallDistanceLabels { get; private set; } = null!;
    public SelectionBoxView SelectionBox { get; private set; } = null!;
    public PlanNamesView PlanNames { get; private set; } = null!;

    public ConfirmDialogView ConfirmDialog { get; private set; } = null!;

    public GestureGuideView GestureGuide { get; private set; } = null!;

    public StatusToastView StatusToast { get; private set; } = null!;

    /// <summary>A dialog or the gesture guide covers the screen: only they take presses and keys.</summary>
    public bool OverlayOpen => ConfirmDialog.IsOpen || GestureGuide.IsOpen;

    public bool SearchFieldFocused => Drawer.Search.IsFocused;

    /// <summary>
    /// Where the room shows unhidden, in screen pixels as laid out now: below the top bar and above
    /// the drawer at its current height, clear of the floating controls standing on the drawer at
    /// the right (above their row, or left of their column). The pill and the toast come and go and
    /// do not count.
    /// </summary>
    public PixelRect FreeViewArea
    {
        get
        {
            UiRect safe = root.Rect, bar = TopBar.Bar.Rect, drawer = Drawer.Panel.Rect, floating = FloatingControls.Group.Rect;
            float left = safe.XMin, right = safe.XMax, bottom = drawer.YMax, top = bar.YMin;
            if (FloatingControls.Column)
            {
                right = MathF.Min(right, floating.XMin);
            }
            else
            {
                bottom = MathF.Max(bottom, floating.YMax);
            }

            float scale = Canvas.PixelsPerUnit;
            return new PixelRect(left * scale, bottom * scale, MathF.Max(right - left, 0f) * scale, MathF.Max(top - bottom, 0f) * scale);
        }
    }

    /// <summary>Top bar height: 1.2 panel insets of margin around the top buttons.</summary>
    private static float TopBarHeight => InterfaceKit.RoundEven(1.2f * PanelInset + TopButtonHeight);

    /// <summary>The collapsed drawer: its margins, handle, header, catalog strip and two gaps.</summary>
    private static float CollapsedDrawerHeight =>
        InterfaceKit.RoundEven(1.6f * PanelInset + (TopButtonHeight + InventoryDrawerView.DrawerHandleHeight + InventoryDrawerView.CatalogStripHeight + 14f));

    /// <summary>The status toast's upper edge, down from the safe top: a gap below the top bar.</summary>
    private static float ToastTop => EdgeInset + TopBarHeight + ToastGapBelowTopBar;

    /// <summary>The lower edge of the toast's band, down from the safe top.</summary>
    private static float ToastBandBottom => ToastTop + StatusToastHeight;

    /// <summary>
    /// What an expanded drawer leaves above it. On a portrait screen the column of floating
    /// controls stands on the drawer and stops a gap short of the toast's band; otherwise the pill
    /// rides on it below the top bar.
    /// </summary>
    private static float HeightAboveExpandedDrawer(bool portrait) => portrait
        ? ToastBandBottom + ToastGapBelowTopBar + 2f * EdgeInset + FloatingControlsView.Length(FloatingButtonDiameter, FloatingSpacing, column: true)
        : TopBarHeight + 4f * EdgeInset + SelectionPillView.SelectionPillHeight;

    /// <summary>
    /// Where the toast must end, in units from the safe area's left: a gap short of the floating
    /// row on a landscape screen too low for the toast's band to clear the row over a collapsed
    /// drawer; the safe area's right edge otherwise. (An expanded drawer lifts the row below the band.)
    /// </summary>
    private static float ToastRightLimit(bool portrait, PixelRect safeArea)
    {
        float rowTop = CollapsedDrawerHeight + 2f * EdgeInset + FloatingButtonDiameter;
        if (portrait || rowTop <= safeArea.Height - ToastBandBottom)
        {
            return safeArea.Width;
        }

        return safeArea.Width - EdgeInset - FloatingControlsView.Length(FloatingButtonDiameter, FloatingSpacing, column: false) - ToastGapBelowTopBar;
    }

    /// <summary>
    /// The event system (unless the scene has one), the canvas and the screen on it for the
    /// screen's size, which fills <paramref name="controls"/>; then the gesture guide opens on a first run.
    /// </summary>
    public static EditorScreen Build(EditorServices services, IReadOnlyList<FloorModel> floors, ScreenActions actions, ScreenControls controls)
    {
        EventSystem events = services.Scene.FindComponents<EventSystem>().FirstOrDefault()
            ?? services.Scene.CreateNode("EventSystem").AddComponent(new EventSystem(services.Input));
        RectTransform canvasRect = RectTransform.CreateNode(services.Scene, "Canvas", null);
        Canvas canvas = canvasRect.Node.AddComponent(new Canvas(services.Fonts, services.Screen, services.Clock));
        var screen = new EditorScreen(services, floors, actions, controls, events, canvas);
        screen.BuildFor(InventoryDrawerView.Choices.AtStart);
        if (!screen.GestureGuide.HasShownGestureHint)
        {
            screen.GestureGuide.ShowUnlessSeen();
        }

        return screen;
    }

    /// <summary>
    /// After the window changed size, builds the screen anew for the new size (a row of floating
    /// controls may become a column, the drawer and the cards take the new width) and carries over
    /// what the user sees: the drawer's choices, the search field's focus, an open dialog or
    /// guide and the toast. True when it did; the editor then brings the controls up to date.
    /// </summary>
    public bool RelayOutWhenResized()
    {
        retiredRoot?.Node.Destroy();
        retiredRoot = null;
        if (ScreenShape.Of(services.Screen) == builtFor)
        {
            return false;
        }

        RectTransform oldRoot = root;
        InventoryDrawerView oldDrawer = Drawer;
        InputField oldSearch = oldDrawer.Search;
        bool searching = oldSearch.IsFocused;
        ConfirmDialogView oldDialog = ConfirmDialog;
        GestureGuideView oldGuide = GestureGuide;
        StatusToastView oldToast = StatusToast;

        // Out of layout and hit testing at once, before the new screen is laid out.
        oldRoot.Node.SetActive(false);
        retiredRoot = oldRoot;
        BuildFor(oldDrawer.Chosen);
        if (oldDialog.Asked is { } question)
        {
            ConfirmDialog.Show(question);
        }

        GestureGuide.TakeOver(oldGuide);
        StatusToast.TakeOver(oldToast);
        if (searching)
        {
            Events.Focus(Drawer.Search);
            Drawer.Search.Select(oldSearch.SelectionAnchor, oldSearch.CaretPosition);
        }

        return true;
    }

    /// <summary>
    /// Applies the drawer's state: its rows and height, and the floating controls and the pill
    /// floating one inset above it; laid out at once so the new sizes show this frame.
    /// </summary>
    public void UpdateCatalogLayout()
    {
        float height = Drawer.ApplyState();
        float above = height + 2f * Drawer.BottomInset;
        FloatingControls.Group.AnchoredPosition = new Vector2(FloatingControls.Group.AnchoredPosition.X, above);
        SelectionPill.Pill.AnchoredPosition = new Vector2(SelectionPill.Pill.AnchoredPosition.X, above);
        Canvas.ForceLayout();
    }

    /// <summary>Opens the drawer's search (as Browse would) and gives it the keyboard.</summary>
    public void FocusSearchField()
    {
        if (Drawer.Collapsed)
        {
            Drawer.Toggle.Click();
        }

        Events.Focus(Drawer.Search);
        Drawer.NoteSearchFocus();
    }

    /// <summary>The screen's safe area in canvas units.</summary>
    private PixelRect SafeAreaInUnits() => InterfaceKit.SafeAreaInUnits(services.Screen.SafeArea, UiScaleFactor);

    /// <summary>
    /// Builds the screen for the screen's size now, in drawing order, with the user's choices in
    /// the drawer, and hands the controls that follow the editor's state to <see cref="Controls"/>.
    /// </summary>
    private void BuildFor(InventoryDrawerView.Choices drawerChoices)
    {
        builtFor = ScreenShape.Of(services.Screen);
        UiScaleFactor = EditorPlacementMath.UiScaleFactor(services.Screen.Dpi, InterfaceKit.UiDpPerUnit);
        Canvas.ScaleFactor = UiScaleFactor;

        var kit = new KitContext(services.Scene, services.Fonts, services.Clock);
        PixelRect safeArea = SafeAreaInUnits();
        bool portrait = safeArea.Height >= safeArea.Width;
        float collapsedHeight = CollapsedDrawerHeight;
        DrawerGrid grid = OpenDrawerSizing.Grid(portrait, safeArea.Width, EdgeInset, PanelInset, ChipSpacing, InventoryDrawerView.StripTileSizeAt(1f));
        float expandedHeight = OpenDrawerSizing.Height(portrait, safeArea.Height, collapsedHeight, HeightAboveExpandedDrawer(portrait),
            InventoryDrawerView.OpenFixedRowsHeight(1f, PanelInset, RowSpacing, TopButtonHeight), grid, ChipSpacing);

        root = kit.CreatePanel("Root", Canvas.Root, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetSafeAreaRect(root, services.Screen.SafeArea, services.Screen.Width, services.Screen.Height);

        // First, so that every panel is drawn over the item names and the room's measures.
        PlanNames = PlanNamesView.Build(kit, root);
        TopViewMeasures = TopViewMeasuresView.Build(kit, root);
        WallDistanceLabels = WallDistanceLabelsView.Build(kit, root);
        SelectionBox = SelectionBoxView.Build(kit, root);

        TopBar = TopBarView.Build(kit, root, EdgeInset, PanelInset, TopButtonHeight, TopBarHeight, floors, actions.ChooseFloor, actions.Close, actions.Save);
        FloatingControls = FloatingControlsView.Build(kit, root, FloatingButtonDiameter, EdgeInset, collapsedHeight, FloatingSpacing, portrait,
            actions.Floating);
        Drawer = InventoryDrawerView.Build(kit, actions.Catalog, root, safeArea, 1f, EdgeInset, PanelInset, RowSpacing, ChipSpacing, TopButtonHeight,
            TitleSize, BodySize, collapsedHeight, expandedHeight, grid, drawerChoices);
        SelectionPill = SelectionPillView.Build(kit, root, 1f, EdgeInset, ChipSpacing, SelectionSize, collapsedHeight, actions.Pill);

        // Once the pill exists, so that an open drawer lifts it too.
        Drawer.RefreshPills();
        Drawer.RefreshTiles();
        UpdateCatalogLayout();
        ConfirmDialog = ConfirmDialogView.Build(kit, root, controlScale: 1f, safeArea.Width);
        GestureGuide = GestureGuideView.Build(kit, root, controlScale: 1f, safeArea.Width, services.Settings,
            mouseWords: PointerWords.ForMouse(services), listKeys: !services.Platform.IsOnPhone);

        // Last, so that a message about the guide or a dialog shows over its card.
        StatusToast = StatusToastView.Build(kit, root, ToastTop, StatusToastHeight, StatusFontSize, safeArea, EdgeInset, ToastRightLimit(portrait, safeArea));
        Controls.ConnectTo(this);
    }

    /// <summary>What the screen's layout is worked out from.</summary>
    private readonly record struct ScreenShape(int Width, int Height, PixelRect SafeArea, float Dpi)
    {
        public static ScreenShape Of(IScreen screen) => new(screen.Width, screen.Height, screen.SafeArea, screen.Dpi);
    }
}
