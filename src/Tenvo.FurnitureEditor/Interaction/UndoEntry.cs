namespace Tenvo.FurnitureEditor;

/// <summary>One change the user made: what to call it after "Undone: ", and how to put things back.</summary>
internal sealed record UndoEntry(string Description, Action Undo);
