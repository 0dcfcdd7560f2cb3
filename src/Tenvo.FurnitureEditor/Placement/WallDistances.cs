using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Walls farther than this from the footprint are not measured.</summary>
    public const float MaxWallDistanceMeters = 10f;

    /// <summary>At most one wall a side: the side toward the nearest wall, its opposite and the two across.</summary>
    public const int WallSides = 4;

    // Where along the footprint the measuring ray starts, inside the item's own box, so that a
    // flush wall is still met in front of it.
    private const float MeasureBackOffMeters = 0.02f;
    private const float MaxMeasureHeightMeters = 1.2f;
    private const float ParallelEdgeCosine = 0.001f;

    /// <summary>
    /// The nearest wall on each side of an item's footprint (its fitted box at the yaw) standing at
    /// the floor-local spot, nearest first: rays in the floor's and the item's four directions find
    /// the walls, and a ray from the footprint's nearest point along each wall's normal measures it.
    /// Sides are counted in quarter turns from the nearest wall's normal. Holes are flown over: a
    /// ray runs above the floor, so the wall measured is the one beyond a hole.
    /// </summary>
    internal int MeasureWallGaps(FurnitureRuntimeInstance instance, Float3 spot, float yawDegrees, float maxMeters, Span<WallGap> sides) =>
        MeasureWallGaps(FootprintBox.Of(instance), spot, yawDegrees, maxMeters, sides);

    /// <summary>The same for any footprint, placed or not.</summary>
    internal int MeasureWallGaps(FootprintBox box, Float3 spot, float yawDegrees, float maxMeters, Span<WallGap> sides)
    {
        FloorRuntime floor = box.Floor;
        Rotation q = Rotation.Yaw(yawDegrees);
        Float3 c = box.Center, s = box.Size;
        float hx = s.X / 2f, hz = s.Z / 2f;
        float height = spot.Y + Math.Clamp(s.Y / 2f, ObstacleStepHeightMeters + 0.05f, MaxMeasureHeightMeters);
        Float3 center = spot + q * new Float3(c.X, 0f, c.Z);
        center.Y = height;

        Span<WallGap> found = stackalloc WallGap[8];
        Span<Float3> swept = stackalloc Float3[8];
        int count = 0;
        for (int d = 0; d < 8; d++)
        {
            Float3 direction = SnapDirection(d, q);
            swept[d] = direction;
            if (SweptBefore(swept[..d], direction))
            {
                continue;
            }

            float reach = EditorPlacementMath.BoxHalfExtentAlong(hx, hz, yawDegrees, direction.X, direction.Z);
            if (!TryNearestWallHit(box, center, direction, reach + maxMeters, out RayHit hit))
            {
                continue;
            }

            Float3 n = floor.Root.InverseTransformDirection(hit.Normal);
            n.Y = 0f;
            if (n.X * n.X + n.Z * n.Z < MinHorizontalNormalSquared)
            {
                continue;
            }

            // Mesh back faces are hit too: the normal the gap is measured along faces the item.
            n = n.Normalized;
            if (n.X * direction.X + n.Z * direction.Z > 0f)
            {
                n = -n;
            }

            if (!AlreadyFound(found[..count], n) && TryMeasureGap(box, center, q, hx, hz, n, maxMeters, out WallGap gap))
            {
                found[count++] = gap;
            }
        }

        return KeepNearestPerSide(found[..count], sides);
    }

    /// <summary>The nearest hit of a ray from a floor-local point that wall snapping would treat as a wall.</summary>
    private bool TryNearestWallHit(FootprintBox box, Float3 originLocal, Float3 directionLocal, float length, out RayHit nearest)
    {
        FloorRuntime floor = box.Floor;
        var ray = new WorldRay(floor.Root.TransformPoint(originLocal), floor.Root.TransformDirection(directionLocal));
        nearest = default;
        bool any = false;
        foreach (RayHit hit in services.Scene.Physics.RaycastAll(ray, length))
        {
            if ((!any || hit.Distance < nearest.Distance) && IsWallFor(box.Ignored, hit))
            {
                nearest = hit;
                any = true;
            }
        }

        return any;
    }

    /// <summary>
    /// The gap from the footprint's point nearest the wall (an edge's middle where an edge runs
    /// along the wall, else a corner) to the wall, measured by a ray along the wall's normal.
    /// </summary>
    private bool TryMeasureGap(FootprintBox box, Float3 center, Rotation q, float hx, float hz, Float3 n, float maxMeters, out WallGap gap)
    {
        gap = default;
        Float3 ax = q * Float3.Right, az = q * Float3.Forward;
        float dx = ax.X * n.X + ax.Z * n.Z, dz = az.X * n.X + az.Z * n.Z;
        Float3 nearest = center
            - ax * (MathF.Abs(dx) < ParallelEdgeCosine ? 0f : MathF.Sign(dx) * hx)
            - az * (MathF.Abs(dz) < ParallelEdgeCosine ? 0f : MathF.Sign(dz) * hz);
        Float3 start = nearest + n * MeasureBackOffMeters;
        if (!TryNearestWallHit(box, start, -n, maxMeters + MeasureBackOffMeters, out RayHit hit))
        {
            return false;
        }

        float meters = MathF.Max(hit.Distance - MeasureBackOffMeters, 0f);
        gap = new WallGap(nearest, nearest - n * meters, n, meters);
        return true;
    }

    private static bool AlreadyFound(ReadOnlySpan<WallGap> found, Float3 n)
    {
        foreach (WallGap gap in found)
        {
            if (gap.Normal.X * n.X + gap.Normal.Z * n.Z > 0.9999f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest gap of each side, nearest first; a side is a quarter turn of normal away from the nearest wall's.</summary>
    private static int KeepNearestPerSide(Span<WallGap> found, Span<WallGap> sides)
    {
        // Insertion sort: eight at most, and stable, so equal gaps keep the order the rays found them in.
        for (int i = 1; i < found.Length; i++)
        {
            WallGap item = found[i];
            int j = i - 1;
            for (; j >= 0 && found[j].Meters > item.Meters; j--)
            {
                found[j + 1] = found[j];
            }

            found[j + 1] = item;
        }

        int count = 0;
        Span<bool> taken = stackalloc bool[WallSides];
        foreach (WallGap gap in found)
        {
            int side = SideOf(found[0].Normal, gap.Normal);
            if (!taken[side] && count < sides.Length)
            {
                taken[side] = true;
                sides[count++] = gap;
            }
        }

        return count;
    }

    /// <summary>Quarter turns from the first normal to the second, 0 to 3.</summary>
    private static int SideOf(Float3 first, Float3 n)
    {
        float turn = EditorPlacementMath.SignedAngleDelta(EditorPlacementMath.HeadingDegrees(n.X, n.Z), EditorPlacementMath.HeadingDegrees(first.X, first.Z));
        return ((int)MathF.Round(turn / 90f) % WallSides + WallSides) % WallSides;
    }
}
