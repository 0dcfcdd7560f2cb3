namespace Tenvo.Platform.Math;

/// <summary>A plane of points p with Dot(Normal, p) + Distance = 0.</summary>
public readonly struct Plane
{
    public Plane(Float3 normal, Float3 pointOnPlane)
    {
        Normal = normal.Normalized;
        Distance = -Float3.Dot(Normal, pointOnPlane);
    }

    public Float3 Normal { get; }
    public float Distance { get; }

    /// <summary>
    /// Where the ray enters the plane. False when the ray runs parallel to it or the plane lies
    /// behind the origin (distance not greater than 0).
    /// </summary>
    public bool Raycast(WorldRay ray, out float enter)
    {
        float along = Float3.Dot(ray.Direction, Normal);
        float fromOrigin = -Float3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < float.Epsilon * 8f)
        {
            enter = 0f;
            return false;
        }

        enter = fromOrigin / along;
        return enter > 0f;
    }
}
