using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The sample session's view at rest, in a 1280 x 800 window: the back-left wall's top edge
/// against the empty background above the room, its sunlit face under that edge, and the floor
/// around the coffee table after a drag has drawn it again in parts.
/// </summary>
public sealed class RestingViewPictureTests
{
    /// <summary>Columns that cross the back-left wall's top edge and nothing of the interface, as shares of the width.</summary>
    private const float FirstColumnShare = 0.33f;
    private const float LastColumnShare = 0.42f;

    /// <summary>Where each column starts down the picture: below the top bar and the floor's banner, over the empty background.</summary>
    private const float StartRowShare = 0.16f;

    /// <summary>The wall's top edge lies above this share of the height in every column.</summary>
    private const float EdgeAboveShare = 0.5f;

    /// <summary>The wall's face lies this far below its top edge: past the wall's cap, above the floor.</summary>
    private const int FaceFromEdgePixels = 20;
    private const int FaceRows = 40;

    private const string CoffeeTable = "8b51e0c2f64a4d3b9e7a1c05d2f86b13";
    private static readonly Float3 CoffeeTableAt = new(3f, 0f, 2.5f);
    private static readonly Float3 DraggedTo = new(4.4f, 0f, 3.3f);
    private static readonly Float3 EmptyFloor = new(1.5f, 0f, 4.5f);

    /// <summary>Pixels around the table's two places that the comparison takes in.</summary>
    private const int AroundPixels = 90;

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

    [Fact]
    public void A_drag_undone_leaves_the_view_as_it_was_drawn_whole()
    {
        using var still = new PointerScript(File.ReadAllText(EndToEndFiles.SampleSession), EndToEndFiles.SampleSession);
        still.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        still.Idle(30);
        using ScriptedRun whole = ScriptedRun.InWindow(still);

        // Every frame from the drag on draws only the parts that changed (the table where it was
        // and is, its plate and its shadow) over the view drawn whole before, plain while they
        // change and smooth again once they stop.
        using var plan = new PointerScript(File.ReadAllText(EndToEndFiles.SampleSession), EndToEndFiles.SampleSession);
        plan.TapControl("dismiss the guide", "GestureHintOverlay", "Got itButton");
        plan.DragPlacement("drag the coffee table", CoffeeTable, DraggedTo);
        plan.TapControl("undo the drag", "FloatingControls", "↶Button");
        plan.TapFloor("clear the selection", EmptyFloor);
        plan.Idle(30);
        ScreenPoint from = plan.ScreenOf(CoffeeTableAt), to = plan.ScreenOf(DraggedTo);
        using ScriptedRun parts = ScriptedRun.InWindow(plan);

        Picture before = Picture.Load(whole.Screenshot), after = Picture.Load(parts.Screenshot);
        int left = (int)MathF.Min(from.X, to.X) - AroundPixels, right = (int)MathF.Max(from.X, to.X) + AroundPixels;
        // Screen points count up from the bottom; pictures count rows down from the top.
        int top = before.Height - (int)MathF.Max(from.Y, to.Y) - AroundPixels, bottom = before.Height - (int)MathF.Min(from.Y, to.Y) + AroundPixels;
        PictureComparison comparison = PictureComparison.Of(before.Crop(left, top, right - left, bottom - top), after.Crop(left, top, right - left, bottom - top));
        Assert.True(comparison.Matches, $"around the table, the view drawn in parts differs from the view drawn whole: {comparison.Describe()}");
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
