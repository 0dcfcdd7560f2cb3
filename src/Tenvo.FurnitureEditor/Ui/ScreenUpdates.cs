/*
 * Pushes the editor's state into the controls gathered in one shared ScreenControls. BuildScreen
 * first has ConnectScreenControls fill that holder from the new views, then runs the snap, undo
 * and chip updaters; after a resize, RelayOutWhenResized also refreshes the selection. The
 * updaters only read editor state and do not call one another, so code that changes state must
 * call each one whose controls show it.
 */
using System.Globalization;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float UndoEnabledAlpha = 0.92f;
    private const float UndoDisabledAlpha = 0.45f;
    private const string UnsavedMark = " • unsaved";
    private const string UntitledPropertyName = "Untitled property";

    /// <summary>
    /// One holder serves every rebuild: ConnectScreenControls overwrites its properties, so later
    /// updates reach the new screen and not the retired one.
    /// </summary>
    private readonly ScreenControls controls = new();

    internal ScreenControls Controls => controls;

    /// <summary>Refreshes the item-count chip ("1 item", "3 items • unsaved"), the window's title and the view and snap buttons.</summary>
    private void UpdateChips()
    {
        if (controls.CountChipText is { } chip)
        {
            // Counted afresh from all placements, keeping only those on the active floor, so a
            // floor change needs another call.
            int count = 0;
            foreach (FurnitureRuntimeInstance instance in placementsById.Values)
            {
                if (string.Equals(instance.Placement.floorId, activeFloorId, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            chip.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}{2}", count, count == 1 ? "item" : "items",
                document.HasUnsavedChanges ? UnsavedMark : "");
        }

        // Outside the chip check, so the title is refreshed even without a chip. Property! relies
        // on IsBlank treating null as blank.
        string name = EditorText.IsBlank(Property?.propertyName) ? UntitledPropertyName : Property!.propertyName;
        services.App.Title = document.HasUnsavedChanges ? name + UnsavedMark : name;

        InterfaceKit.ApplyButtonStyle(controls.TopViewButton, topViewEnabled ? ButtonStyle.ToggleActive : ButtonStyle.Secondary);
        if (controls.TopViewButtonText is { } viewLabel)
        {
            viewLabel.Value = topViewEnabled ? "2D" : "3D";
        }

        InterfaceKit.ApplyButtonStyle(controls.GridSnapButton, gridSnappingEnabled ? ButtonStyle.ToggleActive : ButtonStyle.ToggleInactive);
    }

    /// <summary>Refreshes the selection pill: its line, its actions, and the wall switch for items that may hang.</summary>
    private void UpdateSelectionUi()
    {
        // The selected id may outlive its placement; checking the dictionary here keeps the lookup
        // below from throwing.
        bool live = !EditorText.IsBlank(selectedPlacementId) && placementsById.ContainsKey(selectedPlacementId);
        controls.SelectionActionPanel?.SetActive(live);
        if (!live)
        {
            if (controls.SelectionText is { } empty)
            {
                empty.Value = "";
            }

            return;
        }

        FurnitureRuntimeInstance instance = placementsById[selectedPlacementId];
        if (controls.SelectionText is { } line)
        {
            FurnitureCatalogItem item = instance.CatalogItem;
            string label = !EditorText.IsBlank(item.name) ? item.name : !EditorText.IsBlank(item.furnitureId) ? item.furnitureId : "Furniture";

            line.Value = "Selected: " + label + " | drag to move";
        }

        bool switchable = FurnitureMount.CanMoveToWall(instance.Placement.furnitureId);
        controls.WallMountButton?.Node.SetActive(switchable);
        if (switchable && controls.WallMountButtonText is { } wallLabel)
        {
            // The label names where a press would move the item: one on the wall reads "Floor".
            wallLabel.Value = MountOf(instance) == FurnitureMountKind.Wall ? "Floor" : "Wall";
        }
    }

    /// <summary>The undo button can be used exactly when there is something to undo, and fades when not.</summary>
    private void UpdateUndoButton()
    {
        bool canUndo = document.UndoEntries.Count > 0;
        if (controls.UndoButton is { } button)
        {
            button.Interactable = canUndo;
        }

        if (controls.UndoButtonImage is { } image)
        {
            // Replaces only the alpha, keeping the image's colour: 0.92 with entries to undo, 0.45
            // with none.
            image.Color = image.Color.WithAlpha(canUndo ? UndoEnabledAlpha : UndoDisabledAlpha);
        }
    }

    /// <summary>The snap button reads "Snap" while grid snapping is on, "Free" while off.</summary>
    private void UpdateGridSnapUi()
    {
        if (controls.GridSnapButtonText is { } label)
        {
            // Sets the words only; the button's style comes from UpdateChips, so a snap toggle
            // needs both calls.
            label.Value = gridSnappingEnabled ? "Snap" : "Free";
        }
    }
}
