using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// A press that grabbed furniture, from down to up: the pose edit of what it drags, where on
/// the item the pointer holds it, and the wall it last snapped flush against.
/// </summary>
internal sealed class FurnitureDrag(IPoseEditHost host, float blockedMessageIntervalSeconds)
{
    public PoseEdit Edit { get; } = new(host);

    /// <summary>Floor-local offset from the pointer's floor point to the item's target, kept through the drag.</summary>
    public Float3 GripOffset { get; set; }

    /// <summary>The wall the item last snapped to; a wall met anew may turn the item's back to it.</summary>
    public WallKey? LastSnappedWall { get; set; }

    /// <summary>Why the pointer's spot is refused is said once an interval.</summary>
    public Throttle BlockedMessages { get; } = new(blockedMessageIntervalSeconds);
}
