using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

internal sealed partial class InventoryDrawerView
{
    public const string NoMatchText = "No furniture matches your search.";
    private const int TileCornerRadius = 16;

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
        hint.PreferredWidth = InterfaceKit.RoundEven(MathF.Max(label.PreferredWidth + CategoryPillHeight, shortest));
    }

    /// <summary>A pill was tapped: its category filters the tiles; the search text stays.</summary>
    private void ChooseCategory(string category)
    {
        ActiveCategoryFilter = category;
        RefreshPills();
        RefreshTiles();
    }

    /// <summary>Rebuilds the tiles of the current state from the catalog, the search text and the category.</summary>
    public void RefreshTiles()
    {
        RectTransform container = Collapsed ? StripContent : GridContent;
        InterfaceKit.ClearChildren(StripContent);
        InterfaceKit.ClearChildren(GridContent);
        List<FurnitureCatalogItem> items = CatalogListing.Tiles(host.CatalogItems, SearchQuery, ActiveCategoryFilter);
        if (items.Count == 0)
        {
            Text none = kit.CreateLabel(container, NoMatchText, 20, FontStyle.Italic, 0f);
            none.Alignment = TextAnchor.MiddleLeft;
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

    /// <summary>One tile: its label on its category's colour, or dark on gold while its item is armed; a tap arms it.</summary>
    private void AddTile(RectTransform container, FurnitureCatalogItem item, System.Numerics.Vector2 size, bool fixedSize)
    {
        Button tile = kit.CreateButton(container, CatalogListing.TileLabel(item), () => host.ArmCatalogItem(item), fixedSize ? size.X : 0f, size.Y);
        bool armed = string.Equals(item.furnitureId, host.ArmedCatalogItemId, StringComparison.Ordinal);
        Image background = tile.Node.GetComponent<Image>()!;
        background.Sprite = InterfaceKit.GetRoundedSprite(TileCornerRadius);
        background.Color = armed ? InterfaceKit.QuorvelGold : CatalogListing.CategoryColor(item.category).WithAlpha(0.96f);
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
            LayoutElement hint = tile.Node.GetComponent<LayoutElement>()!;
            hint.MinWidth = size.X;
            hint.PreferredWidth = size.X;
            hint.FlexibleWidth = 0f;
        }
    }
}
