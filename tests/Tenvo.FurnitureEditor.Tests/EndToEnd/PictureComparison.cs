namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// How far a picture is from its reference. A pixel differs when one of its channels is off by
/// more than <see cref="ChannelTolerance"/>; the pictures match when few pixels differ and none
/// of them touch to form a sizeable block: rounding scatters lone pixels along edges, while a
/// missing panel, a recoloured control or a moved button is a solid area.
/// </summary>
internal sealed class PictureComparison
{
    /// <summary>
    /// Levels of 255. Two runs here draw the same bits; what time leaves in a frame (a button's
    /// tint caught mid-fade on a loaded machine) came to 8 levels: twice that is rounding.
    /// </summary>
    public const int ChannelTolerance = 16;

    /// <summary>A thousandth of the picture (1,024 pixels of 1280 x 800) may differ, scattered.</summary>
    public const double MaxDifferingShare = 0.001;

    /// <summary>About an 8 x 8 area: smaller than a glyph of a label, far smaller than a button.</summary>
    public const int MaxBlockPixels = 64;

    private PictureComparison(Picture reference, Picture actual)
    {
        Reference = reference;
        Actual = actual;
    }

    public Picture Reference { get; }

    public Picture Actual { get; }

    public bool SameSize => Reference.Width == Actual.Width && Reference.Height == Actual.Height;

    public int DifferingPixels { get; private set; }

    /// <summary>The largest group of differing pixels that touch (side or corner), and where it is.</summary>
    public int LargestBlock { get; private set; }

    public (int X, int Y) LargestBlockAt { get; private set; }

    public int LargestChannelDifference { get; private set; }

    public bool Matches => SameSize && DifferingPixels <= MaxDifferingShare * Reference.Width * Reference.Height && LargestBlock <= MaxBlockPixels;

    public static PictureComparison Of(Picture reference, Picture actual)
    {
        var comparison = new PictureComparison(reference, actual);
        if (comparison.SameSize)
        {
            comparison.Measure();
        }

        return comparison;
    }

    public string Describe() => SameSize
        ? $"{DifferingPixels} pixels differ by more than {ChannelTolerance} levels (at most {MaxDifferingShare * Reference.Width * Reference.Height:F0} may), "
            + $"the largest block of them is {LargestBlock} pixels around ({LargestBlockAt.X}, {LargestBlockAt.Y}) from the top left (at most {MaxBlockPixels} may be), "
            + $"the largest channel difference is {LargestChannelDifference}"
        : $"the picture is {Actual.Width} x {Actual.Height}, the reference {Reference.Width} x {Reference.Height}";

    /// <summary>The reference faded to grey with every differing pixel in red, brighter the more it differs.</summary>
    public Picture Difference()
    {
        byte[] rgb = new byte[Reference.Rgb.Length];
        for (int p = 0; p < rgb.Length; p += 3)
        {
            int grey = (Reference.Rgb[p] + Reference.Rgb[p + 1] + Reference.Rgb[p + 2]) / 9;
            int d = SameSize ? Distance(p) : 0;
            bool differs = d > ChannelTolerance;
            rgb[p] = (byte)(differs ? 128 + Math.Min(127, d) : grey);
            rgb[p + 1] = (byte)(differs ? 0 : grey);
            rgb[p + 2] = (byte)(differs ? 0 : grey);
        }

        return Reference with { Rgb = rgb };
    }

    private int Distance(int p) => Math.Max(Math.Abs(Reference.Rgb[p] - Actual.Rgb[p]),
        Math.Max(Math.Abs(Reference.Rgb[p + 1] - Actual.Rgb[p + 1]), Math.Abs(Reference.Rgb[p + 2] - Actual.Rgb[p + 2])));

    private void Measure()
    {
        int width = Reference.Width, height = Reference.Height;
        var differs = new bool[width * height];
        for (int i = 0; i < differs.Length; i++)
        {
            int d = Distance(i * 3);
            LargestChannelDifference = Math.Max(LargestChannelDifference, d);
            if (d > ChannelTolerance)
            {
                differs[i] = true;
                DifferingPixels++;
            }
        }

        // Flood fill each group once, with a stack of its own.
        var seen = new bool[differs.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < differs.Length; start++)
        {
            if (!differs[start] || seen[start])
            {
                continue;
            }

            int size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                size++;
                int x = i % width, y = i / width;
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

            if (size > LargestBlock)
            {
                LargestBlock = size;
                LargestBlockAt = (start % width, start / width);
            }
        }
    }
}
