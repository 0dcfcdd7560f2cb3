using System.Globalization;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>Which pointer a press comes from.</summary>
internal enum PointerKind
{
    Mouse = 0,
    Finger = 1,
}

/// <summary>
/// The press of the primary pointer (the left mouse button or one finger), from down to up, fed
/// by the mouse and the touch input alike. The tap slop tells a tap from a drag, an orbit or a
/// pan; a press that begins over the interface does nothing in the scene; two fingers pan and
/// pinch, the wheel zooms. With Shift or Ctrl held a press adds to the selection: a tap toggles
/// an item, a drag from empty floor in the top view draws a box. A finger held still on an item
/// toggles it instead of dragging it. What each gesture does is the target's.
/// </summary>
internal sealed class PointerGesture
{
    public const float TapSlopDp = 8f;
    public const float PlacementArmedSlopMultiplier = 2.5f;
    public const float LongPressSeconds = 0.5f;

    private const float PinchZoomPerPixel = -0.01f;
    private const float WheelDeadZone = 0.01f;
    private const float WheelZoomPerStep = -0.5f;

    private readonly IGestureTarget target;
    private readonly IScreen screen;
    private readonly ILog log;
    private readonly IClock clock;
    private ScreenPoint start;
    private PointerKind kind;
    private float pressedAt;

    // A press with Shift or Ctrl held: it never grabs, it adds to the selection.
    private bool adding;
    private bool boxing;
    private bool longPressed;

    // Once the press has left the slop (or a second finger came) it stays moved until it ends.
    private bool moved;
    private bool startedOverUi;
    private float cachedBaseTapSlopPixels = -1f;

    public PointerGesture(IGestureTarget target, IScreen screen, ILog log, IClock clock)
    {
        this.target = target;
        this.screen = screen;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>How far a press may move and still be a tap: 8 points (at least 8 pixels), 2.5 times that while an item is armed.</summary>
    public float TapSlopPixels
    {
        get
        {
            if (cachedBaseTapSlopPixels < 0f)
            {
                float dpi = screen.Dpi;
                float slop = dpi > 1f ? TapSlopDp * ScreenDensity.PixelsPerPoint(dpi) : TapSlopDp;
                cachedBaseTapSlopPixels = MathF.Max(slop, TapSlopDp);
            }

            return target.CatalogItemArmed ? cachedBaseTapSlopPixels * PlacementArmedSlopMultiplier : cachedBaseTapSlopPixels;
        }
    }

    /// <summary>A press began. Over the interface it ends any drag; otherwise it grabs the furniture under it unless an item is armed.</summary>
    public void Press(ScreenPoint position, bool overUi, PointerKind pointer)
    {
        start = position;
        kind = pointer;
        pressedAt = clock.UnscaledTime;
        moved = false;
        startedOverUi = overUi;
        adding = !overUi && !target.CatalogItemArmed && target.AddingToSelection;
        if (overUi)
        {
            target.EndDrag(announceMove: false);
        }
        else if (target.CatalogItemArmed || adding)
        {
            target.GrabNothing();
        }
        else
        {
            target.GrabAt(position);
        }
    }

    /// <summary>
    /// The press is held at a position this frame. Once it has left the slop it drags what it
    /// grabbed, or pans (top view) or orbits by the movement given for each. Over the interface a
    /// finger keeps dragging and the mouse pauses.
    /// </summary>
    public void Hold(ScreenPoint position, bool overUi, ScreenPoint orbitDelta, ScreenPoint panDelta)
    {
        bool shielded = overUi && (kind == PointerKind.Mouse || !target.IsDragging);
        if (startedOverUi || shielded)
        {
            return;
        }

        if (!LeftSlop(position))
        {
            if (kind == PointerKind.Finger && !longPressed && target.IsDragging && clock.UnscaledTime - pressedAt >= LongPressSeconds)
            {
                longPressed = true;
                target.LongPress();
            }

            return;
        }

        if (longPressed)
        {
            return;
        }

        if (adding && (boxing || (target.TopViewEnabled && target.BeginBox(start))))
        {
            boxing = true;
            target.UpdateBox(start, position);
        }
        else if (target.IsDragging)
        {
            target.UpdateDrag(position);
        }
        else if (target.TopViewEnabled)
        {
            target.Pan(panDelta);
        }
        else
        {
            target.Orbit(orbitDelta);
        }
    }

    /// <summary>The press ended: the end of a drag, a tap (never moved, not over the interface), or nothing.</summary>
    public void Release(ScreenPoint position, bool overUi)
    {
        if (startedOverUi)
        {
            target.EndDrag(announceMove: false);
        }
        else if (boxing)
        {
            target.EndBox(start, position);
        }
        else if (target.IsDragging)
        {
            if (!moved && !overUi)
            {
                target.TapGrabbed();
            }

            target.EndDrag(announceMove: moved);
        }
        else if (!overUi && !moved && !longPressed)
        {
            if (kind == PointerKind.Finger)
            {
                LogDriftedTap(position);
            }

            if (adding)
            {
                target.ToggleAt(position);
            }
            else
            {
                target.Tap(position);
            }
        }

        Reset();
    }

    /// <summary>The platform took the press away.</summary>
    public void Cancel()
    {
        CancelBox();
        target.EndDrag(announceMove: false);
        Reset();
    }

    /// <summary>Two fingers this frame: no tap any more, no drag; unless one is over the interface, their midpoint pans and their spread zooms.</summary>
    public void TwoFingers(Touch first, Touch second, bool overUi)
    {
        moved = true;
        CancelBox();
        target.EndDrag(announceMove: false);
        if (overUi)
        {
            return;
        }

        ScreenPoint firstBefore = first.Position - first.DeltaPosition, secondBefore = second.Position - second.DeltaPosition;
        ScreenPoint middle = (first.Position + second.Position) * 0.5f;
        ScreenPoint middleBefore = (firstBefore + secondBefore) * 0.5f;
        target.Pan(middle - middleBefore);
        float spread = (first.Position - second.Position).Magnitude - (firstBefore - secondBefore).Magnitude;
        target.Zoom(spread * PinchZoomPerPixel);
    }

    /// <summary>The wheel turned by some steps, forward positive: zooms in.</summary>
    public void Wheel(float steps)
    {
        if (MathF.Abs(steps) > WheelDeadZone)
        {
            target.Zoom(steps * WheelZoomPerStep);
        }
    }

    private bool LeftSlop(ScreenPoint position)
    {
        if (!moved && (position - start).SqrMagnitude >= TapSlopPixels * TapSlopPixels)
        {
            moved = true;
        }

        return moved;
    }

    private void Reset()
    {
        moved = false;
        startedOverUi = false;
        adding = false;
        boxing = false;
        longPressed = false;
    }

    private void CancelBox()
    {
        if (boxing)
        {
            boxing = false;
            target.CancelBox();
        }
    }

    /// <summary>A finger that drifted beyond the base slop (possible while an item is armed) still tapped; the log says so.</summary>
    private void LogDriftedTap(ScreenPoint releasePoint)
    {
        float drift = (releasePoint - start).Magnitude;
        if (cachedBaseTapSlopPixels > 0f && drift > cachedBaseTapSlopPixels)
        {
            log.Info("TenvoFurnitureEditor: recovered a drifted tap "
                + string.Format(CultureInfo.InvariantCulture, "drift={0:F1}px base={1:F1}px ", drift, cachedBaseTapSlopPixels)
                + string.Format(CultureInfo.InvariantCulture, "armed={0}", target.CatalogItemArmed ? "True" : "False"));
        }
    }
}
