/*
 * Maps the payload records to and from JSON through tables that pair a key with a getter and a
 * setter, so reading and writing share one definition. SessionJson enters at two points:
 * ReadSession calls Read on Session, WriteResult calls Write on Result, and the nested formats are
 * reached from those two. Static field initializers run from top to bottom, so a format has to
 * stand below the ones it takes as arguments; moved above them, it would be handed null. The
 * string literals are the contract with the host: a C# field can be renamed freely, a key cannot.
 */
namespace Tenvo.FurnitureEditor.Session;

/// <summary>The JSON form of every payload record, key by key, in the order they are written.</summary>
internal static class SessionJsonFormats
{
    /// <summary>
    /// Stands first because it needs no other format, while Bounds3D and Transform3D take it as an
    /// argument. Key, getter and setter must name the same field: the three share a type, so a
    /// mix-up such as "x" with r.z still compiles and silently swaps coordinates.
    /// </summary>
    public static readonly JsonRecordFormat<Vec3> Vec3 = new JsonRecordFormat<Vec3>()
        .Float("x", r => r.x, (r, v) => r.x = v)
        .Float("y", r => r.y, (r, v) => r.y = v)
        .Float("z", r => r.z, (r, v) => r.z = v);

    /// <summary>
    /// A point with no y key, for example {"x":1.5,"z":-2}. It is separate from Vec3 so that
    /// polygons carry two coordinates per point.
    /// </summary>
    public static readonly JsonRecordFormat<FloorPoint> FloorPoint = new JsonRecordFormat<FloorPoint>()
        .Float("x", r => r.x, (r, v) => r.x = v)
        .Float("z", r => r.z, (r, v) => r.z = v);

    /// <summary>
    /// The points sit in an object under "points", not in a bare array:
    /// {"points":[{"x":0,"z":0},{"x":4,"z":0}]}. Their list order is the polygon's outline, so it
    /// matters.
    /// </summary>
    public static readonly JsonRecordFormat<Polygon2D> Polygon2D = new JsonRecordFormat<Polygon2D>()
        .List("points", r => r.points, (r, v) => r.points = v, FloorPoint);

    /// <summary>
    /// Both corners go through the one Vec3 instance; a format holds no data of a particular
    /// record, so it can be shared.
    /// </summary>
    public static readonly JsonRecordFormat<Bounds3D> Bounds3D = new JsonRecordFormat<Bounds3D>()
        .Record("min", r => r.min, (r, v) => r.min = v, Vec3)
        .Record("max", r => r.max, (r, v) => r.max = v, Vec3);

    /// <summary>
    /// Three Vec3 objects under their own keys; the rotation is Euler angles in degrees, as its key
    /// says, not a quaternion. The property root and the furniture placements both use this form,
    /// so a changed key alters both.
    /// </summary>
    public static readonly JsonRecordFormat<Transform3D> Transform3D = new JsonRecordFormat<Transform3D>()
        .Record("position", r => r.position, (r, v) => r.position = v, Vec3)
        .Record("rotationEulerDeg", r => r.rotationEulerDeg, (r, v) => r.rotationEulerDeg = v, Vec3)
        .Record("scale", r => r.scale, (r, v) => r.scale = v, Vec3);

    public static readonly JsonRecordFormat<ScaleRange> ScaleRange = new JsonRecordFormat<ScaleRange>()
        .Float("min", r => r.min, (r, v) => r.min = v)
        .Float("max", r => r.max, (r, v) => r.max = v)
        .Float("default", r => r.@default, (r, v) => r.@default = v);

    /// <summary>
    /// Wraps its outline in a Polygon2D, so the points lie one object deeper:
    /// {"polygon":{"points":[...]}}.
    /// </summary>
    public static readonly JsonRecordFormat<RoomBoundary> RoomBoundary = new JsonRecordFormat<RoomBoundary>()
        .String("roomId", r => r.roomId, (r, v) => r.roomId = v)
        .String("name", r => r.name, (r, v) => r.name = v)
        .Record("polygon", r => r.polygon, (r, v) => r.polygon = v, Polygon2D);

    /// <summary>
    /// Uses Polygon2D in two shapes: "editableArea" is one polygon object, "blockedAreas" an array
    /// of them. Model URIs are carried as strings; TenvoAndroidBridge.SessionFolder gives the
    /// folder for relative ones.
    /// </summary>
    public static readonly JsonRecordFormat<FloorModel> FloorModel = new JsonRecordFormat<FloorModel>()
        .String("floorId", r => r.floorId, (r, v) => r.floorId = v)
        .String("floorName", r => r.floorName, (r, v) => r.floorName = v)
        .Int32("levelIndex", r => r.levelIndex, (r, v) => r.levelIndex = v)
        .Float("elevationMeters", r => r.elevationMeters, (r, v) => r.elevationMeters = v)
        .String("editorModelUri", r => r.editorModelUri, (r, v) => r.editorModelUri = v)
        .String("contextModelUri", r => r.contextModelUri, (r, v) => r.contextModelUri = v)
        .Record("renderBounds", r => r.renderBounds, (r, v) => r.renderBounds = v, Bounds3D)
        .Record("editableArea", r => r.editableArea, (r, v) => r.editableArea = v, Polygon2D)
        .List("blockedAreas", r => r.blockedAreas, (r, v) => r.blockedAreas = v, Polygon2D)
        .List("rooms", r => r.rooms, (r, v) => r.rooms = v, RoomBoundary)
        .Bool("isInitiallyVisible", r => r.isInitiallyVisible, (r, v) => r.isInitiallyVisible = v);

    /// <summary>
    /// The version key here is "assetVersion", while the layout has "propertyAssetVersion"; the two
    /// are not interchangeable.
    /// </summary>
    public static readonly JsonRecordFormat<PropertyModel> PropertyModel = new JsonRecordFormat<PropertyModel>()
        .String("propertyId", r => r.propertyId, (r, v) => r.propertyId = v)
        .String("propertyName", r => r.propertyName, (r, v) => r.propertyName = v)
        .Record("propertyRoot", r => r.propertyRoot, (r, v) => r.propertyRoot = v, Transform3D)
        .Int32("assetVersion", r => r.assetVersion, (r, v) => r.assetVersion = v)
        .String("wholePreviewModelUri", r => r.wholePreviewModelUri, (r, v) => r.wholePreviewModelUri = v)
        .List("floors", r => r.floors, (r, v) => r.floors = v, FloorModel);

    /// <summary>
    /// Blank texts have meaning later on: CatalogListing shows the furniture ID for a blank name
    /// and files a blank category under "general". When two items share a furnitureId, the catalog
    /// browser lists only the one that won in the document's catalog.
    /// </summary>
    public static readonly JsonRecordFormat<FurnitureCatalogItem> CatalogItem = new JsonRecordFormat<FurnitureCatalogItem>()
        .String("furnitureId", r => r.furnitureId, (r, v) => r.furnitureId = v)
        .String("name", r => r.name, (r, v) => r.name = v)
        .String("category", r => r.category, (r, v) => r.category = v)
        .String("modelUri", r => r.modelUri, (r, v) => r.modelUri = v)
        .String("thumbnailUri", r => r.thumbnailUri, (r, v) => r.thumbnailUri = v)
        .Float("footprintWidthMeters", r => r.footprintWidthMeters, (r, v) => r.footprintWidthMeters = v)
        .Float("footprintDepthMeters", r => r.footprintDepthMeters, (r, v) => r.footprintDepthMeters = v)
        .Float("heightMeters", r => r.heightMeters, (r, v) => r.heightMeters = v)
        .Float("floorContactOffsetY", r => r.floorContactOffsetY, (r, v) => r.floorContactOffsetY = v)
        .Record("scaleRange", r => r.scaleRange, (r, v) => r.scaleRange = v, ScaleRange)
        .Bool("allowRotation", r => r.allowRotation, (r, v) => r.allowRotation = v)
        .Bool("allowScaling", r => r.allowScaling, (r, v) => r.allowScaling = v);

    /// <summary>
    /// Refers to its furniture and floor by ID instead of nesting them. The times need Int64:
    /// milliseconds since the epoch pass the Int32 limit of 2,147,483,647 after about 25 days.
    /// </summary>
    public static readonly JsonRecordFormat<FurniturePlacement> Placement = new JsonRecordFormat<FurniturePlacement>()
        .String("placementId", r => r.placementId, (r, v) => r.placementId = v)
        .String("furnitureId", r => r.furnitureId, (r, v) => r.furnitureId = v)
        .String("floorId", r => r.floorId, (r, v) => r.floorId = v)
        .Record("localTransform", r => r.localTransform, (r, v) => r.localTransform = v, Transform3D)
        .Int64("createdAtEpochMs", r => r.createdAtEpochMs, (r, v) => r.createdAtEpochMs = v)
        .Int64("updatedAtEpochMs", r => r.updatedAtEpochMs, (r, v) => r.updatedAtEpochMs = v);

    /// <summary>
    /// Its "floors" entries in a layout are these, not FloorModel: they hold placements and share
    /// only the "floorId" key with the property's floors.
    /// </summary>
    public static readonly JsonRecordFormat<FloorLayoutDocument> FloorLayout = new JsonRecordFormat<FloorLayoutDocument>()
        .String("floorId", r => r.floorId, (r, v) => r.floorId = v)
        .Int64("updatedAtEpochMs", r => r.updatedAtEpochMs, (r, v) => r.updatedAtEpochMs = v)
        .List("placements", r => r.placements, (r, v) => r.placements = v, Placement);

    /// <summary>
    /// Nests the whole placement, whose own "floorId" is kept beside "originalFloorId", so the two
    /// can differ.
    /// </summary>
    public static readonly JsonRecordFormat<OrphanedPlacementDocument> OrphanedPlacement = new JsonRecordFormat<OrphanedPlacementDocument>()
        .String("originalFloorId", r => r.originalFloorId, (r, v) => r.originalFloorId = v)
        .Record("placement", r => r.placement, (r, v) => r.placement = v, Placement)
        .String("reason", r => r.reason, (r, v) => r.reason = v);

    /// <summary>
    /// Serves both directions: Session reads the layout with it and Result writes it back. A key
    /// changed here therefore affects saved layouts already held by the host as well as new
    /// results.
    /// </summary>
    public static readonly JsonRecordFormat<PropertyLayoutDocument> Layout = new JsonRecordFormat<PropertyLayoutDocument>()
        .Int32("schemaVersion", r => r.schemaVersion, (r, v) => r.schemaVersion = v)
        .String("layoutId", r => r.layoutId, (r, v) => r.layoutId = v)
        .String("propertyId", r => r.propertyId, (r, v) => r.propertyId = v)
        .Int32("propertyAssetVersion", r => r.propertyAssetVersion, (r, v) => r.propertyAssetVersion = v)
        .String("lastActiveFloorId", r => r.lastActiveFloorId, (r, v) => r.lastActiveFloorId = v)
        .Int64("createdAtEpochMs", r => r.createdAtEpochMs, (r, v) => r.createdAtEpochMs = v)
        .Int64("updatedAtEpochMs", r => r.updatedAtEpochMs, (r, v) => r.updatedAtEpochMs = v)
        .List("floors", r => r.floors, (r, v) => r.floors = v, FloorLayout)
        .List("orphanedPlacements", r => r.orphanedPlacements, (r, v) => r.orphanedPlacements = v, OrphanedPlacement)
        .String("placementFrame", r => r.placementFrame, (r, v) => r.placementFrame = v);

    /// <summary>
    /// RecordOrNull matches the nullable property and layout fields: {"property":null} gives a
    /// payload whose property is null, which the editor can tell from a filled one. A payload that
    /// is null as a whole never gets here, since ReadSession returns null first.
    /// </summary>
    public static readonly JsonRecordFormat<TenvoFurnitureEditorSessionPayload> Session = new JsonRecordFormat<TenvoFurnitureEditorSessionPayload>()
        .RecordOrNull("property", r => r.property, (r, v) => r.property = v, PropertyModel)
        .List("furnitureCatalog", r => r.furnitureCatalog, (r, v) => r.furnitureCatalog = v, CatalogItem)
        .RecordOrNull("layout", r => r.layout, (r, v) => r.layout = v, Layout)
        .String("entrySource", r => r.entrySource, (r, v) => r.entrySource = v);

    /// <summary>
    /// The layout uses Record, not RecordOrNull, because the result's field is not nullable:
    /// Cancelled and Error leave its initial empty document in place, so "layout" is written as an
    /// object for them too.
    /// </summary>
    public static readonly JsonRecordFormat<TenvoFurnitureEditorResultPayload> Result = new JsonRecordFormat<TenvoFurnitureEditorResultPayload>()
        .String("propertyId", r => r.propertyId, (r, v) => r.propertyId = v)
        .String("status", r => r.status, (r, v) => r.status = v)
        .Record("layout", r => r.layout, (r, v) => r.layout = v, Layout)
        .String("message", r => r.message, (r, v) => r.message = v);
}
