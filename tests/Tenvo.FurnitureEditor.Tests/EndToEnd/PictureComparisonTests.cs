/*
 * Checks that PictureComparison accepts small rendering differences and rejects visible damage.
 * Apply takes the committed reference frame and the name of a change and returns an altered copy,
 * which the tests compare with the untouched frame. One test runs the Changes table and checks the
 * verdict; the other two check what a failed comparison reports, through the files and message of
 * ReferencePictures.AssertSame and the text of Describe. The rectangles and colours are measured
 * on that one frame, so a new reference image means measuring them again.
 */
using Xunit.Sdk;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The tolerance of the reference pictures, tried on a committed one: what rasteriser rounding
/// does to a frame passes, what a broken screen looks like fails.
/// </summary>
public sealed class PictureComparisonTests
{
    private static readonly string Reference = Path.Combine(EndToEndFiles.ReferencesFolder, "sample-catalog-and-placing.png");

    // Rectangles of that frame (pixels from the top left): the floating buttons, the Save button, the status toast.
    private static readonly (int X, int Y, int W, int H) FloatingControls = (975, 553, 293, 53);
    private static readonly (int X, int Y, int W, int H) SaveButton = (1144, 19, 113, 48);
    private static readonly (int X, int Y, int W, int H) Toast = (400, 81, 480, 39);

    // Letters of the drawer's labels, as column spans over the rows of their line: the title
    // "Furniture" (its n and second u) and the count "11 placed" (its l, a and e).
    private static readonly (int X, int Y, int W, int H) TitleN = (59, 648, 11, 21);
    /// <summary>
    /// Shares its top, width and height with TitleN, because CopyRect keeps the rows and size of
    /// its source and changes only the left edge, here from 59 to 88.
    /// </summary>
    private static readonly (int X, int Y, int W, int H) TitleSecondU = (88, 648, 11, 21);
    private static readonly (int X, int Y, int W, int H) CountA = (166, 650, 8, 17);
    private static readonly (int X, int Y, int W, int H) CountE = (184, 650, 8, 17);
    private static readonly (int X, int Y, int W, int H) CountL = (161, 650, 4, 17);

    // The panel colours of the interface kit, as the frame holds them.
    private static readonly (int R, int G, int B) Navy = (27, 44, 72);
    /// <summary>
    /// Lies 9, 14 and 22 levels from Navy, well beyond the 2 levels Darken allows, so darkening one
    /// panel colour leaves the other alone.
    /// </summary>
    private static readonly (int R, int G, int B) DeepNavy = (18, 30, 50);

    /// <summary>
    /// The bool is the expected verdict. Each name must equal a case label in Apply letter for
    /// letter, since an unknown name throws there.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "every channel of every pixel up to 3 levels off", true },
        { "300 lone pixels along an edge flipped to another colour", true },
        { "the whole frame one pixel to the left, every edge with it", true },
        { "the floating controls painted over with the background", false },
        { "the Save button moved 10 pixels to the left", false },
        { "the Save button moved 2 pixels to the left", false },
        { "the drawer's title reading Furnitnre: its n over the second u", false },
        { "the drawer's count reading 11 placad: its a over its e", false },
        { "the drawer's count reading 11 paced: the l of placed erased", false },
        { "the navy of the top bar and the drawer a fifth darker", false },
        { "the deep navy of the selection pill a fifth darker", false },
        { "the toast tinted 40 levels greener", false },
        { "one row of pixels fewer", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_matches_its_reference_through_rounding_but_not_through_a_broken_screen(string change, bool matches)
    {
        Picture reference = Picture.Load(Reference);
        PictureComparison comparison = PictureComparison.Of(reference, Apply(change, reference));

        // Compares the verdict with the expected one, so a damaged frame that is accepted fails
        // the test just as a harmless change that is refused does.
        Assert.True(comparison.Matches == matches, $"{change}: {comparison.Describe()}");
    }

    [Fact]
    public void A_failed_comparison_names_the_frame_and_a_difference_picture_with_the_change_in_red()
    {
        string shot = Path.Combine(Path.GetTempPath(), "tenvo-picture-" + Guid.NewGuid().ToString("N") + ".png");
        const string name = "painted-over-controls";
        try
        {
            Apply("the floating controls painted over with the background", Picture.Load(Reference)).Save(shot);

            // Assert.Throws wants exactly the exception type that Assert.Fail raises, so an error
            // while reading or writing a picture does not pass for a failed comparison.
            var failure = Assert.Throws<FailException>(() => ReferencePictures.AssertSame(Reference, shot, name));

            string actual = Path.Combine(ReferencePictures.FailuresFolder, name + ".actual.png");
            string difference = Path.Combine(ReferencePictures.FailuresFolder, name + ".difference.png");
            Assert.Contains(actual, failure.Message);
            Assert.Contains(difference, failure.Message);
            Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(actual));
            Picture red = Picture.Load(difference);
            var (x, y, w, h) = FloatingControls;
            // The middle of the painted rectangle, (1121, 579). Difference gives a differing pixel
            // a red of 128 plus its largest channel distance, capped at 255, and no green or blue.
            var (r, g, b) = RgbAt(red, x + w / 2, y + h / 2);
            Assert.True(r > 128 && g == 0 && b == 0, $"A pixel that differs is red, not ({r}, {g}, {b}).");
            (r, g, b) = RgbAt(red, 640, 500);
            // (640, 500) lies above the painted rows, which start at 553, so it is unchanged and
            // gets one grey value in all three channels.
            Assert.True(r == g && g == b, $"A pixel that matches is grey, not ({r}, {g}, {b}).");
            // Reached only once the assertions hold; after a failure both pictures stay in the
            // failures folder.
            File.Delete(actual);
            File.Delete(difference);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void A_comparison_says_where_its_largest_block_is_and_how_far_its_worst_pixel_is_off()
    {
        Picture reference = Picture.Load(Reference);
        PictureComparison comparison = PictureComparison.Of(reference, Apply("the drawer's title reading Furnitnre: its n over the second u", reference));

        string description = comparison.Describe();
        var (left, top, right, bottom) = comparison.LargestBlockBox;
        var (x, y, w, h) = TitleSecondU;
        // The box's right and bottom are the last pixels inside it, hence the strict comparisons:
        // columns 88 to 98 and rows 648 to 668.
        Assert.True(left >= x && right < x + w && top >= y && bottom < y + h, $"The block should lie in the changed letter: {description}");
        Assert.Contains($"in ({left}, {top})-({right}, {bottom})", description);
        // A tuple of ints prints as (27, 44, 72), the form Describe uses for colours. The worst
        // pixel is one where the n has a white stroke and the u showed bare panel.
        Assert.Contains($": {Navy} in the reference, (255, 255, 255) in the frame", description);
    }

    internal static Picture Apply(string change, Picture picture)
    {
        // The changes go into a copy, so the source picture stays usable both as the reference and
        // as the unaltered pixels that CopyRect and RgbAt read.
        byte[] rgb = (byte[])picture.Rgb.Clone();
        int width = picture.Width;
        switch (change)
        {
            case "nothing":
                break;
            case "every channel of every pixel up to 3 levels off":
                for (int i = 0; i < rgb.Length; i++)
                {
                    // The offsets run from -3 to 3, which is exactly ChannelToleranceFloor, so
                    // even a black channel stays within tolerance. As 7 is no multiple of 3, each
                    // channel meets all the offsets.
                    rgb[i] = (byte)Math.Clamp(rgb[i] + (i % 7) - 3, 0, 255);
                }

                break;
            case "300 lone pixels along an edge flipped to another colour":
                for (int n = 0; n < 300; n++)
                {
                    // Steps 4 columns at a time, from 40 to 1236, and alternates between rows 200
                    // and 202, so no two changed pixels touch. That keeps every block at 1 pixel
                    // and the count at 300, under the 512 allowed for a 1280 x 800 frame.
                    int at = ((200 + n % 2 * 2) * width + 40 + n * 4) * 3;
                    rgb[at] = (byte)(255 - rgb[at]);
                    rgb[at + 1] = (byte)(255 - rgb[at + 1]);
                }

                break;
            case "the whole frame one pixel to the left, every edge with it":
                // Shifts the whole array by one pixel of 3 bytes, so the last pixel of a row takes
                // the first of the next row, and the final pixel of the frame keeps its colour.
                Array.Copy(picture.Rgb, 3, rgb, 0, rgb.Length - 3);
                break;
            case "the floating controls painted over with the background":
                Fill(rgb, width, FloatingControls, RgbAt(picture, FloatingControls.X - 5, FloatingControls.Y - 5));
                break;
            case "the Save button moved 10 pixels to the left":
                // Columns 1134 to 1246 are overwritten, while the last 10 columns of the old
                // button, 1247 to 1256, keep their pixels.
                CopyRect(picture, rgb, SaveButton, SaveButton.X - 10);
                break;
            case "the Save button moved 2 pixels to the left":
                // Two pixels is the smallest shift that goes beyond the one-pixel neighbourhood
                // FoundNear searches.
                CopyRect(picture, rgb, SaveButton, SaveButton.X - 2);
                break;
            case "the drawer's title reading Furnitnre: its n over the second u":
                CopyRect(picture, rgb, TitleN, TitleSecondU.X);
                break;
            case "the drawer's count reading 11 placad: its a over its e":
                CopyRect(picture, rgb, CountA, CountE.X);
                break;
            case "the drawer's count reading 11 paced: the l of placed erased":
                Fill(rgb, width, CountL, RgbAt(picture, CountL.X - 2, CountL.Y));
                break;
            case "the navy of the top bar and the drawer a fifth darker":
                // Blue falls from 72 to 58, a difference of 14 against a tolerance of 3 + 72 / 16
                // = 7.
                Darken(rgb, Navy);
                break;
            case "the deep navy of the selection pill a fifth darker":
                // Blue falls from 50 to 40, a difference of 10 against a tolerance of 3 + 50 / 16
                // = 6; red alone, 18 to 14, would still match.
                Darken(rgb, DeepNavy);
                break;
            case "the toast tinted 40 levels greener":
                var (tx, ty, tw, th) = Toast;
                for (int y = ty; y < ty + th; y++)
                {
                    for (int x = tx; x < tx + tw; x++)
                    {
                        rgb[(y * width + x) * 3 + 1] = (byte)Math.Min(255, rgb[(y * width + x) * 3 + 1] + 40);
                    }
                }

                break;
            case "one row of pixels fewer":
                // Returns early because the size changes too. PictureComparison then skips
                // measuring and refuses the match on size alone.
                return new Picture(width, picture.Height - 1, rgb[..(width * (picture.Height - 1) * 3)]);
            default:
                // Keeps a mistyped name from being compared as an unchanged frame.
                throw new ArgumentException(change);
        }

        return picture with { Rgb = rgb };
    }

    private static (int R, int G, int B) RgbAt(Picture picture, int x, int y)
    {
        int at = (y * picture.Width + x) * 3;
        return (picture.Rgb[at], picture.Rgb[at + 1], picture.Rgb[at + 2]);
    }

    /// <summary>Copies a rectangle of the picture to the same rows at another left edge.</summary>
    private static void CopyRect(Picture picture, byte[] rgb, (int X, int Y, int W, int H) rect, int toX)
    {
        // Reads from the untouched picture and writes to the copy, so overlapping source and
        // target columns do not smear. Nothing is clipped: a target past the right edge would run
        // into the next row.
        for (int y = rect.Y; y < rect.Y + rect.H; y++)
        {
            Array.Copy(picture.Rgb, (y * picture.Width + rect.X) * 3, rgb, (y * picture.Width + toX) * 3, rect.W * 3);
        }
    }

    /// <summary>Every pixel within 2 levels of the colour, a fifth darker.</summary>
    private static void Darken(byte[] rgb, (int R, int G, int B) colour)
    {
        for (int p = 0; p < rgb.Length; p += 3)
        {
            // All three channels must be near the colour, anywhere in the frame, so blended letter
            // edges further off than 2 levels keep their values.
            if (Math.Abs(rgb[p] - colour.R) <= 2 && Math.Abs(rgb[p + 1] - colour.G) <= 2 && Math.Abs(rgb[p + 2] - colour.B) <= 2)
            {
                for (int c = p; c < p + 3; c++)
                {
                    rgb[c] = (byte)Math.Round(rgb[c] * 0.8);
                }
            }
        }
    }

    private static void Fill(byte[] rgb, int width, (int X, int Y, int W, int H) rect, (int R, int G, int B) colour)
    {
        for (int y = rect.Y; y < rect.Y + rect.H; y++)
        {
            for (int x = rect.X; x < rect.X + rect.W; x++)
            {
                int at = (y * width + x) * 3;
                (rgb[at], rgb[at + 1], rgb[at + 2]) = ((byte)colour.R, (byte)colour.G, (byte)colour.B);
            }
        }
    }
}
