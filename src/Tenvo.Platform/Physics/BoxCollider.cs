using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

/// <summary>A box in its node's local frame, given by centre and size.</summary>
public sealed class BoxCollider : Collider
{
    private Float3 center;
    private Float3 size = Float3.One;

    public Float3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeVersion++;
        }
    }

    public Float3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeVersion++;
        }
    }

    internal Parallelepiped WorldShape => Parallelepiped.FromLocalBox(center, (Vector3)size * 0.5f, SyncedWorld);

    protected override Aabb ComputeWorldBounds(in Matrix4x4 world)
    {
        Parallelepiped shape = Parallelepiped.FromLocalBox(center, (Vector3)size * 0.5f, world);
        Vector3 half = shape.AabbHalfSize;
        return Aabb.FromMinMax(shape.Center - half, shape.Center + half);
    }

    internal override void Raycast(WorldRay ray, float maxDistance, bool hitBackFaces, RayHitBuffer hits)
    {
        // In the box's own frame the ray parameter still measures world distance.
        Matrix4x4 inverse = SyncedWorldInverse;
        Vector3 origin = Vector3.Transform(ray.Origin, inverse);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, inverse);
        Vector3 half = (Vector3)size * 0.5f;
        Vector3 min = (Vector3)center - Vector3.Abs(half), max = (Vector3)center + Vector3.Abs(half);

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-20f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return;
                }

                continue;
            }

            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            exit = MathF.Min(exit, t2);
        }

        // A ray that starts inside the box does not hit it.
        if (enterAxis < 0 || enter < 0f || enter > exit || enter > maxDistance)
        {
            return;
        }

        Vector3 localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        hits.Add(new RayHit(ray.GetPoint(enter), LocalNormalToWorld(localNormal), enter, this));
    }

    internal override bool Overlaps(in Parallelepiped query) => ConvexSat.Overlaps(query, WorldShape);

    internal override bool Sweep(in Parallelepiped query, Vector3 displacement, out float fraction, out Vector3 normal)
    {
        ConvexSat.SweepWindow window = ConvexSat.SweepWindow.Open;
        fraction = 0f;
        normal = Vector3.Zero;
        return ConvexSat.Sweep(query, displacement, WorldShape, ref window)
            && ConvexSat.TryGetContact(window, displacement, out fraction, out normal);
    }
}
