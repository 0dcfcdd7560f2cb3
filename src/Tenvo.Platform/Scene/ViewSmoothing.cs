namespace Tenvo.Platform.Scene;

/// <summary>What a frame draws of the kept 3D view, and whether smooth (at several samples a pixel).</summary>
/// <param name="Draws">False: the kept picture is shown as it is.</param>
/// <param name="Region">The part to draw; none for the whole view.</param>
public readonly record struct ViewDraw(bool Draws, PixelBounds? Region, bool Smooth);

/// <summary>
/// Which draws of the kept 3D view are smooth. Smoothing costs a software renderer several times a
/// plain draw, so only a picture that stays is smoothed: the whole view once the camera rests.
/// While things in it change (an item dragged, a ghost following the pointer) their parts are
/// drawn plain, as moving frames are, and the first frame in which nothing changes draws all the
/// parts drawn plain since again, smooth.
/// </summary>
public sealed class ViewSmoothing
{
    // Drawn plain over the smooth picture, not smoothed since.
    private PixelBounds rough;

    /// <summary>
    /// What to draw, given what changed: the whole view (<paramref name="whole"/>), the
    /// <paramref name="changed"/> part of it, or nothing; <paramref name="keep"/>: the picture is
    /// kept for the next frame (the camera rests).
    /// </summary>
    public ViewDraw Next(bool whole, PixelBounds changed, bool keep)
    {
        if (whole)
        {
            rough = PixelBounds.Empty;
            return new ViewDraw(true, null, keep);
        }

        if (!changed.IsEmpty)
        {
            rough = rough.Union(changed);
            return new ViewDraw(true, changed, false);
        }

        if (rough.IsEmpty)
        {
            return default;
        }

        PixelBounds region = rough;
        rough = PixelBounds.Empty;
        return new ViewDraw(true, region, true);
    }
}
