namespace Tenvo.FurnitureEditor.Session;

/// <summary>Carried.</summary>
public sealed class RoomBoundary
{
    public string roomId = "";
    public string name = "";
    public Polygon2D polygon = new();
}

/// <summary>One floor of the property.</summary>
public sealed class FloorModel
{
    public string floorId = "";
    public string floorName = "";

    /// <summary>Floors are built, and their tabs laid out, in ascending level; equal values keep payload order.</summary>
    public int levelIndex;

    /// <summary>World height of the floor root, metres.</summary>
    public float elevationMeters;

    /// <summary>Address of the floor's 3D model; blank when the floor has none.</summary>
    public string editorModelUri = "";

    public string contextModelUri = "";
    public Bounds3D renderBounds = new();
    public Polygon2D editableArea = new();
    public List<Polygon2D> blockedAreas = [];
    public List<RoomBoundary> rooms = [];
    public bool isInitiallyVisible;
}

/// <summary>The property being furnished.</summary>
public sealed class PropertyModel
{
    public string propertyId = "";
    public string propertyName = "";
    public Transform3D propertyRoot = new();
    public int assetVersion = 1;
    public string wholePreviewModelUri = "";
    public List<FloorModel> floors = [];
}

/// <summary>One item that can be placed.</summary>
public sealed class FurnitureCatalogItem
{
    public string furnitureId = "";
    public string name = "";
    public string category = "";
    public string modelUri = "";
    public string thumbnailUri = "";

    /// <summary>Size along the item's local X axis before rotation, metres.</summary>
    public float footprintWidthMeters = 1f;

    /// <summary>Size along the item's local Z axis, metres.</summary>
    public float footprintDepthMeters = 1f;

    public float heightMeters = 1f;

    /// <summary>Height above the item's base of the loaded model's lowest point; negative counts as 0.</summary>
    public float floorContactOffsetY;

    public ScaleRange scaleRange = new();
    public bool allowRotation = true;
    public bool allowScaling;
}
