namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float ArmedMessageSeconds = 2.4f;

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
}
