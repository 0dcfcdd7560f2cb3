namespace Tenvo.Platform.Ui;

/// <summary>A fade group: the opacity of a node and everything below it, and whether they can be hit or used.</summary>
public sealed class CanvasGroup : Scene.Component
{
    private float alpha = 1f;
    private bool blocksRaycasts = true;
    private bool interactable = true;

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    /// <summary>0 (invisible) to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            float clamped = System.Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (alpha != clamped)
            {
                alpha = clamped;
                this.NotifyLookChanged();
            }
        }
    }

    /// <summary>Off, nothing in the group is hit by the pointer: it passes to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            blocksRaycasts = value;
            this.NotifyLookChanged();
        }
    }

    /// <summary>Off, the buttons and fields in the group cannot be used.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            this.NotifyLookChanged();
        }
    }
}
