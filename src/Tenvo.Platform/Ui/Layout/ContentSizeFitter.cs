namespace Tenvo.Platform.Ui;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own node to fit its content (its layout's totals or its text) along the axes it fits.</summary>
public sealed class ContentSizeFitter : Scene.Component
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    public FitMode HorizontalFit { get => horizontalFit; set => Set(ref horizontalFit, value); }

    public FitMode VerticalFit { get => verticalFit; set => Set(ref verticalFit, value); }

    internal FitMode FitAlong(int axis) => axis == 0 ? horizontalFit : verticalFit;

    private void Set(ref FitMode field, FitMode value) => this.SetLayoutField(ref field, value);
}
