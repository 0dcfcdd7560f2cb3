namespace Tenvo.Platform.Ui;

/// <summary>Layout hints set by hand; -1 leaves a value to the node's other hints. Ignored nodes are left out of their parent's layout.</summary>
public sealed class LayoutElement : Scene.Component, ILayoutElement
{
    private float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    private bool ignoreLayout;

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    public int LayoutPriority => 1;

    public bool IgnoreLayout { get => ignoreLayout; set => this.SetLayoutField(ref ignoreLayout, value); }

    public float MinWidth { get => minWidth; set => this.SetLayoutField(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => this.SetLayoutField(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => this.SetLayoutField(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => this.SetLayoutField(ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => this.SetLayoutField(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => this.SetLayoutField(ref flexibleHeight, value); }
}
