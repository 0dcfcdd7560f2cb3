namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Per-frame dispatch of pointer input.</summary>
    private void HandleInput()
    {
    }
}
