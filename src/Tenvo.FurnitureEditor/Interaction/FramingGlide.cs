using System.Numerics;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The framing gliding to a new free area over a fixed time, easing in and out: the lens shift
/// always, the orbit distance and the top-view size unless the user has set them since.
/// </summary>
internal struct FramingGlide
{
    public const float Seconds = 0.3f;

    private Vector2 shiftFrom, shiftTo;
    private float distanceFrom, distanceTo;
    private float sizeFrom, sizeTo;
    private float elapsedSeconds;

    public bool Active { get; private set; }

    public void Start(Vector2 shiftFrom, Vector2 shiftTo, float distanceFrom, float distanceTo, float sizeFrom, float sizeTo)
    {
        this.shiftFrom = shiftFrom;
        this.shiftTo = shiftTo;
        this.distanceFrom = distanceFrom;
        this.distanceTo = distanceTo;
        this.sizeFrom = sizeFrom;
        this.sizeTo = sizeTo;
        elapsedSeconds = 0f;
        Active = true;
    }

    public void Stop() => Active = false;

    /// <summary>Moves the framing on by a frame; a value the user has set since the start is left as it is.</summary>
    public void Step(float deltaSeconds, ref Vector2 shift, ref float distance, ref float size, bool keepDistance, bool keepSize)
    {
        elapsedSeconds += deltaSeconds;
        float t = MathF.Min(elapsedSeconds / Seconds, 1f);
        float s = t * t * (3f - 2f * t);
        shift = Vector2.Lerp(shiftFrom, shiftTo, s);
        if (!keepDistance)
        {
            distance = distanceFrom + (distanceTo - distanceFrom) * s;
        }

        if (!keepSize)
        {
            size = sizeFrom + (sizeTo - sizeFrom) * s;
        }

        Active = t < 1f;
    }
}
