using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>New items made in one go (a group's copies): undo takes them all out, redo brings them all back selected.</summary>
    private void RecordGroupArrival(string description, IReadOnlyList<string> placementIds)
    {
        var left = new FurniturePlacement?[placementIds.Count];
        RecordChange(description, () => TakeOutAll(placementIds, left), () => BringBackAll(left));
    }

    /// <summary>Items deleted in one go: undo brings them all back selected, redo takes them out again.</summary>
    private void RecordGroupDeparture(string description, IReadOnlyList<FurniturePlacement> snapshots)
    {
        FurniturePlacement?[] left = [.. snapshots];
        string[] placementIds = [.. snapshots.Select(s => s.placementId)];
        RecordChange(description, () => BringBackAll(left), () => TakeOutAll(placementIds, left));
    }

    private void TakeOutAll(IReadOnlyList<string> placementIds, FurniturePlacement?[] left)
    {
        for (int i = 0; i < placementIds.Count; i++)
        {
            left[i] = TakeOutQuiet(placementIds[i]) ?? left[i];
        }
    }

    private void BringBackAll(FurniturePlacement?[] left)
    {
        var back = new List<string>(left.Length);
        foreach (FurniturePlacement? snapshot in left)
        {
            if (snapshot is not null && CreateFurnitureInstance(snapshot, persistIntoLayout: true) is not null)
            {
                back.Add(snapshot.placementId);
            }
        }

        SelectPlacements(back);
    }
}
