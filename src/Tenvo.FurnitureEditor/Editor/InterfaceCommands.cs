/*
 * Maps command names to the controller methods that carry them out. ScriptPlayback passes in the
 * frame's commands as the frame starts, before it decides whether to hold the script. A case whose
 * guard fails, for a missing argument, an unknown id or a closed dialog, falls through to the
 * default, which logs a warning and answers false instead of throwing, so the script plays on.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Input;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Runs what one of the editor's interface controls does, by name: how scripted sessions press
    /// buttons and tap catalog tiles. Answers false for a command it does not know or cannot run.
    /// </summary>
    public bool RunInterfaceCommand(InputCommand command)
    {
        // A script's first frame comes before the start step: there is no layout to save and no screen to press yet.
        if (!IsEditing)
        {
            services.Log.Warning("TenvoFurnitureEditor: cannot run interface command '" + command.Name + "' while the editor is not open.");
            return false;
        }

        IReadOnlyDictionary<string, string> args = command.Arguments;
        switch (command.Name)
        {
            // The guard both checks the id and fetches the item, so ArmCatalogItem gets only items
            // that are in the document's catalog.
            case "armCatalogItem" when args.TryGetValue("id", out string? id) && document.Catalog.TryGetValue(id, out FurnitureCatalogItem? item):
                ArmCatalogItem(item);
                return true;
            // Press and release happen in one call, so no Update comes between them to turn the
            // item further, as it can after "rotatePress".
            case "rotate" when TryDirection(args, out int direction):
                BeginRotateHold(direction);
                EndRotateHold();
                return true;
            // The hold outlives this call and lasts over later frames until something ends it,
            // such as "rotateRelease".
            case "rotatePress" when TryDirection(args, out int direction):
                BeginRotateHold(direction);
                return true;
            case "rotateRelease":
                EndRotateHold();
                return true;
            case "duplicate":
                DuplicateSelected();
                return true;
            case "delete":
                RequestDeleteSelected();
                return true;
            case "undo":
                PerformUndo();
                return true;
            case "redo":
                PerformRedo();
                return true;
            case "toggleGridSnap":
                ToggleGridSnapping();
                return true;
            case "toggleTopView":
                ToggleTopView();
                return true;
            case "resetCamera":
                ResetCameraFromButton();
                return true;
            case "toggleWallMount":
                ToggleSelectedWallMount();
                return true;
            case "setFloor" when args.TryGetValue("id", out string? floorId) && floorsById.ContainsKey(floorId):
                SetActiveFloor(floorId);
                return true;
            // Passes on the answer of SaveAndClose, where the other commands answer true once
            // their method has been called.
            case "save":
                return SaveAndClose();
            case "close":
                CancelAndClose();
                return true;
            // AcceptConfirm does nothing when there is no screen, so the guard is what lets a
            // mistimed command show up as a warning.
            case "confirm" when DialogOpen:
                AcceptConfirm();
                return true;
            case "dialogSave" when DialogOffersSave:
                SaveFromConfirm();
                return true;
            case "cancel" when DialogOpen:
                HideConfirm();
                return true;
            case "dismissGestureHint" when screen?.GestureGuide.IsOpen == true:
                HideGestureHint();
                return true;
            default:
                services.Log.Warning("TenvoFurnitureEditor: cannot run interface command '" + command.Name + "'.");
                return false;
        }
    }

    /// <summary>
    /// Accepts exactly -1 and 1, so "-1" and "+1" pass while "0", "2" and "left" do not. After a
    /// false answer direction may hold a refused number such as 2, so callers must test the answer
    /// first.
    /// </summary>
    private static bool TryDirection(IReadOnlyDictionary<string, string> args, out int direction)
    {
        // An out parameter needs a value on each path, and without a "direction" argument the &&
        // below skips TryParse.
        direction = 0;
        return args.TryGetValue("direction", out string? text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out direction)
            && direction is -1 or 1;
    }
}
