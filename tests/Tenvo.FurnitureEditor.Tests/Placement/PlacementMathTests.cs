/*
 * Pins the number rules of EditorPlacementMath: yaw wrapping and snapping, grid rounding, easing,
 * fit-search offsets, wall geometry, interface scale and hold detection. The tests share no state
 * and need no harness; they pass literals to static methods and compare the results with
 * hand-worked values. Computed floats are compared to three, four or five decimals, because the
 * arithmetic is not exact.
 */
namespace Tenvo.FurnitureEditor.Tests.Placement;

public class PlacementMathTests
{
    /// <summary>
    /// A yaw just short of a full turn must become 0, so that one direction has one number:
    /// -0.00001 would wrap to 359.99999 and gives 0, while 359.9998 is far enough away to stay.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(359.99995f, 0f)]
    [InlineData(359.9998f, 359.9998f)]
    [InlineData(-720f, 0f)]
    public void NormalizeYaw_lands_in_0_to_just_below_360(float degrees, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.NormalizeYaw(degrees), 4);

    /// <summary>
    /// The quotient is rounded, then the angle wrapped: 22.5 / 15 = 1.5 goes to 2 steps, 7.5 / 15 =
    /// 0.5 to none, and 355 / 15 = 23.67 to 24 steps, which is 360 and so 0.
    /// </summary>
    [Theory]
    [InlineData(22.5f, 15f, 30f)]
    [InlineData(7.5f, 15f, 0f)]
    [InlineData(-7.5f, 15f, 0f)]
    [InlineData(66.5f, 15f, 60f)]
    [InlineData(355f, 15f, 0f)]
    public void SnapYaw_rounds_halves_to_even(float degrees, float step, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.SnapYaw(degrees, step), 4);

    /// <summary>
    /// An angle near a multiple counts as being on it, so a tap is not spent on a tiny turn: 44.6
    /// goes to 90 and 359.9 to 45. Direction 0 turns forward.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 45f)]
    [InlineData(0f, -1, 315f)]
    [InlineData(30f, 1, 45f)]
    [InlineData(30f, -1, 0f)]
    [InlineData(44.6f, 1, 90f)]
    [InlineData(350f, 1, 0f)]
    [InlineData(359.9f, 1, 45f)]
    [InlineData(90f, 0, 135f)]
    [InlineData(45.3f, -1, 0f)]
    public void TapRotateYaw_moves_to_the_next_multiple_strictly_beyond(float degrees, int direction, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.TapRotateYaw(degrees, direction, 45f), 4);

    /// <summary>
    /// The factor is 1 - exp(-sharpness * dt): 18 / 60 = 0.3 gives 0.2592. Zero or negative time
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(18f, 0f, 0f)]
    [InlineData(18f, -1f, 0f)]
    [InlineData(18f, 1f / 60f, 0.2592f)]
    [InlineData(18f, 1000f, 1f)]
    public void EaseFactor_is_frame_rate_independent_and_bounded(float sharpness, float dt, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.EaseFactor(sharpness, dt), 4);

    [Theory]
    [InlineData(0.125f, 0f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(-0.125f, 0f)]
    [InlineData(-0.375f, -0.5f)]
    [InlineData(1.13f, 1.25f)]
    [InlineData(1.12f, 1f)]
    public void GridSnap_rounds_to_the_step_halves_to_even(float value, float expected)
    {
        float snapped = EditorPlacementMath.GridSnap(value, 0.25f);
        Assert.Equal(expected, snapped, 5);
        // -0.125 / 0.25 = -0.5 rounds to negative zero, which compares equal to 0, so the sign
        // needs its own check.
        Assert.False(float.IsNegative(snapped) && snapped == 0f, "a snapped zero is never negative");
    }

    [Fact]
    public void Nearest_fit_offsets_are_rings_in_generation_order()
    {
        List<FitOffset> offsets = EditorPlacementMath.NearestFitOffsets(0.08f, 6);

        Assert.Equal(49, offsets.Count);
        Assert.Equal(new FitOffset(0f, 0f), offsets[0]);
        Assert.Equal(0.08f, offsets[1].Dx, 5);
        Assert.Equal(0f, offsets[1].Dz, 5);
        Assert.Equal(0.0566f, offsets[2].Dx, 4);
        Assert.Equal(0.0566f, offsets[2].Dz, 4);
        Assert.Equal(0.16f, offsets[9].Dx, 5);
        Assert.Equal(-0.08f, offsets[5].Dx, 5);
        for (int i = 1; i < offsets.Count; i++)
        {
            float ring = MathF.Sqrt(offsets[i].Dx * offsets[i].Dx + offsets[i].Dz * offsets[i].Dz);
            // Integer division groups the offsets by eight: i = 8 is still ring 1, i = 9 starts
            // ring 2, and i = 48 lies on ring 6 at 0.48 m.
            Assert.Equal(0.08f * ((i - 1) / 8 + 1), ring, 4);
        }
    }

    [Fact]
    public void The_stable_sort_keeps_input_order_among_equal_distances()
    {
        // Two pairs tie, at 0.1 and at 0.2; an unstable sort could swap them.
        FitOffset[] points = [new(0.2f, 0f), new(0f, 0.1f), new(0.1f, 0f), new(0f, -0.2f), new(0f, 0f)];

        List<FitOffset> sorted = EditorPlacementMath.StableSortByDistance(points);

        Assert.Equal([new(0f, 0f), new(0f, 0.1f), new(0.1f, 0f), new(0.2f, 0f), new(0f, -0.2f)], sorted);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void HeadingDegrees_runs_from_plus_z_toward_plus_x(float x, float z, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.HeadingDegrees(x, z), 4);

    /// <summary>
    /// The back must point against the wall's normal: for normal (1, 0) that is heading 270, and
    /// 270 - 180 = 90.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 180f, 180f)]
    [InlineData(1f, 0f, 180f, 90f)]
    [InlineData(0f, 1f, 0f, 180f)]
    [InlineData(-1f, 0f, 270f, 180f)]
    public void YawForBackAgainstWall_points_the_back_into_the_wall(float nx, float nz, float back, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.YawForBackAgainstWall(nx, nz, back), 3);

    /// <summary>
    /// At 45 degrees both half sizes count: (1 + 0.5) * 0.7071 = 1.0607.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.5f)]
    [InlineData(90f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(45f, 0f, 1f, 1.0607f)]
    public void BoxHalfExtentAlong_measures_the_turned_reach(float yaw, float nx, float nz, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.BoxHalfExtentAlong(1f, 0.5f, yaw, nx, nz), 4);

    /// <summary>
    /// 480 dpi is three times 160, so the scale is 3 * 0.6667 = 2; a density of zero or less gives
    /// the same scale as 160.
    /// </summary>
    [Theory]
    [InlineData(480f, 2f)]
    [InlineData(160f, 0.6667f)]
    [InlineData(0f, 0.6667f)]
    [InlineData(-5f, 0.6667f)]
    public void UiScaleFactor_follows_density(float dpi, float expected) =>
        Assert.Equal(expected, EditorPlacementMath.UiScaleFactor(dpi, 0.6666667f), 4);

    [Fact]
    public void A_hold_starts_at_the_threshold()
    {
        Assert.True(EditorPlacementMath.IsHoldGesture(0.3f, 0.3f));
        Assert.False(EditorPlacementMath.IsHoldGesture(0.29f, 0.3f));
    }
}
