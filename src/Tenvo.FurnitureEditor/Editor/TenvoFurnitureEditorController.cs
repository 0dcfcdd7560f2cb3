using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Owns all editor state. Its operations are split by group over the partial files of the
/// Editor, Session, World, Placement, Interaction and Ui folders.
/// </summary>
public sealed partial class TenvoFurnitureEditorController : Behaviour
{
    private readonly EditorServices services;

    // The layout being edited, its undo history and whether it was saved.
    private readonly EditorDocument document;

    // Lifecycle, save and return.
    private TenvoFurnitureEditorSessionPayload? session;
    private bool fatalErrorReported;
    private Camera? sceneCamera;
    private readonly List<IDisposable?> loadedModelImports = [];
    private readonly AddressFetcher modelFetcher;
    private readonly SharedModelImports modelImports = new();

    // The primary pointer's press, from down to up.
    private readonly PointerGesture gesture;

    public TenvoFurnitureEditorController(EditorServices services)
    {
        this.services = services;
        document = new EditorDocument(services.Clock, services.Log);
        modelFetcher = new AddressFetcher(services.Files, services.Http);
        gesture = new PointerGesture(this, services.Screen, services.Log);
    }

    /// <summary>The parsed session payload, edited in place; null before the start step read one.</summary>
    internal TenvoFurnitureEditorSessionPayload? Session => session;

    /// <summary>The built floors by identifier, in the order they were built.</summary>
    internal IReadOnlyDictionary<string, FloorRuntime> Floors => floorsById;

    /// <summary>The runtime items by placement identifier.</summary>
    internal IReadOnlyDictionary<string, FurnitureRuntimeInstance> Placements => placementsById;

    internal string SelectedPlacementId => selectedPlacementId;

    internal IReadOnlyList<UndoEntry> UndoEntries => document.UndoEntries;

    internal bool HasUnsavedChanges => document.HasUnsavedChanges;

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
