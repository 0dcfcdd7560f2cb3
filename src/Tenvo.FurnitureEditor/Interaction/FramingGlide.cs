using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>What the framing eases between: the free area shown, where the orbit target shows in it, the orbit distance and the top-view size.</summary>
internal readonly record struct Framing(PixelRect Area, Vector2 Anchor, float Distance, float TopViewSize);

/// <summary>
/// The framing gliding to a new free area over a fixed time, easing in and out. The area always
/// glides; the perspective's anchor and distance and the top-view size only while the user has
/// left that view alone.
/// </summary>
internal struct FramingGlide
{
    public const float Seconds = 0.3f;

    private Framing from, to;
    private float elapsedSeconds;

    public bool Active { get; private set; }

    public void Start(Framing from, Framing to)
    {
        this.from = from;
        this.to = to;
        elapsedSeconds = 0f;
        Active = true;
    }

    public void Stop() => Active = false;

    /// <summary>The framing a frame later; what the user has set since the start is taken from <paramref name="now"/>.</summary>
    public Framing Step(float deltaSeconds, Framing now, bool keepPerspective, bool keepTopView)
    {
        elapsedSeconds += deltaSeconds;
        float t = MathF.Min(elapsedSeconds / Seconds, 1f);
        float s = t * t * (3f - 2f * t);
        Active = t < 1f;
        var area = new PixelRect(
            Lerp(from.Area.X, to.Area.X, s), Lerp(from.Area.Y, to.Area.Y, s),
            Lerp(from.Area.Width, to.Area.Width, s), Lerp(from.Area.Height, to.Area.Height, s));
        return new Framing(
            area,
            keepPerspective ? now.Anchor : Vector2.Lerp(from.Anchor, to.Anchor, s),
            keepPerspective ? now.Distance : Lerp(from.Distance, to.Distance, s),
            keepTopView ? now.TopViewSize : Lerp(from.TopViewSize, to.TopViewSize, s));
    }

    private static float Lerp(float a, float b, float s) => a + (b - a) * s;
}
