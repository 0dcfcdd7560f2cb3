namespace Tenvo.Platform.Physics;

public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousSpeculative = 2,
}

/// <summary>
/// A physics body on a node. The platform runs no simulation, so bodies are kinematic in effect:
/// they follow their nodes, and their colliders serve the queries.
/// </summary>
public sealed class Rigidbody : Scene.Component
{
    public bool IsKinematic { get; set; } = true;

    public bool UseGravity { get; set; }

    public bool FreezeRotationX { get; set; }

    public bool FreezeRotationZ { get; set; }

    public CollisionDetectionMode CollisionDetection { get; set; } = CollisionDetectionMode.Discrete;
}
