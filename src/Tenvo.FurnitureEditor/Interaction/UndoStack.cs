namespace Tenvo.FurnitureEditor;

/// <summary>One change the user made: what to call it after "Undone: ", and how to put things back.</summary>
internal sealed record UndoEntry(string Description, Action Undo);

public sealed partial class TenvoFurnitureEditorController
{
    public const int MaxUndoEntries = 40;

    private readonly List<UndoEntry> undoStack = [];

    /// <summary>Every change marks the layout as unsaved.</summary>
    private void MarkDirty()
    {
        hasUnsavedChanges = true;
        UpdateChips();
    }

    /// <summary>Adds a change, dropping the oldest beyond 40; does not mark the layout dirty.</summary>
    private void PushUndo(string description, Action? undo)
    {
        if (undo is null)
        {
            return;
        }

        undoStack.Add(new UndoEntry(description, undo));
        if (undoStack.Count > MaxUndoEntries)
        {
            undoStack.RemoveRange(0, undoStack.Count - MaxUndoEntries);
        }

        UpdateUndoButton();
    }

    /// <summary>The undo button: puts back the newest change.</summary>
    internal void PerformUndo()
    {
        if (undoStack.Count == 0)
        {
            ShowStatus(StatusSeverity.Info, "Nothing to undo.", 1.5f);
            return;
        }

        UndoEntry entry = undoStack[^1];
        undoStack.RemoveAt(undoStack.Count - 1);
        try
        {
            entry.Undo();
            ShowStatus(StatusSeverity.Info, "Undone: " + entry.Description, 1.8f);
            hasUnsavedChanges = true;
            UpdateChips();
        }
        catch (Exception e)
        {
            services.Log.Exception(e);
            ShowStatus(StatusSeverity.Error, "Undo failed.", 2.2f);
        }

        UpdateUndoButton();
    }
}
