using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>What pointer gestures do in the editor.</summary>
internal interface IGestureTarget
{
    /// <summary>A catalog item waits to be placed by the next tap.</summary>
    bool CatalogItemArmed { get; }

    bool TopViewEnabled { get; }

    bool IsDragging { get; }

    /// <summary>Shift or Ctrl is held: a press adds to the selection instead of grabbing (unless an item is armed: then it places).</summary>
    bool AddingToSelection { get; }

    /// <summary>A press landed on the scene: the furniture under it is grabbed (and its drag begins), or nothing is.</summary>
    void GrabAt(ScreenPoint position);

    /// <summary>A press that may not grab anything.</summary>
    void GrabNothing();

    void UpdateDrag(ScreenPoint position);

    /// <summary>Ends any drag; a press that moved tells the user the furniture moved.</summary>
    void EndDrag(bool announceMove);

    void Tap(ScreenPoint position);

    /// <summary>A press that grabbed an item ended without moving it.</summary>
    void TapGrabbed();

    /// <summary>A tap with Shift or Ctrl: adds the item under it to the selection or takes it out.</summary>
    void ToggleAt(ScreenPoint position);

    /// <summary>A finger held still on the item it grabbed: that item is added to the selection or taken out, and not dragged.</summary>
    void LongPress();

    /// <summary>A Shift or Ctrl drag in the top view starts: true when it starts on empty floor and draws a selection box.</summary>
    bool BeginBox(ScreenPoint from);

    void UpdateBox(ScreenPoint from, ScreenPoint to);

    /// <summary>The box is let go: the items it touches join the selection.</summary>
    void EndBox(ScreenPoint from, ScreenPoint to);

    void CancelBox();

    void Orbit(ScreenPoint delta);

    void Pan(ScreenPoint delta);

    void Zoom(float delta);
}
