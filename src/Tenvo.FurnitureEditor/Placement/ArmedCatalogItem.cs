using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : ICatalogHost
{
    private const float ArmedMessageSeconds = 2.4f;
    private const float PlacementCancelledSeconds = 1.6f;

    /// <summary>The catalog item chosen for placing; blank when none is armed.</summary>
    private string selectedCatalogItemId = "";

    private List<FurnitureCatalogItem>? catalogItems;

    private bool CatalogItemArmed => !EditorText.IsBlank(selectedCatalogItemId);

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
        DisarmCatalogItem();
        UpdateSelectionUi();
        ShowStatus(StatusSeverity.Info, "Placement cancelled.", PlacementCancelledSeconds);
    }

    void ICatalogHost.ToggleCatalogCollapsed() => ToggleCatalogCollapsed();

    /// <summary>Rebuilds the catalog's tiles, so that they show which item is armed.</summary>
    private void RefreshCatalogList() => screen?.Drawer.RefreshTiles();

    /// <summary>A catalog tile was tapped: its item is armed, and the next tap on the floor places it.</summary>
    internal void ArmCatalogItem(FurnitureCatalogItem item)
    {
        selectedCatalogItemId = item.furnitureId;
        RefreshCatalogList();
        UpdateSelectionUi();
        ShowStatus(StatusSeverity.Info, PointerWords.PlaceArmedItem.For(PointerWords.ForMouse(services)) + LabelOf(item) + ".", ArmedMessageSeconds);
    }

    /// <summary>No catalog item waits to be placed any more.</summary>
    private void DisarmCatalogItem()
    {
        selectedCatalogItemId = "";
        HidePlacingPreview();
        RefreshCatalogList();
    }

    /// <summary>The drawer's toggle: between the strip and the pills with the grid.</summary>
    internal void ToggleCatalogCollapsed()
    {
        if (screen is null)
        {
            return;
        }

        screen.Drawer.ToggleCollapsed();
        screen.UpdateCatalogLayout();
    }
}
