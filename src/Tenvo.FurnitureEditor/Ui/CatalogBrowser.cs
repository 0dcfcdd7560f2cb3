using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : ICatalogHost
{
    private const float ArmedMessageSeconds = 2.4f;
    private const float PlacementCancelledSeconds = 1.6f;

    /// <summary>The catalog item chosen for placing; blank when none is armed.</summary>
    private string selectedCatalogItemId = "";

    private InventoryDrawerView? inventoryDrawer;
    private List<FurnitureCatalogItem>? catalogItems;

    private bool CatalogItemArmed => !EditorText.IsBlank(selectedCatalogItemId);

    internal InventoryDrawerView? InventoryDrawer => inventoryDrawer;

    internal string SelectedCatalogItemId => selectedCatalogItemId;

    /// <summary>
    /// The catalog in payload order, one item per furniture ID: the one that a later item of the
    /// same ID replaced is not listed (it could not be placed).
    /// </summary>
    IReadOnlyList<FurnitureCatalogItem> ICatalogHost.CatalogItems => catalogItems ??=
        [.. (session?.furnitureCatalog ?? []).Where(item => item is not null && document.Catalog.TryGetValue(item.furnitureId ?? "", out var winner) && winner == item)];

    string ICatalogHost.ArmedCatalogItemId => selectedCatalogItemId;

    void ICatalogHost.ArmCatalogItem(FurnitureCatalogItem item) => ArmCatalogItem(item);

    /// <summary>The drawer's Clear button: nothing is armed any more.</summary>
    void ICatalogHost.ClearArmedCatalogItem()
    {
        selectedCatalogItemId = "";
        RefreshCatalogList();
        UpdateSelectionUi();
        ShowStatus(StatusSeverity.Info, "Placement cancelled.", PlacementCancelledSeconds);
    }

    void ICatalogHost.ToggleCatalogCollapsed() => ToggleCatalogCollapsed();

    /// <summary>The tile colour of a category.</summary>
    public static Rgba CategoryColor(string? category) => CatalogListing.CategoryColor(category);

    /// <summary>Rebuilds the category pills.</summary>
    private void RefreshCategoryPills() => inventoryDrawer?.RefreshPills();

    /// <summary>Rebuilds the catalog's tiles, so that they show which item is armed.</summary>
    private void RefreshCatalogList() => inventoryDrawer?.RefreshTiles();

    /// <summary>A catalog tile was tapped: its item is armed, and the next tap on the floor places it.</summary>
    internal void ArmCatalogItem(FurnitureCatalogItem item)
    {
        selectedCatalogItemId = item.furnitureId;
        RefreshCatalogList();
        UpdateSelectionUi();
        ShowStatus(StatusSeverity.Info, "Tap the floor to place " + LabelOf(item) + ".", ArmedMessageSeconds);
    }

    /// <summary>No catalog item waits to be placed any more.</summary>
    private void DisarmCatalogItem()
    {
        selectedCatalogItemId = "";
        RefreshCatalogList();
    }

    /// <summary>The drawer's toggle: between the strip and the pills with the grid.</summary>
    internal void ToggleCatalogCollapsed()
    {
        inventoryDrawer?.ToggleCollapsed();
        UpdateCatalogLayout();
    }

    /// <summary>
    /// Applies the drawer's state: its rows and height, and the floating controls and the pill
    /// floating one inset above it; laid out at once so the new sizes show this frame.
    /// </summary>
    private void UpdateCatalogLayout()
    {
        if (inventoryDrawer is null)
        {
            return;
        }

        float height = inventoryDrawer.ApplyState();
        float above = height + 2f * inventoryDrawer.BottomInset;
        if (floatingControls is not null)
        {
            floatingControls.Group.AnchoredPosition = new Vector2(floatingControls.Group.AnchoredPosition.X, above);
        }

        if (selectionPill is not null)
        {
            selectionPill.Pill.AnchoredPosition = new Vector2(selectionPill.Pill.AnchoredPosition.X, above);
        }

        canvas?.ForceLayout();
    }
}
