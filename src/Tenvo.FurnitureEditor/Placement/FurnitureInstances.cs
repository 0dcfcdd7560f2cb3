using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string VisualRootName = "VisualRoot";
    public const string PlaceholderVisualName = "PlaceholderVisual";
    public const string SelectionVisualName = "SelectionVisual";
    public const float NearestFitStepMeters = 0.08f;
    public const int NearestFitRings = 6;

    /// <summary>An optional wall item this high above the walkable level counts as on the wall.</summary>
    public const float OffFloorMeters = 0.3f;

    private const float MinFurnitureColliderSideMeters = 0.25f;
    private static readonly Rgba SelectionPlateColor = new(0.98f, 0.82f, 0.2f, 1f);

    // The nearest-fit offsets, computed once for every controller.
    private static readonly FitOffset[] NearestFitOffsetsCache =
        EditorPlacementMath.NearestFitOffsets(NearestFitStepMeters, NearestFitRings).ToArray();

    private readonly Dictionary<string, FurnitureRuntimeInstance> placementsById = new(StringComparer.Ordinal);

    /// <summary>Builds a runtime item for every placement of the received layout whose floor and catalog item exist.</summary>
    private void BuildExistingPlacements()
    {
        foreach (FloorLayoutDocument floorDocument in session?.layout?.floors ?? [])
        {
            foreach (FurniturePlacement placement in floorDocument.placements)
            {
                CreateFurnitureInstance(placement, persistIntoLayout: false);
            }
        }
    }

    /// <summary>
    /// The scene item of a placement: root, collision box, body, placeholder and selection plate.
    /// None when its catalog item or floor is missing. With <paramref name="persistIntoLayout"/>
    /// the placement is also added to its floor's layout document.
    /// </summary>
    internal FurnitureRuntimeInstance? CreateFurnitureInstance(FurniturePlacement placement, bool persistIntoLayout)
    {
        if (!document.Catalog.TryGetValue(placement.furnitureId, out FurnitureCatalogItem? item)
            || !floorsById.TryGetValue(placement.floorId, out FloorRuntime? floor))
        {
            return null;
        }

        Transform3D pose = placement.localTransform;
        SceneNode root = services.Scene.CreateNode(item.name + "_" + placement.placementId, floor.Root);
        root.LocalPosition = new Float3(pose.position.x, pose.position.y, pose.position.z);
        root.LocalRotation = Rotation.Yaw(pose.rotationEulerDeg.y);

        BoxCollider collider = root.AddComponent(new BoxCollider());
        Float3 catalogSize = CatalogSize(item, pose.scale);
        ConfigureFurnitureCollider(collider, catalogSize);
        Rigidbody body = root.AddComponent(new Rigidbody());

        SceneNode visualRoot = services.Scene.CreateNode(VisualRootName, root);
        SceneNode placeholder = visuals.CreateVisualCube(PlaceholderVisualName, visualRoot, collider.Size, collider.Center, HelperVisuals.ColorForCategory(item.category));
        SceneNode selection = visuals.CreateVisualCube(SelectionVisualName, root, SelectionPlateSize(collider), SelectionPlateCenter(collider), SelectionPlateColor);
        MeshRenderer? selectionRenderer = selection.GetComponent<MeshRenderer>();
        HelperVisuals.SetRendererVisible(selectionRenderer, false);
        root.AddComponent(new FurnitureInstanceView(placement.placementId));

        var instance = new FurnitureRuntimeInstance(root, collider, body, placement, item, floor, visualRoot)
        {
            PlaceholderVisual = placeholder,
            PlaceholderRenderer = placeholder.GetComponent<MeshRenderer>(),
            SelectionVisual = selection,
            SelectionRenderer = selectionRenderer,
            FittedSize = catalogSize,
            TargetLocal = root.LocalPosition,
            TargetYaw = EditorPlacementMath.NormalizeYaw(pose.rotationEulerDeg.y),
        };
        if (FurnitureMount.HomeOf(item.furnitureId) == FurnitureMountKind.Ceiling)
        {
            instance.Footprint = CeilingFootprint.Create(visuals, root);
            FitCeilingFootprint(instance);
        }

        placementsById[placement.placementId] = instance;
        root.SetActive(EditorText.IsBlank(activeFloorId) || string.Equals(floor.Model.floorId, activeFloorId, StringComparison.Ordinal));

        if (persistIntoLayout)
        {
            document.Add(placement);
        }

        BeginFurnitureVisualLoad(instance);
        return instance;
    }

    /// <summary>The item's footprint and height times the placement's scale.</summary>
    private static Float3 CatalogSize(FurnitureCatalogItem item, Vec3? scale) => new(
        item.footprintWidthMeters * (scale?.x ?? 1f), item.heightMeters * (scale?.y ?? 1f), item.footprintDepthMeters * (scale?.z ?? 1f));

    /// <summary>The box of the item's catalog size, at least 0.25 m a side so that it can be picked, standing on the root.</summary>
    private static void ConfigureFurnitureCollider(BoxCollider collider, Float3 catalogSize)
    {
        Float3 size = ColliderSizeFor(catalogSize);
        collider.Size = size;
        collider.Center = new Float3(0f, size.Y / 2f, 0f);
    }

    /// <summary>The box a catalog item gets when placed on the floor, before its model arrives.</summary>
    internal static FootprintBox CatalogFootprint(FloorRuntime floor, FurnitureCatalogItem item)
    {
        Float3 size = ColliderSizeFor(CatalogSize(item, null));
        return new FootprintBox(floor, new Float3(0f, size.Y / 2f, 0f), size, null);
    }

    private static Float3 ColliderSizeFor(Float3 catalogSize) => new(
        MathF.Max(catalogSize.X, MinFurnitureColliderSideMeters),
        MathF.Max(catalogSize.Y, MinFurnitureColliderSideMeters),
        MathF.Max(catalogSize.Z, MinFurnitureColliderSideMeters));

    /// <summary>Where the item is seated now: floor, wall or ceiling.</summary>
    internal FurnitureMountKind MountOf(FurnitureRuntimeInstance instance)
    {
        string id = instance.CatalogItem.furnitureId;
        FurnitureMountKind home = FurnitureMount.HomeOf(id);
        if (home != FurnitureMountKind.Floor || !FurnitureMount.CanMoveToWall(id))
        {
            return home;
        }

        return instance.TargetLocal.Y > instance.Floor.WalkableLevel + OffFloorMeters ? FurnitureMountKind.Wall : FurnitureMountKind.Floor;
    }

    /// <summary>Writes the target pose into the placement record and stamps it (and its floor document).</summary>
    internal void SyncPlacementFromInstance(FurnitureRuntimeInstance instance) =>
        document.WritePose(instance.Placement, instance.TargetLocal, instance.TargetYaw);

    /// <summary>Moves the root onto its target at once and lets the next query see it there.</summary>
    internal void SnapRootToTarget(FurnitureRuntimeInstance instance)
    {
        instance.Root.LocalPosition = instance.TargetLocal;
        instance.Root.LocalRotation = Rotation.Yaw(instance.TargetYaw);
        FitCeilingFootprint(instance);
        services.Scene.Physics.SyncTransforms();
    }

    /// <summary>Lays a ceiling item's footprint on the floor below it, for its height and box now.</summary>
    private static void FitCeilingFootprint(FurnitureRuntimeInstance instance) =>
        instance.Footprint?.Fit(instance.Collider, instance.Root.LocalPosition.Y - instance.Floor.WalkableLevel);

    /// <summary>The item's name for messages: its catalog name, or its catalog ID when the name is blank.</summary>
    private static string LabelOf(FurnitureCatalogItem item) => EditorText.IsBlank(item.name) ? item.furnitureId : item.name;
}
