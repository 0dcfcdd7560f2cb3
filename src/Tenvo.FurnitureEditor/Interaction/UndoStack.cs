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
    internal void PerformUndo() => StepThroughHistory(redo: false);

    /// <summary>The redo button, Ctrl+Shift+Z and Ctrl+Y: makes the newest undone change again.</summary>
    internal void PerformRedo() => StepThroughHistory(redo: true);

    /// <summary>One step back or forward; a step that fails is forgotten, with the steps it leads to.</summary>
    private void StepThroughHistory(bool redo)
    {
        EditHistory history = History;
        if ((redo ? history.NextRedo : history.NextUndo) is not { } entry)
        {
            ShowStatus(StatusSeverity.Info, redo ? "Nothing to redo." : "Nothing to undo.", 1.5f);
            return;
        }

        try
        {
            if (redo)
            {
                entry.Redo();
                history.Redone();
            }
            else
            {
                entry.Undo();
                history.Undone();
            }

            ShowStatus(StatusSeverity.Info, (redo ? "Redone: " : "Undone: ") + entry.Description, 1.8f);
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            if (redo)
            {
                history.DropRedo();
            }
            else
            {
                history.DropNextUndo();
            }

            ShowStatus(StatusSeverity.Error, redo ? "Redo failed." : "Undo failed.", 2.2f);
        }

        UpdateUndoButton();
        UpdateChips();
    }
}
