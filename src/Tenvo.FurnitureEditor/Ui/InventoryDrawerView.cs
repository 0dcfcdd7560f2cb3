using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The catalog panel docked along the bottom. Collapsed it shows a handle, a header (title, item
/// count, Clear, the toggle) and a strip of tiles; expanded, the category pills and a body with
/// the search field and a three-column grid instead of the strip. It owns the browser's state:
/// the search text, the category chosen and which of the two it shows.
/// </summary>
internal sealed partial class InventoryDrawerView
{
    /// <summary>What the user chose in the drawer, which a drawer built anew (for a new screen size) takes over.</summary>
    public readonly record struct Choices(string SearchQuery, string CategoryFilter, bool Collapsed)
    {
        public static Choices AtStart => new("", CatalogListing.AllCategoriesFilter, true);
    }

    public const float DrawerHandleHeight = 8f;
    public const float CatalogStripHeight = 132f;

    private static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);

    private readonly KitContext kit;
    private readonly ICatalogHost host;

    private InventoryDrawerView(KitContext kit, ICatalogHost host)
    {
        this.kit = kit;
        this.host = host;
    }

    public RectTransform Panel { get; private set; } = null!;

    public Text CountChip { get; private set; } = null!;

    public Button Clear { get; private set; } = null!;

    public Button Toggle { get; private set; } = null!;

    public Text ToggleLabel { get; private set; } = null!;

    public RectTransform PillsRoot { get; private set; } = null!;

    public RectTransform PillsContent { get; private set; } = null!;

    public RectTransform StripRoot { get; private set; } = null!;

    public RectTransform StripContent { get; private set; } = null!;

    public RectTransform Body { get; private set; } = null!;

    public InputField Search { get; private set; } = null!;

    public RectTransform GridContent { get; private set; } = null!;

    public float CollapsedHeight { get; private set; }

    public float ExpandedHeight { get; private set; }

    /// <summary>Gap below the drawer; the floating controls and the pill float this far above it too.</summary>
    public float BottomInset { get; private set; }

    public float CategoryPillHeight { get; private set; }

    public Vector2 StripTileSize { get; private set; }

    public Vector2 GridCellSize { get; private set; }

    public string SearchQuery { get; private set; } = "";

    public string ActiveCategoryFilter { get; private set; } = CatalogListing.AllCategoriesFilter;

    public bool Collapsed { get; private set; } = true;

    public Choices Chosen => new(SearchQuery, ActiveCategoryFilter, Collapsed);

    /// <summary>The drawer's height now: collapsed or expanded.</summary>
    public float CurrentHeight => Collapsed ? CollapsedHeight : ExpandedHeight;

    /// <summary>Builds the drawer with the user's choices (collapsed, nothing searched, at start) and returns it; the caller fills it.</summary>
    public static InventoryDrawerView Build(KitContext kit, ICatalogHost host, RectTransform root, PixelRect safeArea, float controlScale,
        float edgeInset, float panelInset, float rowSpacing, float chipSpacing, float topButtonHeight, int titleSize, int bodySize,
        float collapsedHeight, float expandedHeight, Choices choices)
    {
        float s = controlScale;
        var view = new InventoryDrawerView(kit, host)
        {
            SearchQuery = choices.SearchQuery,
            ActiveCategoryFilter = choices.CategoryFilter,
            Collapsed = choices.Collapsed,
            CollapsedHeight = collapsedHeight,
            ExpandedHeight = expandedHeight,
            BottomInset = edgeInset,
            CategoryPillHeight = InterfaceKit.RoundEven(72 * s),
        };

        RectTransform drawer = kit.CreatePanel("InventoryDrawer", root, InterfaceKit.QuorvelNavy, raycastTarget: true, cornerRadius: 24);
        InterfaceKit.SetBottomRightStretchRect(drawer, edgeInset, edgeInset, edgeInset, collapsedHeight);
        int margin = InterfaceKit.RoundEven(panelInset);
        drawer.Node.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Padding(margin, margin, InterfaceKit.RoundEven(0.6f * panelInset), margin),
            Spacing = 0.7f * rowSpacing,
            ChildAlignment = TextAnchor.UpperLeft,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        view.Panel = drawer;

        RectTransform handle = kit.CreatePanel("Handle", drawer, new Rgba(1f, 1f, 1f, 0.28f), raycastTarget: false, cornerRadius: 24);
        handle.Node.AddComponent(new LayoutElement { PreferredHeight = DrawerHandleHeight });
        handle.Node.GetComponent<Image>()!.Sprite = InterfaceKit.GetRoundedSprite(4);

        view.BuildHeader(drawer, chipSpacing, topButtonHeight, titleSize, bodySize, s);

        view.PillsRoot = kit.CreateHorizontalStrip(drawer, InterfaceKit.RoundEven(84 * s), 0.6f * chipSpacing, out RectTransform pills);
        view.PillsContent = pills;
        view.StripRoot = kit.CreateHorizontalStrip(drawer, CatalogStripHeight, 0.7f * chipSpacing, out RectTransform strip);
        view.StripContent = strip;
        view.StripTileSize = new Vector2(InterfaceKit.RoundEven(180 * s), InterfaceKit.RoundEven(120 * s));

        RectTransform body = kit.CreatePanel("DrawerBody", drawer, Transparent, raycastTarget: false, cornerRadius: 24);
        body.Node.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 0.7f * rowSpacing,
            ChildAlignment = TextAnchor.UpperLeft,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        body.Node.AddComponent(new LayoutElement { FlexibleHeight = 1f });
        view.Body = body;
        view.Search = kit.CreateInputField(body, "Search furniture", view.OnSearchChanged, topButtonHeight, view.SearchQuery);

        float cellWidth = MathF.Floor((safeArea.Width - 2f * edgeInset - 2f * panelInset - 2f * chipSpacing) / 3f);
        view.GridCellSize = new Vector2(cellWidth, InterfaceKit.RoundEven(0.74f * cellWidth));
        view.GridContent = kit.CreateGridScroll(body, expandedHeight - 3f * topButtonHeight - 2f * panelInset, view.GridCellSize, chipSpacing, 3);
        return view;
    }

    private void BuildHeader(RectTransform drawer, float chipSpacing, float topButtonHeight, int titleSize, int bodySize, float s)
    {
        LinearLayoutGroup header = kit.CreateLayoutPanel("DrawerHeader", drawer, Transparent, vertical: false);
        header.Spacing = chipSpacing;
        header.ChildAlignment = TextAnchor.MiddleLeft;
        header.ChildControlWidth = true;
        header.ChildControlHeight = true;
        header.ChildForceExpandWidth = false;
        header.ChildForceExpandHeight = false;
        header.Node.AddComponent(new LayoutElement { PreferredHeight = topButtonHeight });
        RectTransform row = header.Node.GetComponent<RectTransform>()!;

        // The title is never squeezed: its minimum is its own width.
        Text title = kit.CreateLabel(row, "Furniture", titleSize, FontStyle.Bold, 0f);
        title.Node.GetComponent<LayoutElement>()!.MinWidth = title.PreferredWidth;

        CountChip = kit.CreateLabel(row, "0 items", bodySize, FontStyle.Normal, 0f);
        CountChip.Color = new Rgba(1f, 1f, 1f, 0.72f);
        LayoutElement chipHint = CountChip.Node.GetComponent<LayoutElement>()!;
        chipHint.FlexibleWidth = 1f;
        chipHint.MinWidth = InterfaceKit.RoundEven(80 * s);

        Clear = kit.CreateStyledButton(row, "Clear", host.ClearArmedCatalogItem, ButtonStyle.Secondary, InterfaceKit.RoundEven(110 * s), topButtonHeight);
        Toggle = kit.CreateStyledButton(row, "", host.ToggleCatalogCollapsed, ButtonStyle.Secondary, InterfaceKit.RoundEven(110 * s), topButtonHeight);
        ToggleLabel = InterfaceKit.LabelOf(Toggle);
    }

    /// <summary>Every change of the search text filters the tiles again.</summary>
    private void OnSearchChanged(string text)
    {
        SearchQuery = text ?? "";
        RefreshTiles();
    }

    /// <summary>Flips between the strip and the pills with the grid.</summary>
    public void ToggleCollapsed() => Collapsed = !Collapsed;

    /// <summary>
    /// Shows the rows of the current state, sets the drawer's height and the toggle's text, and
    /// moves the tiles to the new state's container. Answers the drawer's height.
    /// </summary>
    public float ApplyState()
    {
        StripRoot.Node.SetActive(Collapsed);
        Body.Node.SetActive(!Collapsed);
        PillsRoot.Node.SetActive(!Collapsed);
        float height = CurrentHeight;
        Panel.OffsetMax = new Vector2(Panel.OffsetMax.X, height + BottomInset);
        ToggleLabel.Value = Collapsed ? "Browse" : "Close";
        RefreshTiles();
        return height;
    }
}
