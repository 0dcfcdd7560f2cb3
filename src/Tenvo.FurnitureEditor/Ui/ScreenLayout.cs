using Tenvo.Platform.Math;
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
    /// Builds the editor's interface once, in drawing order: the event system (unless the scene
    /// has one), the canvas at the screen's scale, the safe-area root, the top bar, the floating
    /// controls, the status toast, the drawer, the selection pill, the confirmation dialog and
    /// the gesture guide; then brings the controls up to date and opens the guide on a first run.
    /// Sizes are those of the screen at start.
    /// </summary>
    private void BuildUi()
    {
        eventSystem = services.Scene.FindComponents<EventSystem>().FirstOrDefault();
        if (eventSystem is null)
        {
            eventSystem = services.Scene.CreateNode("EventSystem").AddComponent(new EventSystem(services.Input));
        }

        uiScaleFactor = EditorPlacementMath.UiScaleFactor(services.Screen.Dpi, InterfaceKit.UiDpPerUnit);
        RectTransform canvasRect = RectTransform.CreateNode(services.Scene, "Canvas", null);
        canvas = canvasRect.Node.AddComponent(new Canvas(services.Fonts, services.Screen, services.Clock) { ScaleFactor = uiScaleFactor });

        var kit = new KitContext(services.Scene, services.Fonts, services.Clock);
        PixelRect safeArea = SafeAreaInUnits();
        bool portrait = safeArea.Height >= safeArea.Width;
        float collapsedHeight = CollapsedDrawerHeight;
        float expandedHeight = MathF.Max(collapsedHeight,
            MathF.Min(0.55f * safeArea.Height, safeArea.Height - TopBarHeight - 4f * EdgeInset - (portrait ? 440f : SelectionPillView.SelectionPillHeight)));

        RectTransform root = kit.CreatePanel("Root", canvasRect, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetSafeAreaRect(root, services.Screen.SafeArea, services.Screen.Width, services.Screen.Height);

        topBar = TopBarView.Build(kit, root, EdgeInset, PanelInset, TopButtonHeight, TopBarHeight, Property?.floors ?? [],
            SetActiveFloor, CancelAndClose, SaveAndClose);
        floatingControls = FloatingControlsView.Build(kit, root, FloatingButtonDiameter, EdgeInset, collapsedHeight, FloatingSpacing, portrait,
            new FloatingControlsView.Actions(ToggleTopView, ResetCameraFromButton, ToggleGridSnapping, PerformUndo, ReopenGestureHintFromButton));
        statusToast = StatusToastView.Build(kit, root, EdgeInset + TopBarHeight + ToastGapBelowTopBar, StatusToastHeight, StatusFontSize, safeArea, EdgeInset);
        inventoryDrawer = InventoryDrawerView.Build(kit, this, root, safeArea, 1f, EdgeInset, PanelInset, RowSpacing, ChipSpacing, TopButtonHeight,
            TitleSize, BodySize, collapsedHeight, expandedHeight);
        RefreshCategoryPills();
        RefreshCatalogList();
        UpdateCatalogLayout();
        selectionPill = SelectionPillView.Build(kit, root, 1f, EdgeInset, ChipSpacing, SelectionSize, collapsedHeight,
            new SelectionPillView.Actions(BeginRotateHold, EndRotateHold, ToggleSelectedWallMount, DuplicateSelected, RequestDeleteSelected));
        confirmDialog = ConfirmDialogView.Build(kit, root, controlScale: 1f, safeArea.Width);
        gestureGuide = GestureGuideView.Build(kit, root, controlScale: 1f, safeArea.Width, services.Settings);
        ConnectScreenControls();

        UpdateGridSnapUi();
        UpdateUndoButton();
        UpdateChips();
        if (!gestureGuide.HasShownGestureHint)
        {
            ShowGestureHint();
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

    /// <summary>The screen's safe area in canvas units.</summary>
    internal PixelRect SafeAreaInUnits() => InterfaceKit.SafeAreaInUnits(services.Screen.SafeArea, uiScaleFactor);
}
