using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class ViewSmoothingTests
{
    private static readonly PixelBounds Chair = new(100, 100, 200, 220);
    private static readonly PixelBounds ChairMoved = new(150, 90, 260, 210);

    /// <summary>A frame's changes: the whole view or a part of it, and whether the camera rests.</summary>
    public sealed record Frame(bool Whole, PixelBounds Changed, bool Keep);

    private static readonly Frame Moving = new(true, PixelBounds.Empty, false);
    private static readonly Frame Rested = new(true, PixelBounds.Empty, true);
    private static readonly Frame Still = new(false, PixelBounds.Empty, true);

    private static Frame Part(PixelBounds region) => new(false, region, true);

    public static TheoryData<string, Frame[], ViewDraw> Sequences => new()
    {
        // case, frames -> what the last one draws
        { "a moving camera draws the whole view plain", [Rested, Moving], new ViewDraw(true, null, false) },
        { "the camera coming to rest draws the whole view smooth", [Moving, Rested], new ViewDraw(true, null, true) },
        { "a smooth view with nothing changed is shown as it is", [Rested, Still], default },
        { "a part that changed is drawn plain", [Rested, Part(Chair)], new ViewDraw(true, Chair, false) },
        { "the first still frame draws the parts drawn plain again, smooth, all of them", [Rested, Part(Chair), Part(ChairMoved), Still], new ViewDraw(true, Chair.Union(ChairMoved), true) },
        { "once smoothed, they are not drawn again", [Rested, Part(Chair), Still, Still], default },
        { "a whole view drawn plain leaves no part to smooth but is drawn smooth once at rest", [Rested, Part(Chair), Moving, Rested], new ViewDraw(true, null, true) },
        { "a smooth whole view after a part leaves nothing to smooth", [Part(Chair), Rested, Still], default },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Only_what_stays_is_drawn_smooth_and_parts_drawn_plain_are_smoothed_once_things_stop(string situation, Frame[] frames, ViewDraw expected)
    {
        var smoothing = new ViewSmoothing();
        ViewDraw last = default;
        foreach (Frame frame in frames)
        {
            last = smoothing.Next(frame.Whole, frame.Changed, frame.Keep);
        }

        Assert.True(last == expected, $"{situation}: {last}, not {expected}");
    }
}
