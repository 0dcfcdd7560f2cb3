/*
 * Stores a box as centre and full size and derives its minimum and maximum corners on demand;
 * growing and overlap tests work on those corners, and FromMinMax turns the result back into
 * centre and size.
 */
namespace Tenvo.Platform.Math;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public struct Aabb : IEquatable<Aabb>
{
    public Float3 Center;
    public Float3 Size;

    public Aabb(Float3 center, Float3 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>
    /// Corners (0, 0, 0) and (2, 4, 6) give centre (1, 2, 3) and size (2, 4, 6). The corners are
    /// not reordered, so swapped ones give a negative size.
    /// </summary>
    public static Aabb FromMinMax(Float3 min, Float3 max) => new((min + max) * 0.5f, max - min);

    public readonly Float3 Extents => Size * 0.5f;
    public readonly Float3 Min => Center - Extents;
    public readonly Float3 Max => Center + Extents;

    /// <summary>The smallest box holding this one and the point.</summary>
    public readonly Aabb Encapsulate(Float3 point) => FromMinMax(Float3.Min(Min, point), Float3.Max(Max, point));

    /// <summary>
    /// A default box is a point at the origin, so growing from it keeps the origin inside.
    /// </summary>
    public readonly Aabb Encapsulate(Aabb other) => FromMinMax(Float3.Min(Min, other.Min), Float3.Max(Max, other.Max));

    public readonly bool Intersects(Aabb other)
    {
        Float3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        // Boxes that merely touch count as intersecting.
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Writes the eight corners into the span (at least eight long).</summary>
    public readonly void GetCorners(Span<Float3> corners)
    {
        Float3 e = Extents;
        int i = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    // Z changes fastest, then Y, then X: index 0 is Min, 1 differs from it only in
                    // Z, and 7 is Max.
                    corners[i++] = Center + new Float3(sx * e.X, sy * e.Y, sz * e.Z);
                }
            }
        }
    }

    public static bool operator ==(Aabb a, Aabb b) => a.Equals(b);
    public static bool operator !=(Aabb a, Aabb b) => !a.Equals(b);
    public readonly bool Equals(Aabb other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Aabb other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public override readonly string ToString() => $"Center: {Center}, Size: {Size}";
}
