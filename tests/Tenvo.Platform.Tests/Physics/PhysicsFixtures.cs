using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Physics;

internal static class PhysicsFixtures
{
    public static BoxCollider Box(SceneWorld world, Float3 position, Float3 size, string name = "box", int layer = 0)
    {
        SceneNode node = world.CreateNode(name);
        node.LocalPosition = position;
        node.Layer = layer;
        return node.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A square quad in the X/Z plane at height y, front face up (clockwise seen from above).</summary>
    public static Mesh Quad(float size, float y = 0f)
    {
        float h = size / 2f;
        var mesh = new Mesh("quad")
        {
            Vertices = [new(-h, y, -h), new(-h, y, h), new(h, y, h), new(h, y, -h)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A vertical wall quad in the X/Y plane at depth z, front face toward -Z.</summary>
    public static Mesh WallFacingMinusZ(float width, float height, float z)
    {
        float h = width / 2f;
        var mesh = new Mesh("wall")
        {
            Vertices = [new(-h, 0, z), new(-h, height, z), new(h, height, z), new(h, 0, z)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static MeshCollider MeshOn(SceneWorld world, Mesh mesh, string name = "mesh")
    {
        SceneNode node = world.CreateNode(name);
        return node.AddComponent(new MeshCollider(mesh));
    }
}
