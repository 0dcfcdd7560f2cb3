using System.Numerics;

namespace Tenvo.Platform.Physics;

/// <summary>
/// A box after an affine transform: a centre and three half-edge vectors. Boxes under scaled,
/// rotated parents keep their exact shape this way, and a world-space query box can be carried
/// into a mesh's local frame unchanged in kind.
/// </summary>
internal readonly struct Parallelepiped
{
    public Parallelepiped(Vector3 center, Vector3 halfEdge0, Vector3 halfEdge1, Vector3 halfEdge2)
    {
        Center = center;
        E0 = halfEdge0;
        E1 = halfEdge1;
        E2 = halfEdge2;
    }

    public Vector3 Center { get; }

    public Vector3 E0 { get; }

    public Vector3 E1 { get; }

    public Vector3 E2 { get; }

    public static Parallelepiped FromBox(Vector3 center, Vector3 halfExtents, Quaternion orientation) => new(
        center,
        Vector3.Transform(new Vector3(halfExtents.X, 0f, 0f), orientation),
        Vector3.Transform(new Vector3(0f, halfExtents.Y, 0f), orientation),
        Vector3.Transform(new Vector3(0f, 0f, halfExtents.Z), orientation));

    /// <summary>The image of a local box under a matrix (row vectors: p' = p * M).</summary>
    public static Parallelepiped FromLocalBox(Vector3 localCenter, Vector3 localHalfExtents, in Matrix4x4 matrix) => new(
        Vector3.Transform(localCenter, matrix),
        Vector3.TransformNormal(new Vector3(localHalfExtents.X, 0f, 0f), matrix),
        Vector3.TransformNormal(new Vector3(0f, localHalfExtents.Y, 0f), matrix),
        Vector3.TransformNormal(new Vector3(0f, 0f, localHalfExtents.Z), matrix));

    public Parallelepiped Transformed(in Matrix4x4 matrix) => new(
        Vector3.Transform(Center, matrix),
        Vector3.TransformNormal(E0, matrix),
        Vector3.TransformNormal(E1, matrix),
        Vector3.TransformNormal(E2, matrix));

    /// <summary>Half the length of its shadow on an axis (in units of the axis length).</summary>
    public float Radius(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(E0, axis)) + MathF.Abs(Vector3.Dot(E1, axis)) + MathF.Abs(Vector3.Dot(E2, axis));

    /// <summary>Half size of its axis-aligned bounding box.</summary>
    public Vector3 AabbHalfSize => Vector3.Abs(E0) + Vector3.Abs(E1) + Vector3.Abs(E2);
}
