namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// The undo and redo steps of one floor, and where its history stood when the layout was last
/// saved (or opened). Every state the history passes through gets its own number, so a state
/// left by a new edit or dropped by the cap is never mistaken for the saved one.
/// </summary>
internal sealed class EditHistory
{
    private readonly int maxEntries;
    private readonly List<Step> undo = [];
    private readonly List<Step> redo = [];
    private long lastState;
    private long state;
    private long savedState;

    public EditHistory(int maxEntries)
    {
        this.maxEntries = maxEntries;
    }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<UndoEntry> UndoEntries => undo.ConvertAll(step => step.Entry);

    /// <summary>Next to redo last.</summary>
    public IReadOnlyList<UndoEntry> RedoEntries => redo.ConvertAll(step => step.Entry);

    public int UndoCount => undo.Count;

    public int RedoCount => redo.Count;

    /// <summary>The floor stands as it was saved or opened.</summary>
    public bool AtSavedState => state == savedState;

    /// <summary>A new change: the redo steps end, and the oldest step beyond the cap is dropped.</summary>
    public void Push(UndoEntry entry)
    {
        redo.Clear();
        long after = ++lastState;
        undo.Add(new Step(entry, state, after));
        state = after;
        if (undo.Count > maxEntries)
        {
            undo.RemoveRange(0, undo.Count - maxEntries);
        }
    }

    /// <summary>The change an undo takes back; none when there is none.</summary>
    public UndoEntry? NextUndo => undo.Count > 0 ? undo[^1].Entry : null;

    /// <summary>The change a redo makes again; none when there is none.</summary>
    public UndoEntry? NextRedo => redo.Count > 0 ? redo[^1].Entry : null;

    /// <summary>The newest change was taken back: it goes over to the redo steps, and the floor stands where it stood before it.</summary>
    public void Undone()
    {
        Step step = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        redo.Add(step);
        state = step.Before;
    }

    /// <summary>The newest undone change was made again: it goes back to the undo steps.</summary>
    public void Redone()
    {
        Step step = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add(step);
        state = step.After;
    }

    /// <summary>
    /// An undo that failed: its step is forgotten, and with it the redo steps, which no longer
    /// follow from where the floor stands. The state keeps its number, so the unsaved marker holds.
    /// </summary>
    public void DropNextUndo()
    {
        undo.RemoveAt(undo.Count - 1);
        redo.Clear();
    }

    /// <summary>A redo that failed: it and the redo steps after it are forgotten.</summary>
    public void DropRedo() => redo.Clear();

    public void MarkSaved() => savedState = state;

    private readonly record struct Step(UndoEntry Entry, long Before, long After);
}
