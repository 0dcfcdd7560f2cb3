/*
 * Checks when ViewSmoothing has a view drawn plain, drawn smooth or left as it is. Each case feeds
 * a sequence of frames to one new instance, which remembers what was drawn plain and how long
 * nothing has changed, and compares only the answer to the last frame. Changes are drawn plain at
 * once, and the smooth drawing follows after Wait still frames, unless the last whole view was not
 * kept.
 */
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class ViewSmoothingTests
{
    private const int Wait = ViewSmoothing.StillFramesBeforeSmoothing;

    private static readonly PixelBounds Chair = new(100, 100, 200, 220);
    /// <summary>
    /// Overlaps Chair without containing it, so their union (100, 90, 260, 220) differs from both
    /// and shows that neither part was forgotten.
    /// </summary>
    private static readonly PixelBounds ChairMoved = new(150, 90, 260, 210);

    private static readonly ViewDraw Nothing = default;
    /// <summary>
    /// A null region stands for the whole view.
    /// </summary>
    private static readonly ViewDraw PlainWhole = new(true, null, false);
    private static readonly ViewDraw SmoothWhole = new(true, null, true);

    /// <summary>A frame's changes: the whole view or a part of it, and whether the camera rests.</summary>
    public sealed record Frame(bool Whole, PixelBounds Changed, bool Keep);

    private static readonly Frame Moving = new(true, PixelBounds.Empty, false);
    private static readonly Frame Rested = new(true, PixelBounds.Empty, true);
    private static readonly Frame Still = new(false, PixelBounds.Empty, true);

    private static Frame Part(PixelBounds region) => new(false, region, true);

    private static Frame[] Then(Frame[] first, Frame frame, int times) => [.. first, .. Enumerable.Repeat(frame, times)];

    /// <summary>
    /// Wait - 1, Wait and Wait + 1 still frames pin the smooth drawing to exactly one frame:
    /// nothing before it, nothing after it.
    /// </summary>
    public static TheoryData<string, Frame[], ViewDraw> Sequences => new()
    {
        // case, frames -> what the last one draws
        { "a moving camera draws the whole view plain", [Rested, Moving], PlainWhole },
        { "the camera coming to rest draws it plain too", [Moving, Rested], PlainWhole },
        { "the frames just after show it as it is", Then([Moving, Rested], Still, Wait - 1), Nothing },
        { "once the view has stayed still a while it is drawn smooth, whole", Then([Moving, Rested], Still, Wait), SmoothWhole },
        { "and after that shown as it is", Then([Moving, Rested], Still, Wait + 1), Nothing },
        { "a part that changed is drawn plain", Then([Rested], Still, Wait).Append(Part(Chair)).ToArray(), new ViewDraw(true, Chair, false) },
        { "the parts drawn plain are drawn again smooth, all of them, once things stay still", Then(Then([Rested], Still, Wait).Concat([Part(Chair), Part(ChairMoved)]).ToArray(), Still, Wait), new ViewDraw(true, Chair.Union(ChairMoved), true) },
        { "a pause shorter than the wait smooths nothing", Then(Then([Rested], Still, Wait).Append(Part(Chair)).ToArray(), Still, Wait - 1).Append(Part(ChairMoved)).ToArray(), new ViewDraw(true, ChairMoved, false) },
        { "parts changed before the whole view was smoothed are smoothed with it", Then([Rested, Part(Chair)], Still, Wait), SmoothWhole },
        { "a whole view that was not kept leaves nothing to smooth", Then([Rested, Moving], Still, Wait), Nothing },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void What_changes_is_drawn_plain_and_smooth_once_it_has_stayed_still(string situation, Frame[] frames, ViewDraw expected)
    {
        // The state carries over from frame to frame, so each case starts with a new instance and
        // must pass its frames in order.
        var smoothing = new ViewSmoothing();
        ViewDraw last = default;
        foreach (Frame frame in frames)
        {
            last = smoothing.Next(frame.Whole, frame.Changed, frame.Keep);
        }

        Assert.True(last == expected, $"{situation}: {last}, not {expected}");
    }
}
