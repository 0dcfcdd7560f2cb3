using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float SessionEndingFailureSeconds = 3.5f;

    /// <summary>
    /// Save, by its button, Ctrl+S or a script: hands the layout back with the status "Saved" and
    /// answers true. Nothing saves while a dialog is open (a dialog's own button that saves closes
    /// the dialog before it runs its action).
    /// </summary>
    public bool SaveAndClose()
    {
        if (DialogOpen)
        {
            services.Log.Warning("TenvoFurnitureEditor: cannot save while a dialog is open.");
            return false;
        }

        try
        {
            PropertyLayoutDocument layout = document.PrepareForSave(activeFloorId);
            UpdateChips();
            WritePlanImage();
            TenvoAndroidBridge.FinishWithResult(services, TenvoFurnitureEditorResultPayload.Saved(PropertyIdOrEmpty, layout));
            return true;
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            ShowStatus(StatusSeverity.Error, "Save failed — please try again.", SessionEndingFailureSeconds);
            return false;
        }
    }

    /// <summary>
    /// The Close button: cancels at once, or asks first when there are unsaved edits, offering to
    /// save them (the dialog's Save runs the top bar's save, its failures included).
    /// </summary>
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
                    DiscardAndClose,
                    onSave: () => SaveAndClose());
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

    /// <summary>
    /// Closes as a user who answers Discard: a dialog still open is cancelled first, never
    /// answered, and the unsaved edits are dropped.
    /// </summary>
    internal void CloseDiscardingEdits()
    {
        HideConfirm();
        DiscardAndClose();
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
