namespace Tenvo.Platform.Scene;

/// <summary>
/// A component that takes part in the frame loop: <see cref="Start"/> once at the first frame after
/// it was attached, then <see cref="Update"/> every frame while it is enabled and its node is active.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    internal bool HasStarted { get; set; }

    internal bool RunsThisFrame => Enabled && !IsDestroyed && IsAttached && Node.ActiveInHierarchy;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected override void OnAttached() => Node.World.Register(this);
}
