using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Owns all editor state. Its operations are split by group over the partial files of the
/// Editor, Session, World, Placement, Interaction and Ui folders.
/// </summary>
public sealed partial class TenvoFurnitureEditorController : Behaviour
{
    private readonly EditorServices services;

    // Lifecycle, save and return.
    private TenvoFurnitureEditorSessionPayload? session;
    private readonly Dictionary<string, FurnitureCatalogItem> catalogById = new(StringComparer.Ordinal);
    // Floor documents by floorId, in the order first indexed, then as added during the session.
    private readonly OrderedDictionary<string, FloorLayoutDocument> layoutByFloorId = new(StringComparer.Ordinal);
    private bool fatalErrorReported;
    private bool hasUnsavedChanges;
    private Camera? sceneCamera;
    private readonly List<IDisposable?> loadedModelImports = [];

    public TenvoFurnitureEditorController(EditorServices services)
    {
        this.services = services;
    }

    /// <summary>The parsed session payload, edited in place; null before the start step read one.</summary>
    internal TenvoFurnitureEditorSessionPayload? Session => session;

    /// <summary>The built floors by identifier, in the order they were built.</summary>
    internal IReadOnlyDictionary<string, FloorRuntime> Floors => floorsById;

    /// <summary>The runtime items by placement identifier.</summary>
    internal IReadOnlyDictionary<string, FurnitureRuntimeInstance> Placements => placementsById;

    internal string SelectedPlacementId => selectedPlacementId;

    internal IReadOnlyList<UndoEntry> UndoEntries => undoStack;

    internal bool HasUnsavedChanges => hasUnsavedChanges;

    internal WallKey? LastSnappedWallKey => lastSnappedWallKey;

    internal List<IDisposable?> LoadedModelImports => loadedModelImports;

    /// <summary>The property of the session; null before a session was read or when it has none.</summary>
    private PropertyModel? Property => session?.property;

    /// <summary>The property's identifier, or empty text when there is no session or property.</summary>
    private string PropertyIdOrEmpty => Property?.propertyId ?? "";

    protected override void OnAttached()
    {
        base.OnAttached();
        services.App.CloseRequested += CancelAndClose;
    }

    protected override void OnDestroyed()
    {
        services.App.CloseRequested -= CancelAndClose;
        DisposeLoadedModelImports();
    }
}
