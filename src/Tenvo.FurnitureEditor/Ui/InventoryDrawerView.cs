using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The catalog panel docked along the bottom. Collapsed it shows a handle, a header (title, the
/// count of placed items, Clear, the toggle) and a strip of tiles; expanded, the category pills
/// and a body with the search field and a grid instead of the strip. It owns the browser's state:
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
    private const float CategoryStripHeight = 84f;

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

    /// <summary>The gap between the grid's cells, and its inner margin.</summary>
    private float GridSpacing { get; init; }

    /// <summary>The width of the drawer's rows (the strips, the grid) inside its margins.</summary>
    private float RowWidth { get; init; }

    /// <summary>The gap between the catalog strip's tiles.</summary>
    private float StripSpacing { get; init; }

    public string SearchQuery { get; private set; } = "";

    public string ActiveCategoryFilter { get; private set; } = CatalogListing.AllCategoriesFilter;

    public bool Collapsed { get; private set; } = true;

    public Choices Chosen => new(SearchQuery, ActiveCategoryFilter, Collapsed);

    /// <summary>The search field had the keyboard since the drawer opened: Escape then backs out of the search first.</summary>
    public bool Searching { get; private set; }

    /// <summary>The drawer's height now: collapsed or expanded.</summary>
    public float CurrentHeight => Collapsed ? CollapsedHeight : ExpandedHeight;

    /// <summary>Builds the drawer with the user's choices (collapsed, nothing searched, at start) and returns it; the caller fills it.</summary>
    public static InventoryDrawerView Build(KitContext kit, ICatalogHost host, RectTransform root, PixelRect safeArea, float controlScale,
        float edgeInset, float panelInset, float rowSpacing, float chipSpacing, float topButtonHeight, int titleSize, int bodySize,
        float collapsedHeight, float expandedHeight, DrawerGrid grid, Choices choices)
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
            GridSpacing = chipSpacing,
            RowWidth = safeArea.Width - 2f * edgeInset - 2f * panelInset,
            StripSpacing = 0.7f * chipSpacing,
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

        // While the open drawer holds its fixed rows they keep their heights and the grid alone gives
        // way; a screen too low for them shrinks them all alike rather than hang them out of the drawer.
        float fixedRows = OpenFixedRowsHeight(s, panelInset, rowSpacing, topButtonHeight);
        float KeptHeight(float height) => expandedHeight >= fixedRows ? height : -1f;

        RectTransform handle = kit.CreatePanel("Handle", drawer, new Rgba(1f, 1f, 1f, 0.28f), raycastTarget: false, cornerRadius: 24);
        handle.Node.AddComponent(new LayoutElement { PreferredHeight = DrawerHandleHeight, MinHeight = KeptHeight(DrawerHandleHeight) });
        handle.Node.GetComponent<Image>()!.Sprite = InterfaceKit.GetRoundedSprite(4);

        view.BuildHeader(drawer, chipSpacing, topButtonHeight, KeptHeight(topButtonHeight), titleSize, bodySize, s);

        view.PillsRoot = kit.CreateHorizontalStrip(drawer, InterfaceKit.RoundEven(CategoryStripHeight * s), 0.6f * chipSpacing, out RectTransform pills);
        view.PillsContent = pills;
        view.StripRoot = kit.CreateHorizontalStrip(drawer, CatalogStripHeight, view.StripSpacing, out RectTransform strip);
        view.StripContent = strip;
        view.StripTileSize = StripTileSizeAt(s);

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
        view.Search.Node.GetComponent<LayoutElement>()!.MinHeight = KeptHeight(topButtonHeight);

        // The grid takes exactly what the other rows leave, so none of them is squeezed when it opens.
        view.GridCellSize = grid.CellSize;
        view.GridContent = kit.CreateGridScroll(body, expandedHeight - fixedRows, view.GridCellSize, chipSpacing, grid.Columns);
        return view;
    }

    /// <summary>A tile of the collapsed strip at this control scale.</summary>
    public static Vector2 StripTileSizeAt(float controlScale) => new(InterfaceKit.RoundEven(180 * controlScale), InterfaceKit.RoundEven(120 * controlScale));

    /// <summary>
    /// Everything in the open drawer but its grid: the margins, the handle, the header, the
    /// category strip, the search field and the gaps between them.
    /// </summary>
    public static float OpenFixedRowsHeight(float controlScale, float panelInset, float rowSpacing, float topButtonHeight)
    {
        float margins = InterfaceKit.RoundEven(panelInset) + InterfaceKit.RoundEven(0.6f * panelInset);
        float rows = DrawerHandleHeight + topButtonHeight + InterfaceKit.RoundEven(CategoryStripHeight * controlScale) + topButtonHeight;
        // Three gaps between the drawer's rows and one in the body between the field and the grid.
        float gaps = 4f * 0.7f * rowSpacing;
        return margins + rows + gaps;
    }

    private void BuildHeader(RectTransform drawer, float chipSpacing, float topButtonHeight, float minHeight, int titleSize, int bodySize, float s)
    {
        LinearLayoutGroup header = kit.CreateLayoutPanel("DrawerHeader", drawer, Transparent, vertical: false);
        header.Spacing = chipSpacing;
        header.ChildAlignment = TextAnchor.MiddleLeft;
        header.ChildControlWidth = true;
        header.ChildControlHeight = true;
        header.ChildForceExpandWidth = false;
        header.ChildForceExpandHeight = false;
        header.Node.AddComponent(new LayoutElement { PreferredHeight = topButtonHeight, MinHeight = minHeight });
        RectTransform row = header.Node.GetComponent<RectTransform>()!;

        // The title is never squeezed: its minimum is its own width.
        Text title = kit.CreateLabel(row, "Furniture", titleSize, FontStyle.Bold, 0f);
        title.Node.GetComponent<LayoutElement>()!.MinWidth = title.PreferredWidth;

        CountChip = kit.CreateLabel(row, "0 placed", bodySize, FontStyle.Normal, 0f);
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

    /// <summary>Remembers that the open drawer is being searched while its field has the keyboard.</summary>
    public void NoteSearchFocus()
    {
        if (!Collapsed && Search.IsFocused)
        {
            Searching = true;
        }
    }

    /// <summary>One step back out of a search: the text goes first, then the drawer closes.</summary>
    public void BackOutOfSearch()
    {
        if (SearchQuery.Length > 0)
        {
            ClearSearch();
        }
        else if (!Collapsed)
        {
            Toggle.Click();
        }
    }

    /// <summary>Flips between the strip and the pills with the grid.</summary>
    public void ToggleCollapsed() => Collapsed = !Collapsed;

    /// <summary>
    /// Shows the rows of the current state, sets the drawer's height and the toggle's text, and
    /// moves the tiles to the new state's container. Answers the drawer's height.
    /// </summary>
    public float ApplyState()
    {
        Searching &= !Collapsed;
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
