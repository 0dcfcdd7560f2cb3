using System.Numerics;
using Tenvo.Platform.Math;
using Float3 = Tenvo.Platform.Math.Float3;
using RlColor = Raylib_cs.Color;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Scene values as raylib's OpenGL drawing takes them. The scene's frame is left-handed (+Z
/// forward) and OpenGL's right-handed, so points, directions and matrices go mirrored along Z.
/// </summary>
internal static class GlConversions
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A scene matrix (row vectors, left-handed) as raylib's, mirrored along Z.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 world)
    {
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        transform.M31 = -transform.M31;
        transform.M32 = -transform.M32;
        transform.M33 = -transform.M33;
        transform.M34 = -transform.M34;
        return transform;
    }

    /// <summary>A scene point or direction in OpenGL's frame, mirrored along Z.</summary>
    public static Vector3 ToGl(Float3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>From scene points (row vectors) to the clip space of raylib's view and projection.</summary>
    public static Matrix4x4 SceneToClip(in Matrix4x4 view, in Matrix4x4 projection) => MirrorZ * Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);

    public static RlColor ToColor(Rgba c) => new(
        (byte)System.Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
