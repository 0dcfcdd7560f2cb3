using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Hands an "Error" result with the message and the default layout document to the host.</summary>
    private void ReturnError(string message)
    {
        TenvoAndroidBridge.FinishWithResult(services, TenvoFurnitureEditorResultPayload.Error(PropertyIdOrEmpty, message));
    }

    /// <summary>
    /// Ends the session after an unexpected failure. Only the first one reaches the host; the
    /// per-frame step does nothing from then on.
    /// </summary>
    internal void ReturnFatalError(string message, Exception exception)
    {
        if (fatalErrorReported)
        {
            return;
        }

        fatalErrorReported = true;
        services.Log.Exception(exception);
        ReturnError(message + "\n" + exception.GetType().Name + ": " + exception.Message);
    }
}
