using StbImageSharp;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>The interface drawn in a real window: a broken interface pass shows in these pixels.</summary>
public sealed class InterfaceDrawingTests
{
    [Fact]
    public void The_widget_sheet_draws_styled_buttons_with_crisp_white_labels_over_the_view()
    {
        string shot = Path.Combine(Path.GetTempPath(), "tenvo-ui-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (exitCode, _, errors) = ProgramRunner.RunInWindow("--ui-demo", "--frames", "20", "--size", "1280x800", "--dpi", "160", "--screenshot", shot);
            Assert.True(exitCode == 0, errors);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 800), (image.Width, image.Height));

            // The "✓ Save" button of the style column: green, nearly opaque over the navy panel.
            AssertNear((58, 171, 74), Pixel(image, 60, 295));
            // Its label: white strokes (the check mark and the word) inside the button.
            Assert.InRange(CountWhite(image, 115, 283, 190, 307), 20, 600);
            // Beside the button the panel shows through: navy, not green.
            AssertNear((27, 44, 72), Pixel(image, 16, 600));
            // A circle button's glyph (the cross) is white on the slate disc.
            Assert.InRange(CountWhite(image, 330, 155, 355, 180), 5, 300);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int at = (y * image.Width + x) * 3;
        return (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
    }

    private static int CountWhite(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (r > 200 && g > 200 && b > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        const int tolerance = 12;
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"Expected about {expected}, the picture has {actual}.");
    }
}
