using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Height above the walkable level at which an item moved onto a wall is centred.</summary>
    public const float WallMountCenterMeters = 1.5f;

    private const float LowWallPointMeters = 0.75f;
    private const float MinSearchSizeMeters = 0.05f;

    /// <summary>A tap while a catalog item is chosen: places it at (or beside) the tapped spot, or on the wall or ceiling there.</summary>
    internal void TryPlaceSelectedCatalogItem(ScreenPoint screenPosition)
    {
        FloorRuntime? floor = GetActiveFloor();
        if (floor is null)
        {
            services.Log.Info("TenvoFurnitureEditor: placement rejected -- no active floor "
                + string.Format(CultureInfo.InvariantCulture, "(activeFloorId='{0}', floors={1})", activeFloorId, floorsById.Count));
            ShowStatus(StatusSeverity.Warning, "Choose a floor before placing furniture.", 2.4f);
            return;
        }

        if (!document.Catalog.TryGetValue(selectedCatalogItemId, out FurnitureCatalogItem? item))
        {
            services.Log.Info("TenvoFurnitureEditor: placement rejected -- catalog item '" + selectedCatalogItemId + "' "
                + string.Format(CultureInfo.InvariantCulture, "not in catalog (catalog={0})", document.Catalog.Count));
            ShowStatus(StatusSeverity.Warning, "That furniture is no longer in the catalog.", 2.4f);
            DisarmCatalogItem();
            return;
        }

        if (!TryFindPlacingSpot(floor, item, screenPosition, out PlacingSpot placing))
        {
            services.Log.Info("TenvoFurnitureEditor: placement missed floor '" + floor.Model.floorId + "' "
                + string.Format(CultureInfo.InvariantCulture, "at screen ({0:0}, {1:0})", screenPosition.X, screenPosition.Y));
            ShowStatus(StatusSeverity.Warning, PointerWords.PlaceInsideFloor.For(PointerWords.ForMouse(services)), 2.2f);
            return;
        }

        FurnitureMountKind home = FurnitureMount.HomeOf(item.furnitureId);
        Float3 desired = placing.Desired, spot = placing.Spot, size = placing.SearchSize;
        bool found = placing.Found, moved = placing.Moved;
        if (!found || moved)
        {
            Float3 half = new(MathF.Max(size.X * SearchSizeFactor, MinHalfExtentMeters), MathF.Max(size.Y * SearchSizeFactor, MinHalfExtentMeters),
                MathF.Max(size.Z * SearchSizeFactor, MinHalfExtentMeters));
            TestLocalSpot(floor, desired, half, Rotation.Identity, null, placing.FurnitureBlocks);
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "TenvoFurnitureEditor: placement spot ({0:F2}, {1:F2}, {2:F2}) refused by {3}",
                desired.X, desired.Y, desired.Z, DescribeSpotBlocker(floor)));
        }

        FurniturePlacement? placement = document.NewPlacement(item.furnitureId, floor.Model.floorId, spot);
        FurnitureRuntimeInstance? instance = placement is null ? null : CreateFurnitureInstance(placement, persistIntoLayout: true);
        if (placement is null || instance is null)
        {
            ShowStatus(StatusSeverity.Error, "Unable to place that furniture.", 2.4f);
            return;
        }

        string label = LabelOf(item);
        bool mounted = FurnitureMount.Hangs(home) && TryMountNewItem(instance, screenPosition, desired);

        RecordArrival("place " + label, placement.placementId);
        DisarmCatalogItem();
        SelectPlacement(placement.placementId);

        if (FurnitureMount.Hangs(home))
        {
            ShowStatus(mounted ? StatusSeverity.Success : StatusSeverity.Warning,
                mounted ? "Placed " + label + ". Drag it to move it." : "Placed " + label + ". No wall nearby, so drag it onto one.", 2.2f);
        }
        else if (!found)
        {
            ShowStatus(StatusSeverity.Warning, "Placed " + label + " on top of another item.", 2.4f);
        }
        else if (moved)
        {
            ShowStatus(StatusSeverity.Info, "Placed " + label + " beside that spot - it was taken.", 2.2f);
        }
        else
        {
            ShowStatus(StatusSeverity.Success, "Placed " + label + ".", 1.8f);
        }
    }

    /// <summary>
    /// Where a click at the screen point puts the catalog item, as placing and its preview both
    /// see it: a wall item at the wall under the pointer, else at the floor point there, snapped
    /// as a drag of it would snap (grid, round gaps near walls for a floor item); a floor item
    /// then takes the nearest free spot around that. False when the pointer misses the floor.
    /// </summary>
    private bool TryFindPlacingSpot(FloorRuntime floor, FurnitureCatalogItem item, ScreenPoint screenPosition, out PlacingSpot placing)
    {
        placing = default;
        FurnitureMountKind home = FurnitureMount.HomeOf(item.furnitureId);
        Float3 desired;
        if (home == FurnitureMountKind.Wall && TryFindWallUnderFinger(screenPosition, floor, out Float3 wallPoint, out _))
        {
            desired = wallPoint;
        }
        else if (TryRaycastActiveFloor(screenPosition, floor, out Float3 floorPoint))
        {
            desired = FurnitureMount.Hangs(home) ? ApplyGridSnap(floorPoint) : SnapToGridAndWalls(CatalogFootprint(floor, item), 0f, floorPoint);
        }
        else
        {
            return false;
        }

        var size = new Float3(
            MathF.Max(item.footprintWidthMeters, MinSearchSizeMeters),
            MathF.Max(item.heightMeters, MinSearchSizeMeters),
            MathF.Max(item.footprintDepthMeters, MinSearchSizeMeters));
        bool furnitureBlocks = !LiesLow(size.Y);
        bool found = true;
        Float3 spot = desired;
        if (!FurnitureMount.Hangs(home))
        {
            found = TryFindFreeLocalSpot(floor, desired, size, Rotation.Identity, null, out Float3 free, furnitureBlocks);
            spot = found ? free : desired;
        }

        placing = new PlacingSpot(desired, spot, found, size, furnitureBlocks);
        return true;
    }

    /// <summary>Seats a new wall or ceiling item: on the ceiling above the tap, or on the wall under or nearest the tap.</summary>
    private bool TryMountNewItem(FurnitureRuntimeInstance instance, ScreenPoint screenPosition, Float3 tappedLocal)
    {
        bool seated = FurnitureMount.HomeOf(instance.CatalogItem.furnitureId) switch
        {
            FurnitureMountKind.Floor => false,
            FurnitureMountKind.Wall => TrySeatNewOnWall(instance, screenPosition, tappedLocal),
            FurnitureMountKind.Ceiling => SeatNewOnCeiling(),
        };
        if (!seated)
        {
            return false;
        }

        // The box may change when the model arrives, so RemountAfterModelLoad seats the item
        // again; an item that found no wall is left alone.
        instance.RemountAfterLoad = true;
        // Wall seating sets only the target pose, so the root is brought to it here instead of
        // gliding from the creation spot.
        SnapRootToTarget(instance);
        SyncPlacementFromInstance(instance);
        return true;

        bool SeatNewOnCeiling()
        {
            SeatOnCeiling(instance, tappedLocal);
            return true;
        }
    }

    /// <summary>Hangs a new wall item on the wall under the tap, else the nearest one; a low wall point is raised to 1.5 m.</summary>
    private bool TrySeatNewOnWall(FurnitureRuntimeInstance instance, ScreenPoint screenPosition, Float3 tappedLocal)
    {
        FloorRuntime floor = instance.Floor;
        // The ray is cast again because placement kept only the point, and seating also needs the
        // normal. The fallback searches around the tapped point and fails when no wall is within
        // reach.
        if (!TryFindWallUnderFinger(screenPosition, floor, out Float3 point, out Float3 normal)
            && !TryFindNearestWall(floor, tappedLocal, out point, out normal))
        {
            return false;
        }

        // With the walkable level at 0, a hit at 0.4 m becomes 1.5 m, while one at 0.75 m or 2 m
        // keeps its height. SeatOnWall then fits the item between floor and ceiling.
        if (point.Y < floor.WalkableLevel + LowWallPointMeters)
        {
            point.Y = floor.WalkableLevel + WallMountCenterMeters;
        }

        SeatOnWall(instance, point, normal);
        return true;
    }
}
