/*
 * Compares the sweeps of ConvexSat with the nested Reference class on seeded random input.
 * DenseCorner builds the triangles, BoxNearTheCorner and Displacement supply moving boxes, and
 * Lanes packs nearby triangles in fours for the tested sweep. The windows from both sides go
 * through the same ConvexSat.TryGetContact, so a mismatch points to how the axes narrowed the
 * window. The order of axes and of arithmetic in Reference is part of what is compared: changing
 * it can alter a last bit, or the normal chosen in a tie.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Tenvo.Platform.Physics;

namespace Tenvo.Platform.Tests.Physics;

/// <summary>
/// The separating-axis tests as mesh and box queries run them (four triangles at a time behind a
/// box test, windows that give up once they close) against the plain one-shape-at-a-time test
/// they must agree with, kept below as the reference: the same contacts, fractions and normals,
/// bit for bit, for boxes around a dense scanned-like corner, flush, touching, a hair inside.
/// </summary>
public class SeparatingAxisTests
{
    private const int Boxes = 1200;
    /// <summary>
    /// The length of every displacement that is not zero. The triangle search below widens its
    /// reach by it, so the two must stay in step.
    /// </summary>
    private const float SweepMeters = 0.15f;

    [Fact]
    public void Four_lane_triangle_tests_agree_with_the_single_triangle_test_bit_for_bit()
    {
        // A fixed seed repeats the same boxes on each run, so a failure message can be traced
        // again. Adding or removing a call on random shifts everything drawn after it.
        var random = new Random(11);
        Triangle[] room = DenseCorner(random);
        var counts = new Dictionary<string, int>();
        var near = new List<Triangle>();
        for (int b = 0; b < Boxes; b++)
        {
            Parallelepiped box = BoxNearTheCorner(random);
            Vector3 displacement = Displacement(random, box);
            near.Clear();
            // The box can travel up to SweepMeters, so triangles that far outside it may still be
            // met. The extra 5 cm lets in some that are not, which gives both sides misses to
            // agree on.
            Vector3 reach = box.AabbHalfSize + new Vector3(SweepMeters + 0.05f);
            foreach (Triangle t in room)
            {
                Vector3 min = Vector3.Min(t.V0, Vector3.Min(t.V1, t.V2)), max = Vector3.Max(t.V0, Vector3.Max(t.V1, t.V2));
                // Keeps a triangle when its bounds overlap the widened box on all three axes,
                // touching included. This only limits the work; the sweeps still decide about the
                // contact.
                if (Vector3.LessThanOrEqualAll(min, box.Center + reach) && Vector3.GreaterThanOrEqualAll(max, box.Center - reach))
                {
                    near.Add(t);
                }
            }

            // Built once for a box and its displacement, then reused for each group of four
            // triangles.
            var lanes = new ConvexSat.TriangleSweep(box, displacement);
            for (int first = 0; first < near.Count; first += 4)
            {
                // The last group can be short. With 3 triangles left the mask is (1 << 3) - 1 =
                // 0b111, so the fourth lane is not asked for, and the loop below does not read it.
                int count = System.Math.Min(4, near.Count - first);
                uint met = lanes.Sweep(Lanes(near, first, count), (1u << count) - 1u, out ConvexSat.LaneWindows windows);
                for (int lane = 0; lane < count; lane++)
                {
                    Triangle t = near[first + lane];
                    // Reference narrows the window it is given, so each triangle needs a fresh
                    // open one. Reusing it would carry the limits of one triangle over to the
                    // next.
                    var window = ConvexSat.SweepWindow.Open;
                    float expectedFraction = 0f, fraction = 0f;
                    Vector3 expectedNormal = default, normal = default;
                    // When the sweep fails, the right side of && is skipped and the fraction and
                    // normal keep their starting values, which is why they are initialised above.
                    bool expected = Reference.Sweep(box, displacement, t.V0, t.V1, t.V2, ref window)
                        && ConvexSat.TryGetContact(window, displacement, out expectedFraction, out expectedNormal);
                    // A lane counts as met only if its bit is set and its window also yields a
                    // contact, the same two steps as for the reference.
                    bool actual = (met & (1u << lane)) != 0 && ConvexSat.TryGetContact(windows.Lane(lane), displacement, out fraction, out normal);

                    Assert.True(expected == actual, $"box {b} at {box.Center}, moving {displacement}: triangle {t.V0} {t.V1} {t.V2} met {actual}, not {expected}");
                    if (actual)
                    {
                        Assert.Equal(Bits(expectedFraction), Bits(fraction));
                        Assert.Equal(Bits(expectedNormal), Bits(normal));
                    }

                    // Files the answer under one of five kinds. Without movement it is an overlap
                    // test with two outcomes; with movement, a fraction of exactly 0 is kept apart
                    // from a contact later on the way.
                    Count(counts, displacement == Vector3.Zero ? (actual ? "overlap" : "apart") : !actual ? "missed" : fraction == 0f ? "met at the start" : "met");
                }
            }
        }

        // Every kind of answer came up often, so none of them went untested.
        foreach (string kind in new[] { "overlap", "apart", "missed", "met at the start", "met" })
        {
            Assert.True(counts.GetValueOrDefault(kind) > 200, $"only {counts.GetValueOrDefault(kind)} triangles {kind}");
        }
    }

    [Fact]
    public void Box_sweeps_agree_with_the_plain_test_bit_for_bit()
    {
        // Both boxes are drawn near the same corner, so they meet often enough to matter. The
        // count of met sweeps guards against a run that passes because both sides keep answering
        // no.
        var random = new Random(12);
        int met = 0;
        for (int i = 0; i < 20_000; i++)
        {
            Parallelepiped moving = BoxNearTheCorner(random), fixedBox = BoxNearTheCorner(random);
            Vector3 displacement = Displacement(random, moving);
            var expectedWindow = ConvexSat.SweepWindow.Open;
            var window = ConvexSat.SweepWindow.Open;
            float expectedFraction = 0f, fraction = 0f;
            Vector3 expectedNormal = default, normal = default;
            bool expected = Reference.Sweep(moving, displacement, fixedBox, ref expectedWindow)
                && ConvexSat.TryGetContact(expectedWindow, displacement, out expectedFraction, out expectedNormal);
            bool actual = ConvexSat.Sweep(moving, displacement, fixedBox, ref window)
                && ConvexSat.TryGetContact(window, displacement, out fraction, out normal);

            Assert.Equal(expected, actual);
            if (actual)
            {
                Assert.Equal(Bits(expectedFraction), Bits(fraction));
                Assert.Equal(Bits(expectedNormal), Bits(normal));
                met++;
            }
        }

        Assert.True(met > 1000, $"only {met} sweeps met their box");
    }

    /// <summary>
    /// Comparing the raw bits is stricter than comparing floats: 0 and -0 are equal as floats but
    /// differ here, and there is no tolerance for rounding.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static (int, int, int) Bits(Vector3 v) => (Bits(v.X), Bits(v.Y), Bits(v.Z));

    private static void Count(Dictionary<string, int> counts, string kind) => counts[kind] = counts.GetValueOrDefault(kind) + 1;

    /// <summary>Triangles as a mesh's hierarchy keeps them: the first corner and the edges from it.</summary>
    private readonly record struct Triangle(Vector3 V0, Vector3 Edge1, Vector3 Edge2)
    {
        /// <summary>
        /// Recomputed from the edge and not stored, because V0 + (b - V0) can round to something
        /// other than b. Lanes adds the same two values, so both tests see the same corner.
        /// </summary>
        public Vector3 V1 => V0 + Edge1;

        public Vector3 V2 => V0 + Edge2;

        public static Triangle Of(Vector3 a, Vector3 b, Vector3 c) => new(a, b - a, c - a);
    }

    private static ConvexSat.LaneTriangles Lanes(List<Triangle> triangles, int first, int count)
    {
        // Nine runs of four floats: x, y and z of V0, then of Edge1, then of Edge2, with one slot
        // in a run for each triangle. The Y of V0 for lane 2 is at 4 + 2 = 6.
        Span<float> v = stackalloc float[36];
        // The language leaves stackalloc memory undefined, and a short group fills only its first
        // lanes. Clearing gives the others plain zeros.
        v.Clear();
        for (int lane = 0; lane < count; lane++)
        {
            Triangle t = triangles[first + lane];
            (v[lane], v[4 + lane], v[8 + lane]) = (t.V0.X, t.V0.Y, t.V0.Z);
            (v[12 + lane], v[16 + lane], v[20 + lane]) = (t.Edge1.X, t.Edge1.Y, t.Edge1.Z);
            (v[24 + lane], v[28 + lane], v[32 + lane]) = (t.Edge2.X, t.Edge2.Y, t.Edge2.Z);
        }

        var v0 = new ConvexSat.Lanes3(Vector128.Create<float>(v[..4]), Vector128.Create<float>(v[4..8]), Vector128.Create<float>(v[8..12]));
        var e1 = new ConvexSat.Lanes3(Vector128.Create<float>(v[12..16]), Vector128.Create<float>(v[16..20]), Vector128.Create<float>(v[20..24]));
        var e2 = new ConvexSat.Lanes3(Vector128.Create<float>(v[24..28]), Vector128.Create<float>(v[28..32]), Vector128.Create<float>(v[32..36]));
        // The second and third corners are sums of the first corner and an edge, as in Triangle.V1
        // and V2. Passing corners computed another way could break the agreement in bits.
        return new ConvexSat.LaneTriangles(v0, v0 + e1, v0 + e2);
    }

    /// <summary>
    /// A scanned room's corner at x = 3, z = 2: a floor bumped by a few millimetres, a wall along
    /// each side in 1/32 m cells, one exactly flat and one bumped, and a 0.25 m step across the
    /// floor. Cells of a power of two keep corners exact, so that shapes meet them in exact ties.
    /// </summary>
    private static Triangle[] DenseCorner(Random random)
    {
        const float cell = 1f / 32f, height = 1.25f, width = 3f, depth = 2f;
        var triangles = new List<Triangle>();
        // The floor has 24 by 16 cells of 0.125 m, which makes 3 m by 2 m. Rows from j = 11 (z =
        // 1.375) are raised to 0.25 m, so the step is a steep strip between z = 1.25 and 1.375.
        // The lower part varies by up to 2 mm either way.
        Grid(24, 16, (i, j) => new Vector3(i * 0.125f, j > 10 ? 0.25f : Bump(0.004f), j * 0.125f));
        // The flat wall at z = 2 has 96 by 40 cells. The sizes divide evenly by 1/32, so the casts
        // to int lose nothing.
        Grid((int)(width / cell), (int)(height / cell), (i, j) => new Vector3(i * cell, j * cell, depth));
        // The bumped wall at x = 3 runs along z with 64 by 40 cells and strays up to 1 mm to
        // either side.
        Grid((int)(depth / cell), (int)(height / cell), (i, j) => new Vector3(width + Bump(0.002f), j * cell, i * cell));
        return [.. triangles];

        float Bump(float size) => (float)(random.NextDouble() - 0.5) * size;

        void Grid(int columns, int rows, Func<int, int, Vector3> corner)
        {
            // Corners are computed once and then shared by neighbouring cells. Calling corner
            // again for each cell would draw new bumps and tear the surface open.
            var points = new Vector3[columns + 1, rows + 1];
            for (int i = 0; i <= columns; i++)
            {
                for (int j = 0; j <= rows; j++)
                {
                    points[i, j] = corner(i, j);
                }
            }

            for (int i = 0; i < columns; i++)
            {
                for (int j = 0; j < rows; j++)
                {
                    // The two triangles of a cell share the diagonal from (i, j) to (i + 1, j +
                    // 1).
                    triangles.Add(Triangle.Of(points[i, j], points[i, j + 1], points[i + 1, j + 1]));
                    triangles.Add(Triangle.Of(points[i, j], points[i + 1, j + 1], points[i + 1, j]));
                }
            }
        }
    }

    /// <summary>
    /// A box near the corner: flush with a wall (its face exactly on the wall's plane), a hair
    /// inside or outside, a centimetre off or anywhere within the band; upright at a quarter turn,
    /// nearly one (as a float half turn is) or any yaw, or tipped a little.
    /// </summary>
    private static Parallelepiped BoxNearTheCorner(Random random)
    {
        // A third of the boxes sit square on a 1/64 m grid, where axes tie and the first one that set the entry must win.
        bool square = random.Next(3) == 0;
        // Half sizes range over 0.05 to 1 m in x, 0.1 to 0.5 m in y and 0.05 to 0.55 m in z.
        var half = new Vector3(0.05f + (float)random.NextDouble() * 0.95f, 0.1f + (float)random.NextDouble() * 0.4f, 0.05f + (float)random.NextDouble() * 0.5f);
        if (square)
        {
            half = Vector3.Max(Sixtyfourths(half), new Vector3(1f / 64f));
        }

        // The yaw is in degrees. The last case strays from 180 by at most 0.0005, so axes that
        // would be parallel are only nearly so.
        float yaw = square ? 0f : random.Next(6) switch
        {
            0 => 0f,
            1 => 90f,
            2 => 180f,
            3 => 270f,
            4 => (float)random.NextDouble() * 360f,
            _ => 180f + (float)(random.NextDouble() - 0.5) * 1e-3f,
        };
        // About one in eight of the boxes that are not square is tipped, by at most 0.05. Unlike
        // the yaw this is already in radians.
        float tip = !square && random.Next(8) == 0 ? (float)(random.NextDouble() - 0.5) * 0.1f : 0f;
        Quaternion orientation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, tip, 0f);
        // Built at the origin first, because the extents along the world axes depend on the
        // orientation and are needed to place the box against the walls.
        var box = Parallelepiped.FromBox(Vector3.Zero, half, orientation);
        Vector3 reach = box.AabbHalfSize;
        // Two thirds of the boxes are placed by their gap to the wall at x = 3. With a reach of
        // 0.5 and no gap the centre is at 2.5 and the bounds end exactly on the wall. The rest
        // fall anywhere between 0 and 2.5; z works the same way against the wall at 2.
        float x = random.Next(3) == 0 ? (float)random.NextDouble() * 2.5f : 3f - reach.X - Gap(random);
        float z = random.Next(3) == 0 ? (float)random.NextDouble() * 1.5f : 2f - reach.Z - Gap(random);
        // Three in four boxes have their lowest point 0.1 m above y = 0, below the top of the 0.25
        // m step, so they can run into it. The others hover up to 0.15 m up.
        float y = random.Next(4) == 0 ? reach.Y + (float)random.NextDouble() * 0.15f : reach.Y + 0.1f;
        var center = new Vector3(x, y, z);
        // Rounding the centre as well puts the faces of a square box on the 1/64 m grid, which
        // also absorbs the tiny gaps.
        return Parallelepiped.FromBox(square ? Sixtyfourths(center) : center, half, orientation);

        static Vector3 Sixtyfourths(Vector3 v) => new Vector3(MathF.Round(v.X * 64f), MathF.Round(v.Y * 64f), MathF.Round(v.Z * 64f)) / 64f;

        // A positive gap leaves space before the wall and a negative one pushes the box into it.
        static float Gap(Random random) => random.Next(6) switch
        {
            0 => 0f,
            1 => 1e-6f,
            2 => -1e-6f,
            3 => 0.01f,
            4 => -0.01f,
            _ => (float)random.NextDouble() * 0.2f,
        };
    }

    /// <summary>None (an overlap test), or 0.15 m along one of the world's or the box's own horizontal axes.</summary>
    private static Vector3 Displacement(Random random, in Parallelepiped box)
    {
        // Picks 0 to 3 use a world axis, 4 to 7 one of the box's own, and 8 stands still.
        int pick = random.Next(9);
        if (pick == 8)
        {
            return Vector3.Zero;
        }

        Vector3 axis = (pick % 4) switch
        {
            0 => Vector3.UnitZ,
            1 => -Vector3.UnitZ,
            2 => Vector3.UnitX,
            _ => -Vector3.UnitX,
        };
        if (pick >= 4)
        {
            // Picks 4 and 5 go along E2 and 6 and 7 along E0, the even ones forward and the odd
            // ones backward. Dropping y keeps a tipped box moving level, and normalising
            // afterwards restores the full sweep length.
            Vector3 own = pick % 4 < 2 ? box.E2 : box.E0;
            axis = Vector3.Normalize(new Vector3(own.X, 0f, own.Z)) * (pick % 2 == 0 ? 1f : -1f);
        }

        return axis * SweepMeters;
    }

    /// <summary>The separating-axis test one shape at a time, as it stood before the four-lane test: every axis clipped in turn.</summary>
    private static class Reference
    {
        /// <summary>
        /// Below this squared length, scaled by the size of the box, an axis counts as the cross
        /// product of parallel edges and has no usable direction.
        /// </summary>
        private const float DegenerateAxisSquared = 1e-12f;

        /// <summary>
        /// Tries 13 axes: the triangle's normal, the box's three face normals, and the cross
        /// products of its three edges with the triangle's three. It stops at the first axis that
        /// closes the window, since one separating axis is enough to rule out a contact.
        /// </summary>
        public static bool Sweep(in Parallelepiped a, Vector3 displacement, Vector3 v0, Vector3 v1, Vector3 v2, ref ConvexSat.SweepWindow window)
        {
            Vector3 t0 = v1 - v0, t1 = v2 - v1, t2 = v0 - v2;
            if (!Triangle(a, displacement, v0, v1, v2, Vector3.Cross(t0, t1), ref window)
                || !Triangle(a, displacement, v0, v1, v2, Vector3.Cross(a.E1, a.E2), ref window)
                || !Triangle(a, displacement, v0, v1, v2, Vector3.Cross(a.E2, a.E0), ref window)
                || !Triangle(a, displacement, v0, v1, v2, Vector3.Cross(a.E0, a.E1), ref window))
            {
                return false;
            }

            foreach (Vector3 ea in (ReadOnlySpan<Vector3>)[a.E0, a.E1, a.E2])
            {
                if (!Triangle(a, displacement, v0, v1, v2, Vector3.Cross(ea, t0), ref window)
                    || !Triangle(a, displacement, v0, v1, v2, Vector3.Cross(ea, t1), ref window)
                    || !Triangle(a, displacement, v0, v1, v2, Vector3.Cross(ea, t2), ref window))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Tries 15 axes: three face normals of each box, then the nine cross products of their
        /// edges. The faces of a come before those of b, which decides whose normal is kept when
        /// both give the same entry.
        /// </summary>
        public static bool Sweep(in Parallelepiped a, Vector3 displacement, in Parallelepiped b, ref ConvexSat.SweepWindow window)
        {
            ReadOnlySpan<Vector3> edgesA = [a.E0, a.E1, a.E2], edgesB = [b.E0, b.E1, b.E2];
            if (!Box(a, displacement, b, Vector3.Cross(edgesA[1], edgesA[2]), ref window) || !Box(a, displacement, b, Vector3.Cross(edgesA[2], edgesA[0]), ref window)
                || !Box(a, displacement, b, Vector3.Cross(edgesA[0], edgesA[1]), ref window) || !Box(a, displacement, b, Vector3.Cross(edgesB[1], edgesB[2]), ref window)
                || !Box(a, displacement, b, Vector3.Cross(edgesB[2], edgesB[0]), ref window) || !Box(a, displacement, b, Vector3.Cross(edgesB[0], edgesB[1]), ref window))
            {
                return false;
            }

            foreach (Vector3 ea in edgesA)
            {
                foreach (Vector3 eb in edgesB)
                {
                    if (!Box(a, displacement, b, Vector3.Cross(ea, eb), ref window))
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        private static bool Triangle(in Parallelepiped a, Vector3 displacement, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 axis, ref ConvexSat.SweepWindow window)
        {
            if (axis.LengthSquared() < DegenerateAxisSquared * (a.AabbHalfSize.LengthSquared() + 1f))
            {
                // A degenerate axis cannot separate anything, so it is passed over and leaves the
                // window as it was. Returning false here would turn parallel edges into misses.
                return true;
            }

            // The triangle covers the range from the smallest to the largest of its corners'
            // projections, whereas a box is given by its centre and radius.
            float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
            return Clip(ref window, axis, Vector3.Dot(a.Center, axis), a.Radius(axis), MathF.Min(p0, MathF.Min(p1, p2)), MathF.Max(p0, MathF.Max(p1, p2)),
                Vector3.Dot(displacement, axis));
        }

        private static bool Box(in Parallelepiped a, Vector3 displacement, in Parallelepiped b, Vector3 axis, ref ConvexSat.SweepWindow window)
        {
            if (axis.LengthSquared() < DegenerateAxisSquared * (a.AabbHalfSize.LengthSquared() + 1f))
            {
                return true;
            }

            float bCenter = Vector3.Dot(b.Center, axis), bRadius = b.Radius(axis);
            return Clip(ref window, axis, Vector3.Dot(a.Center, axis), a.Radius(axis), bCenter - bRadius, bCenter + bRadius, Vector3.Dot(displacement, axis));
        }

        /// <summary>
        /// Narrows the window to the fractions of the movement during which the two ranges overlap
        /// on this axis. The axis need not have unit length, because distances and speed grow by
        /// the same factor and it cancels in the division.
        /// </summary>
        private static bool Clip(ref ConvexSat.SweepWindow window, Vector3 axis, float movingCenter, float movingRadius, float fixedMin, float fixedMax, float speed)
        {
            float low = movingCenter - movingRadius, high = movingCenter + movingRadius;
            if (speed == 0f)
            {
                // Without movement along this axis the ranges overlap throughout or not at all,
                // and dividing by the speed would be meaningless. The strict comparisons make
                // shapes that only touch count as apart.
                return high > fixedMin && low < fixedMax;
            }

            // A range of 0 to 1 moving at 0.15 toward a fixed 1.05 to 2 enters at 0.05 / 0.15 =
            // 0.33 and leaves at 2 / 0.15 = 13.3. A negative speed swaps the two, hence the Min
            // and Max that follow.
            float t1 = (fixedMin - high) / speed, t2 = (fixedMax - low) / speed;
            float enter = MathF.Min(t1, t2), exit = MathF.Max(t1, t2);
            // Strictly greater, so an axis that only ties with the current entry does not replace
            // the axis and speed already stored.
            if (enter > window.Enter)
            {
                window.Enter = enter;
                window.EnterAxis = axis;
                window.EnterSpeed = speed;
            }

            window.Exit = MathF.Min(window.Exit, exit);
            // Entry and exit at the same instant is a graze and not a contact, so an equal pair
            // closes the window.
            return window.Enter < window.Exit;
        }
    }
}
