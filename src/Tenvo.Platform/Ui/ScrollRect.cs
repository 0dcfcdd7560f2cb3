using System.Numerics;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Ui;

public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content never leaves the viewport's edges (no over-scroll).</summary>
    Clamped = 1,
}

/// <summary>
/// A scroll view: its content moves inside a viewport when dragged or scrolled with the wheel,
/// along the axes allowed, and keeps coasting after a drag when inertia is on. Content smaller
/// than the viewport stays at its pivot's side.
/// </summary>
public sealed class ScrollRect(IClock clock) : Scene.Behaviour,
    IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one wheel step moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    private RectTransform? ViewRect => Viewport ?? Node.GetComponent<RectTransform>();

    public void OnInitializePotentialDrag(PointerEvent pointer) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent pointer)
    {
        if (Content is null)
        {
            return;
        }

        pointerStart = pointer.CanvasPosition;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!dragging || Content is null)
        {
            return;
        }

        Vector2 position = contentStart + (pointer.CanvasPosition - pointerStart);
        MoveContentTo(position);
    }

    public void OnEndDrag(PointerEvent pointer) => dragging = false;

    public void OnScroll(PointerEvent pointer)
    {
        if (Content is null)
        {
            return;
        }

        // A backward step (the wheel turned down) goes on: down a list, or to the right along a
        // row that scrolls sideways only, as reading on goes; a forward step goes back.
        Vector2 delta = Horizontal && !Vertical ? new Vector2(pointer.ScrollDelta, 0f) : new Vector2(0f, -pointer.ScrollDelta);

        MoveContentTo(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    protected internal override void Update()
    {
        if (Content is null)
        {
            return;
        }

        float dt = clock.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = Content.AnchoredPosition;
            if (Inertia && dt > 0f)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                velocity = new Vector2(MathF.Abs(velocity.X) < 1f ? 0f : velocity.X, MathF.Abs(velocity.Y) < 1f ? 0f : velocity.Y);
                position += velocity * dt;
            }
            else
            {
                velocity = Vector2.Zero;
            }

            MoveContentTo(position);
        }

        if (dragging && Inertia && dt > 0f)
        {
            Vector2 newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }

        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>Moves the content along the allowed axes, kept inside the viewport when clamped.</summary>
    private void MoveContentTo(Vector2 position)
    {
        RectTransform content = Content!;
        Vector2 current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - current);
        }

        content.AnchoredPosition = position;
    }

    /// <summary>How far the content, moved by delta, must move back to stay inside the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null || ViewRect is not { } view)
        {
            return Vector2.Zero;
        }

        UiRect viewRect = view.Rect;
        UiRect content = Content.Rect;
        delta += Content.MovedSinceLayout;
        return new Vector2(
            Horizontal ? AxisOffset(content.XMin + delta.X, content.XMax + delta.X, viewRect.XMin, viewRect.XMax, Content.Pivot.X) : 0f,
            Vertical ? AxisOffset(content.YMin + delta.Y, content.YMax + delta.Y, viewRect.YMin, viewRect.YMax, Content.Pivot.Y) : 0f);
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
    {
        float excess = (viewMax - viewMin) - (max - min);
        if (excess > 0f)
        {
            // Content smaller than the view fills it around its pivot.
            min -= excess * pivot;
            max += excess * (1f - pivot);
        }

        float minOffset = viewMin - min;
        float maxOffset = viewMax - max;
        if (minOffset < -0.001f)
        {
            return minOffset;
        }

        return maxOffset > 0.001f ? maxOffset : 0f;
    }
}
