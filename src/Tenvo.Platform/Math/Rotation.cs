using System.Numerics;

namespace Tenvo.Platform.Math;

/// <summary>
/// A unit quaternion. Positive angles turn +Z toward +X about Y, +Y toward +Z about X and
/// +X toward +Y about Z, so a yaw of 90 degrees points the forward axis (+Z) along +X.
/// </summary>
public struct Rotation : IEquatable<Rotation>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Rotation(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Rotation Identity => new(0f, 0f, 0f, 1f);

    public static Rotation AngleAxis(float degrees, Float3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));

    /// <summary>A pure rotation about the vertical axis.</summary>
    public static Rotation Yaw(float degrees)
    {
        float half = degrees * (MathF.PI / 360f);
        return new Rotation(0f, MathF.Sin(half), 0f, MathF.Cos(half));
    }

    /// <summary>Euler angles in degrees, applied about Z first, then X, then Y.</summary>
    public static Rotation FromEuler(float xDegrees, float yDegrees, float zDegrees) =>
        Yaw(yDegrees) * AngleAxis(xDegrees, Float3.Right) * AngleAxis(zDegrees, Float3.Forward);

    /// <summary>The rotation whose forward axis (+Z) points along forward, with its up axis as close to up as possible.</summary>
    public static Rotation LookRotation(Float3 forward, Float3 up)
    {
        Float3 f = forward.Normalized;
        if (f == Float3.Zero)
        {
            return Identity;
        }

        Float3 r = Float3.Cross(up, f).Normalized;
        if (r == Float3.Zero)
        {
            // Looking straight along the up hint: any perpendicular right axis will do.
            r = Float3.Cross(MathF.Abs(f.Y) < 0.99f ? Float3.Up : Float3.Forward, f).Normalized;
        }

        Float3 u = Float3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public readonly Rotation Inverse => new(-X, -Y, -Z, W);

    /// <summary>Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public readonly Float3 EulerAngles
    {
        get
        {
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(this);
            // Row-vector matrices: row 2 is the rotated forward axis, row 1 the rotated up axis.
            float sinX = -m.M32;
            float x, y, z;
            if (MathF.Abs(sinX) < 0.99999f)
            {
                x = MathF.Asin(sinX);
                y = MathF.Atan2(m.M31, m.M33);
                z = MathF.Atan2(m.M12, m.M22);
            }
            else
            {
                x = sinX > 0 ? MathF.PI / 2f : -MathF.PI / 2f;
                y = MathF.Atan2(-m.M13, m.M11);
                z = 0f;
            }

            return new Float3(Wrap360(x), Wrap360(y), Wrap360(z));
        }
    }

    private static float Wrap360(float radians)
    {
        float degrees = radians * (180f / MathF.PI);
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    public static Rotation operator *(Rotation a, Rotation b) => Quaternion.Multiply((Quaternion)a, (Quaternion)b);

    /// <summary>Rotates a vector.</summary>
    public static Float3 operator *(Rotation q, Float3 v) => Vector3.Transform((Vector3)v, (Quaternion)q);

    public static implicit operator Quaternion(Rotation q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator Rotation(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool operator ==(Rotation a, Rotation b) => a.Equals(b);
    public static bool operator !=(Rotation a, Rotation b) => !a.Equals(b);

    public readonly bool Equals(Rotation other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;
    public override readonly bool Equals(object? obj) => obj is Rotation other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => $"({X:F4}, {Y:F4}, {Z:F4}, {W:F4})";
}
