namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float ArmedMessageSeconds = 2.4f;

    /// <summary>The catalog item chosen for placing; blank when none is armed.</summary>
    private string selectedCatalogItemId = "";

    private bool CatalogItemArmed => !EditorText.IsBlank(selectedCatalogItemId);

    /// <summary>Rebuilds the catalog's tiles, so that they show which item is armed; there are none until the drawer is built.</summary>
    private void RefreshCatalogList()
    {
    }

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
}
