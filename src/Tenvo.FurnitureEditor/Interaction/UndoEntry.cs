namespace Tenvo.FurnitureEditor;

/// <summary>
/// One change the user made: what to call it after "Undone: " and "Redone: ", how to put things
/// back, and how to make the change again once it was put back.
/// </summary>
internal sealed record UndoEntry(string Description, Action Undo, Action Redo);
