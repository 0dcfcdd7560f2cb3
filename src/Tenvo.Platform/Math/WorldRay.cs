/*
 * Normalizes its direction on construction, so the distance given to GetPoint is in world units.
 */
namespace Tenvo.Platform.Math;

/// <summary>A world-space ray: an origin and a unit direction.</summary>
public readonly struct WorldRay
{
    public WorldRay(Float3 origin, Float3 direction)
    {
        Origin = origin;
        // A direction of length 1e-5 or less becomes zero, leaving GetPoint at the origin for
        // finite distances.
        Direction = direction.Normalized;
    }

    public Float3 Origin { get; }
    public Float3 Direction { get; }

    public Float3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
