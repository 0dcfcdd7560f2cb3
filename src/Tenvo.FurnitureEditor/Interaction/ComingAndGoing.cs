using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>A new item (placed or copied): undo takes it out, redo brings it back as it left and selects it.</summary>
    private void RecordArrival(string description, string placementId)
    {
        FurniturePlacement? left = null;
        RecordChange(description,
            () => left = TakeOutQuiet(placementId) ?? left,
            () => BringBackQuiet(left));
    }

    /// <summary>A deleted item: undo brings it back as it left and selects it, redo takes it out again.</summary>
    private void RecordDeparture(string description, FurniturePlacement snapshot)
    {
        FurniturePlacement? left = snapshot;
        string placementId = snapshot.placementId;
        RecordChange(description,
            () => BringBackQuiet(left),
            () => left = TakeOutQuiet(placementId) ?? left);
    }

    /// <summary>Removes a live placement quietly and answers its record as it was, with its own times; none when it is not live.</summary>
    private FurniturePlacement? TakeOutQuiet(string placementId)
    {
        if (!placementsById.TryGetValue(placementId, out FurnitureRuntimeInstance? instance))
        {
            return null;
        }

        FurniturePlacement snapshot = EditorDocument.Snapshot(instance.Placement);
        RemovePlacementQuiet(placementId);
        return snapshot;
    }

    /// <summary>Puts a record that was taken out back into its floor's layout and the scene, and selects it.</summary>
    private void BringBackQuiet(FurniturePlacement? snapshot)
    {
        if (snapshot is not null && CreateFurnitureInstance(snapshot, persistIntoLayout: true) is not null)
        {
            SelectPlacement(snapshot.placementId);
        }
    }
}
