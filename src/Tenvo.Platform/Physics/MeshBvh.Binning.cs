using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

internal sealed partial class MeshBvh
{
    /// <summary>A triangle's box while building; the triangle's index rides in the fourth lane of the minimum.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PrimRef
    {
        public Vector128<float> Min;
        public Vector128<float> Max;

        public readonly int Triangle => Min.AsInt32().GetElement(3);
    }

    /// <summary>The box of some triangles and the box of their centroids (doubled: minimum plus maximum).</summary>
    private struct RangeBounds
    {
        public Vector128<float> Min, Max, CentroidMin, CentroidMax;

        public static RangeBounds Empty => new()
        {
            Min = Vector128.Create(float.MaxValue),
            Max = Vector128.Create(float.MinValue),
            CentroidMin = Vector128.Create(float.MaxValue),
            CentroidMax = Vector128.Create(float.MinValue),
        };

        public static RangeBounds Of(in PrimRef r)
        {
            Vector128<float> centroid = r.Min + r.Max;
            return new RangeBounds { Min = r.Min, Max = r.Max, CentroidMin = centroid, CentroidMax = centroid };
        }

        public void Add(in PrimRef r)
        {
            Min = Vector128.MinNative(Min, r.Min);
            Max = Vector128.MaxNative(Max, r.Max);
            Vector128<float> centroid = r.Min + r.Max;
            CentroidMin = Vector128.MinNative(CentroidMin, centroid);
            CentroidMax = Vector128.MaxNative(CentroidMax, centroid);
        }

        public void Add(in RangeBounds other)
        {
            Min = Vector128.MinNative(Min, other.Min);
            Max = Vector128.MaxNative(Max, other.Max);
            CentroidMin = Vector128.MinNative(CentroidMin, other.CentroidMin);
            CentroidMax = Vector128.MaxNative(CentroidMax, other.CentroidMax);
        }
    }

    private struct Bin
    {
        public RangeBounds Bounds;
        public int Count;
    }

    /// <summary>Bins whose bounds are set by their first triangle: an empty bin's bounds are never read.</summary>
    [InlineArray(BinCount)]
    private struct BinArray
    {
        private Bin element;

        public void Add(in BinArray other)
        {
            for (int b = 0; b < BinCount; b++)
            {
                if (other[b].Count == 0)
                {
                    continue;
                }

                if (this[b].Count == 0)
                {
                    this[b].Bounds = other[b].Bounds;
                }
                else
                {
                    this[b].Bounds.Add(other[b].Bounds);
                }

                this[b].Count += other[b].Count;
            }
        }

        /// <summary>The triangles of the bins up to and including the split's: their count, and the bounds of each side.</summary>
        public readonly int Sides(int split, out RangeBounds left, out RangeBounds right)
        {
            (left, right) = (RangeBounds.Empty, RangeBounds.Empty);
            int leftCount = 0;
            for (int b = 0; b < BinCount; b++)
            {
                if (this[b].Count > 0)
                {
                    (b <= split ? ref left : ref right).Add(this[b].Bounds);
                    leftCount += b <= split ? this[b].Count : 0;
                }
            }

            return leftCount;
        }

        /// <summary>The last bin of the left side of the cheapest split, or -1 when one side would be empty everywhere.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly int CheapestSplit()
        {
            Span<float> rightArea = stackalloc float[BinCount];
            Span<int> rightCount = stackalloc int[BinCount];
            Vector128<float> runMin = Vector128.Create(float.MaxValue), runMax = Vector128.Create(float.MinValue);
            int running = 0;
            for (int b = BinCount - 1; b > 0; b--)
            {
                running += this[b].Count;
                if (this[b].Count > 0)
                {
                    runMin = Vector128.MinNative(runMin, this[b].Bounds.Min);
                    runMax = Vector128.MaxNative(runMax, this[b].Bounds.Max);
                }

                rightCount[b] = running;
                rightArea[b] = running > 0 ? HalfArea(runMin, runMax) : 0f;
            }

            float bestCost = float.MaxValue;
            int bestSplit = -1;
            runMin = Vector128.Create(float.MaxValue);
            runMax = Vector128.Create(float.MinValue);
            running = 0;
            for (int b = 0; b < BinCount - 1; b++)
            {
                running += this[b].Count;
                if (this[b].Count > 0)
                {
                    runMin = Vector128.MinNative(runMin, this[b].Bounds.Min);
                    runMax = Vector128.MaxNative(runMax, this[b].Bounds.Max);
                }

                if (running == 0 || rightCount[b + 1] == 0)
                {
                    continue;
                }

                float cost = running * HalfArea(runMin, runMax) + rightCount[b + 1] * rightArea[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestSplit = b;
                }
            }

            return bestSplit;
        }
    }

    /// <summary>Which of the bins along one axis a triangle's centroid falls in; none for a range that is not binned.</summary>
    private readonly struct AxisBins(int axis, float origin, float scale)
    {
        public bool IsNone => scale == 0f;

        /// <summary>
        /// The bins of a range that splits by surface area: along its centroids' longest axis. None for a
        /// leaf, for centroids all in one spot, and for a range so deep that only halving ends the tree
        /// in time (halving <paramref name="count"/> triangles takes log2 of it levels).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static AxisBins For(int count, in RangeBounds bounds, int depth)
        {
            if (count <= MaxLeafTriangles || depth + BitOperations.Log2((uint)(count - 1)) + 1 >= MaxDepth)
            {
                return default;
            }

            Vector128<float> extent = bounds.CentroidMax - bounds.CentroidMin;
            float ex = extent[0], ey = extent[1], ez = extent[2];
            int axis = ex >= ey && ex >= ez ? 0 : ey >= ez ? 1 : 2;
            float axisExtent = extent[axis];
            return axisExtent > 0f ? new AxisBins(axis, bounds.CentroidMin[axis], BinCount / axisExtent) : default;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Of(in PrimRef r)
        {
            // Two scalar loads: a vector's lane picked by a variable costs a trip through memory.
            ref float min = ref Unsafe.As<Vector128<float>, float>(ref Unsafe.AsRef(in r.Min));
            ref float max = ref Unsafe.As<Vector128<float>, float>(ref Unsafe.AsRef(in r.Max));
            float centroid = Unsafe.Add(ref min, axis) + Unsafe.Add(ref max, axis);

            // Centroids lie from the origin on, so no bin is negative; a NaN one lands in the last.
            int bin = float.ConvertToIntegerNative<int>((centroid - origin) * scale);
            return (int)System.Math.Min((uint)bin, BinCount - 1);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(in PrimRef r, ref BinArray bins)
        {
            if (!IsNone)
            {
                Add(r, Of(r), ref bins);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Add(in PrimRef r, int index, ref BinArray bins)
        {
            ref Bin bin = ref bins[index];
            if (bin.Count++ == 0)
            {
                bin.Bounds = RangeBounds.Of(r);
            }
            else
            {
                bin.Bounds.Add(r);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddAll(ReadOnlySpan<PrimRef> range, ref BinArray bins)
        {
            foreach (ref readonly PrimRef r in range)
            {
                Add(r, ref bins);
            }
        }
    }

    private static float HalfArea(Vector128<float> min, Vector128<float> max)
    {
        Vector128<float> d = max - min;
        return d[0] * d[1] + d[1] * d[2] + d[2] * d[0];
    }
}
