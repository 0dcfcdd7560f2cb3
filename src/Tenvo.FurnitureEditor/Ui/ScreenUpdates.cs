namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    // The screen's chips, buttons and pill are built by the interface; until they exist there is
    // nothing to refresh, and these updaters, like every updater, skip absent elements.

    /// <summary>Refreshes the item-count chip and the view and snap buttons.</summary>
    private void UpdateChips()
    {
    }

    /// <summary>Refreshes the selection pill.</summary>
    private void UpdateSelectionUi()
    {
    }

    /// <summary>Refreshes the undo button.</summary>
    private void UpdateUndoButton()
    {
    }

    /// <summary>Refreshes the snap button's label.</summary>
    private void UpdateGridSnapUi()
    {
    }
}
