using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float SessionEndingFailureSeconds = 3.5f;

    /// <summary>The Save button: hands the layout back with the status "Saved".</summary>
    public void SaveAndClose()
    {
        try
        {
            PropertyLayoutDocument layout = document.PrepareForSave(activeFloorId);
            var result = new TenvoFurnitureEditorResultPayload
            {
                propertyId = PropertyIdOrEmpty,
                status = TenvoFurnitureEditorResultPayload.StatusSaved,
                layout = layout,
                message = "Saved furniture layout.",
            };
            TenvoAndroidBridge.FinishWithResult(services, SessionJson.WriteResult(result));
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            ShowStatus(StatusSeverity.Error, "Save failed — please try again.", SessionEndingFailureSeconds);
        }
    }

    /// <summary>The Close button: cancels at once, or asks first when there are unsaved edits.</summary>
    public void CancelAndClose()
    {
        try
        {
            if (document.HasUnsavedChanges)
            {
                ShowConfirm(
                    "Discard changes?",
                    "You have unsaved edits to this layout. Closing now will lose them.",
                    "Discard",
                    ButtonStyle.Danger,
                    DiscardAndClose);
                return;
            }

            TenvoAndroidBridge.FinishCancelled(services, PropertyIdOrEmpty);
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            ShowStatus(StatusSeverity.Error, "Could not close — please try again.", SessionEndingFailureSeconds);
        }
    }

    private void DiscardAndClose()
    {
        try
        {
            TenvoAndroidBridge.FinishCancelled(services, PropertyIdOrEmpty);
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
        }
    }
}
