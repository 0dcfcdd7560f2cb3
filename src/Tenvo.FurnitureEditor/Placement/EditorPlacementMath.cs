using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>A displacement in a floor's local X/Z plane, metres.</summary>
public readonly record struct FitOffset(float Dx, float Dz);

/// <summary>
/// The arithmetic placement rests on: yaw normalisation and snapping, tap rotation, easing, grid
/// snapping, nearest-fit offsets, headings and the reach of turned boxes. Degrees and metres,
/// 32-bit floats unless a step says double precision.
/// </summary>
public static class EditorPlacementMath
{
    /// <summary>Tolerance of <see cref="TapRotateYaw"/>, in steps.</summary>
    public const float Epsilon = 0.01f;

    /// <summary>Yaws this close below 360 count as 0.</summary>
    private const float FullTurnLimit = 359.9999f;

    /// <summary>The yaw in [0, 359.9999).</summary>
    public static float NormalizeYaw(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        return r >= FullTurnLimit ? 0f : r;
    }

    /// <summary>The nearest multiple of the step (halves to even), normalised.</summary>
    public static float SnapYaw(float degrees, float stepDegrees)
    {
        float q = degrees / stepDegrees;
        float n = (float)Math.Round((double)q, MidpointRounding.ToEven);
        return NormalizeYaw(n * stepDegrees);
    }

    /// <summary>The next multiple of the step strictly beyond the yaw in the direction's sense (0 counts as positive).</summary>
    public static float TapRotateYaw(float degrees, int direction, float stepDegrees)
    {
        float q = degrees / stepDegrees;
        float n = direction >= 0 ? MathF.Floor(q + Epsilon) + 1f : MathF.Ceiling(q - Epsilon) - 1f;
        return NormalizeYaw(n * stepDegrees);
    }

    /// <summary>How far to move toward a target this frame: 1 - e^(-sharpness x dt), 0 for no time.</summary>
    public static float EaseFactor(float sharpness, float deltaSeconds)
    {
        if (deltaSeconds <= 0f)
        {
            return 0f;
        }

        double f = 1.0 - Math.Exp(-(double)sharpness * deltaSeconds);
        return (float)Math.Clamp(f, 0.0, 1.0);
    }

    /// <summary>The nearest multiple of the step (halves to even).</summary>
    public static float GridSnap(float value, float step)
    {
        double snapped = Math.Round((double)value / step, MidpointRounding.ToEven) * step;

        // Adding zero turns a negative zero into zero, so snapped positions never read "-0".
        return (float)snapped + 0f;
    }

    /// <summary>(0, 0) and eight points per ring at 45-degree steps, nearest first.</summary>
    public static List<FitOffset> NearestFitOffsets(float step, int rings)
    {
        var points = new List<FitOffset>(1 + 8 * System.Math.Max(rings, 0)) { new(0f, 0f) };
        for (int i = 1; i <= rings; i++)
        {
            double r = i * step;
            for (int j = 0; j < 8; j++)
            {
                double theta = j * Math.PI * 0.25;
                points.Add(new FitOffset((float)(Math.Cos(theta) * r), (float)(Math.Sin(theta) * r)));
            }
        }

        return StableSortByDistance(points);
    }

    /// <summary>
    /// The points nearest first; distances within 0.000001 m² count as equal and keep their
    /// input order.
    /// </summary>
    public static List<FitOffset> StableSortByDistance(IReadOnlyList<FitOffset> points)
    {
        var sorted = new List<(FitOffset Point, int Index)>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            // Insertion sort: stable, and its handful of entries are sorted once.
            var entry = (points[i], i);
            int at = sorted.Count;
            while (at > 0 && Compare(entry, sorted[at - 1]) < 0)
            {
                at--;
            }

            sorted.Insert(at, entry);
        }

        var result = new List<FitOffset>(points.Count);
        foreach (var (point, _) in sorted)
        {
            result.Add(point);
        }

        return result;

        static int Compare((FitOffset Point, int Index) a, (FitOffset Point, int Index) b)
        {
            float da = a.Point.Dx * a.Point.Dx + a.Point.Dz * a.Point.Dz;
            float db = b.Point.Dx * b.Point.Dx + b.Point.Dz * b.Point.Dz;
            return MathF.Abs(da - db) < 0.000001f ? a.Index.CompareTo(b.Index) : da.CompareTo(db);
        }
    }

    /// <summary>Screen pixels per canvas unit: (dpi / 160, or 1 when unknown) x points per unit.</summary>
    public static float UiScaleFactor(float dpi, float dpPerUnit) => ScreenDensity.PixelsPerPoint(dpi) * dpPerUnit;

    /// <summary>Heading of (x, z): 0 along +Z, 90 along +X.</summary>
    public static float HeadingDegrees(float x, float z) => NormalizeYaw((float)(Math.Atan2(x, z) * 180.0 / Math.PI));

    /// <summary>
    /// The yaw that points an item's back (its local direction of the given heading) into a wall
    /// whose normal points from the wall into the room.
    /// </summary>
    public static float YawForBackAgainstWall(float wallNormalX, float wallNormalZ, float backHeadingDegrees) =>
        NormalizeYaw(HeadingDegrees(-wallNormalX, -wallNormalZ) - backHeadingDegrees);

    /// <summary>How far a box of half sizes (hx, hz), turned by the yaw, reaches from its centre along (nx, nz).</summary>
    public static float BoxHalfExtentAlong(float hx, float hz, float yawDegrees, float nx, float nz)
    {
        double theta = yawDegrees * Math.PI / 180.0;
        double c = Math.Cos(theta), s = Math.Sin(theta);
        return (float)(Math.Abs(c * nx - s * nz) * hx + Math.Abs(s * nx + c * nz) * hz);
    }

    /// <summary>The signed smallest difference a - b, wrapped into (-180, 180].</summary>
    public static float SignedAngleDelta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d > 180f ? d - 360f : d;
    }

    public static bool IsHoldGesture(float pressSeconds, float holdThresholdSeconds) => pressSeconds >= holdThresholdSeconds;
}
