namespace Tenvo.FurnitureEditor.Session;

/// <summary>What the host hands to the editor.</summary>
public sealed class TenvoFurnitureEditorSessionPayload
{
    /// <summary>The property and its floors; null only when the payload said so (JSON null).</summary>
    public PropertyModel? property = new();

    public List<FurnitureCatalogItem> furnitureCatalog = [];

    /// <summary>The current layout, edited in place; null only when the payload said so (JSON null).</summary>
    public PropertyLayoutDocument? layout = new();

    public string entrySource = "";
}

/// <summary>What the editor hands back.</summary>
public sealed class TenvoFurnitureEditorResultPayload
{
    public const string StatusSaved = "Saved";
    public const string StatusCancelled = "Cancelled";
    public const string StatusError = "Error";

    public string propertyId = "";

    /// <summary>"Saved", "Cancelled" or "Error".</summary>
    public string status = "";

    public PropertyLayoutDocument layout = new();
    public string message = "";

    /// <summary>A save: the layout with its edits.</summary>
    public static TenvoFurnitureEditorResultPayload Saved(string propertyId, PropertyLayoutDocument layout) =>
        new() { propertyId = propertyId, status = StatusSaved, layout = layout, message = "Saved furniture layout." };

    /// <summary>A close without saving: an empty layout document.</summary>
    public static TenvoFurnitureEditorResultPayload Cancelled(string propertyId) =>
        new() { propertyId = propertyId, status = StatusCancelled, message = "Cancelled by user." };

    /// <summary>A session that could not be edited, and why: an empty layout document.</summary>
    public static TenvoFurnitureEditorResultPayload Error(string propertyId, string message) =>
        new() { propertyId = propertyId, status = StatusError, message = message };
}
