using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>
/// A shape that physics queries can meet, following its node. Colliders of inactive nodes,
/// disabled colliders and (unless asked for) triggers take part in none.
/// </summary>
public abstract class Collider : Component
{
    private static int nextInstanceId;

    private int syncedTransformVersion = -1;
    private int syncedShapeVersion = -1;
    private int shapeVersion;
    private int activeCheckedAt = -1;
    private bool activeInHierarchy;
    private Matrix4x4 syncedWorld = Matrix4x4.Identity;
    private Matrix4x4 syncedWorldInverse = Matrix4x4.Identity;

    /// <summary>A number unique to this collider for the program's lifetime.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref nextInstanceId);

    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The collider's world-space box at the last sync.</summary>
    public Aabb Bounds => Aabb.FromMinMax(WorldMin, WorldMax);

    internal Vector3 WorldMin { get; private set; }

    internal Vector3 WorldMax { get; private set; }

    /// <summary>The collider's leaf in its world's collision tree; -1 while it is in none.</summary>
    internal int TreeLeaf { get; set; } = -1;

    /// <summary>The node's local-to-world matrix at the last sync.</summary>
    internal ref readonly Matrix4x4 SyncedWorld => ref syncedWorld;

    // By reference: every ray reads it, and a copy is 64 bytes.
    internal ref readonly Matrix4x4 SyncedWorldInverse => ref syncedWorldInverse;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Bumped by subclasses when their shape changes.</summary>
    protected int ShapeVersion
    {
        get => shapeVersion;
        set
        {
            shapeVersion = value;
            World?.NotifyShapeChanged();
        }
    }

    internal bool TakesPartInQueries(int layerMask, bool includeTriggers)
    {
        if (!Enabled || IsDestroyed || (!includeTriggers && IsTrigger) || (layerMask & (1 << Node.Layer)) == 0)
        {
            return false;
        }

        int version = Node.World.ActivationVersion;
        if (activeCheckedAt != version)
        {
            activeCheckedAt = version;
            activeInHierarchy = Node.ActiveInHierarchy;
        }

        return activeInHierarchy;
    }

    /// <summary>Takes over the node's current pose; false when nothing changed since the last sync.</summary>
    internal bool Sync()
    {
        if (syncedTransformVersion == Node.TransformVersion && syncedShapeVersion == ShapeVersion)
        {
            return false;
        }

        syncedTransformVersion = Node.TransformVersion;
        syncedShapeVersion = ShapeVersion;
        syncedWorld = Node.WorldMatrix;
        syncedWorldInverse = Matrix4x4.Invert(syncedWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        Aabb box = ComputeWorldBounds(syncedWorld);
        WorldMin = box.Min;
        WorldMax = box.Max;
        OnSynced();
        return true;
    }

    /// <summary>The first entry of the ray into this collider, if any, between 0 and maxDistance.</summary>
    internal abstract void Raycast(WorldRay ray, float maxDistance, bool hitBackFaces, RayHitBuffer hits);

    internal abstract bool Overlaps(in Parallelepiped query);

    /// <summary>The first contact of a box moving by a displacement, as in <see cref="MeshBvh.SweepNearest"/>.</summary>
    internal abstract bool Sweep(in Parallelepiped query, Vector3 displacement, out float fraction, out Vector3 normal);

    protected abstract Aabb ComputeWorldBounds(in Matrix4x4 world);

    /// <summary>Called once a sync has taken over a new pose or shape, for what the collider's queries derive from it.</summary>
    private protected virtual void OnSynced()
    {
    }

    protected override void OnAttached()
    {
        World = PhysicsWorld.Of(Node.World);
        World.Register(this);
    }

    protected override void OnDestroyed() => World?.Unregister(this);

    /// <summary>A local normal turned into a world unit normal (through the inverse transpose).</summary>
    internal Vector3 LocalNormalToWorld(Vector3 localNormal)
    {
        ref readonly Matrix4x4 inverse = ref syncedWorldInverse;
        Vector3 n = new(
            localNormal.X * inverse.M11 + localNormal.Y * inverse.M12 + localNormal.Z * inverse.M13,
            localNormal.X * inverse.M21 + localNormal.Y * inverse.M22 + localNormal.Z * inverse.M23,
            localNormal.X * inverse.M31 + localNormal.Y * inverse.M32 + localNormal.Z * inverse.M33);
        float length = n.Length();
        return length > 0f ? n / length : Vector3.Zero;
    }
}
