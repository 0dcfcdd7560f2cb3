using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float PolygonDisagreementLogIntervalSeconds = 3f;

    private const float PlacementAreaMarginMeters = 0.08f;

    // Counts every disagreement, and logs them now and then.
    private readonly Throttle polygonDisagreements = new(PolygonDisagreementLogIntervalSeconds);

    /// <summary>
    /// Whether an item may stand at the point: not in a blocked area, within the editable
    /// rectangle (with a small margin); the editable-area outline is only advisory.
    /// </summary>
    internal bool IsInsideFloorPlacementArea(FloorRuntime? floor, Float3 localPoint)
    {
        // NaN fails every "outside" comparison below; a point off the float range is on no floor.
        if (floor is null || !localPoint.IsFinite)
        {
            return false;
        }

        float x = localPoint.X, z = localPoint.Z;
        if (IsInsideBlockedArea(floor.EffectiveBlockedAreas, x, z))
        {
            return false;
        }

        FloorRect r = floor.EditableBounds;
        if (x < r.XMin - PlacementAreaMarginMeters || z < r.ZMin - PlacementAreaMarginMeters
            || x > r.XMin + r.Width + PlacementAreaMarginMeters || z > r.ZMin + r.Depth + PlacementAreaMarginMeters)
        {
            return false;
        }

        if (ContainsPoint(floor.Model.editableArea, x, z))
        {
            return true;
        }

        if (polygonDisagreements.TryPass(services.Clock.UnscaledTime))
        {
            services.Log.Info("TenvoFurnitureEditor: editableArea polygon disagreed with floor bounds on "
                + string.Format(CultureInfo.InvariantCulture, "floor '{0}' -- {1} time(s) so far ", floor.Model.floorId, polygonDisagreements.Attempts)
                + "(polygon is advisory; bounds allowed the point)");
        }

        return true;
    }

    /// <summary>Even-odd crossing test in the X/Z plane.</summary>
    internal static bool ContainsPoint(Polygon2D? polygon, float x, float z)
    {
        if (polygon?.points is not { Count: >= 3 } points)
        {
            return false;
        }

        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            FloorPoint pi = points[i], pj = points[j];
            if ((pi.z > z) != (pj.z > z))
            {
                float crossing = pi.x + (z - pi.z) * (pj.x - pi.x) / (pj.z - pi.z);
                if (x < crossing)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    internal static bool IsInsideBlockedArea(IReadOnlyList<Polygon2D>? blockedAreas, float x, float z)
    {
        if (blockedAreas is null)
        {
            return false;
        }

        // Indexed rather than enumerated: this runs for every spot tested and must not allocate.
        for (int i = 0; i < blockedAreas.Count; i++)
        {
            if (ContainsPoint(blockedAreas[i], x, z))
            {
                return true;
            }
        }

        return false;
    }
}
