namespace Tenvo.FurnitureEditor.Session;

/// <summary>One placed item.</summary>
public sealed class FurniturePlacement
{
    public string placementId = "";
    public string furnitureId = "";
    public string floorId = "";
    public Transform3D localTransform = new();
    public long createdAtEpochMs;
    public long updatedAtEpochMs;
}

/// <summary>The placements of one floor.</summary>
public sealed class FloorLayoutDocument
{
    public string floorId = "";
    public long updatedAtEpochMs;
    public List<FurniturePlacement> placements = [];
}

/// <summary>Carried: the editor never makes, reads or changes one.</summary>
public sealed class OrphanedPlacementDocument
{
    public string originalFloorId = "";
    public FurniturePlacement placement = new();
    public string reason = "";
}

/// <summary>The whole furniture layout of a property.</summary>
public sealed class PropertyLayoutDocument
{
    public int schemaVersion = 2;
    public string layoutId = "";
    public string propertyId = "";
    public int propertyAssetVersion = 1;

    /// <summary>The floor to open first; rewritten on every floor switch and at save.</summary>
    public string lastActiveFloorId = "";

    public long createdAtEpochMs;
    public long updatedAtEpochMs;
    public List<FloorLayoutDocument> floors = [];
    public List<OrphanedPlacementDocument> orphanedPlacements = [];
    public string placementFrame = "floor-file";
}
