namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController : IPoseEditHost
{
    bool IPoseEditHost.TryGetItem(string placementId, out FurnitureRuntimeInstance item) =>
        placementsById.TryGetValue(placementId, out item!);

    void IPoseEditHost.WritePose(FurnitureRuntimeInstance item) => SyncPlacementFromInstance(item);

    void IPoseEditHost.RecordChange(string description, Action undo)
    {
        PushUndo(description, undo);
        MarkDirty();
    }

    void IPoseEditHost.PutBack(PoseBefore pose) => MoveInstanceBackQuiet(pose.PlacementId, pose.Position, pose.Yaw);
}
