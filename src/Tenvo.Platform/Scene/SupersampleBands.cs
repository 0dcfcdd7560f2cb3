namespace Tenvo.Platform.Scene;

/// <summary>
/// How a picture drawn at <see cref="Factor"/> times its size in each direction is cut into
/// bands of whole rows, so that the large picture never needs more than a fixed number of pixels
/// at once: a 1920 x 1080 view drawn whole at twice its size would take four times its pixels.
/// </summary>
public readonly record struct SupersampleBands(int RowsPerBand)
{
    /// <summary>Samples a pixel gets along each axis; four in all, averaged by one bilinear read at their common corner.</summary>
    public const int Factor = 2;

    /// <summary>The largest supersampled band, in its own pixels (colour and depth: 32 MB).</summary>
    public const long BudgetSamples = 4L << 20;

    /// <summary>The bands of a picture <paramref name="width"/> pixels wide.</summary>
    public static SupersampleBands ForWidth(int width) =>
        new((int)System.Math.Max(1L, BudgetSamples / ((long)System.Math.Max(width, 1) * Factor * Factor)));

    /// <summary>How many bands cover <paramref name="region"/>.</summary>
    public int CountFor(PixelBounds region) => region.IsEmpty ? 0 : (region.Height + RowsPerBand - 1) / RowsPerBand;

    /// <summary>Band <paramref name="index"/> of <paramref name="region"/>, bottom up: its full width, at most <see cref="RowsPerBand"/> rows.</summary>
    public PixelBounds Band(PixelBounds region, int index)
    {
        int yMin = region.YMin + index * RowsPerBand;
        return new PixelBounds(region.XMin, yMin, region.XMax, System.Math.Min(yMin + RowsPerBand, region.YMax));
    }

    /// <summary>A picture's pixels as the supersampled picture counts them.</summary>
    public static PixelBounds Scaled(PixelBounds region) =>
        new(region.XMin * Factor, region.YMin * Factor, region.XMax * Factor, region.YMax * Factor);
}
