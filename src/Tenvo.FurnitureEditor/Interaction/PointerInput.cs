using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float TapSlopDp = 8f;
    public const float PlacementArmedSlopMultiplier = 2.5f;

    private const float ReferenceDpi = 160f;
    private const float PickRayMeters = 300f;

    private ScreenPoint primaryPointerStart;
    private bool primaryPointerMoved;
    private bool primaryPointerStartedOverUi;
    private float cachedBaseTapSlopPixels = -1f;

    /// <summary>The catalog item chosen for placing; blank when none is armed.</summary>
    private string selectedCatalogItemId = "";

    private bool CatalogItemArmed => !EditorText.IsBlank(selectedCatalogItemId);

    /// <summary>How far a press may move and still be a tap: 8 points (at least 8 pixels), 2.5 times that while an item is armed.</summary>
    internal float TapSlopPixels
    {
        get
        {
            if (cachedBaseTapSlopPixels < 0f)
            {
                float dpi = services.Screen.Dpi;
                float slop = dpi > 1f ? TapSlopDp * dpi / ReferenceDpi : TapSlopDp;
                cachedBaseTapSlopPixels = MathF.Max(slop, TapSlopDp);
            }

            return CatalogItemArmed ? cachedBaseTapSlopPixels * PlacementArmedSlopMultiplier : cachedBaseTapSlopPixels;
        }
    }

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
    /// Whether an interface element lies under the point. The editor's screen has no pointer
    /// targets yet, so nothing shields the scene.
    /// </summary>
    private static bool IsPointerOverUi(ScreenPoint screenPosition, int fingerId) => false;

    /// <summary>The nearest furniture of the active floor under the point; anything else along the ray is looked through.</summary>
    private bool TryPickFurniturePlacement(ScreenPoint screenPosition, out FurnitureRuntimeInstance? instance)
    {
        instance = null;
        if (sceneCamera is null)
        {
            return false;
        }

        ReadOnlySpan<RayHit> hits = services.Scene.Physics.RaycastAll(sceneCamera.ScreenPointToRay(screenPosition), PickRayMeters);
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

    /// <summary>Whether the press has left the tap slop; once it has, it stays moved until it ends.</summary>
    private bool PressLeftSlop(ScreenPoint position)
    {
        if (!primaryPointerMoved && (position - primaryPointerStart).SqrMagnitude >= TapSlopPixels * TapSlopPixels)
        {
            primaryPointerMoved = true;
        }

        return primaryPointerMoved;
    }

    private void LogDriftedTap(ScreenPoint releasePoint)
    {
        float drift = (releasePoint - primaryPointerStart).Magnitude;
        if (cachedBaseTapSlopPixels > 0f && drift > cachedBaseTapSlopPixels)
        {
            services.Log.Info("TenvoFurnitureEditor: recovered a drifted tap "
                + string.Format(CultureInfo.InvariantCulture, "drift={0:F1}px base={1:F1}px ", drift, cachedBaseTapSlopPixels)
                + string.Format(CultureInfo.InvariantCulture, "armed={0}", CatalogItemArmed ? "True" : "False"));
        }
    }
}
