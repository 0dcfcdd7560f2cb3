using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float DefaultCeilingMeters = 2.7f;
    public const float MinCeilingMeters = 2.2f;
    public const float MaxCeilingMeters = 3.8f;
    public const float CeilingProbeStartMeters = 1.2f;

    /// <summary>
    /// Local height of the ceiling above a point: the first structure surface 2.2 to 3.8 m above
    /// the walkable level, else the model's top when that lies in the band, else 2.7 m up.
    /// </summary>
    internal float CeilingLevelAt(FloorRuntime floor, Float3 local)
    {
        float level = floor.WalkableLevel;
        var ray = new WorldRay(floor.Root.TransformPoint(new Float3(local.X, level + CeilingProbeStartMeters, local.Z)), floor.Root.Up);
        foreach (RayHit hit in NearestFirst(services.Scene.Physics.RaycastAll(ray, MaxCeilingMeters)))
        {
            float h = floor.Root.InverseTransformPoint(hit.Point).Y - level;
            if (h >= MinCeilingMeters && h <= MaxCeilingMeters && IsStructure(hit, floor))
            {
                return level + h;
            }
        }

        if (floor.VisualBounds is { } bounds)
        {
            float h = bounds.Center.Y + bounds.Size.Y / 2f - level;
            if (h >= MinCeilingMeters && h <= MaxCeilingMeters)
            {
                return level + h;
            }
        }

        return level + DefaultCeilingMeters;
    }

    /// <summary>Hangs the item with its top at the ceiling above the point; an item taller than the room stands on the floor.</summary>
    internal void SeatOnCeiling(FurnitureRuntimeInstance instance, Float3 local)
    {
        float ceiling = CeilingLevelAt(instance.Floor, local);
        instance.TargetLocal = new Float3(local.X, MathF.Max(ceiling - instance.Collider.Size.Y, instance.Floor.WalkableLevel), local.Z);
    }

    /// <summary>A drag step of a ceiling item: it follows the finger wherever there is floor under it. True when it moved.</summary>
    private bool DragOnCeiling(FurnitureRuntimeInstance instance, ScreenPoint screenPosition)
    {
        if (!TryProjectFingerToFloor(screenPosition, instance.Floor, out Float3 point))
        {
            return false;
        }

        Float3 p = point + drag.GripOffset;
        if (!IsInsideFloorPlacementArea(instance.Floor, p) || !HasFloorUnder(instance.Floor, p))
        {
            return false;
        }

        SeatOnCeiling(instance, p);
        drag.Edit.Update();
        return true;
    }
}
