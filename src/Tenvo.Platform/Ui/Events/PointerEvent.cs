using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>One pointer as the event system sees it: the mouse (-1) or a finger.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }

    /// <summary>Pixels, origin lower-left.</summary>
    public ScreenPoint Position { get; internal set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public ScreenPoint Delta { get; internal set; }

    public ScreenPoint PressPosition { get; internal set; }

    /// <summary>Wheel steps this frame, forward positive.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Pixels per canvas unit of the canvas the pointer is over (or pressed on).</summary>
    public float Scale { get; internal set; } = 1f;

    public bool Dragging { get; internal set; }

    // What the pointer is over, pressed, clicking and dragging.
    internal SceneNode? Hovered;
    internal SceneNode? Pressed;
    internal SceneNode? ClickTarget;
    internal SceneNode? DragTarget;
    internal bool EligibleForClick;
    internal bool IsDown;

    /// <summary>The pointer position in canvas units.</summary>
    public System.Numerics.Vector2 CanvasPosition => new(Position.X / Scale, Position.Y / Scale);
}
