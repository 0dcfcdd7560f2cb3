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
    private const float ToastGapBelowTopBar = 10f;

    /// <summary>Screen pixels per canvas unit; 1 until the interface is built.</summary>
    private float uiScaleFactor = 1f;

    private EventSystem? eventSystem;
    private Canvas? canvas;

    internal float UiScaleFactor => uiScaleFactor;

    internal Canvas? InterfaceCanvas => canvas;

    internal EventSystem? InterfaceEvents => eventSystem;

    /// <summary>Top bar height: 1.2 panel insets of margin around the top buttons.</summary>
    private static float TopBarHeight => InterfaceKit.RoundEven(1.2f * PanelInset + TopButtonHeight);

    /// <summary>
    /// Builds the editor's interface once, in drawing order: the event system (unless the scene
    /// has one), the canvas at the screen's scale, the safe-area root, the status toast, the
    /// confirmation dialog and the gesture guide; then brings the controls up to date and opens
    /// the guide on a first run.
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
        RectTransform root = kit.CreatePanel("Root", canvasRect, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetSafeAreaRect(root, services.Screen.SafeArea, services.Screen.Width, services.Screen.Height);

        statusToast = StatusToastView.Build(kit, root, EdgeInset + TopBarHeight + ToastGapBelowTopBar, StatusToastHeight, StatusFontSize, safeArea, EdgeInset);
        confirmDialog = ConfirmDialogView.Build(kit, root, controlScale: 1f, safeArea.Width);
        gestureGuide = GestureGuideView.Build(kit, root, controlScale: 1f, safeArea.Width, services.Settings);

        UpdateGridSnapUi();
        UpdateUndoButton();
        UpdateChips();
        if (!gestureGuide.HasShownGestureHint)
        {
            ShowGestureHint();
        }
    }

    /// <summary>The screen's safe area in canvas units.</summary>
    internal PixelRect SafeAreaInUnits() => InterfaceKit.SafeAreaInUnits(services.Screen.SafeArea, uiScaleFactor);
}
