using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

/// <summary>Picks the lanes of four boxes that a query meets.</summary>
internal interface ILaneTest
{
    /// <summary>A bit per used lane whose box the query meets.</summary>
    uint Lanes(in LaneBoxes boxes, Vector128<float> used);
}

/// <summary>Four boxes side by side, lane by lane, so that one test meets all four at once.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LaneBoxes
{
    public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    /// <summary>A bit per lane whose box overlaps or touches the box from min to max.</summary>
    public readonly uint Overlapping(Vector3 min, Vector3 max) =>
        (Vector128.LessThanOrEqual(MinX, Vector128.Create(max.X)) & Vector128.GreaterThanOrEqual(MaxX, Vector128.Create(min.X))
            & Vector128.LessThanOrEqual(MinY, Vector128.Create(max.Y)) & Vector128.GreaterThanOrEqual(MaxY, Vector128.Create(min.Y))
            & Vector128.LessThanOrEqual(MinZ, Vector128.Create(max.Z)) & Vector128.GreaterThanOrEqual(MaxZ, Vector128.Create(min.Z)))
        .ExtractMostSignificantBits();

    public readonly void Get(int lane, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(MinX.GetElement(lane), MinY.GetElement(lane), MinZ.GetElement(lane));
        max = new Vector3(MaxX.GetElement(lane), MaxY.GetElement(lane), MaxZ.GetElement(lane));
    }

    public void Set(int lane, Vector3 min, Vector3 max)
    {
        MinX = MinX.WithElement(lane, min.X);
        MinY = MinY.WithElement(lane, min.Y);
        MinZ = MinZ.WithElement(lane, min.Z);
        MaxX = MaxX.WithElement(lane, max.X);
        MaxY = MaxY.WithElement(lane, max.Y);
        MaxZ = MaxZ.WithElement(lane, max.Z);
    }

    /// <summary>The box around every lane; an empty lane (min above max) adds nothing.</summary>
    public readonly void Union(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(Smallest(MinX), Smallest(MinY), Smallest(MinZ));
        max = new Vector3(Largest(MaxX), Largest(MaxY), Largest(MaxZ));

        static float Smallest(Vector128<float> v) => MathF.Min(MathF.Min(v.GetElement(0), v.GetElement(1)), MathF.Min(v.GetElement(2), v.GetElement(3)));
        static float Largest(Vector128<float> v) => MathF.Max(MathF.Max(v.GetElement(0), v.GetElement(1)), MathF.Max(v.GetElement(2), v.GetElement(3)));
    }
}

/// <summary>A box against four at once.</summary>
internal readonly struct BoxLanes(Vector3 min, Vector3 max) : ILaneTest
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Lanes(in LaneBoxes boxes, Vector128<float> used) => boxes.Overlapping(min, max) & used.ExtractMostSignificantBits();
}

/// <summary>A ray against four boxes at once, optionally with the boxes grown by a half size.</summary>
internal readonly struct Slab : ILaneTest
{
    private readonly Vector128<float> ix, iy, iz, oix, oiy, oiz, maxT, growX, growY, growZ;
    private readonly bool grown;

    public Slab(Vector3 origin, Vector3 inverse, float maxT, Vector3 grow = default)
    {
        ix = Vector128.Create(inverse.X);
        iy = Vector128.Create(inverse.Y);
        iz = Vector128.Create(inverse.Z);

        // t = (bound - origin) * inverse = bound * inverse - origin * inverse: one fused step per bound.
        oix = Vector128.Create(origin.X * inverse.X);
        oiy = Vector128.Create(origin.Y * inverse.Y);
        oiz = Vector128.Create(origin.Z * inverse.Z);
        this.maxT = Vector128.Create(maxT);
        growX = Vector128.Create(grow.X);
        growY = Vector128.Create(grow.Y);
        growZ = Vector128.Create(grow.Z);
        grown = grow != Vector3.Zero;
    }

    public static Vector3 SafeInverse(Vector3 direction)
    {
        // A zero component would make 0 x infinity in the slab test; a huge finite inverse does not.
        static float Inverse(float d) => MathF.Abs(d) < 1e-30f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;
        return new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Lanes(in LaneBoxes boxes, Vector128<float> used) => Test(boxes, used, out _);

    /// <summary>A bit per used lane whose box the ray enters before maxT, with the entry distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Test(in LaneBoxes boxes, Vector128<float> used, out Vector128<float> enter)
    {
        Vector128<float> minX = boxes.MinX, minY = boxes.MinY, minZ = boxes.MinZ;
        Vector128<float> maxX = boxes.MaxX, maxY = boxes.MaxY, maxZ = boxes.MaxZ;
        if (grown)
        {
            minX -= growX;
            minY -= growY;
            minZ -= growZ;
            maxX += growX;
            maxY += growY;
            maxZ += growZ;
        }

        Vector128<float> x1 = Vector128.FusedMultiplyAdd(minX, ix, -oix), x2 = Vector128.FusedMultiplyAdd(maxX, ix, -oix);
        Vector128<float> y1 = Vector128.FusedMultiplyAdd(minY, iy, -oiy), y2 = Vector128.FusedMultiplyAdd(maxY, iy, -oiy);
        Vector128<float> z1 = Vector128.FusedMultiplyAdd(minZ, iz, -oiz), z2 = Vector128.FusedMultiplyAdd(maxZ, iz, -oiz);

        // Native min and max skip the NaN and signed-zero rules of the portable ones, which
        // cost more than the rest of the test.
        enter = Vector128.MaxNative(
            Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(y1, y2)),
            Vector128.MaxNative(Vector128.MinNative(z1, z2), Vector128<float>.Zero));
        Vector128<float> exit = Vector128.MinNative(
            Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(y1, y2)),
            Vector128.MinNative(Vector128.MaxNative(z1, z2), maxT));
        return (Vector128.LessThanOrEqual(enter, exit) & used).ExtractMostSignificantBits();
    }
}
