namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// How far a picture is from its reference. Two colours match when each channel is within
/// <see cref="ChannelTolerance"/>, which grows with the channel's value; a pixel differs when its
/// colour matches none within one pixel of its place in the other picture, either way round (so an
/// edge drawn one pixel over passes, and a thin stroke that is gone is still seen). The pictures
/// match when few pixels differ and no more than <see cref="MaxBlockPixels"/> of them touch.
/// <para>
/// Measured here (Mesa llvmpipe under Xvfb): 75 frames of 15 runs of the suite, alone, beside the
/// other tests, with every core busy, with 1, 3 and 8 rasteriser threads and with 128-bit vectors,
/// all equal their references to the bit. Mesa's other software rasteriser (softpipe) is off by at
/// most 2 levels across the panels and leaves at most 3 pixels that differ by this rule, none of
/// them touching (it is also slow enough that the status toast has timed out by the last frame).
/// Against that, of 303 one-letter changes in ten labels of a frame (one letter's patch copied over
/// another's), the closest leaves a block of 14 pixels; a panel a fifth darker is a block of thousands.
/// </para>
/// </summary>
internal sealed class PictureComparison
{
    /// <summary>Levels of 255 a channel may be off however dark it is: rounding's few.</summary>
    public const int ChannelToleranceFloor = 3;

    /// <summary>
    /// The tolerance grows by a level for each 16 levels of the brighter value: a colour a fifth
    /// darker is seen once a channel is above 22 levels (the navy panel's blue, 72, goes 14 down
    /// against a tolerance of 7), a tenth darker above 80.
    /// </summary>
    public const int ChannelToleranceStep = 16;

    /// <summary>512 pixels of 1280 x 800 may differ, scattered: over a hundred times what another rasteriser left.</summary>
    public const double MaxDifferingShare = 0.0005;

    /// <summary>How many differing pixels may touch (side or corner): well under the 14 of the closest one-letter change.</summary>
    public const int MaxBlockPixels = 8;

    private PictureComparison(Picture reference, Picture actual)
    {
        Reference = reference;
        Actual = actual;
    }

    public Picture Reference { get; }

    public Picture Actual { get; }

    public bool SameSize => Reference.Width == Actual.Width && Reference.Height == Actual.Height;

    public int DifferingPixels { get; private set; }

    public int MaxDifferingPixels => (int)(MaxDifferingShare * Reference.Width * Reference.Height);

    /// <summary>The largest group of differing pixels that touch, and the box around it.</summary>
    public int LargestBlock { get; private set; }

    public (int Left, int Top, int Right, int Bottom) LargestBlockBox { get; private set; }

    /// <summary>The pixel of the largest block whose colour is furthest from the reference's there.</summary>
    public (int X, int Y) LargestBlockWorstAt { get; private set; }

    /// <summary>The largest channel difference at the same place, anywhere.</summary>
    public int LargestChannelDifference { get; private set; }

    public bool Matches => SameSize && DifferingPixels <= MaxDifferingPixels && LargestBlock <= MaxBlockPixels;

    /// <summary>Levels by which two values of one channel may differ.</summary>
    public static int ChannelTolerance(int a, int b) => ChannelToleranceFloor + Math.Max(a, b) / ChannelToleranceStep;

    public static PictureComparison Of(Picture reference, Picture actual)
    {
        var comparison = new PictureComparison(reference, actual);
        if (comparison.SameSize)
        {
            comparison.Measure();
        }

        return comparison;
    }

    public string Describe()
    {
        if (!SameSize)
        {
            return $"the picture is {Actual.Width} x {Actual.Height}, the reference {Reference.Width} x {Reference.Height}";
        }

        var (left, top, right, bottom) = LargestBlockBox;
        var (x, y) = LargestBlockWorstAt;
        string block = LargestBlock == 0
            ? ""
            : $", the largest block of them is {Pixels(LargestBlock)} in ({left}, {top})-({right}, {bottom}) from the top left (at most {MaxBlockPixels} may be), "
                + $"most off at ({x}, {y}): {Rgb(Reference, x, y)} in the reference, {Rgb(Actual, x, y)} in the frame";
        return $"{Pixels(DifferingPixels)} differ (at most {MaxDifferingPixels} may){block}; the largest channel difference is {LargestChannelDifference}";
    }

    /// <summary>The reference faded to grey with every differing pixel in red, brighter the more it differs.</summary>
    public Picture Difference()
    {
        bool[] differs = SameSize ? Differing() : new bool[Reference.Width * Reference.Height];
        byte[] rgb = new byte[Reference.Rgb.Length];
        for (int i = 0; i < differs.Length; i++)
        {
            int p = i * 3;
            int grey = (Reference.Rgb[p] + Reference.Rgb[p + 1] + Reference.Rgb[p + 2]) / 9;
            rgb[p] = (byte)(differs[i] ? 128 + Math.Min(127, Distance(p)) : grey);
            rgb[p + 1] = (byte)(differs[i] ? 0 : grey);
            rgb[p + 2] = (byte)(differs[i] ? 0 : grey);
        }

        return Reference with { Rgb = rgb };
    }

    private static string Pixels(int count) => count == 1 ? "1 pixel" : $"{count} pixels";

    private static string Rgb(Picture picture, int x, int y)
    {
        int p = (y * picture.Width + x) * 3;
        return $"({picture.Rgb[p]}, {picture.Rgb[p + 1]}, {picture.Rgb[p + 2]})";
    }

    private int Distance(int p) => Math.Max(Math.Abs(Reference.Rgb[p] - Actual.Rgb[p]),
        Math.Max(Math.Abs(Reference.Rgb[p + 1] - Actual.Rgb[p + 1]), Math.Abs(Reference.Rgb[p + 2] - Actual.Rgb[p + 2])));

    private static bool Same(byte[] a, int p, byte[] b, int q) =>
        Math.Abs(a[p] - b[q]) <= ChannelTolerance(a[p], b[q])
        && Math.Abs(a[p + 1] - b[q + 1]) <= ChannelTolerance(a[p + 1], b[q + 1])
        && Math.Abs(a[p + 2] - b[q + 2]) <= ChannelTolerance(a[p + 2], b[q + 2]);

    /// <summary>Whether the colour of <paramref name="from"/> at (x, y) is in <paramref name="to"/> within one pixel of there.</summary>
    private bool FoundNear(byte[] from, byte[] to, int x, int y)
    {
        int width = Reference.Width, height = Reference.Height;
        int p = (y * width + x) * 3;
        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(height - 1, y + 1); ny++)
        {
            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
            {
                if (Same(from, p, to, (ny * width + nx) * 3))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool[] Differing()
    {
        int width = Reference.Width;
        var differs = new bool[width * Reference.Height];
        for (int i = 0; i < differs.Length; i++)
        {
            int x = i % width, y = i / width;
            differs[i] = !Same(Reference.Rgb, i * 3, Actual.Rgb, i * 3)
                && (!FoundNear(Actual.Rgb, Reference.Rgb, x, y) || !FoundNear(Reference.Rgb, Actual.Rgb, x, y));
        }

        return differs;
    }

    private void Measure()
    {
        int width = Reference.Width, height = Reference.Height;
        for (int i = 0; i < width * height; i++)
        {
            LargestChannelDifference = Math.Max(LargestChannelDifference, Distance(i * 3));
        }

        bool[] differs = Differing();

        // Flood fill each group once, with a stack of its own.
        var seen = new bool[differs.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < differs.Length; start++)
        {
            if (!differs[start] || seen[start])
            {
                continue;
            }

            int size = 0, worst = start;
            var (left, top, right, bottom) = (width, height, 0, 0);
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                size++;
                worst = Distance(i * 3) > Distance(worst * 3) ? i : worst;
                int x = i % width, y = i / width;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && nx < width && ny >= 0 && ny < height && differs[ny * width + nx] && !seen[ny * width + nx])
                        {
                            seen[ny * width + nx] = true;
                            stack.Push(ny * width + nx);
                        }
                    }
                }
            }

            DifferingPixels += size;
            if (size > LargestBlock)
            {
                LargestBlock = size;
                LargestBlockBox = (left, top, right, bottom);
                LargestBlockWorstAt = (worst % width, worst / width);
            }
        }
    }
}
