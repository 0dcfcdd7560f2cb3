/*
 * Builds a sample screen of the editor's widgets and keeps it moving, with no furniture behind it.
 * Start creates the camera, event system, canvas and root panel, then hangs two columns, the toast
 * and the dialog under that root. Update drives the timed parts from the unscaled clock: a toast
 * every few seconds, the dialog once, and an angle that grows while the hold button is down.
 * Widget callbacks meet Update through the fields, such as the holding flag and the toast, which
 * Start has to fill first.
 */
using System.Globalization;
using System.Numerics;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;

namespace Tenvo.FurnitureEditor.App;

/// <summary>
/// A sheet of the editor's widgets in the window (--ui-demo): the six button styles, a hold
/// button, circle buttons with every glyph the editor uses, the search field, a scrolling strip
/// and a scrolling grid, a status toast that fades and, after a moment, the confirmation dialog.
/// Everything responds to the mouse as it does in the editor.
/// </summary>
internal sealed class InterfaceDemo(EditorServices services) : Behaviour
{
    private const float DialogOpensAfterSeconds = 1.5f;
    /// <summary>
    /// Counted from the frame that showed the last toast, and longer than the 2.2 that Update gives
    /// each one.
    /// </summary>
    private const float ToastEverySeconds = 3f;
    /// <summary>
    /// A full turn takes 4 seconds; at 60 frames a second each frame adds 1.5°.
    /// </summary>
    private const float HoldSpinDegreesPerSecond = 90f;

    /// <summary>
    /// Shown in this order and then from the top again. Update takes the index modulo the length,
    /// so the list can grow but must not be empty.
    /// </summary>
    private static readonly (StatusSeverity Severity, string Message)[] Toasts =
    [
        (StatusSeverity.Info, "Click the floor to place Sofa."),
        (StatusSeverity.Success, "Grid snap on • 0.25m"),
        (StatusSeverity.Warning, "That spot is blocked — moved to the nearest free spot."),
        (StatusSeverity.Error, "Save failed — please try again."),
    ];

    private StatusToastView? toast;
    private ConfirmDialogView? dialog;
    private Text? holdLabel;
    private Text? searchEcho;
    private bool holding;
    private float holdDegrees;
    /// <summary>
    /// Clock time at which the next toast is due; the first comes half a second in, ahead of the
    /// dialog.
    /// </summary>
    private float nextToastAt = 0.5f;
    private int toastIndex;
    private bool dialogOpened;

    protected override void Start()
    {
        services.App.TargetFrameRate = TenvoFurnitureEditorController.EditorTargetFrameRate;
        services.App.VSyncEnabled = false;
        SceneWorld world = services.Scene;
        world.CreateNode("Camera").AddComponent(new Camera { ClearColor = InterfaceKit.QuorvelNavyDeep });
        world.CreateNode("EventSystem").AddComponent(new EventSystem(services.Input));
        float scale = EditorPlacementMath.UiScaleFactor(services.Screen.Dpi, InterfaceKit.UiDpPerUnit);
        RectTransform canvasRect = RectTransform.CreateNode(world, "Canvas", null);
        canvasRect.Node.AddComponent(new Canvas(services.Fonts, services.Screen, services.Clock) { ScaleFactor = scale });
        var kit = new KitContext(world, services.Fonts, services.Clock);
        // Widget sizes are in canvas units, so the safe area is converted with the same scale the
        // canvas gets. SetSafeAreaRect below takes the screen's own values instead.
        PixelRect safe = InterfaceKit.SafeAreaInUnits(services.Screen.SafeArea, scale);
        RectTransform root = kit.CreatePanel("Root", canvasRect, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetSafeAreaRect(root, services.Screen.SafeArea, services.Screen.Width, services.Screen.Height);

        BuildButtonColumn(kit, root);
        BuildRightSide(kit, root, safe);
        toast = StatusToastView.Build(kit, root, 40f, 58f, 20, safe, 18f, rightLimit: safe.Width);
        dialog = ConfirmDialogView.Build(kit, root, 1f, safe.Width);
    }

    protected override void Update()
    {
        float now = services.Clock.UnscaledTime;
        if (now >= nextToastAt)
        {
            var (severity, message) = Toasts[toastIndex++ % Toasts.Length];
            toast?.Show(severity, message, 2.2f, now);
            // Counting from now rather than from the missed due time means a long stall brings one
            // toast, not a burst: shown at 0.51, the next is due at 3.51.
            nextToastAt = now + ToastEverySeconds;
        }

        toast?.Tick(now);
        if (!dialogOpened && now >= DialogOpensAfterSeconds)
        {
            // Set before opening, so the timer opens the dialog once; the Delete button can still
            // reopen it, as OpenDialog ignores this flag.
            dialogOpened = true;
            OpenDialog();
        }

        if (holding && holdLabel is not null)
        {
            // Scaling by the frame's duration keeps the speed independent of the frame rate, and
            // the remainder keeps the angle below 360. Releasing the button does not reset it, so
            // the next hold carries on from there.
            holdDegrees = (holdDegrees + HoldSpinDegreesPerSecond * services.Clock.UnscaledDeltaTime) % 360f;
            holdLabel.Value = string.Format(CultureInfo.InvariantCulture, "Held: {0:0}°", holdDegrees);
        }
    }

    /// <summary>
    /// Confirming removes nothing and only shows a toast, timed from the click because the clock is
    /// read inside the callback. It leaves nextToastAt alone, so the scheduled messages keep their
    /// times.
    /// </summary>
    private void OpenDialog() => dialog?.Show(
        "Delete furniture?",
        "Remove Sofa from this floor? You can undo this right after with the Undo button. This body is long on purpose: a text taller than its box is cut off at its lower edge, never drawn over the buttons below it.",
        "Delete",
        ButtonStyle.Danger,
        () => toast?.Show(StatusSeverity.Info, "Furniture deleted.", 1.8f, services.Clock.UnscaledTime));

    private void BuildButtonColumn(KitContext kit, RectTransform root)
    {
        RectTransform columnRect = Column(kit, root, "Buttons");
        InterfaceKit.SetBottomLeftRect(columnRect, 18f, 18f, 420f, 1020f);

        kit.CreateLabel(columnRect, "Button styles", 28, FontStyle.Bold, 0f);
        kit.CreateStyledButton(columnRect, "Primary", null, ButtonStyle.Primary, 0f, 72f);
        kit.CreateStyledButton(columnRect, "Secondary", null, ButtonStyle.Secondary, 0f, 72f);
        kit.CreateStyledButton(columnRect, "✓ Save", null, ButtonStyle.Success, 0f, 72f);
        kit.CreateStyledButton(columnRect, "Delete", OpenDialog, ButtonStyle.Danger, 0f, 72f);
        kit.CreateStyledButton(columnRect, "2D", null, ButtonStyle.ToggleActive, 0f, 72f);
        kit.CreateStyledButton(columnRect, "Free", null, ButtonStyle.ToggleInactive, 0f, 72f);
        Button disabled = kit.CreateStyledButton(columnRect, "Disabled", null, ButtonStyle.Primary, 0f, 72f);
        disabled.Interactable = false;
        // The callbacks only flip the flag; Update turns the angle and writes it to the label made
        // next.
        kit.CreateStyledHoldButton(columnRect, "Hold ↻", () => holding = true, () => holding = false, ButtonStyle.Secondary, 0f, 80f);
        holdLabel = kit.CreateLabel(columnRect, "Held: 0°", 22, FontStyle.Italic, 0f);
    }

    /// <summary>A navy panel whose rows stretch across it, one below the other.</summary>
    private static RectTransform Column(KitContext kit, RectTransform root, string name)
    {
        LinearLayoutGroup column = kit.CreateLayoutPanel(name, root, InterfaceKit.QuorvelNavy, vertical: true);
        column.Padding = Padding.All(18);
        column.Spacing = 10f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        // Rows fill the width but keep their own heights, leaving spare room empty. The caller
        // still has to place the returned rectangle.
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        return column.Node.GetComponent<RectTransform>()!;
    }

    private void BuildRightSide(KitContext kit, RectTransform root, PixelRect safe)
    {
        RectTransform sideRect = Column(kit, root, "Browser");
        // The left column ends at 18 + 420 = 438, so 456 leaves a gap of 18, and subtracting 474
        // leaves the same margin on the right. A safe width of 1200 gives 726; below 794 the width
        // stays at 320.
        InterfaceKit.SetBottomLeftRect(sideRect, 456f, 18f, MathF.Max(safe.Width - 474f, 320f), MathF.Max(safe.Height - 150f, 320f));

        kit.CreateLabel(sideRect, "Glyphs, search, strip and grid", 28, FontStyle.Bold, 0f);
        LinearLayoutGroup circles = kit.CreateLayoutPanel("Circles", sideRect, new Rgba(0f, 0f, 0f, 0f), vertical: false);
        circles.Spacing = 10f;
        circles.ChildControlWidth = true;
        circles.ChildControlHeight = true;
        circles.ChildForceExpandWidth = false;
        circles.ChildForceExpandHeight = false;
        circles.ChildAlignment = TextAnchor.MiddleLeft;
        // The outer column sets its rows' heights, so this row asks for the 80 its circles need.
        circles.Node.AddComponent(new LayoutElement { PreferredHeight = 80f });
        RectTransform circleRow = circles.Node.GetComponent<RectTransform>()!;
        foreach (string glyph in (string[])["✕", "✓", "↶", "⟳", "↺", "↻", "?", "•", "·", "—", "°"])
        {
            kit.CreateCircleButton(circleRow, glyph, null, 80f);
        }

        // The callback looks up searchEcho when text arrives, not here, so the label can be
        // created on the next line.
        kit.CreateInputField(sideRect, "Search furniture", text => searchEcho!.Value = "Typed: " + text, 72f, "");
        searchEcho = kit.CreateLabel(sideRect, "Typed: ", 22, FontStyle.Normal, 0f);

        kit.CreateHorizontalStrip(sideRect, 72f, 7f, out RectTransform pills);
        foreach (string category in (string[])["All", "Seating", "Tables", "Storage", "Beds", "Lighting", "Decor", "Kitchen", "Outdoor", "Office", "Bath", "Kids"])
        {
            Button pill = kit.CreateStyledButton(pills, category, null, category == "All" ? ButtonStyle.ToggleActive : ButtonStyle.Secondary, 0f, 64f);
            // Replaces the preferred width so that pills match whatever their text; it relies on
            // CreateStyledButton having added a LayoutElement.
            pill.Node.GetComponent<LayoutElement>()!.PreferredWidth = 150f;
        }

        RectTransform grid = kit.CreateGridScroll(sideRect, 420f, new Vector2(300f, 120f), 14f, 3);
        string[] names = ["Sofa", "Armchair", "Dining chair", "Coffee table", "Bookshelf", "Floor lamp", "Wall mirror", "Pendant light", "Bed", "Wardrobe"];
        for (int i = 0; i < 60; i++)
        {
            // Names repeat with a rising number: tile 0 is "Sofa 1", tile 10 "Sofa 2" and tile 59
            // "Wardrobe 6".
            Button tile = kit.CreateButton(grid, names[i % names.Length] + " " + (i / names.Length + 1), null, 0f, 120f);
            InterfaceKit.ApplyButtonStyle(tile, ButtonStyle.Secondary);
        }

        // Start half-way down, so the viewport's clip shows at both edges.
        grid.AnchoredPosition = new Vector2(0f, 400f);
    }
}
