using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Something an interface node draws: an image or a text. Its colour is multiplied by the tint a
/// button's state gives it and by the opacity of the fade groups above it. A hit target receives
/// pointer events; others are looked through.
/// </summary>
public abstract class Graphic : Component
{
    private Rgba color = Rgba.White;
    private bool raycastTarget = true;

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    public Rgba Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                this.NotifyLookChanged();
            }
        }
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget != value)
            {
                raycastTarget = value;
                // The hit targets are gathered with the drawing: draw again so the change is seen.
                this.NotifyLookChanged();
            }
        }
    }

    /// <summary>The tint of a button's state transition, white when no button drives it.</summary>
    public TintFade Tint { get; } = new();

    public RectTransform RectTransform => Node.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Node.Name}' has no rectangle to draw in.");

    /// <summary>Adds what the graphic draws to the list (canvas units, before the canvas scale).</summary>
    internal abstract void Draw(CanvasDrawing drawing, Rgba multiplier);

    internal Rgba DrawColor(Rgba multiplier, float now) => color * Tint.ValueAt(now) * multiplier;
}

/// <summary>A colour that moves toward its target over a fade time, in unscaled seconds.</summary>
public sealed class TintFade
{
    private Rgba from = Rgba.White;
    private Rgba to = Rgba.White;
    private float startTime;
    private float duration;

    public Rgba Target => to;

    /// <summary>Starts a fade from the colour shown now; a zero duration (or an instant change) jumps.</summary>
    public void FadeTo(Rgba target, float durationSeconds, float now, bool instant)
    {
        if (target == to)
        {
            return;
        }

        from = instant ? target : ValueAt(now);
        to = target;
        startTime = now;
        duration = instant ? 0f : MathF.Max(durationSeconds, 0f);
    }

    public bool IsFading(float now) => duration > 0f && now - startTime < duration;

    public Rgba ValueAt(float now)
    {
        if (duration <= 0f || now - startTime >= duration)
        {
            return to;
        }

        float t = System.Math.Clamp((now - startTime) / duration, 0f, 1f);
        return new Rgba(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }
}
