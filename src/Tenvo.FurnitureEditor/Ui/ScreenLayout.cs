using Tenvo.Platform.Math;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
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

    /// <summary>Screen pixels per canvas unit; 1 until the interface is built.</summary>
    private float uiScaleFactor = 1f;

    private EventSystem? eventSystem;
    private Canvas? canvas;

    // The screen's root and the screen it was built for.
    private RectTransform? screenRoot;
    private ScreenShape builtForScreen;

    // The root of the screen before a resize, hidden for one frame so that its pressed and hovered
    // controls hear that the pointer left them (a held rotate button ends its turn) before it goes.
    private RectTransform? retiredScreenRoot;
    private TopBarView? topBar;
    private FloatingControlsView? floatingControls;
    private SelectionPillView? selectionPill;

    internal float UiScaleFactor => uiScaleFactor;

    internal Canvas? InterfaceCanvas => canvas;

    internal EventSystem? InterfaceEvents => eventSystem;

    internal TopBarView? TopBar => topBar;

    internal FloatingControlsView? FloatingControls => floatingControls;

    internal SelectionPillView? SelectionPill => selectionPill;

    /// <summary>Top bar height: 1.2 panel insets of margin around the top buttons.</summary>
    private static float TopBarHeight => InterfaceKit.RoundEven(1.2f * PanelInset + TopButtonHeight);

    /// <summary>The collapsed drawer: its margins, handle, header, catalog strip and two gaps.</summary>
    private static float CollapsedDrawerHeight =>
        InterfaceKit.RoundEven(1.6f * PanelInset + (TopButtonHeight + InventoryDrawerView.DrawerHandleHeight + InventoryDrawerView.CatalogStripHeight + 14f));

    /// <summary>
    /// Builds the editor's interface: the event system (unless the scene has one), the canvas and
    /// the screen on it for the screen's size; then opens the gesture guide on a first run.
    /// </summary>
    private void BuildUi()
    {
        eventSystem = services.Scene.FindComponents<EventSystem>().FirstOrDefault();
        if (eventSystem is null)
        {
            eventSystem = services.Scene.CreateNode("EventSystem").AddComponent(new EventSystem(services.Input));
        }

        RectTransform canvasRect = RectTransform.CreateNode(services.Scene, "Canvas", null);
        canvas = canvasRect.Node.AddComponent(new Canvas(services.Fonts, services.Screen, services.Clock));
        BuildScreen(InventoryDrawerView.Choices.AtStart);
        if (!gestureGuide!.HasShownGestureHint)
        {
            ShowGestureHint();
        }
    }

    /// <summary>
    /// Builds the screen for the screen's size now, in drawing order: the safe-area root, the top
    /// bar, the floating controls, the status toast, the drawer (with the user's choices in it),
    /// the selection pill, the confirmation dialog and the gesture guide; then brings the controls
    /// up to date.
    /// </summary>
    private void BuildScreen(InventoryDrawerView.Choices drawerChoices)
    {
        builtForScreen = ScreenShape.Of(services.Screen);
        uiScaleFactor = EditorPlacementMath.UiScaleFactor(services.Screen.Dpi, InterfaceKit.UiDpPerUnit);
        canvas!.ScaleFactor = uiScaleFactor;

        var kit = new KitContext(services.Scene, services.Fonts, services.Clock);
        PixelRect safeArea = SafeAreaInUnits();
        bool portrait = safeArea.Height >= safeArea.Width;
        float collapsedHeight = CollapsedDrawerHeight;
        float expandedHeight = MathF.Max(collapsedHeight,
            MathF.Min(0.55f * safeArea.Height, safeArea.Height - TopBarHeight - 4f * EdgeInset - (portrait ? 440f : SelectionPillView.SelectionPillHeight)));

        RectTransform root = kit.CreatePanel("Root", canvas.Root, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetSafeAreaRect(root, services.Screen.SafeArea, services.Screen.Width, services.Screen.Height);
        screenRoot = root;

        topBar = TopBarView.Build(kit, root, EdgeInset, PanelInset, TopButtonHeight, TopBarHeight, Property?.floors ?? [],
            SetActiveFloor, CancelAndClose, SaveAndClose);
        floatingControls = FloatingControlsView.Build(kit, root, FloatingButtonDiameter, EdgeInset, collapsedHeight, FloatingSpacing, portrait,
            new FloatingControlsView.Actions(ToggleTopView, ResetCameraFromButton, ToggleGridSnapping, PerformUndo, ReopenGestureHintFromButton));
        statusToast = StatusToastView.Build(kit, root, EdgeInset + TopBarHeight + ToastGapBelowTopBar, StatusToastHeight, StatusFontSize, safeArea, EdgeInset);
        inventoryDrawer = InventoryDrawerView.Build(kit, this, root, safeArea, 1f, EdgeInset, PanelInset, RowSpacing, ChipSpacing, TopButtonHeight,
            TitleSize, BodySize, collapsedHeight, expandedHeight, drawerChoices);
        selectionPill = SelectionPillView.Build(kit, root, 1f, EdgeInset, ChipSpacing, SelectionSize, collapsedHeight,
            new SelectionPillView.Actions(BeginRotateHold, EndRotateHold, ToggleSelectedWallMount, DuplicateSelected, RequestDeleteSelected));

        // Once the pill exists, so that an open drawer lifts it too.
        RefreshCategoryPills();
        RefreshCatalogList();
        UpdateCatalogLayout();
        confirmDialog = ConfirmDialogView.Build(kit, root, controlScale: 1f, safeArea.Width);
        gestureGuide = GestureGuideView.Build(kit, root, controlScale: 1f, safeArea.Width, services.Settings, listKeys: !services.Platform.IsOnPhone);
        ConnectScreenControls();

        UpdateGridSnapUi();
        UpdateUndoButton();
        UpdateChips();
    }

    /// <summary>
    /// After the window changed size, builds the screen anew for the new size (a row of floating
    /// controls may become a column, the drawer and the cards take the new width) and carries over
    /// what the user sees: the drawer's choices, the search field's focus, an open dialog or
    /// guide, the toast and the selection. The armed item is the editor's and stays armed.
    /// </summary>
    private void RelayOutWhenResized()
    {
        retiredScreenRoot?.Node.Destroy();
        retiredScreenRoot = null;
        if (screenRoot is null || ScreenShape.Of(services.Screen) == builtForScreen)
        {
            return;
        }

        RectTransform oldRoot = screenRoot;
        InventoryDrawerView oldDrawer = inventoryDrawer!;
        InputField oldSearch = oldDrawer.Search;
        bool searching = oldSearch.IsFocused;
        ConfirmDialogView oldDialog = confirmDialog!;
        GestureGuideView oldGuide = gestureGuide!;
        StatusToastView oldToast = statusToast!;

        // Out of layout and hit testing at once, before the new screen is laid out.
        oldRoot.Node.SetActive(false);
        retiredScreenRoot = oldRoot;
        BuildScreen(oldDrawer.Chosen);
        if (oldDialog.Asked is { } question)
        {
            confirmDialog!.Show(question);
        }

        gestureGuide!.TakeOver(oldGuide);
        statusToast!.TakeOver(oldToast);
        UpdateSelectionUi();
        if (searching)
        {
            eventSystem!.Focus(inventoryDrawer!.Search);
            inventoryDrawer.Search.Select(oldSearch.SelectionAnchor, oldSearch.CaretPosition);
        }
    }

    /// <summary>Hands the controls that follow the editor's state to their updaters.</summary>
    private void ConnectScreenControls()
    {
        controls.CountChipText = inventoryDrawer?.CountChip;
        controls.TopViewButton = floatingControls?.TopView;
        controls.TopViewButtonText = floatingControls is null ? null : InterfaceKit.LabelOf(floatingControls.TopView);
        controls.GridSnapButton = floatingControls?.GridSnap;
        controls.GridSnapButtonText = floatingControls is null ? null : InterfaceKit.LabelOf(floatingControls.GridSnap);
        controls.UndoButton = floatingControls?.Undo;
        controls.UndoButtonImage = floatingControls?.Undo.Node.GetComponent<Image>();
        controls.SelectionText = selectionPill?.Label;
        controls.SelectionActionPanel = selectionPill?.Pill.Node;
        controls.WallMountButton = selectionPill?.Wall;
        controls.WallMountButtonText = selectionPill?.WallLabel;
    }

    /// <summary>The "?" control.</summary>
    private void ReopenGestureHintFromButton()
    {
        ReopenGestureHint();
        ShowStatus(StatusSeverity.Info, "Gesture guide reopened.", 1.4f);
    }

    /// <summary>What the screen's layout is worked out from.</summary>
    private readonly record struct ScreenShape(int Width, int Height, PixelRect SafeArea, float Dpi)
    {
        public static ScreenShape Of(IScreen screen) => new(screen.Width, screen.Height, screen.SafeArea, screen.Dpi);
    }

    /// <summary>The screen's safe area in canvas units.</summary>
    internal PixelRect SafeAreaInUnits() => InterfaceKit.SafeAreaInUnits(services.Screen.SafeArea, uiScaleFactor);
}
