/*
 * Turns the payload's floors into scene nodes that can be furnished: a thin placement surface,
 * invisible boundary walls and invisible boxes over blocked areas. BuildFloors runs once through
 * the floors, first deriving each one's editable rectangle from its polygon and render bounds,
 * then laying out the pieces from it and starting the visual load. The shared state is the
 * FloorRuntime, whose EditableBounds feeds each later step and whose EffectiveBlockedAreas must be
 * refreshed before the boxes are built. MergeVisibleFloorBounds widens the rectangle for a loaded
 * model and repeats those steps in the same order.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string FloorRootNamePrefix = "Floor_";
    public const string FloorSurfaceName = "FloorCollisionSurface";
    public const string BoundaryWallName = "BoundaryWall";
    public const string BlockedAreaName = "BlockedArea";

    /// <summary>Physics layer of the placement surfaces; floor rays look for it, spot tests ignore it.</summary>
    public const int FloorLayer = 4;

    public const float PlacementSurfaceThickness = 0.04f;
    public const float BoundaryWallThickness = 0.2f;
    public const float BoundaryWallHeight = 2.6f;
    public const float MinBlockedAreaSquareMeters = 0.03f;
    /// <summary>
    /// Measured against the editable rectangle, not the polygon: a floor of 8 by 5 m has 40 m², so
    /// a blocked area of 20 m² exceeds the limit of 18 and is ignored, while one of 10 m² counts.
    /// </summary>
    public const float MaxBlockedAreaCoverageRatio = 0.45f;

    private const float MinPlacementSurfaceSideMeters = 0.5f;
    private const float MinBlockerSideMeters = 0.2f;
    private const float BlockerHeightMeters = 1f;
    private static readonly Rgba PlacementSurfaceColor = new(0.86f, 0.88f, 0.9f, 1f);
    private static readonly FloorRect FallbackPolygonBounds = new(-4f, -4f, 8f, 8f);

    /// <summary>Builds a runtime floor for every payload floor, in ascending level (equal levels keep payload order).</summary>
    private void BuildFloors()
    {
        // A missing property or floor list gives an empty sequence, so nothing is built and
        // nothing fails.
        foreach (FloorModel floor in (Property?.floors ?? []).OrderBy(floor => floor.levelIndex))
        {
            SceneNode root = services.Scene.CreateNode(FloorRootNamePrefix + floor.floorId, Node);
            // The elevation goes into the root alone, so surface, walls and blockers below it use
            // local heights where 0 is this floor's level.
            root.LocalPosition = new Float3(0f, floor.elevationMeters, 0f);
            var runtime = new FloorRuntime(floor, root) { EditableBounds = ResolveInitialEditableBounds(floor) };

            // The surface is drawn only when the floor has no editor model address; otherwise it
            // is created with its renderer hidden.
            SceneNode surface = visuals.CreateUnitBox(FloorSurfaceName, root, PlacementSurfaceColor, EditorText.IsBlank(floor.editorModelUri));
            surface.Layer = FloorLayer;
            runtime.FloorSurface = surface;
            runtime.FloorSurfaceRenderer = surface.GetComponent<MeshRenderer>();

            UpdateFloorPlacementSurface(runtime, runtime.EditableBounds);
            // Must come before BuildBlockedAreas, which reads the filtered list this stores.
            UpdateEffectiveBlockedAreas(runtime);
            BuildBoundaryWalls(runtime);
            BuildBlockedAreas(runtime);
            floorsById[floor.floorId] = runtime;
            // Started last, when the floor is registered and its surface, walls and blockers
            // already exist.
            BeginFloorVisualLoad(runtime);
        }
    }

    /// <summary>
    /// Takes the union, so neither source can shrink the other. A floor without polygon points
    /// still contributes the fallback rectangle, and the result is then at least that large.
    /// </summary>
    private static FloorRect ResolveInitialEditableBounds(FloorModel floor)
    {
        Bounds3D render = floor.renderBounds;
        var renderRect = FloorRect.FromMinMax(render.min.x, render.min.z, render.max.x, render.max.z);
        return UnionRect(ComputePolygonBounds(floor.editableArea), renderRect);
    }

    /// <summary>The rectangle around a polygon's points; (-4, -4, 8, 8) for a polygon without points.</summary>
    internal static FloorRect ComputePolygonBounds(Polygon2D? polygon)
    {
        if (polygon is null || polygon.points.Count == 0)
        {
            return FallbackPolygonBounds;
        }

        // Starting from the opposite extremes lets the first point set all four limits; a single
        // point therefore gives a rectangle of zero size.
        float xMin = float.MaxValue, zMin = float.MaxValue, xMax = float.MinValue, zMax = float.MinValue;
        foreach (FloorPoint p in polygon.points)
        {
            xMin = MathF.Min(xMin, p.x);
            zMin = MathF.Min(zMin, p.z);
            xMax = MathF.Max(xMax, p.x);
            zMax = MathF.Max(zMax, p.z);
        }

        return FloorRect.FromMinMax(xMin, zMin, xMax, zMax);
    }

    internal static FloorRect UnionRect(FloorRect a, FloorRect b) => FloorRect.FromMinMax(
        MathF.Min(a.XMin, b.XMin),
        MathF.Min(a.ZMin, b.ZMin),
        MathF.Max(a.XMin + a.Width, b.XMin + b.Width),
        MathF.Max(a.ZMin + a.Depth, b.ZMin + b.Depth));

    /// <summary>Lays the placement surface over the rectangle with its top face at local height 0.</summary>
    private static void UpdateFloorPlacementSurface(FloorRuntime runtime, FloorRect r)
    {
        if (runtime.FloorSurface is not { } surface)
        {
            return;
        }

        // The centre sits half a thickness down, at -0.02, so the 0.04 m slab reaches from -0.04
        // up to 0.
        surface.LocalPosition = new Float3(r.XMin + r.Width / 2f, -PlacementSurfaceThickness / 2f, r.ZMin + r.Depth / 2f);
        // A narrow floor gets a wider slab about the same centre, while EditableBounds keeps its
        // size: a width of 0.2 m becomes 0.5, reaching 0.15 m past each edge.
        surface.LocalScale = new Float3(
            MathF.Max(r.Width, MinPlacementSurfaceSideMeters),
            PlacementSurfaceThickness,
            MathF.Max(r.Depth, MinPlacementSurfaceSideMeters));
    }

    /// <summary>
    /// Depends on the current EditableBounds, so it has to run again whenever they change. The
    /// filter is evaluated at once into a new list, which replaces the previous one.
    /// </summary>
    private void UpdateEffectiveBlockedAreas(FloorRuntime runtime)
    {
        FloorRect bounds = runtime.EditableBounds;
        float floorArea = MathF.Max(bounds.Width * bounds.Depth, 0.01f);
        runtime.EffectiveBlockedAreas = runtime.Model.blockedAreas
            .Where(area => IsUsableBlockedArea(area, bounds, floorArea))
            .ToList();
    }

    /// <summary>A blocked area counts when it is a real polygon over the floor, neither tiny nor most of the floor.</summary>
    private bool IsUsableBlockedArea(Polygon2D? area, FloorRect floorBounds, float floorArea)
    {
        // Tests the polygon's bounding rectangle, not its outline, so an area can pass here though
        // only its rectangle's corner reaches the floor.
        if (area is null || area.points.Count < 3 || !RectsOverlap(ComputePolygonBounds(area), floorBounds))
        {
            return false;
        }

        float a = PolygonArea(area);
        if (a < MinBlockedAreaSquareMeters)
        {
            return false;
        }

        if (a > floorArea * MaxBlockedAreaCoverageRatio)
        {
            services.Log.Info("TenvoFurnitureEditor: ignoring oversized blocked area "
                + string.Format(CultureInfo.InvariantCulture, "area={0:0.###} floorArea={1:0.###}", a, floorArea));
            return false;
        }

        return true;
    }

    /// <summary>Overlap with positive extent on both axes; rectangles that only touch do not overlap.</summary>
    private static bool RectsOverlap(FloorRect a, FloorRect b)
    {
        // Swapped edges are put in order first, since a negative width or depth would make the
        // extents below come out wrong.
        a = Normalized(a);
        b = Normalized(b);
        // On one axis, 0 to 4 against 3 to 6 gives 4 - 3 = 1, an overlap; 0 to 4 against 4 to 6
        // gives 0, which is only touching.
        return MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 0f
            && MathF.Min(a.ZMax, b.ZMax) - MathF.Max(a.ZMin, b.ZMin) > 0f;

        static FloorRect Normalized(FloorRect r) => FloorRect.FromMinMax(
            MathF.Min(r.XMin, r.XMax), MathF.Min(r.ZMin, r.ZMax), MathF.Max(r.XMin, r.XMax), MathF.Max(r.ZMin, r.ZMax));
    }

    /// <summary>Area by the shoelace formula, m²; 0 below three points.</summary>
    internal static float PolygonArea(Polygon2D? polygon)
    {
        if (polygon is null || polygon.points.Count < 3)
        {
            return 0f;
        }

        List<FloorPoint> p = polygon.points;
        float sum = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            // The modulo joins the last point back to the first, so the payload need not repeat
            // it.
            FloorPoint a = p[i], b = p[(i + 1) % p.Count];
            sum += a.x * b.z - b.x * a.z;
        }

        // The sum's sign depends on the winding, hence the absolute value. Corners (0,0), (2,0),
        // (2,3), (0,3) add 0 + 6 + 6 + 0 = 12, halved to 6 m².
        return MathF.Abs(sum) * 0.5f;
    }

    /// <summary>Four invisible walls centred on the edges of the editable rectangle, overlapping at the corners.</summary>
    private void BuildBoundaryWalls(FloorRuntime runtime)
    {
        // The old walls go first, so a rebuild after the bounds grow leaves no wall standing
        // inside the wider floor.
        ClearBoundaryWalls(runtime);
        (float x0, float z0, float w, float d) = (runtime.EditableBounds.XMin, runtime.EditableBounds.ZMin, runtime.EditableBounds.Width, runtime.EditableBounds.Depth);
        const float t = BoundaryWallThickness, h = BoundaryWallHeight;
        // Each wall straddles its edge by 0.1 m either way. With x0 = 0 and w = 8 this one is
        // centred at x = 4 and 8.2 m long, from -0.1 to 8.1, which closes the corners.
        runtime.BoundaryWalls.Add(CreateWall(runtime.Root, new Float3(x0 + w / 2f, h / 2f, z0), new Float3(w + t, h, t)));
        runtime.BoundaryWalls.Add(CreateWall(runtime.Root, new Float3(x0 + w / 2f, h / 2f, z0 + d), new Float3(w + t, h, t)));
        runtime.BoundaryWalls.Add(CreateWall(runtime.Root, new Float3(x0, h / 2f, z0 + d / 2f), new Float3(t, h, d + t)));
        runtime.BoundaryWalls.Add(CreateWall(runtime.Root, new Float3(x0 + w, h / 2f, z0 + d / 2f), new Float3(t, h, d + t)));
    }

    /// <summary>
    /// The list is the record of which nodes to remove, so they are destroyed before it is emptied.
    /// </summary>
    private static void ClearBoundaryWalls(FloorRuntime runtime)
    {
        foreach (SceneNode wall in runtime.BoundaryWalls)
        {
            wall.Destroy();
        }

        runtime.BoundaryWalls.Clear();
    }

    private SceneNode CreateWall(SceneNode parent, Float3 position, Float3 scale)
    {
        SceneNode wall = visuals.CreateUnitBox(BoundaryWallName, parent, PlacementSurfaceColor, rendererVisible: false);
        wall.LocalPosition = position;
        wall.LocalScale = scale;
        return wall;
    }

    /// <summary>An invisible box over each effective blocked area's rectangle, 1 m tall.</summary>
    private void BuildBlockedAreas(FloorRuntime runtime)
    {
        foreach (Polygon2D area in runtime.EffectiveBlockedAreas)
        {
            // The box covers the bounding rectangle, so an L-shaped area also blocks its notch.
            FloorRect r = ComputePolygonBounds(area);
            SceneNode blocker = visuals.CreateUnitBox(BlockedAreaName, runtime.Root, PlacementSurfaceColor, rendererVisible: false);
            blocker.LocalPosition = new Float3(r.XMin + r.Width / 2f, BlockerHeightMeters / 2f, r.ZMin + r.Depth / 2f);
            // Thin areas are widened to 0.2 m about their centre.
            blocker.LocalScale = new Float3(MathF.Max(r.Width, MinBlockerSideMeters), BlockerHeightMeters, MathF.Max(r.Depth, MinBlockerSideMeters));
        }
    }

    /// <summary>Widens the floor by its loaded model's bounds and rebuilds what depends on the rectangle.</summary>
    private void MergeVisibleFloorBounds(FloorRuntime runtime, Aabb bounds)
    {
        Float3 min = bounds.Min, max = bounds.Max;
        // The model's X and Z are merged directly with the rectangle, so they must be in the
        // floor's local frame. The rectangle only grows here.
        runtime.EditableBounds = UnionRect(runtime.EditableBounds, FloorRect.FromMinMax(min.X, min.Z, max.X, max.Z));
        if (runtime.GridObject is { } grid)
        {
            // The grid was made for the earlier rectangle; clearing the reference keeps later code
            // from using a destroyed node.
            grid.Destroy();
            runtime.GridObject = null;
        }

        UpdateFloorPlacementSurface(runtime, runtime.EditableBounds);
        // A larger floor raises the coverage limit, so an area ignored before may count now: 5 m²
        // is too much for 10 m² (limit 4.5) but not for 20 m² (limit 9).
        UpdateEffectiveBlockedAreas(runtime);
        BuildBoundaryWalls(runtime);
        BuildBlockedAreas(runtime);
    }
}
