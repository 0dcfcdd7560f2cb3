using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>What pointer gestures do in the editor.</summary>
internal interface IGestureTarget
{
    /// <summary>A catalog item waits to be placed by the next tap.</summary>
    bool CatalogItemArmed { get; }

    bool TopViewEnabled { get; }

    bool IsDragging { get; }

    /// <summary>A press landed on the scene: the furniture under it is grabbed (and its drag begins), or nothing is.</summary>
    void GrabAt(ScreenPoint position);

    /// <summary>A press that may not grab anything.</summary>
    void GrabNothing();

    void UpdateDrag(ScreenPoint position);

    /// <summary>Ends any drag; a press that moved tells the user the furniture moved.</summary>
    void EndDrag(bool announceMove);

    void Tap(ScreenPoint position);

    void Orbit(ScreenPoint delta);

    void Pan(ScreenPoint delta);

    void Zoom(float delta);
}
