/*
 * Checks polygon filling, strokes, height maps and text by painting onto tiny rasters and
 * comparing pixels. The drawing tests start from a white raster made by Blank, paint in black Ink
 * and compare the picture that Rows turns into text. Pixel (x, y) has its centre at (x + 0.5, y +
 * 0.5), and the expected pictures follow from which centres a shape holds. The HeightRaster tests
 * read a flat array indexed by row * width + column, where negative infinity marks a pixel that
 * nothing has reached.
 */
using System.Numerics;
using Tenvo.Platform.Imaging;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Tests.Imaging;

/// <summary>Shapes paint exactly the pixels whose centres they hold, each once.</summary>
public sealed class RasterTests
{
    /// <summary>
    /// Black on white differs in every channel, so testing red alone is enough to tell ink from
    /// paper.
    /// </summary>
    private static readonly Rgba Ink = new(0f, 0f, 0f);

    [Fact]
    public void A_rectangle_paints_the_pixels_whose_centres_it_holds()
    {
        var raster = Blank(8, 6);

        // Centres at 1.5 and 4.5 lie inside (x up to 4.6); the row centred at 3.5 does not (y up to 3.4).
        raster.FillPolygon([new(1f, 1f), new(4.6f, 1f), new(4.6f, 3.4f), new(1f, 3.4f)], Ink);

        Assert.Equal(
        [
            "........",
            ".####...",
            ".####...",
            "........",
            "........",
            "........",
        ], Rows(raster));
    }

    [Fact]
    public void A_concave_polygon_leaves_its_notch_empty()
    {
        var raster = Blank(6, 6);

        // The corner at (2, 2) turns inward. Below y = 2 only centres 0.5 and 1.5 are inside,
        // while filling the convex hull would also ink part of the notch.
        raster.FillPolygon([new(0f, 0f), new(6f, 0f), new(6f, 2f), new(2f, 2f), new(2f, 6f), new(0f, 6f)], Ink);

        Assert.Equal(["######", "######", "##....", "##....", "##....", "##...."], Rows(raster));
    }

    [Fact]
    public void A_see_through_colour_blends_once_even_where_two_shapes_share_an_edge()
    {
        var raster = Blank(9, 9);
        var half = new Rgba(0f, 0f, 0f, 0.5f);

        // Two triangles of one square, sharing a diagonal that runs through pixel centres.
        raster.FillPolygon([new(0f, 0f), new(9f, 0f), new(9f, 9f)], half);
        // Centres such as (4.5, 4.5) lie exactly on the shared edge, so just one of the two
        // triangles may claim them.
        raster.FillPolygon([new(0f, 0f), new(9f, 9f), new(0f, 9f)], half);

        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                // Half-transparent black over white gives 128/255. A pixel blended twice would be
                // near a quarter, and one missed by both triangles would stay white.
                Assert.True(raster[x, y] == new Rgba(128 / 255f, 128 / 255f, 128 / 255f), $"({x}, {y}) is {raster[x, y]}");
            }
        }
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 4f)]
    [InlineData(0f, 4f, -5f, 0f)]
    [InlineData(-5f, 0f, 0f, -4f)]
    public void A_rectangle_outline_lies_inside_it_the_width_deep(float ux, float uy, float vx, float vy)
    {
        var raster = Blank(12, 12);

        // The two vectors are half-sides from the centre, so the rectangle spans x 1 to 11 and y 2
        // to 10 in each case. Swapping the axes or negating them must not change the picture, and
        // the 2 pixels of width go inwards only.
        raster.StrokeRectangleInside(new Vector2(6f, 6f), new Vector2(ux, uy), new Vector2(vx, vy), 2f, Ink);

        Assert.Equal(
        [
            "............",
            "............",
            ".##########.",
            ".##########.",
            ".##......##.",
            ".##......##.",
            ".##......##.",
            ".##......##.",
            ".##########.",
            ".##########.",
            "............",
            "............",
        ], Rows(raster));
    }

    [Fact]
    public void A_line_is_a_band_of_its_width_with_square_ends()
    {
        var raster = Blank(8, 5);

        // Each end reaches half the width further, from 0.7 to 7.3, which takes in centres 1.5 to
        // 6.5. Ends cut off at the given points would ink only four columns.
        raster.StrokeSegment(new Vector2(2.2f, 2.5f), new Vector2(5.8f, 2.5f), 3f, Ink);

        Assert.Equal(["........", ".######.", ".######.", ".######.", "........"], Rows(raster));
    }

    [Fact]
    public void The_highest_triangle_over_a_pixel_wins_whichever_comes_first()
    {
        // Both orders are run because a raster that simply kept the last triangle drawn would pass
        // with one of them.
        foreach (bool highFirst in (bool[])[true, false])
        {
            var heights = new HeightRaster(4, 4);
            (Vector3, Vector3, Vector3) low = (new(0f, 0f, 0f), new(4f, 0f, 0f), new(0f, 4f, 0f));
            (Vector3, Vector3, Vector3) high = (new(0f, 0f, 2f), new(4f, 0f, 2f), new(4f, 4f, 2f));
            foreach (var (a, b, c) in highFirst ? [high, low] : new[] { low, high })
            {
                heights.AddTriangle(a, b, c);
            }

            Assert.Equal(2f, heights.Heights[0 * 4 + 3]);
            // Only the low triangle reaches this pixel: its centre (0.5, 3.5) lies on that
            // triangle's sloping edge and still counts.
            Assert.Equal(0f, heights.Heights[3 * 4 + 0]);
            Assert.Equal(2f, heights.Heights[0 * 4 + 1]);
        }
    }

    [Fact]
    public void A_height_is_taken_across_the_triangle_at_the_pixel_centre()
    {
        var heights = new HeightRaster(4, 1);

        // x and y place the triangle on the picture and z is its height. Here the height equals x,
        // so the first centre reads 0.5, while the last, (3.5, 0.5), is beyond the edge x + y = 3.
        heights.AddTriangle(new(0f, -1f, 0f), new(4f, -1f, 4f), new(0f, 3f, 0f));

        Assert.Equal(0.5f, heights.Heights[0], 4);
        Assert.True(float.IsNegativeInfinity(heights.Heights[3]));
    }

    [Fact]
    public void A_wall_standing_on_edge_still_marks_the_pixels_under_it_at_its_top()
    {
        var heights = new HeightRaster(6, 3);

        // Seen from above a vertical wall is a line: it covers no pixel centre.
        heights.AddTriangle(new(0.2f, 1.2f, 0f), new(5.8f, 1.2f, 0f), new(5.8f, 1.2f, 2.5f));

        for (int x = 0; x < 6; x++)
        {
            // The triangle's upper edge climbs from 0 to 2.5 along the wall, yet every pixel gets
            // the height of its highest corner, not the height at that spot.
            Assert.Equal(2.5f, heights.Heights[1 * 6 + x]);
            Assert.True(float.IsNegativeInfinity(heights.Heights[0 * 6 + x]) && float.IsNegativeInfinity(heights.Heights[2 * 6 + x]));
        }
    }

    [Fact]
    public void Triangles_off_the_picture_or_with_corners_not_numbers_leave_it_alone()
    {
        var heights = new HeightRaster(3, 3);

        heights.AddTriangle(new(-9f, -9f, 1f), new(-5f, -9f, 1f), new(-9f, -5f, 1f));
        // With 0 in place of the NaN this triangle would cover pixel centres, so the check shows
        // that one bad corner discards the whole triangle.
        heights.AddTriangle(new(float.NaN, 0f, 1f), new(3f, 0f, 1f), new(0f, 3f, 1f));

        Assert.All(heights.Heights, h => Assert.True(float.IsNegativeInfinity(h)));
    }

    [Fact]
    public void Text_is_inked_inside_the_box_it_measures()
    {
        var raster = Blank(120, 40);
        var text = new RasterText(Platform.Ui.InterfaceFonts.LoadSystemSans().Face(Platform.Ui.FontStyle.Normal), 16f);
        float width = text.Width("Wardrobe");

        text.Draw(raster, "Wardrobe", 10f, 8f, Ink);

        var inked = new List<(int X, int Y)>();
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
            {
                if (raster[x, y].R < 0.5f)
                {
                    inked.Add((x, y));
                }
            }
        }

        // This comes before the ranges because Min and Max throw on an empty list.
        Assert.NotEmpty(inked);
        Assert.InRange(inked.Min(p => p.X), 10, 12);
        Assert.InRange(inked.Max(p => p.X), 10 + width - 3, 10 + width);
        // Ink must start in the upper half of the line and end in the lower half, which catches
        // text placed off its line without relying on exact glyph shapes.
        Assert.InRange(inked.Min(p => p.Y), 8, 8 + text.LineHeight / 2);
        Assert.InRange(inked.Max(p => p.Y), 8 + text.LineHeight / 2, 8 + text.LineHeight);
    }

    private static RgbRaster Blank(int width, int height)
    {
        var raster = new RgbRaster(width, height);
        raster.Clear(Rgba.White);
        return raster;
    }

    /// <summary>
    /// Gives one string per row, top row first, with '#' where red is below one half, so faint edge
    /// pixels of text or blends show as '.'.
    /// </summary>
    private static string[] Rows(RgbRaster raster) =>
        [.. Enumerable.Range(0, raster.Height).Select(y => new string([.. Enumerable.Range(0, raster.Width).Select(x => raster[x, y].R < 0.5f ? '#' : '.')]))];
}
