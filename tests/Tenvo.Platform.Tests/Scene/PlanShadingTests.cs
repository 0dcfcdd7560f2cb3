using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class PlanShadingTests
{
    private static readonly Rgba Wall = new(0.1f, 0.1f, 0.1f);
    private static readonly Rgba Floor = new(0.9f, 0.9f, 0.9f);

    /// <summary>Floors at 0 m and at 3 m, a wall height of 0.5 m: which heights read as walls.</summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.45f, false)] // a step or a rug stays floor
    [InlineData(0f, 0.5f, false)]
    [InlineData(0f, 0.55f, true)]
    [InlineData(0f, 2.6f, true)] // a wall's top
    [InlineData(3f, 2.6f, false)] // the floor below, seen down a stairwell
    [InlineData(3f, 3.4f, false)]
    [InlineData(3f, 3.6f, true)]
    public void Surfaces_higher_than_the_wall_height_above_the_level_are_walls(float level, float y, bool wall)
    {
        var plan = new PlanShading(level, 0.5f, Wall, Floor, 0.5f);
        Assert.Equal(wall, plan.IsWall(y));
        Rgba shaded = plan.Shade(new Rgba(0.3f, 0.1f, 0.5f, 0.8f), y);
        Rgba expected = wall ? Wall : new Rgba(0.6f, 0.5f, 0.7f, 0.8f);
        Assert.True(MathF.Abs(shaded.R - expected.R) + MathF.Abs(shaded.G - expected.G) + MathF.Abs(shaded.B - expected.B) + MathF.Abs(shaded.A - expected.A) < 1e-5f,
            $"expected {expected}, got {shaded}");
    }
}
