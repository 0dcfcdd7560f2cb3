namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The sample session's view at rest, in a 1280 x 800 window: the back-left wall's top edge
/// against the empty background above the room, and its sunlit face under that edge.
/// </summary>
public sealed class RestingViewPictureTests
{
    /// <summary>Columns that cross the back-left wall's top edge and nothing of the interface, as shares of the width.</summary>
    private const float FirstColumnShare = 0.23f;
    private const float LastColumnShare = 0.42f;

    /// <summary>Where each column starts down the picture: below the top bar and the floor's banner, over the empty background.</summary>
    private const float StartRowShare = 0.18f;

    /// <summary>The wall's top edge lies above this share of the height in every column.</summary>
    private const float EdgeAboveShare = 0.5f;

    /// <summary>The wall's face lies this far below its top edge: past the wall's cap, above the floor.</summary>
    private const int FaceFromEdgePixels = 20;
    private const int FaceRows = 40;

    /// <summary>Levels of 255 within which two colours count as one.</summary>
    private const int SameLevels = 3;

    [Fact]
    public void The_resting_view_blends_the_wall_edge_into_the_background_and_lights_the_wall_face_evenly()
    {
        using var plan = new PointerScript(File.ReadAllText(EndToEndFiles.SampleSession), EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.Idle(30);
        using ScriptedRun run = ScriptedRun.InWindow(plan);
        Picture picture = Picture.Load(run.Screenshot);

        int first = (int)(FirstColumnShare * picture.Width), last = (int)(LastColumnShare * picture.Width);
        int columns = last - first, blended = 0;
        var face = new List<(byte R, byte G, byte B)>();
        for (int x = first; x < last; x++)
        {
            int edge = EdgeRow(picture, x);
            Assert.True(edge < EdgeAboveShare * picture.Height, $"column {x} meets no wall above row {EdgeAboveShare * picture.Height}");
            // The first pixel that is not background: the edge's own, between background and wall
            // when smooth; the wall's cap colour, as the pixels under it, when stepped.
            blended += Same(Pixel(picture, x, edge), Pixel(picture, x, edge + 2)) ? 0 : 1;
            for (int y = edge + FaceFromEdgePixels; y < edge + FaceFromEdgePixels + FaceRows; y++)
            {
                face.Add(Pixel(picture, x, y));
            }
        }

        (byte R, byte G, byte B) lit = face.GroupBy(c => c).MaxBy(g => g.Count())!.Key;
        int faceMismatch = face.Count(c => Levels(c, lit) > 1);

        // A smooth edge: most columns meet a blended pixel first; a stepped one meets none.
        Assert.True(blended > columns / 2, $"only {blended} of {columns} columns meet a blended pixel at the wall's top edge");
        // An even face: a stipple of the sun's shadow falling on its own wall is a few levels darker in many pixels.
        Assert.True(faceMismatch == 0, $"{faceMismatch} of {face.Count} pixels of the sunlit wall face are off its colour {lit} by more than a level");
    }

    private static int EdgeRow(Picture picture, int x)
    {
        int start = (int)(StartRowShare * picture.Height);
        var background = Pixel(picture, x, start);
        int y = start;
        while (y < picture.Height - 1 && Same(Pixel(picture, x, y), background))
        {
            y++;
        }

        return y;
    }

    private static (byte R, byte G, byte B) Pixel(Picture picture, int x, int y)
    {
        int i = 3 * ((y * picture.Width) + x);
        return (picture.Rgb[i], picture.Rgb[i + 1], picture.Rgb[i + 2]);
    }

    private static bool Same((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Levels(a, b) <= SameLevels;

    private static int Levels((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
