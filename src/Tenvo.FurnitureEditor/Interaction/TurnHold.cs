namespace Tenvo.FurnitureEditor;

/// <summary>
/// A rotate button held down, from press to release: the pose edit of the selection it turns,
/// which way it turns it and since when.
/// </summary>
internal sealed class TurnHold(IPoseEditHost host)
{
    public PoseEdit Edit { get; } = new(host);

    /// <summary>-1 for "↺", +1 for "↻"; 0 while no button is held.</summary>
    public int Direction { get; private set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressedAt { get; private set; }

    public void Press(FurnitureRuntimeInstance item, int direction, float now) => Press([item], direction, now);

    public void Press(IEnumerable<FurnitureRuntimeInstance> items, int direction, float now)
    {
        Edit.Begin(items);
        Direction = direction;
        PressedAt = now;
    }

    /// <summary>Lets go of the button; answers which way it turned (0 when none was held). The edit stays open for its commit.</summary>
    public int Release()
    {
        int direction = Direction;
        Direction = 0;
        return direction;
    }

    /// <summary>Ends the hold unrecorded: the item keeps the yaw it has.</summary>
    public void Abandon()
    {
        Direction = 0;
        Edit.Abandon();
    }
}
