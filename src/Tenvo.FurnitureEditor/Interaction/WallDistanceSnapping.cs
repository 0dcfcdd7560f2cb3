using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Within this of a wall, the gap to it rounds to the grid step in place of the grid.</summary>
    public const float WallDistanceSnapReachMeters = 1f;

    // Two walls closer to parallel than this (the cosine of 60 degrees) are not a corner.
    private const float CornerMaxCosine = 0.5f;

    // Where the rounded gap and the grid agree but for the rays' float error, the grid's exact value stays.
    private const float AgreeingMeters = 0.001f;

    /// <summary>
    /// Where a drag's finger point snaps to with grid snap on: the floor grid, except that within
    /// 1 m of a wall the footprint's gap to it, along its normal, rounds to the grid step (0 is
    /// flush); along the wall the grid stays. In a corner the gaps to both walls round.
    /// </summary>
    internal Float3 SnapToGridAndWalls(FurnitureRuntimeInstance instance, Float3 fingerLocal) =>
        SnapToGridAndWalls(FootprintBox.Of(instance), instance.TargetYaw, fingerLocal);

    /// <summary>The same for any footprint at a yaw: a new item is placed where a drag of it would snap.</summary>
    internal Float3 SnapToGridAndWalls(FootprintBox box, float yawDegrees, Float3 fingerLocal)
    {
        Float3 grid = ApplyGridSnap(fingerLocal);
        if (!gridSnappingEnabled)
        {
            return grid;
        }

        Span<WallGap> gaps = stackalloc WallGap[WallSides];
        int count = MeasureWallGaps(box, fingerLocal, yawDegrees, WallDistanceSnapReachMeters, gaps);
        if (count == 0 || gaps[0].Meters > WallDistanceSnapReachMeters)
        {
            return grid;
        }

        WallGap first = gaps[0];
        float firstShift = RoundedGap(first.Meters) - first.Meters;
        for (int i = 1; i < count; i++)
        {
            WallGap second = gaps[i];
            if (second.Meters <= WallDistanceSnapReachMeters && MathF.Abs(Dot(first.Normal, second.Normal)) < CornerMaxCosine)
            {
                Float3 corner = ShiftAlongBoth(fingerLocal, first.Normal, firstShift, second.Normal, RoundedGap(second.Meters) - second.Meters);
                return new Float3(Agreeing(corner.X, grid.X), fingerLocal.Y, Agreeing(corner.Z, grid.Z));
            }
        }

        // From the grid point, only the part along the normal changes: its gap becomes the rounded one.
        float gridShift = firstShift - Dot(grid - fingerLocal, first.Normal);
        return new Float3(Agreeing(grid.X + first.Normal.X * gridShift, grid.X), fingerLocal.Y, Agreeing(grid.Z + first.Normal.Z * gridShift, grid.Z));
    }

    private static float Agreeing(float snapped, float grid) => MathF.Abs(snapped - grid) < AgreeingMeters ? grid : snapped;

    private static float RoundedGap(float meters) => (float)Math.Round(meters / GridSnapStepMeters, MidpointRounding.ToEven) * GridSnapStepMeters;

    private static float Dot(Float3 a, Float3 b) => a.X * b.X + a.Z * b.Z;

    /// <summary>The point moved so that it shifts by a along n and by b along m (two walls that are not parallel).</summary>
    private static Float3 ShiftAlongBoth(Float3 point, Float3 n, float a, Float3 m, float b)
    {
        float det = n.X * m.Z - n.Z * m.X;
        float ux = (a * m.Z - n.Z * b) / det;
        float uz = (n.X * b - a * m.X) / det;
        return new Float3(point.X + ux, point.Y, point.Z + uz);
    }
}
