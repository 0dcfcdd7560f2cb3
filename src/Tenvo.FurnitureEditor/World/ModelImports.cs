namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Releases every kept model import (teardown), loads in flight too; a failing release does not stop the rest.</summary>
    private void DisposeLoadedModelImports()
    {
        foreach (IDisposable? import in loadedModelImports)
        {
            if (import is null)
            {
                continue;
            }

            try
            {
                import.Dispose();
            }
            catch (Exception e)
            {
                services.Log.Warning("TenvoFurnitureEditor: failed disposing loaded model import.\n" + e);
            }
        }

        loadedModelImports.Clear();
        modelImports.ReleaseAll();
    }
}
