using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    internal SceneNode? HoverPlate => hoverPlate.Node;

    /// <summary>
    /// With a mouse and no button down, the furniture under it gets a pale plate, unless it is the
    /// selected one (which shows its own) or a catalog item is armed (a click then places, it does
    /// not pick). The cursor is a hand over that furniture and over usable buttons, a move cross
    /// while furniture is dragged, and the arrow elsewhere. An armed floor item shows where a click would place it.
    /// </summary>
    private void UpdatePointerHover(bool overUi)
    {
        InputState input = services.Input;
        bool buttonDown = input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Middle) || input.GetMouseButton(MouseButton.Right);
        FurnitureRuntimeInstance? under = null;
        if (!input.TouchSupported && !buttonDown && !overUi && !CatalogItemArmed)
        {
            TryPickFurniturePlacement(input.MousePosition, out under);
        }

        hoverPlate.Show(under is not null && IsSelected(under) ? null : under);
        UpdatePlacingPreview(overUi, buttonDown);
        services.App.Cursor = input.TouchSupported ? CursorShape.Default
            : drag.Edit.IsOpen ? CursorShape.Move
            : under is not null || (overUi && screen?.Events.UsableControlAt(input.MousePosition) is Button) ? CursorShape.Hand
            : CursorShape.Default;
    }
}
