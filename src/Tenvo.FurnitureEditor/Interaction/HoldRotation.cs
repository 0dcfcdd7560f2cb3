namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Turns the selected item while a rotate button is held.</summary>
    private void UpdateContinuousRotation()
    {
    }
}
