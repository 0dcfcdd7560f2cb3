using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int MaxUndoEntries = EditorDocument.MaxUndoEntries;

    /// <summary>Every change marks the layout as unsaved.</summary>
    private void MarkDirty()
    {
        document.MarkDirty();
        UpdateChips();
    }

    /// <summary>Adds a change, dropping the oldest beyond 40; does not mark the layout dirty.</summary>
    private void PushUndo(string description, Action? undo)
    {
        if (undo is null)
        {
            return;
        }

        document.PushUndo(description, undo);
        UpdateUndoButton();
    }

    /// <summary>The undo button: puts back the newest change.</summary>
    internal void PerformUndo()
    {
        if (!document.TryTakeNewestUndo(out UndoEntry entry))
        {
            ShowStatus(StatusSeverity.Info, "Nothing to undo.", 1.5f);
            return;
        }

        try
        {
            entry.Undo();
            ShowStatus(StatusSeverity.Info, "Undone: " + entry.Description, 1.8f);
            MarkDirty();
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            ShowStatus(StatusSeverity.Error, "Undo failed.", 2.2f);
        }

        UpdateUndoButton();
    }
}
