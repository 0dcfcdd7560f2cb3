using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// What a camera cuts away of the renderers that take it (<see cref="MeshRenderer.TakesCutaway"/>)
/// so that walls between it and the view's centre do not hide the view. A surface is cut when it
/// lies higher than <see cref="Height"/> and on the camera's side of the vertical plane through
/// <see cref="Centre"/> (more than <see cref="MarginMeters"/> towards the camera), and it is either
/// not upright (the top of a wall, a ceiling) or an upright surface, not seen edge-on, whose plane
/// runs between the eye and the centre. A wall looked at from inside the view stays whole, as do
/// side walls seen edge-on; both faces of a surface are treated alike. The renderer leaves those
/// fragments out, and ray queries that should agree with the picture pass over hits that
/// <see cref="Hides"/> says are cut.
/// </summary>
public readonly struct Cutaway
{
    /// <summary>Surfaces this close to the view's centre, along the view or across their own plane, stay.</summary>
    public const float MarginMeters = 0.3f;

    /// <summary>An upright surface whose normal turns at most this much (as a cosine) towards the camera is seen edge-on.</summary>
    public const float EdgeOnFacing = 0.3f;

    /// <summary>A surface whose normal has a vertical part below this is upright.</summary>
    public const float UprightNormalY = 0.3f;

    /// <param name="centre">The view's centre, a world point.</param>
    /// <param name="eye">The camera's world position; one straight above the centre cuts nothing.</param>
    /// <param name="height">World height above which surfaces are cut.</param>
    public Cutaway(Float3 centre, Float3 eye, float height)
    {
        Centre = centre;
        Eye = eye;
        Height = height;
        TowardCamera = new Float3(eye.X - centre.X, 0f, eye.Z - centre.Z).Normalized;
    }

    /// <summary>Cuts nothing.</summary>
    public static Cutaway None => default;

    public Float3 Centre { get; }

    public Float3 Eye { get; }

    public float Height { get; }

    /// <summary>Horizontal unit direction from the centre towards the camera; zero when nothing is cut.</summary>
    public Float3 TowardCamera { get; }

    public bool IsActive => TowardCamera.X != 0f || TowardCamera.Z != 0f;

    /// <summary>Added to the horizontal dot product of a point with <see cref="TowardCamera"/>: positive on the cut side, past the margin.</summary>
    public float SideOffset => -(Centre.X * TowardCamera.X + Centre.Z * TowardCamera.Z) - MarginMeters;

    /// <summary>
    /// Whether anything in the box, given in the frame that <paramref name="toWorld"/> takes to the
    /// world, may be cut: a renderer spares what cannot be (a floor under the stub, the walls
    /// beyond the centre) the test of every fragment.
    /// </summary>
    public bool MayCut(Aabb box, in Matrix4x4 toWorld)
    {
        if (!IsActive)
        {
            return false;
        }

        Span<Float3> corners = stackalloc Float3[8];
        box.GetCorners(corners);
        bool above = false, cameraSide = false;
        foreach (Float3 corner in corners)
        {
            Float3 p = Vector3.Transform(corner, toWorld);
            above |= p.Y > Height;
            cameraSide |= p.X * TowardCamera.X + p.Z * TowardCamera.Z + SideOffset > 0f;
        }

        return above && cameraSide;
    }

    /// <summary>Whether the surface at a world point, with a world normal facing either way, is cut away.</summary>
    public bool Hides(Float3 point, Float3 normal)
    {
        if (!IsActive || point.Y <= Height || point.X * TowardCamera.X + point.Z * TowardCamera.Z + SideOffset <= 0f)
        {
            return false;
        }

        if (MathF.Abs(normal.Y) >= UprightNormalY)
        {
            return true;
        }

        if (MathF.Abs(normal.X * TowardCamera.X + normal.Z * TowardCamera.Z) < EdgeOnFacing)
        {
            return false;
        }

        float toCentre = Float3.Dot(Centre - point, normal);
        return Float3.Dot(Eye - point, normal) * toCentre < 0f && MathF.Abs(toCentre) > MarginMeters;
    }
}
