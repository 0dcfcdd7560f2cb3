namespace Tenvo.Platform.Scene;

/// <summary>Something attached to a scene node. A component lives as long as its node.</summary>
public abstract class Component
{
    private SceneNode? node;

    /// <summary>The node carrying this component; set when it is attached.</summary>
    public SceneNode Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public bool IsAttached => node is not null;

    public bool IsDestroyed { get; private set; }

    internal void AttachTo(SceneNode owner)
    {
        if (node is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{node.Name}'.");
        }

        node = owner;
        OnAttached();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Runs right after the component was attached to its node.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>Runs once when the component or its node is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }
}
