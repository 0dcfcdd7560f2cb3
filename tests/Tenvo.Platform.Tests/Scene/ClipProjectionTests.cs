/*
 * Checks how boxes and points in the world turn into pixels: culling, pixel bounds, nearest depth,
 * the pixels-per-unit bound and the rectangle arithmetic. The box tests share one simple 800 by
 * 600 view, so their expected values can be worked out by hand. The scale test instead turns and
 * moves that view and samples many points.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class ClipProjectionTests
{
    private const int Width = 800;
    private const int Height = 600;

    // An eye at the origin looking down -Z, 90 degrees up and down: a point's pixel follows from x / -z.
    private static readonly Matrix4x4 View = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, (float)Width / Height, 0.1f, 100f);

    /// <summary>
    /// At a depth of 10 the view reaches 13.3 to each side and 10 up and down. The box at x = 14
    /// begins at 13 and so reaches in, while the one at x = 50 begins at 49 and stays out.
    /// </summary>
    public static TheoryData<string, Float3, Float3, bool> Boxes => new()
    {
        // case, centre, size -> in view
        { "straight ahead", new(0f, 0f, -10f), new(2f, 2f, 2f), true },
        { "behind the eye", new(0f, 0f, 10f), new(2f, 2f, 2f), false },
        { "far to the right", new(50f, 0f, -10f), new(2f, 2f, 2f), false },
        { "far to the left", new(-50f, 0f, -10f), new(2f, 2f, 2f), false },
        { "below the view", new(0f, -30f, -10f), new(2f, 2f, 2f), false },
        { "above the view", new(0f, 30f, -10f), new(2f, 2f, 2f), false },
        { "past the far plane", new(0f, 0f, -150f), new(2f, 2f, 2f), false },
        { "reaching from the right edge into the view", new(14f, 0f, -10f), new(2f, 2f, 2f), true },
        { "reaching from the left edge into the view", new(-14f, 0f, -10f), new(2f, 2f, 2f), true },
        { "reaching from the top edge into the view", new(0f, 10f, -10f), new(2f, 2f, 2f), true },
        { "reaching from the bottom edge into the view", new(0f, -10f, -10f), new(2f, 2f, 2f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_outside_the_view_are_culled_and_the_rest_land_inside_the_viewport(string situation, Float3 centre, Float3 size, bool inView)
    {
        // The bounds are checked only for boxes reported as seen. The upper edges may equal Width
        // and Height because they are exclusive.
        bool seen = ClipProjection.TryGetPixelBounds(new Aabb(centre, size), View, Width, Height, out PixelBounds rect);

        Assert.True(seen == inView, situation);
        if (seen)
        {
            Assert.False(rect.IsEmpty);
            Assert.InRange(rect.XMin, 0, Width);
            Assert.InRange(rect.XMax, 0, Width);
            Assert.InRange(rect.YMin, 0, Height);
            Assert.InRange(rect.YMax, 0, Height);
        }
    }

    [Fact]
    public void A_box_ahead_covers_its_projection_with_a_margin_and_tells_how_near_it_comes()
    {
        // 2 m wide at 10 m (front face at 9 m): x from -1/9 to 1/9 of the half width, 400 px.
        Assert.True(ClipProjection.TryGetPixelBounds(new Aabb(new Float3(0f, 0f, -10f), new Float3(2f, 2f, 2f)), View, Width, Height, out PixelBounds rect, out float depth));

        // The wider screen shrinks X by 4/3, so half the box covers 400 / 9 / (4/3) = 33.3 px.
        // That gives 366 to 434 before the margin is added on both sides.
        float half = 400f / 9f / ((float)Width / Height);
        Assert.Equal((int)MathF.Floor(400f - half) - ClipProjection.MarginPixels, rect.XMin);
        Assert.Equal((int)MathF.Ceiling(400f + half) + ClipProjection.MarginPixels, rect.XMax);
        Assert.Equal(9f, depth, 3);
    }

    [Fact]
    public void A_box_half_off_screen_keeps_its_depth_and_one_around_the_eye_fills_the_view_at_depth_zero()
    {
        // At its front face, 9 m away, the view ends at x = 12 while the box goes on to 14. The
        // rectangle is cut at the screen edge, but the depth is still that of the whole front
        // face.
        Assert.True(ClipProjection.TryGetPixelBounds(new Aabb(new Float3(12f, 0f, -10f), new Float3(4f, 2f, 2f)), View, Width, Height, out PixelBounds clipped, out float depth));
        Assert.Equal(Width, clipped.XMax);
        Assert.Equal(9f, depth, 3);

        // This box has corners behind the eye, where dividing by depth gives no usable pixel, so
        // the whole view is expected.
        Assert.True(ClipProjection.TryGetPixelBounds(new Aabb(Float3.Zero, new Float3(2f, 2f, 2f)), View, Width, Height, out PixelBounds around, out float aroundDepth));
        Assert.Equal(new PixelBounds(0, 0, Width, Height), around);
        Assert.Equal(0f, aroundDepth);
    }

    [Fact]
    public void No_shift_of_a_point_on_screen_moves_it_further_than_the_pixel_scale_allows_nor_far_less_at_worst()
    {
        // The view turned and moved, so that no axis lines up with the screen's.
        Matrix4x4 worldToClip = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(0.5f, -1f, -3f) * View;
        float scale = ClipProjection.PixelsPerUnitAtUnitDepth(worldToClip, Width, Height);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(3);
        float worst = 0f;
        for (int i = 0; i < 2000; i++)
        {
            var point = new Vector3(Next() * 3f, Next() * 3f, Next() * 3f);
            Vector4 clip = Vector4.Transform(new Vector4(point, 1f), worldToClip);
            // Leaves out points behind or very near the eye and those off screen, so the bound is
            // tested only for points in view.
            if (clip.W <= 0.1f || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W)
            {
                continue;
            }

            var shift = Vector3.Normalize(new Vector3(Next(), Next(), Next())) * 0.001f;
            float moved = Vector2.Distance(Pixel(point), Pixel(point + shift));
            // Pixels per unit shrink with depth, so the scale at depth 1 is divided by W. The
            // check below allows 1 percent more, as the small shift also changes the depth a
            // little.
            float allowed = 0.001f * scale / clip.W;
            Assert.True(moved <= allowed * 1.01f, $"{moved} px against {allowed} px");
            worst = MathF.Max(worst, moved / allowed);
        }

        // The lower limit keeps the bound useful: a scale far too large would pass each check
        // above but leave the worst ratio below 0.3.
        Assert.InRange(worst, 0.3f, 1.01f);

        float Next() => (float)random.NextDouble() * 2f - 1f;

        Vector2 Pixel(Vector3 p)
        {
            Vector4 c = Vector4.Transform(new Vector4(p, 1f), worldToClip);
            // The offset to the screen centre is left out, as it cancels in the distance between
            // two pixels.
            return new Vector2(c.X / c.W * Width / 2f, c.Y / c.W * Height / 2f);
        }
    }

    [Fact]
    public void Rectangles_join_and_meet_as_rectangles_of_pixels_do()
    {
        var a = new PixelBounds(0, 0, 10, 10);
        var b = new PixelBounds(20, 5, 30, 8);

        Assert.Equal(new PixelBounds(0, 0, 30, 10), a.Union(b));
        Assert.Equal(a, a.Union(PixelBounds.Empty));
        Assert.Equal(b, PixelBounds.Empty.Union(b));
        // The upper edges are exclusive: a rectangle starting at 10 only touches one ending at 10,
        // while one starting at 9 shares a pixel with it.
        Assert.False(a.Intersects(b));
        Assert.True(a.Intersects(new PixelBounds(9, 9, 12, 12)));
        Assert.False(a.Intersects(new PixelBounds(10, 0, 12, 10)));
        Assert.Equal(0L, new PixelBounds(5, 5, 5, 9).Area);
    }
}
