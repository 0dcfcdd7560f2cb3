using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Something the pointer uses: it knows whether the pointer is over it and pressing it, and tints
/// its target graphic for its state (disabled, pressed, selected, highlighted, normal).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPressInterruptedHandler
{
    private readonly IClock clock;
    private bool interactable = true;
    private ColorBlock colors = ColorBlock.Default;
    private Transition transition = Transition.ColorTint;
    private SelectionState shownState = (SelectionState)(-1);
    private bool wasFading;

    private protected Selectable(IClock clock)
    {
        this.clock = clock;
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshState(instant: false);
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            shownState = (SelectionState)(-1);
            RefreshState(instant: false);
        }
    }

    public Transition Transition
    {
        get => transition;
        set
        {
            transition = value;
            shownState = (SelectionState)(-1);
            RefreshState(instant: true);
        }
    }

    /// <summary>The graphic the state tints; usually the background image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Whether it is usable: interactable, and every fade group above it lets it be used.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (SceneNode? n = Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown && IsPointerInside)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether it holds the keyboard focus (only input fields do).</summary>
    private protected virtual bool HasSelection => false;

    protected float Now => clock.UnscaledTime;

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        IsPointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        IsPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        IsPointerInside = false;
        RefreshState(instant: false);
    }

    public void OnPressInterrupted()
    {
        IsPointerDown = false;
        RefreshState(instant: false);
    }

    protected internal override void Start() => RefreshState(instant: true);

    protected internal override void Update()
    {
        // Fade groups change without telling their buttons; a fading tint redraws every frame, and
        // once more the frame it ends, or the last colour drawn would be one short of the target.
        RefreshState(instant: false);
        bool fading = TargetGraphic?.Tint.IsFading(Now) == true;
        if (fading || wasFading)
        {
            this.NotifyLookChanged();
        }

        wasFading = fading;
    }

    private protected void RefreshState(bool instant)
    {
        if (!IsAttached)
        {
            return;
        }

        SelectionState state = CurrentState;
        if (state == shownState)
        {
            return;
        }

        shownState = state;
        if (TargetGraphic is not { } target)
        {
            return;
        }

        Rgba tint = transition == Transition.ColorTint ? TintOf(state) : Rgba.White;
        target.Tint.FadeTo(tint, colors.FadeDuration, Now, instant || transition != Transition.ColorTint);
        // A fade shorter than a frame still ends with a redraw in the next update.
        wasFading |= target.Tint.IsFading(Now);
        this.NotifyLookChanged();
    }

    private Rgba TintOf(SelectionState state)
    {
        Rgba c = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        float m = colors.ColorMultiplier;
        return new Rgba(c.R * m, c.G * m, c.B * m, c.A * m);
    }
}
