using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int MaxUndoEntries = EditorDocument.MaxUndoEntries;

    /// <summary>The undo and redo steps of the floor being edited.</summary>
    private EditHistory History => document.HistoryOf(activeFloorId);

    /// <summary>
    /// Records one change on the floor being edited; the redo steps end. The unsaved marker
    /// follows from where the history now stands.
    /// </summary>
    private void RecordChange(string description, Action undo, Action redo)
    {
        History.Push(new UndoEntry(description, undo, redo));
        UpdateUndoButton();
        UpdateChips();
    }

    /// <summary>The undo button and Ctrl+Z: puts back the newest change.</summary>
    internal void PerformUndo()
    {
        EditHistory history = History;
        if (history.NextUndo is not { } entry)
        {
            ShowStatus(StatusSeverity.Info, "Nothing to undo.", 1.5f);
            return;
        }

        try
        {
            entry.Undo();
            history.Undone();
            ShowStatus(StatusSeverity.Info, "Undone: " + entry.Description, 1.8f);
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            history.DropNextUndo();
            ShowStatus(StatusSeverity.Error, "Undo failed.", 2.2f);
        }

        UpdateUndoButton();
        UpdateChips();
    }

    /// <summary>The redo button, Ctrl+Shift+Z and Ctrl+Y: makes the newest undone change again.</summary>
    internal void PerformRedo()
    {
        EditHistory history = History;
        if (history.NextRedo is not { } entry)
        {
            ShowStatus(StatusSeverity.Info, "Nothing to redo.", 1.5f);
            return;
        }

        try
        {
            entry.Redo();
            history.Redone();
            ShowStatus(StatusSeverity.Info, "Redone: " + entry.Description, 1.8f);
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            history.DropRedo();
            ShowStatus(StatusSeverity.Error, "Redo failed.", 2.2f);
        }

        UpdateUndoButton();
        UpdateChips();
    }
}
