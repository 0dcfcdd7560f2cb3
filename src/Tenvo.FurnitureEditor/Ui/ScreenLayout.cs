namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Builds the editor's interface.</summary>
    private void BuildUi()
    {
    }
}
