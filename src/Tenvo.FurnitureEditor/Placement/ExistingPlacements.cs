namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Builds a runtime item for every placement of the received layout.</summary>
    private void BuildExistingPlacements()
    {
    }
}
