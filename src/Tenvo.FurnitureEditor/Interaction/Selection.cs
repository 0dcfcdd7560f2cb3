using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private readonly SelectionSet selection = new();

    /// <summary>The selected item, when the selection is one live placement.</summary>
    private FurnitureRuntimeInstance? SelectedInstance =>
        selection.Count == 1 ? placementsById.GetValueOrDefault(selection.Primary) : null;

    private bool IsSelected(FurnitureRuntimeInstance instance) => selection.Contains(instance.Placement.placementId);

    /// <summary>Changes the selection to one item; the empty text clears it. A hold rotation in progress ends unrecorded.</summary>
    internal void SelectPlacement(string placementId) => ChangeSelection(() => selection.Pick(EditorText.IsBlank(placementId) ? "" : placementId));

    /// <summary>Adds an item to the selection, or takes it out when it was in.</summary>
    internal void ToggleSelected(string placementId) => ChangeSelection(() => selection.Toggle(placementId));

    /// <summary>Makes the selection exactly these items.</summary>
    internal void SelectPlacements(IEnumerable<string> placementIds) => ChangeSelection(() => selection.Pick(placementIds));

    /// <summary>A press on an item: a member of a group keeps the group, to drag it whole; any other item becomes the selection.</summary>
    private void SelectForPress(FurnitureRuntimeInstance pressed)
    {
        if (selection.IsGroup && IsSelected(pressed))
        {
            // Picked again as it stands, so that a long press on a member toggles against the group itself.
            selection.Pick(selection.Members);
            return;
        }

        SelectPlacement(pressed.Placement.placementId);
    }

    /// <summary>A long press on an item adds it to, or takes it out of, the selection as it was before the press went down.</summary>
    private void ToggleAfterPress(string placementId) => ChangeSelection(() =>
    {
        selection.UndoPick();
        selection.Toggle(placementId);
    });

    private void ChangeSelection(Action change)
    {
        turn.Abandon();
        SetSelectionPlates(false);
        change();
        SetSelectionPlates(true);
        UpdateSelectionUi();
    }

    private void SetSelectionPlates(bool visible)
    {
        foreach (string id in selection.Members)
        {
            SetSelectionVisible(placementsById.GetValueOrDefault(id), visible);
        }
    }

    /// <summary>The live members of a group selection, in the order they were picked; empty unless several are selected.</summary>
    private List<FurnitureRuntimeInstance> SelectedGroup()
    {
        var group = new List<FurnitureRuntimeInstance>(selection.Count);
        if (selection.IsGroup)
        {
            foreach (string id in selection.Members)
            {
                if (placementsById.TryGetValue(id, out FurnitureRuntimeInstance? item))
                {
                    group.Add(item);
                }
            }
        }

        return group;
    }
}
