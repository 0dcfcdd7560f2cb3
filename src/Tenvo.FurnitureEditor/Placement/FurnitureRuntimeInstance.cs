using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>One placed item in the scene: its nodes, its collision box and the pose it moves toward.</summary>
public sealed class FurnitureRuntimeInstance
{
    public FurnitureRuntimeInstance(SceneNode root, BoxCollider collider, Rigidbody rigidBody, FurniturePlacement placement,
        FurnitureCatalogItem catalogItem, FloorRuntime floor, SceneNode visualRoot)
    {
        Root = root;
        Collider = collider;
        RigidBody = rigidBody;
        Placement = placement;
        CatalogItem = catalogItem;
        Floor = floor;
        VisualRoot = visualRoot;
    }

    /// <summary>The item's root node below its floor's root; its local pose is the item's current pose.</summary>
    public SceneNode Root { get; }

    /// <summary>The item's box in the root's frame, used by picking and by every spot test.</summary>
    public BoxCollider Collider { get; }

    /// <summary>
    /// The item's width, height and depth in metres along its own axes: the catalog's size times
    /// the placement's scale until its model arrives, then the model's measured box. Unlike the
    /// collider it has no minimum side, so a rug keeps its true height.
    /// </summary>
    public Float3 FittedSize { get; set; }

    public Rigidbody RigidBody { get; }

    /// <summary>The placement record, the same object its floor's layout document holds.</summary>
    public FurniturePlacement Placement { get; }

    public FurnitureCatalogItem CatalogItem { get; }

    public FloorRuntime Floor { get; }

    /// <summary>Holds the placeholder and, once loaded, the model.</summary>
    public SceneNode VisualRoot { get; }

    public SceneNode? PlaceholderVisual { get; set; }

    public MeshRenderer? PlaceholderRenderer { get; set; }

    public SceneNode? SelectionVisual { get; set; }

    public MeshRenderer? SelectionRenderer { get; set; }

    /// <summary>Where a ceiling item hangs, shown on the floor below it; none for other items.</summary>
    internal CeilingFootprint? Footprint { get; set; }

    /// <summary>The floor-local position the root glides toward.</summary>
    public Float3 TargetLocal { get; set; }

    /// <summary>The yaw the root turns toward, degrees in [0, 359.9999).</summary>
    public float TargetYaw { get; set; }

    /// <summary>Floor-local wall point of the last wall seating.</summary>
    public Float3 MountPointLocal { get; set; }

    /// <summary>Floor-local normal of that wall.</summary>
    public Float3 MountNormalLocal { get; set; }

    /// <summary>The item was seated on a wall or ceiling before its model arrived and is seated again when it does.</summary>
    public bool RemountAfterLoad { get; set; }
}
