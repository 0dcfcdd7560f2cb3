using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Where a furniture model's footprint must move to stand on its placement. A model saved in
/// room coordinates lies wholly beside its origin and would be drawn metres from where its record
/// says; one whose footprint reaches its origin (a pivot at the back edge of a wall shelf, a
/// corner or a leg) was authored so on purpose and keeps it.
/// </summary>
internal static class FootprintCentring
{
    /// <summary>How far beyond the footprint's edge the origin may lie and still count as on it: rounding in an exporter's edge.</summary>
    public const float EdgeSlackMeters = 0.02f;

    /// <summary>The shift in X and Z that centres each axis whose extent misses the origin; zero on the others.</summary>
    public static Float3 ShiftOnto(Aabb box) => new(AxisShift(box.Min.X, box.Max.X), 0f, AxisShift(box.Min.Z, box.Max.Z));

    private static float AxisShift(float min, float max) =>
        min > EdgeSlackMeters || max < -EdgeSlackMeters ? -(min + max) * 0.5f : 0f;
}
