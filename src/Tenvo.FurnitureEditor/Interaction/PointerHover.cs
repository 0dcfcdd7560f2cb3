using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string HoverVisualName = "HoverVisual";

    // Paler than the selection's gold: it shows what a click would pick, not what is picked.
    private static readonly Rgba HoverPlateColor = new(0.86f, 0.93f, 1f, 1f);

    // The selection's plate, in the floor's frame rather than the item's, so that measuring a model never meets it.
    private SceneNode? hoverPlate;

    internal SceneNode? HoverPlate => hoverPlate;

    /// <summary>
    /// With a mouse and no button down, the furniture under it gets a pale plate, unless it is the
    /// selected one (which shows its own) or a catalog item is armed (a click then places, it does
    /// not pick). The cursor is a hand over that furniture and over usable buttons, a move cross
    /// while furniture is dragged, and the arrow elsewhere.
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

        ShowHoverPlate(under == SelectedInstance ? null : under);
        services.App.Cursor = input.TouchSupported ? CursorShape.Default
            : !EditorText.IsBlank(dragPlacementId) ? CursorShape.Move
            : under is not null || (overUi && eventSystem?.UsableControlAt(input.MousePosition) is Button) ? CursorShape.Hand
            : CursorShape.Default;
    }

    private void ShowHoverPlate(FurnitureRuntimeInstance? instance)
    {
        if (instance is null)
        {
            if (hoverPlate is { ActiveSelf: true })
            {
                hoverPlate.SetActive(false);
            }

            return;
        }

        SceneNode floorRoot = instance.Floor.Root;
        if (hoverPlate is null)
        {
            hoverPlate = CreateVisualCube(HoverVisualName, floorRoot, Float3.One, Float3.Zero, HoverPlateColor);
            hoverPlate.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        if (hoverPlate.Parent != floorRoot)
        {
            hoverPlate.SetParent(floorRoot);
        }

        // Written only when they change: a moved node is redrawn and re-synced.
        SceneNode root = instance.Root;
        Float3 position = root.LocalPosition + root.LocalRotation * SelectionPlateCenter(instance.Collider);
        Float3 size = SelectionPlateSize(instance.Collider);
        if (hoverPlate.LocalPosition != position || hoverPlate.LocalRotation != root.LocalRotation || hoverPlate.LocalScale != size)
        {
            hoverPlate.LocalPosition = position;
            hoverPlate.LocalRotation = root.LocalRotation;
            hoverPlate.LocalScale = size;
        }

        if (!hoverPlate.ActiveSelf)
        {
            hoverPlate.SetActive(true);
        }
    }
}
