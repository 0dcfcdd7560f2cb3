/*
 * Gives the engine's positions and directions one value type, with component-wise arithmetic built
 * on plain floats. Each operator returns a new vector, while the public fields stay writable in
 * place. Length flows from SqrMagnitude through Magnitude into Normalized and Distance. Implicit
 * conversions to and from System.Numerics.Vector3 let Rotation and the colliders pass these values
 * straight to the library's transforms.
 */
using System.Globalization;
using System.Numerics;

namespace Tenvo.Platform.Math;

/// <summary>A 3D vector in metres (positions) or a direction. Y is up, Z is forward, X is right.</summary>
public struct Float3 : IEquatable<Float3>
{
    public float X;
    public float Y;
    public float Z;

    public Float3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Float3 Zero => default;
    public static Float3 One => new(1f, 1f, 1f);
    public static Float3 Up => new(0f, 1f, 0f);
    public static Float3 Down => new(0f, -1f, 0f);
    public static Float3 Forward => new(0f, 0f, 1f);
    public static Float3 Right => new(1f, 0f, 0f);

    /// <summary>Whether no component is infinite or NaN.</summary>
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    /// <summary>
    /// Avoids the square root, which is enough for comparing lengths. A component beyond about
    /// 1.8e19 overflows the square to infinity.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>Unit vector in the same direction; the zero vector when the length is 1e-5 or less.</summary>
    public readonly Float3 Normalized
    {
        get
        {
            float length = Magnitude;
            // A NaN length fails this comparison too, so it also gives Zero. Rotation.LookRotation
            // compares against exactly that Zero to detect a missing direction.
            return length > 1e-5f ? this / length : Zero;
        }
    }

    public static float Dot(Float3 a, Float3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// The order of the operands sets the sign: Cross(Up, Forward) is Right, Cross(Forward, Up) is
    /// -Right.
    /// </summary>
    public static Float3 Cross(Float3 a, Float3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static float Distance(Float3 a, Float3 b) => (a - b).Magnitude;

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate: from 2 to 4, t = 1.5 gives 5.
    /// </summary>
    public static Float3 Lerp(Float3 a, Float3 b, float t) => a + (b - a) * t;

    public static Float3 Min(Float3 a, Float3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    public static Float3 Max(Float3 a, Float3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    public static Float3 Scale(Float3 a, Float3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Float3 operator +(Float3 a, Float3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Float3 operator -(Float3 a, Float3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Float3 operator -(Float3 a) => new(-a.X, -a.Y, -a.Z);
    public static Float3 operator *(Float3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Float3 operator *(float s, Float3 a) => new(a.X * s, a.Y * s, a.Z * s);
    /// <summary>
    /// Dividing by zero does not throw; components become infinite or NaN.
    /// </summary>
    public static Float3 operator /(Float3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    public static bool operator ==(Float3 a, Float3 b) => a.Equals(b);
    public static bool operator !=(Float3 a, Float3 b) => !a.Equals(b);

    public static implicit operator Vector3(Float3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Float3(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Exact comparison without tolerance: 0 equals -0, and a vector with a NaN component does not
    /// equal even itself.
    /// </summary>
    public readonly bool Equals(Float3 other) => X == other.X && Y == other.Y && Z == other.Z;
    public override readonly bool Equals(object? obj) => obj is Float3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>"(x, y, z)" with two decimals, the form used in log lines.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:F2}, {Y:F2}, {Z:F2})");
}
