using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenvo.Platform.Physics;

/// <summary>
/// Separating-axis tests between a moving parallelepiped and a fixed parallelepiped or triangle.
/// Translation does not change face or edge directions, so the same axes decide a linear sweep:
/// on each axis the shadows overlap during one time interval, and the shapes overlap while all
/// those intervals do. Shapes that only touch do not overlap. Triangles are tested four at a time.
/// </summary>
internal static partial class ConvexSat
{
    private const float DegenerateAxisSquared = 1e-12f;

    /// <summary>The time interval of a sweep, in units of the displacement (0 = start, 1 = end).</summary>
    internal struct SweepWindow
    {
        public float Enter;
        public float Exit;
        public Vector3 EnterAxis;
        public float EnterSpeed;

        public static SweepWindow Open => new() { Enter = float.NegativeInfinity, Exit = float.PositiveInfinity };

        /// <summary>
        /// Narrows the window by one axis; false once the shapes can never overlap, or never
        /// during the sweep: the window only narrows, so the remaining axes could not reopen it.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Clip(Vector3 axis, float movingCenter, float movingRadius, float fixedMin, float fixedMax, float speed)
        {
            float low = movingCenter - movingRadius;
            float high = movingCenter + movingRadius;
            if (speed == 0f)
            {
                return high > fixedMin && low < fixedMax;
            }

            float t1 = (fixedMin - high) / speed;
            float t2 = (fixedMax - low) / speed;
            float enter = MathF.Min(t1, t2);
            float exit = MathF.Max(t1, t2);
            if (enter > Enter)
            {
                Enter = enter;
                EnterAxis = axis;
                EnterSpeed = speed;
            }

            Exit = MathF.Min(Exit, exit);
            return Enter < Exit && Exit > 0f && Enter <= 1f;
        }
    }

    public static bool Overlaps(in Parallelepiped a, in Parallelepiped b)
    {
        SweepWindow window = SweepWindow.Open;
        return Sweep(a, Vector3.Zero, b, ref window);
    }

    /// <summary>Narrows the window for <paramref name="a"/> moving by <paramref name="displacement"/> against fixed <paramref name="b"/>.</summary>
    public static bool Sweep(in Parallelepiped a, Vector3 displacement, in Parallelepiped b, ref SweepWindow window)
    {
        Span<Vector3> edgesA = [a.E0, a.E1, a.E2];
        Span<Vector3> edgesB = [b.E0, b.E1, b.E2];
        if (!FaceAxes(a, b, displacement, edgesA, ref window) || !FaceAxes(a, b, displacement, edgesB, ref window))
        {
            return false;
        }

        foreach (Vector3 ea in edgesA)
        {
            foreach (Vector3 eb in edgesB)
            {
                if (!ClipAgainstBox(a, displacement, b, Vector3.Cross(ea, eb), ref window))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Where the sweep first makes contact: false when it never does within the displacement;
    /// otherwise the fraction of the displacement (0 when the shapes overlap at the start) and
    /// the unit contact normal, pointing back at the moving shape.
    /// </summary>
    public static bool TryGetContact(in SweepWindow window, Vector3 displacement, out float fraction, out Vector3 normal)
    {
        fraction = 0f;
        normal = Vector3.Zero;
        if (!(window.Enter < window.Exit) || window.Exit <= 0f || window.Enter > 1f)
        {
            return false;
        }

        if (window.Enter < 0f)
        {
            // Overlapping at the start: the normal faces against the motion.
            float length = displacement.Length();
            normal = length > 0f ? -displacement / length : Vector3.Zero;
            return true;
        }

        fraction = window.Enter;
        Vector3 axis = window.EnterAxis;
        float axisLength = axis.Length();
        normal = axisLength > 0f ? axis / axisLength * -MathF.Sign(window.EnterSpeed) : Vector3.Zero;
        return true;
    }

    private static bool FaceAxes(in Parallelepiped a, in Parallelepiped b, Vector3 displacement, Span<Vector3> edges, ref SweepWindow window) =>
        ClipAgainstBox(a, displacement, b, Vector3.Cross(edges[1], edges[2]), ref window)
        && ClipAgainstBox(a, displacement, b, Vector3.Cross(edges[2], edges[0]), ref window)
        && ClipAgainstBox(a, displacement, b, Vector3.Cross(edges[0], edges[1]), ref window);

    private static bool ClipAgainstBox(in Parallelepiped a, Vector3 displacement, in Parallelepiped b, Vector3 axis, ref SweepWindow window)
    {
        if (axis.LengthSquared() < DegenerateAxisSquared * (a.AabbHalfSize.LengthSquared() + 1f))
        {
            return true;
        }

        float bCenter = Vector3.Dot(b.Center, axis);
        float bRadius = b.Radius(axis);
        return window.Clip(axis, Vector3.Dot(a.Center, axis), a.Radius(axis), bCenter - bRadius, bCenter + bRadius, Vector3.Dot(displacement, axis));
    }
}
