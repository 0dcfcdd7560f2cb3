namespace Tenvo.Platform.Ui;

/// <summary>Clips what its node's descendants draw, and where they can be hit, to its rectangle.</summary>
public sealed class RectMask : Scene.Component
{
    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();
}
