using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>Where an item stood and how it was turned, before or after an edit of it.</summary>
internal readonly record struct ItemPose(string PlacementId, Float3 Position, float Yaw);

/// <summary>What a pose edit needs of the editor: the items, their records and the undo history.</summary>
internal interface IPoseEditHost
{
    /// <summary>The live item of a placement; false once it was removed.</summary>
    bool TryGetItem(string placementId, out FurnitureRuntimeInstance item);

    /// <summary>Writes the item's target pose into its placement record.</summary>
    void WritePose(FurnitureRuntimeInstance item);

    /// <summary>Records one change that the undo action takes back and the redo action makes again.</summary>
    void RecordChange(string description, Action undo, Action redo);

    /// <summary>Puts an item at once at a pose, without an undo step or a message.</summary>
    void PutAt(ItemPose pose);
}

/// <summary>
/// One edit of the poses of a set of items (one or many), from <see cref="Begin(FurnitureRuntimeInstance)"/>
/// through any number of <see cref="Update"/> steps to <see cref="Commit"/>: it keeps what the
/// poses were before, and its commit records one undo step that puts every item back (and whose
/// redo puts them where the edit left them), or none when none of them moved.
/// </summary>
internal sealed class PoseEdit
{
    private readonly IPoseEditHost host;
    private readonly List<FurnitureRuntimeInstance> subject = [];
    private readonly List<ItemPose> before = [];

    public PoseEdit(IPoseEditHost host)
    {
        this.host = host;
    }

    /// <summary>Between a begin and its commit or abandon.</summary>
    public bool IsOpen => subject.Count > 0;

    /// <summary>The poses of the items being edited when the edit began; empty while no edit is open.</summary>
    public IReadOnlyList<ItemPose> Before => before;

    /// <summary>Starts editing one item; an edit still open is dropped unrecorded.</summary>
    public void Begin(FurnitureRuntimeInstance item) => Begin([item]);

    /// <summary>Starts editing a set of items; an edit still open is dropped unrecorded.</summary>
    public void Begin(IEnumerable<FurnitureRuntimeInstance> items)
    {
        Abandon();
        foreach (FurnitureRuntimeInstance item in items)
        {
            subject.Add(item);
            before.Add(new ItemPose(item.Placement.placementId, item.TargetLocal, item.TargetYaw));
        }
    }

    /// <summary>The items' targets changed: their records take the new poses.</summary>
    public void Update()
    {
        foreach (FurnitureRuntimeInstance item in subject)
        {
            host.WritePose(item);
        }
    }

    /// <summary>
    /// Ends the edit. When an item still there moved more than the thresholds (squared metres,
    /// degrees), one undo step with the description puts them all back, and the answer is true.
    /// </summary>
    public bool Commit(string description, float movedSquaredMeters, float movedDegrees)
    {
        bool moved = false;
        var after = new List<ItemPose>(before.Count);
        foreach (ItemPose pose in before)
        {
            if (host.TryGetItem(pose.PlacementId, out FurnitureRuntimeInstance item))
            {
                after.Add(new ItemPose(pose.PlacementId, item.TargetLocal, item.TargetYaw));
                moved |= (item.TargetLocal - pose.Position).SqrMagnitude > movedSquaredMeters
                    || MathF.Abs(EditorPlacementMath.SignedAngleDelta(item.TargetYaw, pose.Yaw)) > movedDegrees;
            }
        }

        ItemPose[] restore = [.. before];
        Abandon();
        if (moved)
        {
            host.RecordChange(description, () => PutAll(restore), () => PutAll(after));
        }

        return moved;
    }

    private void PutAll(IEnumerable<ItemPose> poses)
    {
        foreach (ItemPose pose in poses)
        {
            host.PutAt(pose);
        }
    }

    /// <summary>Ends the edit without recording it; the items stay where they are.</summary>
    public void Abandon()
    {
        subject.Clear();
        before.Clear();
    }
}
