using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

internal static partial class ConvexSat
{
    /// <summary>
    /// Three coordinates for each of four lanes. Products and sums run in the order of
    /// <see cref="Vector3"/>'s own, so every lane agrees with it bit for bit.
    /// </summary>
    internal readonly struct Lanes3(Vector128<float> x, Vector128<float> y, Vector128<float> z)
    {
        public readonly Vector128<float> X = x, Y = y, Z = z;

        public static Lanes3 Broadcast(Vector3 v) => new(Vector128.Create(v.X), Vector128.Create(v.Y), Vector128.Create(v.Z));

        public static Lanes3 operator +(in Lanes3 a, in Lanes3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Lanes3 operator -(in Lanes3 a, in Lanes3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static Lanes3 Cross(in Lanes3 a, in Lanes3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

        // Vector3.Dot sums (x + y) + (z + w) with a zero w, which turns a -0 product of z into +0; so does this.
        public static Vector128<float> Dot(in Lanes3 a, in Lanes3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + Vector128<float>.Zero);
    }

    /// <summary>Four triangles side by side by their corners.</summary>
    internal readonly struct LaneTriangles(in Lanes3 v0, in Lanes3 v1, in Lanes3 v2)
    {
        public readonly Lanes3 V0 = v0, V1 = v1, V2 = v2;
    }

    /// <summary>Four sweep windows side by side.</summary>
    internal struct LaneWindows
    {
        public Vector128<float> Enter;
        public Vector128<float> Exit;
        public Lanes3 EnterAxis;
        public Vector128<float> EnterSpeed;

        public static LaneWindows Open => new()
        {
            Enter = Vector128.Create(float.NegativeInfinity),
            Exit = Vector128.Create(float.PositiveInfinity),
        };

        public readonly SweepWindow Lane(int lane) => new()
        {
            Enter = Enter.GetElement(lane),
            Exit = Exit.GetElement(lane),
            EnterAxis = new Vector3(EnterAxis.X.GetElement(lane), EnterAxis.Y.GetElement(lane), EnterAxis.Z.GetElement(lane)),
            EnterSpeed = EnterSpeed.GetElement(lane),
        };

        /// <summary>
        /// <see cref="SweepWindow.Clip"/> in the lanes in <paramref name="used"/>; lanes it rules
        /// out leave <paramref name="alive"/>.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Clip(in Lanes3 axis, Vector128<float> movingCenter, Vector128<float> movingRadius, Vector128<float> fixedMin, Vector128<float> fixedMax,
            Vector128<float> speed, Vector128<float> used, ref Vector128<float> alive)
        {
            Vector128<float> low = movingCenter - movingRadius;
            Vector128<float> high = movingCenter + movingRadius;
            Vector128<float> still = Vector128.Equals(speed, Vector128<float>.Zero);
            Vector128<float> overlap = Vector128.GreaterThan(high, fixedMin) & Vector128.LessThan(low, fixedMax);

            Vector128<float> t1 = (fixedMin - high) / speed;
            Vector128<float> t2 = (fixedMax - low) / speed;
            Vector128<float> enter = Vector128.Min(t1, t2);
            Vector128<float> exit = Vector128.Max(t1, t2);
            Vector128<float> moving = used & ~still;
            Vector128<float> later = moving & Vector128.GreaterThan(enter, Enter);
            Enter = Vector128.ConditionalSelect(later, enter, Enter);
            EnterAxis = new Lanes3(
                Vector128.ConditionalSelect(later, axis.X, EnterAxis.X),
                Vector128.ConditionalSelect(later, axis.Y, EnterAxis.Y),
                Vector128.ConditionalSelect(later, axis.Z, EnterAxis.Z));
            EnterSpeed = Vector128.ConditionalSelect(later, speed, EnterSpeed);
            Exit = Vector128.ConditionalSelect(moving, Vector128.Min(Exit, exit), Exit);

            Vector128<float> open = Vector128.LessThan(Enter, Exit) & Vector128.GreaterThan(Exit, Vector128<float>.Zero)
                & Vector128.LessThanOrEqual(Enter, Vector128<float>.One);
            alive &= ~used | Vector128.ConditionalSelect(still, overlap, open);
        }
    }

    /// <summary>
    /// A parallelepiped moving by a displacement (zero to test it where it stands) against fixed
    /// triangles, four at a time: each lane clips its window by the triangle's normal, the shape's
    /// three face axes and the nine edge pairs, in that order, as <see cref="SweepWindow.Clip"/>
    /// does. The shape's face axes are the same for every triangle, so what they take is worked
    /// out once: a box sliding along a dense wall meets thousands of triangles a query.
    /// </summary>
    internal readonly struct TriangleSweep
    {
        // Triangles are first tested by their boxes, grown by this share of the shape's size (and
        // of its distance from the origin, for rounding): the axes skip near-parallel edge pairs
        // and round, erring by micrometres, so a triangle whose grown box the swept shape misses
        // could never meet it. Where two walls meet, one leaf of a mesh's hierarchy holds
        // triangles of both, and a box flush in the corner is a centimetre from all of them.
        private const float BoxMargin = 1e-3f;
        private const float BoxRoundingMargin = 1e-5f;

        private readonly Lanes3 center, displacement, e0, e1, e2;
        private readonly Vector128<float> degenerateLimit, boxMargin;
        private readonly Slab reach;
        private readonly FaceAxis face0, face1, face2;

        public TriangleSweep(in Parallelepiped a, Vector3 displacement)
        {
            Vector3 half = a.AabbHalfSize, distance = Vector3.Abs(a.Center);
            boxMargin = Vector128.Create(BoxMargin * (1f + MathF.Max(half.X, MathF.Max(half.Y, half.Z)))
                + BoxRoundingMargin * MathF.Max(distance.X, MathF.Max(distance.Y, distance.Z)));
            reach = new Slab(a.Center, Slab.SafeInverse(displacement), 1f, half);
            center = Lanes3.Broadcast(a.Center);
            this.displacement = Lanes3.Broadcast(displacement);
            e0 = Lanes3.Broadcast(a.E0);
            e1 = Lanes3.Broadcast(a.E1);
            e2 = Lanes3.Broadcast(a.E2);
            float limit = DegenerateAxisSquared * (a.AabbHalfSize.LengthSquared() + 1f);
            degenerateLimit = Vector128.Create(limit);
            face0 = new FaceAxis(a, displacement, Vector3.Cross(a.E1, a.E2), limit);
            face1 = new FaceAxis(a, displacement, Vector3.Cross(a.E2, a.E0), limit);
            face2 = new FaceAxis(a, displacement, Vector3.Cross(a.E0, a.E1), limit);
        }

        /// <summary>
        /// Of the lanes in <paramref name="lanes"/>, those whose triangle the shape overlaps at some
        /// moment of the sweep (where it stands, for a zero displacement), with their windows.
        /// </summary>
        public uint Sweep(in LaneTriangles t, uint lanes, out LaneWindows windows)
        {
            windows = LaneWindows.Open;
            lanes &= Reachable(t);
            if (lanes == 0)
            {
                return 0;
            }

            Vector128<float> alive = Vector128.Equals(
                Vector128.Create(lanes) & Vector128.Create(1u, 2u, 4u, 8u), Vector128.Create(1u, 2u, 4u, 8u)).AsSingle();
            Lanes3 t0 = t.V1 - t.V0, t1 = t.V2 - t.V1, t2 = t.V0 - t.V2;
            if (!Clip(t, Lanes3.Cross(t0, t1), ref windows, ref alive)
                || !face0.Clip(t, ref windows, ref alive)
                || !face1.Clip(t, ref windows, ref alive)
                || !face2.Clip(t, ref windows, ref alive)
                || !EdgeAxes(e0, t0, t1, t2, t, ref windows, ref alive)
                || !EdgeAxes(e1, t0, t1, t2, t, ref windows, ref alive)
                || !EdgeAxes(e2, t0, t1, t2, t, ref windows, ref alive))
            {
                return 0;
            }

            return alive.ExtractMostSignificantBits();
        }

        /// <summary>The lanes whose triangle's grown box the shape's box meets on its way.</summary>
        private uint Reachable(in LaneTriangles t)
        {
            var boxes = new LaneBoxes
            {
                MinX = Vector128.MinNative(t.V0.X, Vector128.MinNative(t.V1.X, t.V2.X)) - boxMargin,
                MinY = Vector128.MinNative(t.V0.Y, Vector128.MinNative(t.V1.Y, t.V2.Y)) - boxMargin,
                MinZ = Vector128.MinNative(t.V0.Z, Vector128.MinNative(t.V1.Z, t.V2.Z)) - boxMargin,
                MaxX = Vector128.MaxNative(t.V0.X, Vector128.MaxNative(t.V1.X, t.V2.X)) + boxMargin,
                MaxY = Vector128.MaxNative(t.V0.Y, Vector128.MaxNative(t.V1.Y, t.V2.Y)) + boxMargin,
                MaxZ = Vector128.MaxNative(t.V0.Z, Vector128.MaxNative(t.V1.Z, t.V2.Z)) + boxMargin,
            };
            return reach.Test(boxes, Vector128<float>.AllBitsSet, out _);
        }

        private bool EdgeAxes(in Lanes3 edge, in Lanes3 t0, in Lanes3 t1, in Lanes3 t2, in LaneTriangles t, ref LaneWindows windows, ref Vector128<float> alive) =>
            Clip(t, Lanes3.Cross(edge, t0), ref windows, ref alive)
            && Clip(t, Lanes3.Cross(edge, t1), ref windows, ref alive)
            && Clip(t, Lanes3.Cross(edge, t2), ref windows, ref alive);

        /// <summary>One axis per lane; false once no lane is left.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Clip(in LaneTriangles t, in Lanes3 axis, ref LaneWindows windows, ref Vector128<float> alive)
        {
            Vector128<float> used = alive & ~Vector128.LessThan(Lanes3.Dot(axis, axis), degenerateLimit);
            Shadow(t, axis, out Vector128<float> min, out Vector128<float> max);
            Vector128<float> radius = Vector128.Abs(Lanes3.Dot(e0, axis)) + Vector128.Abs(Lanes3.Dot(e1, axis)) + Vector128.Abs(Lanes3.Dot(e2, axis));
            windows.Clip(axis, Lanes3.Dot(center, axis), radius, min, max, Lanes3.Dot(displacement, axis), used, ref alive);
            return alive.ExtractMostSignificantBits() != 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Shadow(in LaneTriangles t, in Lanes3 axis, out Vector128<float> min, out Vector128<float> max)
        {
            Vector128<float> p0 = Lanes3.Dot(t.V0, axis), p1 = Lanes3.Dot(t.V1, axis), p2 = Lanes3.Dot(t.V2, axis);
            min = Vector128.Min(p0, Vector128.Min(p1, p2));
            max = Vector128.Max(p0, Vector128.Max(p1, p2));
        }

        /// <summary>One of the moving shape's face axes, with its centre, radius and speed on it.</summary>
        private readonly struct FaceAxis
        {
            private readonly Lanes3 axis;
            private readonly Vector128<float> center, radius, speed;
            private readonly bool degenerate;

            public FaceAxis(in Parallelepiped a, Vector3 displacement, Vector3 axis, float degenerateLimit)
            {
                this.axis = Lanes3.Broadcast(axis);
                degenerate = axis.LengthSquared() < degenerateLimit;
                center = Vector128.Create(Vector3.Dot(a.Center, axis));
                radius = Vector128.Create(a.Radius(axis));
                speed = Vector128.Create(Vector3.Dot(displacement, axis));
            }

            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public bool Clip(in LaneTriangles t, ref LaneWindows windows, ref Vector128<float> alive)
            {
                if (!degenerate)
                {
                    Shadow(t, axis, out Vector128<float> min, out Vector128<float> max);
                    windows.Clip(axis, center, radius, min, max, speed, alive, ref alive);
                }

                return alive.ExtractMostSignificantBits() != 0;
            }
        }
    }
}
