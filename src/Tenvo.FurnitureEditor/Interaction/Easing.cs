namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Glides every visible item toward its target pose.</summary>
    private void UpdateEasing()
    {
    }
}
