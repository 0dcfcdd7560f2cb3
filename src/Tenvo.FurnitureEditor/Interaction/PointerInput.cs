using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float TapSlopDp = PointerGesture.TapSlopDp;
    public const float PlacementArmedSlopMultiplier = PointerGesture.PlacementArmedSlopMultiplier;

    private const float PickRayMeters = 300f;

    /// <summary>How far a press may move and still be a tap: 8 points (at least 8 pixels), 2.5 times that while an item is armed.</summary>
    internal float TapSlopPixels => gesture.TapSlopPixels;

    /// <summary>Per-frame dispatch: touch while fingers are down on a touch device, the mouse otherwise.</summary>
    private void HandleInput()
    {
        if (services.Input.TouchSupported && services.Input.Touches.Count > 0)
        {
            HandleTouchInput();
        }
        else
        {
            HandleDesktopInput();
        }
    }

    /// <summary>
    /// Whether an interface hit target lies under the point (panels and overlays count, so an open
    /// dialog shields the scene); false before the interface exists.
    /// </summary>
    private bool IsPointerOverUi(ScreenPoint screenPosition, int fingerId) =>
        screen is not null && screen.Events.IsOverInterface(screenPosition);

    /// <summary>The nearest furniture of the active floor under the point; anything else along the ray is looked through.</summary>
    private bool TryPickFurniturePlacement(ScreenPoint screenPosition, out FurnitureRuntimeInstance? instance)
    {
        instance = null;
        if (SceneCamera is null)
        {
            return false;
        }

        ReadOnlySpan<RayHit> hits = services.Scene.Physics.RaycastAll(SceneCamera.ScreenPointToRay(screenPosition), PickRayMeters);
        foreach (RayHit hit in NearestFirst(hits))
        {
            if (hit.Collider.Node.GetComponentInParent<FurnitureInstanceView>() is { } view
                && placementsById.TryGetValue(view.PlacementId, out FurnitureRuntimeInstance? found)
                && string.Equals(found.Placement.floorId, activeFloorId, StringComparison.Ordinal))
            {
                instance = found;
                return true;
            }
        }

        return false;
    }

    /// <summary>A completed tap: places the armed catalog item, or selects what is under it (nothing clears the selection).</summary>
    private void HandleTap(ScreenPoint screenPosition)
    {
        if (CatalogItemArmed)
        {
            TryPlaceSelectedCatalogItem(screenPosition);
            return;
        }

        SelectPlacement(TryPickFurniturePlacement(screenPosition, out FurnitureRuntimeInstance? picked) ? picked!.Placement.placementId : "");
    }
}
