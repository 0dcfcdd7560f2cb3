using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>What the drawer's catalog browser needs of the editor.</summary>
internal interface ICatalogHost
{
    /// <summary>The catalog items to list, in catalog order (one per furniture ID).</summary>
    IReadOnlyList<FurnitureCatalogItem> CatalogItems { get; }

    /// <summary>The furniture ID of the item armed for placing; empty when none is.</summary>
    string ArmedCatalogItemId { get; }

    /// <summary>A tile was tapped.</summary>
    void ArmCatalogItem(FurnitureCatalogItem item);

    /// <summary>The drawer's Clear button.</summary>
    void ClearArmedCatalogItem();

    /// <summary>The drawer's toggle button.</summary>
    void ToggleCatalogCollapsed();
}
