/*
 * Tries the limits of PictureComparison by making known changes to one committed frame and
 * comparing the result with the untouched frame. Apply makes the changes for both tests and picks
 * them by the same sentences that Changes lists, so a sentence must read alike in both places. The
 * theory checks only the verdict. The second test saves a changed frame, has
 * ReferencePictures.AssertSame reject it, and then reads back the pictures which that failure
 * leaves in the failures folder.
 */
using Xunit.Sdk;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The tolerance of the reference pictures, tried on a committed one: what rasteriser rounding
/// does to a frame passes, what a broken screen looks like fails.
/// </summary>
public sealed class PictureComparisonTests
{
    /// <summary>
    /// The rectangles below and the sample point (640, 500) are measured on this frame; if its
    /// layout changes, they have to be measured again.
    /// </summary>
    private static readonly string Reference = Path.Combine(EndToEndFiles.ReferencesFolder, "sample-catalog-and-placing.png");

    // Rectangles of that frame (pixels from the top left): the floating buttons, the Save button, the status toast.
    private static readonly (int X, int Y, int W, int H) FloatingControls = (975, 553, 293, 53);
    private static readonly (int X, int Y, int W, int H) SaveButton = (1144, 19, 113, 48);
    private static readonly (int X, int Y, int W, int H) Toast = (400, 81, 480, 39);

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "every channel of every pixel up to 3 levels off", true },
        { "300 lone pixels along an edge flipped to another colour", true },
        { "the floating controls painted over with the background", false },
        { "the Save button moved 10 pixels to the left", false },
        { "the toast tinted 40 levels greener", false },
        { "one row of pixels fewer", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_matches_its_reference_through_rounding_but_not_through_a_broken_screen(string change, bool matches)
    {
        Picture reference = Picture.Load(Reference);
        PictureComparison comparison = PictureComparison.Of(reference, Apply(change, reference));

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

            // Assert.Throws accepts this exact exception type only, so an error such as a missing
            // file does not pass for a reported difference.
            var failure = Assert.Throws<FailException>(() => ReferencePictures.AssertSame(Reference, shot, name));

            string actual = Path.Combine(ReferencePictures.FailuresFolder, name + ".actual.png");
            string difference = Path.Combine(ReferencePictures.FailuresFolder, name + ".difference.png");
            Assert.Contains(actual, failure.Message);
            Assert.Contains(difference, failure.Message);
            Assert.Equal(File.ReadAllBytes(shot), File.ReadAllBytes(actual));
            Picture red = Picture.Load(difference);
            // The middle of the painted area is (1121, 579). A differing pixel is off by at least
            // 17 levels, so Difference gives it a red of at least 128 + 17 = 145.
            var (x, y, w, h) = FloatingControls;
            var (r, g, b) = RgbAt(red, x + w / 2, y + h / 2);
            Assert.True(r > 128 && g == 0 && b == 0, $"A pixel that differs is red, not ({r}, {g}, {b}).");
            (r, g, b) = RgbAt(red, 640, 500);
            Assert.True(r == g && g == b, $"A pixel that matches is grey, not ({r}, {g}, {b}).");
            // These are deleted only once every check has passed, so a failing run leaves both
            // pictures to look at; the temporary shot goes either way.
            File.Delete(actual);
            File.Delete(difference);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Works on a copy of the pixels, because the caller compares the result with the very picture
    /// passed in; changing that in place would make every comparison match.
    /// </summary>
    internal static Picture Apply(string change, Picture picture)
    {
        byte[] rgb = (byte[])picture.Rgb.Clone();
        int width = picture.Width;
        switch (change)
        {
            case "nothing":
                break;
            case "every channel of every pixel up to 3 levels off":
                for (int i = 0; i < rgb.Length; i++)
                {
                    // The offset cycles from -3 to 3. Without the clamp 254 + 3 would wrap round
                    // to 1 and count as a large difference.
                    rgb[i] = (byte)Math.Clamp(rgb[i] + (i % 7) - 3, 0, 255);
                }

                break;
            case "300 lone pixels along an edge flipped to another colour":
                for (int n = 0; n < 300; n++)
                {
                    // Pixels land on rows 200 and 202 in turn, four columns apart (40, 44, up to
                    // 1236), so no two touch: the largest block stays at one pixel and at most 300
                    // differ, under the 1,024 allowed.
                    int at = ((200 + n % 2 * 2) * width + 40 + n * 4) * 3;
                    rgb[at] = (byte)(255 - rgb[at]);
                    rgb[at + 1] = (byte)(255 - rgb[at + 1]);
                }

                break;
            case "the floating controls painted over with the background":
                // The colour comes from (970, 548), just outside the rectangle's top left corner.
                Fill(rgb, width, FloatingControls, RgbAt(picture, FloatingControls.X - 5, FloatingControls.Y - 5));
                break;
            case "the Save button moved 10 pixels to the left":
                var (sx, sy, sw, sh) = SaveButton;
                for (int y = sy; y < sy + sh; y++)
                {
                    // Reads from the untouched picture. The shifted copy ends 10 columns short of
                    // the old right edge, so that strip of the old button stays.
                    Array.Copy(picture.Rgb, (y * width + sx) * 3, rgb, (y * width + sx - 10) * 3, sw * 3);
                }

                break;
            case "the toast tinted 40 levels greener":
                var (tx, ty, tw, th) = Toast;
                for (int y = ty; y < ty + th; y++)
                {
                    for (int x = tx; x < tx + tw; x++)
                    {
                        // Only green rises, by more than the 16 levels tolerated; the cap keeps
                        // 240 + 40 from wrapping round to 24.
                        rgb[(y * width + x) * 3 + 1] = (byte)Math.Min(255, rgb[(y * width + x) * 3 + 1] + 40);
                    }
                }

                break;
            case "one row of pixels fewer":
                // Returns here because the size changes too: SameSize is then false and the pixels
                // are never measured.
                return new Picture(width, picture.Height - 1, rgb[..(width * (picture.Height - 1) * 3)]);
            default:
                throw new ArgumentException(change);
        }

        return picture with { Rgb = rgb };
    }

    private static (int R, int G, int B) RgbAt(Picture picture, int x, int y)
    {
        int at = (y * picture.Width + x) * 3;
        return (picture.Rgb[at], picture.Rgb[at + 1], picture.Rgb[at + 2]);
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
