using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// With a mouse hovering the active floor, no button down and a floor item armed: the ghost
    /// of its footprint where a click would place it (red where no spot is free) and its
    /// distances to the walls. Wall and ceiling items show none; their spot depends on the wall
    /// met, not a footprint on the floor. Worked out again only when the hover changes.
    /// </summary>
    private void UpdatePlacingPreview(bool overUi, bool buttonDown)
    {
        if (services.Input.TouchSupported || buttonDown || overUi || SceneCamera is not { } camera || GetActiveFloor() is not { } floor
            || !document.Catalog.TryGetValue(selectedCatalogItemId, out FurnitureCatalogItem? item)
            || FurnitureMount.HomeOf(item.furnitureId) != FurnitureMountKind.Floor)
        {
            HidePlacingPreview();
            return;
        }

        var hover = new PlacingHover(services.Input.MousePosition, camera.Node.Position, camera.Node.Rotation, camera.OrthographicSize,
            services.Screen.SafeArea, item.furnitureId, floor.Model.floorId, gridSnappingEnabled);
        if (ghost.Preview == hover)
        {
            return;
        }

        if (!TryFindPlacingSpot(floor, item, hover.Mouse, out PlacingSpot placing))
        {
            ghost.MissPreview(hover);
            HideWallDistances();
            return;
        }

        FootprintBox box = CatalogFootprint(floor, item);
        ghost.ShowPreview(hover, box, placing.Spot, placing.Found);
        ShowWallDistances(box, 0f, placing.Spot);
    }

    /// <summary>Takes the preview away; a drag's ghost and distances stay.</summary>
    private void HidePlacingPreview()
    {
        if (ghost.Preview is null)
        {
            return;
        }

        ghost.Hide();
        HideWallDistances();
    }
}
