using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private string selectedPlacementId = "";

    /// <summary>The selected item, when the selection names a live placement.</summary>
    private FurnitureRuntimeInstance? SelectedInstance =>
        EditorText.IsBlank(selectedPlacementId) ? null : placementsById.GetValueOrDefault(selectedPlacementId);

    /// <summary>Changes the selection; the empty text clears it. A hold rotation in progress ends unrecorded.</summary>
    internal void SelectPlacement(string placementId)
    {
        turn.Abandon();
        SetSelectionVisible(SelectedInstance, false);
        selectedPlacementId = placementId;
        SetSelectionVisible(SelectedInstance, true);
        UpdateSelectionUi();
    }
}
