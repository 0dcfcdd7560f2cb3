using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The pressed item first, then the rest of the group it belongs to; the item alone when it is not in a group.</summary>
    private List<FurnitureRuntimeInstance> GroupLedBy(FurnitureRuntimeInstance pressed)
    {
        List<FurnitureRuntimeInstance> group = SelectedGroup();
        if (!group.Remove(pressed))
        {
            group.Clear();
        }

        group.Insert(0, pressed);
        return group;
    }

    /// <summary>
    /// A drag step of a group: the grabbed member's spot follows the pointer and snaps to the grid
    /// as a single drag's would, the others keep their places around it. The group moves only when
    /// every member can stand at its moved spot; otherwise it stays and the toast says why.
    /// </summary>
    private void DragGroup(FurnitureRuntimeInstance grabbed, ScreenPoint screenPosition)
    {
        if (!TryProjectFingerToFloor(screenPosition, grabbed.Floor, out Float3 hit))
        {
            return;
        }

        Float3 start = drag.Edit.Before[0].Position;
        var finger = new Float3(hit.X + drag.GripOffset.X, start.Y, hit.Z + drag.GripOffset.Z);
        Float3 spot = MountOf(grabbed) == FurnitureMountKind.Floor ? ApplyGridSnap(finger) : finger;
        if (TryPlanGroupOffset(drag.Edit.Before, new Float3(spot.X - start.X, 0f, spot.Z - start.Z), out string refusal))
        {
            ApplyGroupSpots();
            drag.Edit.Update();
            return;
        }

        if (drag.BlockedMessages.TryPass(services.Clock.UnscaledTime))
        {
            ShowStatus(StatusSeverity.Info, refusal, BlockedDragMessageSeconds);
            services.Log.Info("TenvoFurnitureEditor: group move refused: " + refusal);
        }
    }
}
