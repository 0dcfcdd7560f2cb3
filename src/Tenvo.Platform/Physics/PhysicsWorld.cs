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

    private PhysicsWorld(SceneWorld scene)
    {
        this.scene = scene;
    }

    /// <summary>
    /// The collision queries of a scene, made on first use and kept among the scene's
    /// attachments: the scene itself knows nothing of physics. A collider finds its world once,
    /// when it is attached.
    /// </summary>
    public static PhysicsWorld Of(SceneWorld scene) => scene.Attachments.GetOrAdd(static s => new PhysicsWorld(s));

    // Mesh colliders have a tree of their own: a floor's box spans the room, and among the
    // furniture it would widen every box above it, so that each ray opened them all.
    private readonly ColliderTree meshes = new();
    private readonly ColliderTree others = new();
    private readonly RayHitBuffer hits = new();
    private readonly List<Collider> subtreeColliders = [];

    /// <summary>Whether rays hit the back faces of mesh colliders too.</summary>
    public bool QueriesHitBackFaces { get; set; } = true;

    /// <summary>Whether the frame loop syncs moved nodes once per frame (the simulation's fixed step).</summary>
    public bool AutoSimulation { get; set; } = true;

    public int ColliderCount => meshes.Count + others.Count;

    /// <summary>Takes over the current pose of every moved collider node.</summary>
    public void SyncTransforms()
    {
        syncedTransformVersion = scene.TransformVersion;
        syncedShapeVersion = shapeVersion;
        Sync(meshes);
        Sync(others);

        static void Sync(ColliderTree tree)
        {
            foreach (Collider? collider in tree.Leaves)
            {
                if (collider is not null && collider.Sync())
                {
                    tree.Move(collider.TreeLeaf, collider.WorldMin, collider.WorldMax);
                }
            }
        }
    }

    /// <summary>
    /// Takes over the moves of the colliders below <paramref name="root"/> only: a fitted item
    /// changed nothing else, and a full sync per item costs the square of the items when ten
    /// thousand arrive together. Other moves wait for the next full sync, as before.
    /// </summary>
    public void SyncTransforms(SceneNode root)
    {
        root.GetComponentsInChildren(includeInactive: true, subtreeColliders);
        foreach (Collider collider in subtreeColliders)
        {
            if (collider.TreeLeaf >= 0 && collider.Sync())
            {
                TreeOf(collider).Move(collider.TreeLeaf, collider.WorldMin, collider.WorldMax);
            }
        }

        subtreeColliders.Clear();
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
        collider.TreeLeaf = TreeOf(collider).Add(collider, collider.WorldMin, collider.WorldMax);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.TreeLeaf >= 0)
        {
            TreeOf(collider).Remove(collider.TreeLeaf);
            collider.TreeLeaf = -1;
        }
    }

    private ColliderTree TreeOf(Collider collider) => collider is MeshCollider ? meshes : others;
}
