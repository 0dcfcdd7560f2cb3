using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Physics;

/// <summary>
/// The collision queries of one scene: ray casts, oriented-box overlaps and box sweeps against
/// the colliders of its nodes. There is no simulation; colliders follow their nodes. A query
/// first takes over any node moved since the last one, so it always sees the scene as it is;
/// when nothing moved that costs one comparison. No query allocates.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly SceneWorld scene;
    private int syncedTransformVersion = -1;
    private int syncedShapeVersion = -1;
    private int shapeVersion;

    internal PhysicsWorld(SceneWorld scene)
    {
        this.scene = scene;
    }

    private readonly DynamicTree tree = new(static (_, _) => false);
    private readonly List<Collider> colliders = [];
    private readonly RayHitBuffer hits = new();
    private CandidateSink candidates = new(new List<Collider>(256));

    /// <summary>Whether rays hit the back faces of mesh colliders too.</summary>
    public bool QueriesHitBackFaces { get; set; } = true;

    /// <summary>Whether the frame loop syncs moved nodes once per frame (the simulation's fixed step).</summary>
    public bool AutoSimulation { get; set; } = true;

    public int ColliderCount => colliders.Count;

    /// <summary>Takes over the current pose of every moved collider node.</summary>
    public void SyncTransforms()
    {
        syncedTransformVersion = scene.TransformVersion;
        syncedShapeVersion = shapeVersion;
        foreach (Collider collider in colliders)
        {
            if (collider.Sync())
            {
                tree.Update(collider);
            }
        }
    }

    /// <summary>A collider's shape changed: the next query takes it over.</summary>
    internal void NotifyShapeChanged() => shapeVersion++;

    private void SyncIfMoved()
    {
        if (syncedTransformVersion != scene.TransformVersion || syncedShapeVersion != shapeVersion)
        {
            SyncTransforms();
        }
    }

    internal void Register(Collider collider)
    {
        collider.Sync();
        colliders.Add(collider);
        tree.AddProxy(collider, true);
    }

    internal void Unregister(Collider collider)
    {
        if (colliders.Remove(collider))
        {
            tree.RemoveProxy(collider);
        }
    }

    /// <summary>The tree's candidates, collected into a reused list in the order the tree reports them.</summary>
    private struct CandidateSink(List<Collider> found) : ISink<IDynamicTreeProxy>
    {
        public readonly List<Collider> Found => found;

        public readonly void Add(in IDynamicTreeProxy item) => found.Add((Collider)item);
    }

    private List<Collider> QueryCandidates(JBoundingBox box)
    {
        SyncIfMoved();
        candidates.Found.Clear();
        tree.Query(ref candidates, in box);
        return candidates.Found;
    }

    private List<Collider> QueryCandidates(JVector origin, JVector direction)
    {
        SyncIfMoved();
        candidates.Found.Clear();
        tree.Query(ref candidates, in origin, in direction);
        return candidates.Found;
    }
}
