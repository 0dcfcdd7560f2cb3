namespace Tenvo.Platform.Physics;

/// <summary>
/// A physics body on a node. The platform runs no simulation, so bodies are kinematic in effect:
/// they follow their nodes, and their colliders serve the queries.
/// </summary>
public sealed class Rigidbody : Scene.Component
{
}
