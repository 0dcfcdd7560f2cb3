/*
 * Builds a fixed widget tree straight from the kit, with no editor or session behind it, and keeps
 * hold of the parts that a benchmark can change or scroll. Create makes the canvas, then the top
 * bar, drawer, toast and overlay under one root, fills the grid and refreshes the canvas once.
 * Later changes, such as another FillGrid or showing the overlay, need a canvas refresh from the
 * caller. Sizes and offsets are in canvas units, which the canvas's scale factor turns into
 * pixels.
 */
using System.Numerics;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;

namespace Tenvo.Bench;

/// <summary>
/// An editor-sized interface on its own canvas, built with the widget kit: a top bar with floor
/// tabs, a drawer with a search field, category pills and a grid of catalog tiles, a status toast
/// and a hidden full-screen overlay.
/// </summary>
public sealed class BenchInterface
{
    /// <summary>
    /// In the grid's three columns this makes 167 rows, the last one short by a tile. At 150 units
    /// a row and 12 between rows that is about 27,000 units of content behind a view that asks for
    /// 600.
    /// </summary>
    public const int DefaultTiles = 500;

    /// <summary>
    /// Eight materials and ten kinds give 80 different names before FillGrid starts to repeat them.
    /// </summary>
    private static readonly string[] Materials = ["Oak", "Walnut", "Linen", "Velvet", "Steel", "Rattan", "Marble", "Leather"];
    private static readonly string[] Kinds = ["Chair", "Sofa", "Table", "Lamp", "Shelf", "Bed", "Desk", "Stool", "Cabinet", "Bench"];
    /// <summary>
    /// These only label the pills; FillGrid does not filter by them. The first is drawn as the
    /// active one.
    /// </summary>
    private static readonly string[] Categories = ["All", "Seating", "Tables", "Beds", "Storage", "Lighting", "Desks", "Rugs", "Decor", "Outdoor", "Kitchen", "Bath"];

    /// <summary>
    /// Kept after the build because FillGrid creates new tiles with it.
    /// </summary>
    private readonly KitContext kit;

    private BenchInterface(KitContext kit, Canvas canvas, RectTransform gridContent, ScrollRect gridScroll, Image toastBackground, RectTransform overlay)
    {
        this.kit = kit;
        Canvas = canvas;
        GridContent = gridContent;
        GridScroll = gridScroll;
        ToastBackground = toastBackground;
        Overlay = overlay;
    }

    public Canvas Canvas { get; }

    public RectTransform GridContent { get; }

    public ScrollRect GridScroll { get; }

    public Image ToastBackground { get; }

    /// <summary>
    /// Starts inactive; activate its node to show it.
    /// </summary>
    public RectTransform Overlay { get; }

    /// <summary>Builds the canvas at the editor's scale for the screen, as a new root of the world.</summary>
    public static BenchInterface Create(SceneWorld world, InterfaceFonts fonts, IClock clock, IScreen screen, int tiles = DefaultTiles)
    {
        var kit = new KitContext(world, fonts, clock);
        RectTransform canvasRect = RectTransform.CreateNode(world, "Canvas", null);
        float scale = EditorPlacementMath.UiScaleFactor(screen.Dpi, InterfaceKit.UiDpPerUnit);
        Canvas canvas = canvasRect.Node.AddComponent(new Canvas(fonts, screen, clock) { ScaleFactor = scale });

        // Fully transparent and no raycast target, so it only holds the other parts and does not
        // take the pointer where nothing covers it.
        RectTransform root = kit.CreatePanel("Root", canvasRect, new Rgba(0f, 0f, 0f, 0f), raycastTarget: false, cornerRadius: 24);
        InterfaceKit.SetStretchRect(root);

        BuildTopBar(kit, root);
        (RectTransform gridContent, ScrollRect gridScroll) = BuildDrawer(kit, root);
        Image toast = BuildToast(kit, root);
        RectTransform overlay = BuildOverlay(kit, root);

        var screenInterface = new BenchInterface(kit, canvas, gridContent, gridScroll, toast, overlay);
        // FillGrid is an instance method that needs the kit and the grid content, so the tiles can
        // only come after the constructor. The refresh then lays out the whole tree before the
        // caller gets it.
        screenInterface.FillGrid(tiles, seed: 0);
        canvas.Refresh();
        return screenInterface;
    }

    /// <summary>Replaces the grid's tiles, as a new search result does.</summary>
    public void FillGrid(int tiles, int seed)
    {
        // The old tiles have to go first, since the new ones are added to the same parent.
        InterfaceKit.ClearChildren(GridContent);
        for (int i = 0; i < tiles; i++)
        {
            // The seed shifts the sequence: seed 1 starts with what was the second tile. It should
            // not be negative, because a negative remainder is no valid index below.
            int n = i + seed;
            // The material changes with each tile and the kind after every eight: n = 9 gives
            // material 1 and kind 9 / 8 = 1, "Walnut Sofa".
            string name = Materials[n % Materials.Length] + " " + Kinds[n / Materials.Length % Kinds.Length];
            Button tile = kit.CreateButton(GridContent, name, onClick: null, preferredWidth: 0f, preferredHeight: 150f);
            InterfaceKit.ApplyButtonStyle(tile, ButtonStyle.Secondary);
            RectTransform tileRect = tile.Node.GetComponent<RectTransform>()!;

            // The name sits in the upper part, the size line under it.
            RectTransform nameRect = tileRect.Node.Children[0].GetComponent<RectTransform>()!;
            nameRect.AnchorMin = new Vector2(0f, 0.4f);
            nameRect.OffsetMin = new Vector2(12f, 0f);
            nameRect.OffsetMax = new Vector2(-12f, -8f);
            // Widths run from 60 to 220 and depths from 40 to 100, so n = 9 reads "60 x 100 cm".
            // Sizes repeat every 45 tiles and names every 80, so a name and size together come
            // back only after 720.
            Text size = kit.CreateLabel(tileRect, $"{60 + n % 9 * 20} x {40 + n % 5 * 15} cm", 18, FontStyle.Normal, 0f);
            RectTransform sizeRect = size.RectTransform;
            sizeRect.AnchorMin = Vector2.Zero;
            // Ends at the height where the name begins, which in a 150-unit tile leaves the lower
            // 60 units for the size line.
            sizeRect.AnchorMax = new Vector2(1f, 0.4f);
            sizeRect.OffsetMin = new Vector2(16f, 6f);
            sizeRect.OffsetMax = new Vector2(-16f, 0f);
        }
    }

    private static void BuildTopBar(KitContext kit, RectTransform root)
    {
        LinearLayoutGroup bar = kit.CreateLayoutPanel("TopBar", root, InterfaceKit.QuorvelNavy, vertical: false);
        // The height is that of the 72-unit buttons plus 11 units of padding above and below.
        InterfaceKit.SetTopStripRect(bar.Node.GetComponent<RectTransform>()!, topInset: 18f, height: 94f);
        bar.Padding = Padding.All(11);
        bar.Spacing = 12f;
        bar.ChildAlignment = TextAnchor.MiddleLeft;
        bar.ChildControlWidth = true;
        bar.ChildControlHeight = true;
        bar.ChildForceExpandWidth = false;
        bar.ChildForceExpandHeight = false;
        RectTransform barRect = bar.Node.GetComponent<RectTransform>()!;

        kit.CreateStyledButton(barRect, "Undo", null, ButtonStyle.Secondary, 140f, 72f);
        RectTransform tabs = kit.CreateHorizontalStrip(barRect, height: 72f, spacing: 10f, out RectTransform tabRow);
        // Undo and Save keep their fixed widths, as forced expansion is off, and the tab strip
        // takes what is left between them. Its six tabs need 6 * 190 + 5 * 10 = 1190 units.
        tabs.Node.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        for (int i = 0; i < 6; i++)
        {
            kit.CreateStyledButton(tabRow, i == 0 ? "Ground floor" : $"Floor {i}", null, i == 0 ? ButtonStyle.ToggleActive : ButtonStyle.ToggleInactive, 190f, 64f);
        }

        kit.CreateStyledButton(barRect, "Save", null, ButtonStyle.Success, 140f, 72f);
    }

    private static (RectTransform Content, ScrollRect Scroll) BuildDrawer(KitContext kit, RectTransform root)
    {
        LinearLayoutGroup drawer = kit.CreateLayoutPanel("Drawer", root, InterfaceKit.QuorvelNavyDeep, vertical: true);
        RectTransform drawerRect = drawer.Node.GetComponent<RectTransform>()!;
        drawerRect.AnchorMin = new Vector2(1f, 0f);
        drawerRect.AnchorMax = Vector2.One;
        drawerRect.Pivot = new Vector2(1f, 0.5f);
        // Both anchors lie on the right edge, so the drawer is 1000 - 16 = 984 units wide and as
        // tall as the canvas allows. The top offset of 130 clears the bar, which ends at 18 + 94 =
        // 112.
        drawerRect.OffsetMin = new Vector2(-1000f, 18f);
        drawerRect.OffsetMax = new Vector2(-16f, -130f);
        drawer.Padding = Padding.All(18);
        drawer.Spacing = 14f;
        drawer.ChildControlWidth = true;
        drawer.ChildControlHeight = true;
        drawer.ChildForceExpandWidth = true;
        drawer.ChildForceExpandHeight = false;

        kit.CreateLabel(drawerRect, "Furniture", 30, FontStyle.Bold, 0f);
        kit.CreateInputField(drawerRect, "Search furniture", null, 64f, "");
        // The twelve pills take 12 * 150 + 11 * 10 = 1910 units, about twice the drawer's inner
        // width of 948.
        kit.CreateHorizontalStrip(drawerRect, height: 60f, spacing: 10f, out RectTransform pills);
        for (int i = 0; i < Categories.Length; i++)
        {
            kit.CreateStyledButton(pills, Categories[i], null, i == 0 ? ButtonStyle.ToggleActive : ButtonStyle.ToggleInactive, 150f, 52f);
        }

        // Three cells and two gaps take 924 units, which fits the inner width of 948; a wider cell
        // or a fourth column would not.
        RectTransform content = kit.CreateGridScroll(drawerRect, preferredHeight: 600f, cellSize: new Vector2(300f, 150f), spacing: 12f, columns: 3);
        // The kit returns only the content, and the ScrollRect sits two nodes above it. A change
        // to that nesting breaks this lookup.
        ScrollRect scroll = content.Node.Parent!.Parent!.GetComponent<ScrollRect>()!;
        return (content, scroll);
    }

    private static Image BuildToast(KitContext kit, RectTransform root)
    {
        RectTransform toast = kit.CreatePanel("StatusToast", root, InterfaceKit.BaseColorFor(ButtonStyle.Success), raycastTarget: false, cornerRadius: 18);
        // Fully opaque, but the group lets the pointer through to whatever lies under the toast.
        toast.Node.AddComponent(new CanvasGroup { Alpha = 1f, BlocksRaycasts = false, Interactable = false });
        toast.AnchorMin = new Vector2(0.5f, 1f);
        toast.AnchorMax = new Vector2(0.5f, 1f);
        toast.Pivot = new Vector2(0.5f, 1f);
        toast.SizeDelta = new Vector2(720f, 58f);
        // Measured from the top centre of the canvas to the toast's own top centre: 400 units to
        // the left and 140 down, which is below the top bar.
        toast.AnchoredPosition = new Vector2(-400f, -140f);
        Text text = kit.CreateLabel(toast, "Layout saved.", 22, FontStyle.Normal, 0f);
        text.Alignment = TextAnchor.MiddleCenter;
        InterfaceKit.SetStretchRect(text.RectTransform);
        return toast.Node.GetComponent<Image>()!;
    }

    private static RectTransform BuildOverlay(KitContext kit, RectTransform root)
    {
        // Unlike the root and the toast, this panel is a raycast target, so once shown it takes
        // the pointer over the whole canvas.
        RectTransform overlay = kit.CreatePanel("Overlay", root, new Rgba(0f, 0f, 0f, 0.55f), raycastTarget: true, cornerRadius: 0);
        InterfaceKit.SetStretchRect(overlay);
        LinearLayoutGroup dialog = kit.CreateLayoutPanel("Dialog", overlay, InterfaceKit.QuorvelNavy, vertical: true);
        RectTransform dialogRect = dialog.Node.GetComponent<RectTransform>()!;
        dialogRect.SizeDelta = new Vector2(900f, 420f);
        dialog.Padding = Padding.All(24);
        dialog.Spacing = 16f;
        dialog.ChildControlWidth = true;
        dialog.ChildControlHeight = true;
        kit.CreateLabel(dialogRect, "Discard the changes on this floor?", 30, FontStyle.Bold, 0f);
        kit.CreateStyledButton(dialogRect, "Discard", null, ButtonStyle.Danger, 0f, 80f);
        kit.CreateStyledButton(dialogRect, "Keep editing", null, ButtonStyle.Secondary, 0f, 80f);
        // Switched off only after the dialog is complete, so showing it later needs no building,
        // just the activation and a refresh.
        overlay.Node.SetActive(false);
        return overlay;
    }
}
