/*
 * Checks that SupersampleBands splits a region into consecutive bands of rows whose supersampled
 * pixels fit a sample budget. The theory walks the bands in order and carries the next uncovered
 * row from one to the next, so a gap, an overlap or a missing band fails.
 */
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class SupersampleBandsTests
{
    public static TheoryData<string, int, PixelBounds> Regions => new()
    {
        // case, window width -> region
        { "a small window in one band", 640, new PixelBounds(0, 0, 640, 480) },
        { "a large window in several bands", 1920, new PixelBounds(0, 0, 1920, 1080) },
        { "a region a row taller than a band", 1920, new PixelBounds(10, 5, 300, 5 + 547) },
        { "a region of one row", 1920, new PixelBounds(100, 700, 400, 701) },
        { "a window wider than the budget's rows", 2_000_000, new PixelBounds(0, 0, 2_000_000, 3) },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Bands_cover_the_region_row_by_row_once_and_none_outgrows_the_budget(string situation, int width, PixelBounds region)
    {
        // The budget is reckoned with the window's width, not the region's: a region 290 pixels
        // wide in a 1920 window still counts 1920 per row.
        SupersampleBands bands = SupersampleBands.ForWidth(width);

        int rows = region.YMin;
        for (int i = 0; i < bands.CountFor(region); i++)
        {
            PixelBounds band = bands.Band(region, i);
            Assert.True(band.YMin == rows && band.XMin == region.XMin && band.XMax == region.XMax && !band.IsEmpty, $"{situation}: band {i} is {band}");
            // A single row cannot be split further, so it may exceed the budget. The cast keeps
            // the product from overflowing an int.
            Assert.True(band.Height == 1 || (long)width * band.Height * SupersampleBands.Factor * SupersampleBands.Factor <= SupersampleBands.BudgetSamples,
                $"{situation}: band {i} of {band.Height} rows needs more than the budget");
            rows = band.YMax;
        }

        // Also catches a count of zero, where the loop checks nothing.
        Assert.True(rows == region.YMax, $"{situation}: the bands end at row {rows}, not {region.YMax}");
    }

    [Fact]
    public void A_region_scales_to_the_pixels_that_sample_it()
    {
        Assert.Equal(new PixelBounds(20, 10, 600, 1094), SupersampleBands.Scaled(new PixelBounds(10, 5, 300, 547)));
        Assert.Equal(0, SupersampleBands.ForWidth(1920).CountFor(PixelBounds.Empty));
    }
}
