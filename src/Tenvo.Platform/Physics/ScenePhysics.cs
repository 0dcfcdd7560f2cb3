using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>A scene's collision queries reached from the scene itself, as <c>scene.Physics</c>.</summary>
public static class ScenePhysics
{
    extension(SceneWorld scene)
    {
        /// <summary>The collision queries against this scene's colliders (<see cref="PhysicsWorld.Of"/>).</summary>
        public PhysicsWorld Physics => PhysicsWorld.Of(scene);
    }
}
