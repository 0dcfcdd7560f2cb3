using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

/// <summary>A box in its node's local frame, given by centre and size.</summary>
public sealed class BoxCollider : Collider
{
    private Float3 center;
    private Float3 size = Float3.One;

    // The world unit normals of the +x, +y and +z faces at the last sync: a hit picks one
    // instead of carrying its normal through the inverse transpose and a square root.
    private FaceNormals faceNormals;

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

    [InlineArray(3)]
    private struct FaceNormals
    {
        private Vector3 first;
    }

    private protected override void OnSynced()
    {
        faceNormals[0] = LocalNormalToWorld(Vector3.UnitX);
        faceNormals[1] = LocalNormalToWorld(Vector3.UnitY);
        faceNormals[2] = LocalNormalToWorld(Vector3.UnitZ);
    }

    protected override Aabb ComputeWorldBounds(in Matrix4x4 world)
    {
        Parallelepiped shape = Parallelepiped.FromLocalBox(center, (Vector3)size * 0.5f, world);
        Vector3 half = shape.AabbHalfSize;
        return Aabb.FromMinMax(shape.Center - half, shape.Center + half);
    }

    internal override void Raycast(WorldRay ray, float maxDistance, bool hitBackFaces, RayHitBuffer hits)
    {
        // In the box's own frame the ray parameter still measures world distance. The three
        // slabs are met side by side, in one vector each way.
        ref readonly Matrix4x4 inverse = ref SyncedWorldInverse;
        Vector128<float> origin = Vector3.Transform(ray.Origin, inverse).AsVector128();
        Vector128<float> direction = Vector3.TransformNormal(ray.Direction, inverse).AsVector128();
        Vector3 half = Vector3.Abs((Vector3)size * 0.5f);
        Vector128<float> min = ((Vector3)center - half).AsVector128(), max = ((Vector3)center + half).AsVector128();

        // An axis the ray runs along (and the unused fourth lane) bounds nothing, but a ray beside its slab misses.
        Vector128<float> along = Vector128.LessThan(Vector128.Abs(direction), Vector128.Create(1e-20f));
        if ((along & (Vector128.LessThan(origin, min) | Vector128.GreaterThan(origin, max))) != Vector128<float>.Zero)
        {
            return;
        }

        Vector128<float> t1 = (min - origin) / direction, t2 = (max - origin) / direction;
        Vector128<float> fromMax = Vector128.GreaterThan(t1, t2);
        Vector128<float> near = Vector128.ConditionalSelect(along, Vector128.Create(float.NegativeInfinity), Vector128.ConditionalSelect(fromMax, t2, t1));
        Vector128<float> far = Vector128.ConditionalSelect(along, Vector128.Create(float.PositiveInfinity), Vector128.ConditionalSelect(fromMax, t1, t2));
        float exit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), far.GetElement(2));

        // The first axis that sets the entry names the face (found without a branch per axis,
        // which would go either way at random): its minimum side unless the ray enters from the
        // maximum. A NaN (a node at a NaN pose) matches no axis and leaves the fourth lane's
        // -infinity, which misses.
        float latest = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), near.GetElement(2));
        uint setters = Vector128.Equals(near, Vector128.Create(latest)).ExtractMostSignificantBits();
        int axis = BitOperations.TrailingZeroCount(setters | 0b1000);
        float enter = near.GetElement(axis);

        // A ray that starts inside the box does not hit it.
        if (enter < 0f || enter > exit || enter > maxDistance)
        {
            return;
        }

        Vector3 normal = faceNormals[axis];
        hits.Add(new RayHit(ray.GetPoint(enter), fromMax.GetElement(axis) != 0f ? normal : -normal, enter, this));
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
