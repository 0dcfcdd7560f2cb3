/*
 * Forwards pose edits to the controller's live placements, their records and the undo history.
 */
namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : IPoseEditHost
{
    /// <summary>
    /// On false the item is null despite its type, so test the answer first.
    /// </summary>
    bool IPoseEditHost.TryGetItem(string placementId, out FurnitureRuntimeInstance item) =>
        placementsById.TryGetValue(placementId, out item!);

    void IPoseEditHost.WritePose(FurnitureRuntimeInstance item) => SyncPlacementFromInstance(item);

    void IPoseEditHost.RecordChange(string description, Action undo, Action redo) => RecordChange(description, undo, redo);

    /// <summary>
    /// Undo and redo call this after the edit has dropped its items, hence the id.
    /// </summary>
    void IPoseEditHost.PutAt(ItemPose pose) => MoveInstanceQuiet(pose.PlacementId, pose.Position, pose.Yaw);
}
