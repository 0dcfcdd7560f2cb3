namespace Tenvo.Platform.Scene;

/// <summary>What a frame draws of the kept 3D view, and whether smooth (at several samples a pixel).</summary>
/// <param name="Draws">False: the kept picture is shown as it is.</param>
/// <param name="Region">The part to draw; none for the whole view.</param>
public readonly record struct ViewDraw(bool Draws, PixelBounds? Region, bool Smooth);

/// <summary>
/// Which draws of the kept 3D view are smooth. Smoothing costs a software renderer several times a
/// plain draw, so only a picture that stays is smoothed. Everything that changes is drawn plain:
/// the whole view while the camera moves and when it comes to rest, the parts where things move
/// in it (an item dragged, a ghost following the pointer). Once nothing has changed for
/// <see cref="StillFramesBeforeSmoothing"/> frames, what was drawn plain is drawn again, smooth,
/// once: a drag or an orbit that pauses for a frame does not pay for it.
/// </summary>
public sealed class ViewSmoothing
{
    public const int StillFramesBeforeSmoothing = 4;

    // Drawn plain and kept, not smoothed since: all of the view, or the part in roughPart.
    private bool roughWhole;
    private PixelBounds roughPart;
    private int stillFrames;

    /// <summary>
    /// What to draw, given what changed: the whole view (<paramref name="whole"/>), the
    /// <paramref name="changed"/> part of it, or nothing; <paramref name="keep"/>: the picture is
    /// kept for the next frame (the camera rests).
    /// </summary>
    public ViewDraw Next(bool whole, PixelBounds changed, bool keep)
    {
        if (whole || !changed.IsEmpty)
        {
            stillFrames = 0;
            // A picture not kept leaves nothing to smooth; the next one kept is drawn whole.
            roughWhole = whole ? keep : roughWhole;
            roughPart = whole ? PixelBounds.Empty : roughPart.Union(changed);
            return new ViewDraw(true, whole ? null : changed, false);
        }

        stillFrames = System.Math.Min(stillFrames + 1, StillFramesBeforeSmoothing);
        if (stillFrames < StillFramesBeforeSmoothing || (!roughWhole && roughPart.IsEmpty))
        {
            return default;
        }

        var draw = new ViewDraw(true, roughWhole ? null : roughPart, true);
        (roughWhole, roughPart) = (false, PixelBounds.Empty);
        return draw;
    }
}
