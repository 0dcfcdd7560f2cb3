/*
 * Checks, pixel by pixel, the sprites the interface kit draws for itself: rounded rectangles for a
 * given radius and one circle. Each getter is also called twice to show that it hands back the
 * same sprite object instead of drawing a new one.
 */
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class KitSpriteTests
{
    /// <summary>
    /// Pixels lie row by row with four bytes each, alpha last: in a texture 8 wide, (1, 2) is at (2
    /// * 8 + 1) * 4 + 3 = 71.
    /// </summary>
    private static byte AlphaAt(Texture texture, int x, int y) => texture.Pixels[(y * texture.Width + x) * 4 + 3];

    /// <summary>
    /// The radius is held within 2 to 64 and the side is twice the radius plus 4: 0 becomes 2 with
    /// side 8, and 200 becomes 64 with side 132.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 8)]
    [InlineData(1, 2, 8)]
    [InlineData(2, 2, 8)]
    [InlineData(18, 18, 40)]
    [InlineData(64, 64, 132)]
    [InlineData(200, 64, 132)]
    public void Rounded_sprites_clamp_the_radius_and_are_made_once_per_radius(int asked, int radius, int side)
    {
        Sprite sprite = InterfaceKit.GetRoundedSprite(asked);

        // Asking for the clamped radius must give the very same object, so 0, 1 and 2 share one
        // sprite.
        Assert.Same(InterfaceKit.GetRoundedSprite(radius), sprite);
        Assert.Equal((side, side), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(SpriteBorder.All(radius), sprite.Border);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Fact]
    public void The_smallest_rounded_sprite_has_a_soft_rim_around_a_solid_core()
    {
        // Indexed by row, then column. The table is symmetric both ways, so it holds whichever end
        // the rows are counted from.
        byte[,] expected =
        {
            { 0, 67, 128, 128, 128, 128, 67, 0 },
            { 67, 255, 255, 255, 255, 255, 255, 67 },
            { 128, 255, 255, 255, 255, 255, 255, 128 },
            { 128, 255, 255, 255, 255, 255, 255, 128 },
            { 128, 255, 255, 255, 255, 255, 255, 128 },
            { 128, 255, 255, 255, 255, 255, 255, 128 },
            { 67, 255, 255, 255, 255, 255, 255, 67 },
            { 0, 67, 128, 128, 128, 128, 67, 0 },
        };
        Texture texture = InterfaceKit.GetRoundedSprite(2).Texture;

        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                Assert.True(expected[y, x] == AlphaAt(texture, x, y), $"alpha at ({x}, {y}): expected {expected[y, x]}, got {AlphaAt(texture, x, y)}");
            }
        }

        // The colour is white in all 64 pixels, even the empty corners; alpha alone carries the
        // shape.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal((255, 255, 255), (texture.Pixels[i * 4], texture.Pixels[i * 4 + 1], texture.Pixels[i * 4 + 2])));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(18)]
    [InlineData(64)]
    public void Rounded_sprites_are_solid_along_their_middle_rows_and_columns_and_empty_in_the_corners(int r)
    {
        Texture texture = InterfaceKit.GetRoundedSprite(r).Texture;
        // Index of the last pixel: the side is 2r + 4, so for radius 5 it is 14 pixels and the
        // last index is 13.
        int last = 2 * r + 3;

        // The four rows and columns between the rounded corners, 5 to 8 for radius 5. They are
        // solid except for the half-covered pixel at each end.
        for (int middle = r; middle <= r + 3; middle++)
        {
            for (int along = 0; along <= last; along++)
            {
                byte edge = along == 0 || along == last ? (byte)128 : (byte)255;
                Assert.Equal(edge, AlphaAt(texture, along, middle));
                Assert.Equal(edge, AlphaAt(texture, middle, along));
            }
        }

        Assert.Equal([0, 0, 0, 0], new[] { AlphaAt(texture, 0, 0), AlphaAt(texture, last, 0), AlphaAt(texture, 0, last), AlphaAt(texture, last, last) });
    }

    [Fact]
    public void The_circle_sprite_is_a_whole_disc_on_a_128_pixel_square()
    {
        Sprite circle = InterfaceKit.GetCircleSprite();

        Assert.Same(circle, InterfaceKit.GetCircleSprite());
        Assert.Equal((128, 128, 1f, SpriteBorder.None), (circle.Texture.Width, circle.Texture.Height, circle.PixelsPerUnit, circle.Border));
        (int X, int Y, byte Alpha)[] samples =
        [
            (63, 63, 255), (19, 19, 255),    // inside
            (0, 63, 127), (127, 64, 127),    // the rim, half a pixel in on each side
            (18, 19, 91), (10, 30, 224),     // partly covered
            (18, 18, 0), (0, 0, 0),          // outside
        ];
        // The neighbours (18, 18), (18, 19) and (19, 19) go from empty through partly covered to
        // solid, which pins the edge on the diagonal to within a pixel.
        Assert.All(samples, s => Assert.Equal(s.Alpha, AlphaAt(circle.Texture, s.X, s.Y)));
    }
}
