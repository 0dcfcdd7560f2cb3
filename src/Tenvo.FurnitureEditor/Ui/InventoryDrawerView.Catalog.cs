using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

internal sealed partial class InventoryDrawerView
{
    public const string NoMatchText = "No furniture matches your search.";
    public const string SearchChipName = "SearchChip";
    private const int TileCornerRadius = 16;
    private const int NoMatchFontSize = 20;
    private const float SearchChipPadding = 24f;

    /// <summary>Rebuilds the category pills: "All", then one per category key.</summary>
    public void RefreshPills()
    {
        InterfaceKit.ClearChildren(PillsContent);
        AddPill(CatalogListing.AllCategoriesFilter);
        foreach (string category in CatalogListing.PillCategories(host.CatalogItems))
        {
            AddPill(category);
        }
    }

    private void AddPill(string category)
    {
        ButtonStyle style = string.Equals(category, ActiveCategoryFilter, StringComparison.OrdinalIgnoreCase) ? ButtonStyle.ToggleActive : ButtonStyle.Secondary;
        Button pill = kit.CreateStyledButton(PillsContent, category, () => ChooseCategory(category), style, 0f, CategoryPillHeight);
        Text label = InterfaceKit.LabelOf(pill);
        LayoutElement hint = pill.Node.GetComponent<LayoutElement>()!;
        float shortest = 1.6f * CategoryPillHeight;
        hint.MinWidth = shortest;
        // The label gets half a pill height of room on either side, but short names keep the
        // minimum: at height 72, a label 100 wide gives 172, and one 30 wide gives 115 (from
        // 115.2).
        hint.PreferredWidth = InterfaceKit.RoundEven(MathF.Max(label.PreferredWidth + CategoryPillHeight, shortest));
    }

    /// <summary>A pill was tapped: its category filters the tiles; the search text stays.</summary>
    private void ChooseCategory(string category)
    {
        // Must be set before the refreshes, since both read it.
        ActiveCategoryFilter = category;
        RefreshPills();
        RefreshTiles();
    }

    /// <summary>
    /// Rebuilds the tiles of the current state from the catalog, the search text and the category.
    /// The strip starts with the search text as a chip while it filters, so a short strip says why.
    /// </summary>
    public void RefreshTiles()
    {
        RectTransform container = Collapsed ? StripContent : GridContent;
        InterfaceKit.ClearChildren(StripContent);
        InterfaceKit.ClearChildren(GridContent);
        float chipWidth = Collapsed && SearchQuery.Trim().Length > 0 ? AddSearchChip(SearchQuery.Trim()) : 0f;
        List<FurnitureCatalogItem> items = CatalogListing.Tiles(host.CatalogItems, SearchQuery, ActiveCategoryFilter);
        if (items.Count == 0)
        {
            AddNoMatchLine(container, chipWidth);
            return;
        }

        foreach (FurnitureCatalogItem item in items)
        {
            if (Collapsed)
            {
                AddTile(container, item, StripTileSize, fixedSize: true);
            }
            else
            {
                AddTile(container, item, GridCellSize, fixedSize: false);
            }
        }
    }

    /// <summary>Empties the search field and shows every tile of the category again.</summary>
    public void ClearSearch()
    {
        Search.Value = "";
        OnSearchChanged("");
    }

    /// <summary>
    /// One line saying nothing matches. In the strip it wraps in what the chip before it leaves; in
    /// the grid it is left out of the cells and hangs from the grid's top, so it is neither a
    /// cell's size nor pushed below the visible rows.
    /// </summary>
    private void AddNoMatchLine(RectTransform container, float chipWidth)
    {
        Text line = kit.CreateLabel(container, NoMatchText, NoMatchFontSize, FontStyle.Italic, 0f);
        line.Alignment = TextAnchor.MiddleLeft;
        if (Collapsed)
        {
            float room = RowWidth - 2f * InterfaceKit.StripEndPadding - (chipWidth > 0f ? chipWidth + StripSpacing : 0f);
            if (line.PreferredWidth > room)
            {
                line.Node.GetComponent<LayoutElement>()!.PreferredWidth = MathF.Max(room, StripTileSize.X);
            }

            return;
        }

        LayoutElement hint = line.Node.GetComponent<LayoutElement>()!;
        hint.IgnoreLayout = true;
        float margin = InterfaceKit.RoundEven(GridSpacing);
        RectTransform rect = line.RectTransform;
        rect.AnchorMin = new System.Numerics.Vector2(0f, 1f);
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.OffsetMin = new System.Numerics.Vector2(margin, -margin - hint.PreferredHeight);
        rect.OffsetMax = new System.Numerics.Vector2(-margin, -margin);
    }

    /// <summary>
    /// The search text on a blue chip (gold stays the armed tile's); a tap on it, its ✕ included,
    /// clears the search.
    /// </summary>
    private float AddSearchChip(string query)
    {
        Button chip = kit.CreateStyledButton(StripContent, query + "  ✕", ClearSearch, ButtonStyle.Primary, 0f, StripTileSize.Y);
        chip.Node.Name = SearchChipName;
        Text label = InterfaceKit.LabelOf(chip);
        label.RectTransform.OffsetMin = new System.Numerics.Vector2(SearchChipPadding, 0f);
        label.RectTransform.OffsetMax = new System.Numerics.Vector2(-SearchChipPadding, 0f);
        label.HorizontalWrap = true;
        label.VerticalTruncate = true;
        LayoutElement hint = chip.Node.GetComponent<LayoutElement>()!;
        float width = System.Math.Clamp(label.PreferredWidth + 2f * SearchChipPadding, StripTileSize.X * 0.5f, StripTileSize.X * 2f);
        hint.MinWidth = width;
        hint.PreferredWidth = InterfaceKit.RoundEven(width);
        hint.FlexibleWidth = 0f;
        return hint.PreferredWidth;
    }

    /// <summary>One tile: its label on its category's colour, or dark on gold while its item is armed; a tap arms it.</summary>
    private void AddTile(RectTransform container, FurnitureCatalogItem item, System.Numerics.Vector2 size, bool fixedSize)
    {
        // A width of 0 sets no preferred width; in the grid, the layout's cell size rules instead.
        Button tile = kit.CreateButton(container, CatalogListing.TileLabel(item), () => host.ArmCatalogItem(item), fixedSize ? size.X : 0f, size.Y);
        bool armed = string.Equals(item.furnitureId, host.ArmedCatalogItemId, StringComparison.Ordinal);
        Image background = tile.Node.GetComponent<Image>()!;
        background.Sprite = InterfaceKit.GetRoundedSprite(TileCornerRadius);
        background.Color = armed ? InterfaceKit.QuorvelGold : CatalogListing.CategoryColor(item.category).WithAlpha(0.96f);
        // Only the tints are applied here, because ApplyButtonStyle would overwrite the category
        // or gold colour with a style's own.
        InterfaceKit.ApplyStateTints(tile);

        Text label = InterfaceKit.LabelOf(tile);
        label.RectTransform.OffsetMin = new System.Numerics.Vector2(10f, 8f);
        label.RectTransform.OffsetMax = new System.Numerics.Vector2(-10f, -8f);
        label.Color = armed ? InterfaceKit.QuorvelInk : Rgba.White;
        label.HorizontalWrap = true;
        label.VerticalTruncate = true;
        label.Alignment = TextAnchor.MiddleCenter;

        if (fixedSize)
        {
            // Equal minimum and preferred widths with no flexible share keep strip tiles from
            // being squeezed or stretched, so a long row scrolls.
            LayoutElement hint = tile.Node.GetComponent<LayoutElement>()!;
            hint.MinWidth = size.X;
            hint.PreferredWidth = size.X;
            hint.FlexibleWidth = 0f;
        }
    }
}
