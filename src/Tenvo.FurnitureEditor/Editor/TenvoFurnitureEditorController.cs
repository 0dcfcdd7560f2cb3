using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The editor's coordinator: it runs the start step and every frame, and its operations, split
/// by group over the partial files of the Editor, World, Placement and Interaction folders, tie
/// together the owners of the editor's state: the document (layout, undo history, unsaved
/// changes), the camera rig, the edits in progress, the marker visuals and the screen.
/// </summary>
public sealed partial class TenvoFurnitureEditorController : Behaviour
{
    private readonly EditorServices services;

    // The layout being edited, each floor's undo and redo history and whether it was saved.
    private readonly EditorDocument document;

    // Lifecycle, save and return.
    private TenvoFurnitureEditorSessionPayload? session;
    private bool fatalErrorReported;

    // The floor and furniture models, loading and shown.
    private readonly ModelLoader models;

    // The primary pointer's press, from down to up, and the camera it may move.
    private readonly PointerGesture gesture;
    private readonly CameraRig cameraRig;

    // The edits in progress: a drag and a held turn.
    private readonly FurnitureDrag drag;
    private readonly TurnHold turn;

    // The marker boxes and plates, the two that follow the pointer, and a drag's distances to the walls.
    private readonly HelperVisuals visuals;
    private readonly PlacementGhost ghost;
    private readonly HoverPlate hoverPlate;
    private readonly WallDistanceMarks distances;
    private readonly PlanOutlines planOutlines;

    public TenvoFurnitureEditorController(EditorServices services)
    {
        this.services = services;
        document = new EditorDocument(services.Clock, services.Log);
        models = new ModelLoader(services);
        gesture = new PointerGesture(this, services.Screen, services.Log, services.Clock);
        cameraRig = new CameraRig(services.Screen, services.Log);
        drag = new FurnitureDrag(this, BlockedDragMessageIntervalSeconds);
        turn = new TurnHold(this);
        visuals = new HelperVisuals(services.Scene, services.Shaders);
        ghost = new PlacementGhost(visuals);
        hoverPlate = new HoverPlate(visuals);
        distances = new WallDistanceMarks(visuals);
        planOutlines = new PlanOutlines(services.Scene, visuals);
    }

    /// <summary>The parsed session payload, edited in place; null before the start step read one.</summary>
    internal TenvoFurnitureEditorSessionPayload? Session => session;

    /// <summary>The built floors by identifier, in the order they were built.</summary>
    internal IReadOnlyDictionary<string, FloorRuntime> Floors => floorsById;

    /// <summary>The runtime items by placement identifier.</summary>
    internal IReadOnlyDictionary<string, FurnitureRuntimeInstance> Placements => placementsById;

    internal string SelectedPlacementId => selection.Primary;

    /// <summary>Every selected placement, in the order they were picked.</summary>
    internal IReadOnlyList<string> SelectedPlacementIds => selection.Members;

    /// <summary>The undo steps of the floor being edited, oldest first.</summary>
    internal IReadOnlyList<UndoEntry> UndoEntries => History.UndoEntries;

    /// <summary>The redo steps of the floor being edited, the next to redo last.</summary>
    internal IReadOnlyList<UndoEntry> RedoEntries => History.RedoEntries;

    internal bool HasUnsavedChanges => document.HasUnsavedChanges;

    internal WallKey? LastSnappedWallKey => drag.LastSnappedWall;

    internal List<IDisposable?> LoadedModelImports => models.Uses;

    /// <summary>Whether a floor or furniture model is still on its way.</summary>
    public bool ModelsArriving => models.Arriving;

    /// <summary>How many model loads have ended so far, loaded or failed: a count that moves while models arrive.</summary>
    public int ModelLoadsEnded => models.LoadsEnded;

    /// <summary>How many model imports were made: one per address in use, however many placements show it.</summary>
    internal int ModelImportsMade => models.ImportsMade;

    /// <summary>The property of the session; null before a session was read or when it has none.</summary>
    private PropertyModel? Property => session?.property;

    /// <summary>The property's identifier, or empty text when there is no session or property.</summary>
    private string PropertyIdOrEmpty => Property?.propertyId ?? "";

    /// <summary>
    /// The normalised absolute address of a model, a file path made into a file address (a
    /// relative one taken in <paramref name="baseFolder"/>); empty for none.
    /// </summary>
    internal static string NormalizeModelUri(string? rawModelUri, string baseFolder) => ModelLoader.NormalizeModelUri(rawModelUri, baseFolder);

    /// <summary>The scene camera; none before the scene is set up.</summary>
    private Camera? SceneCamera => cameraRig.Camera;

    protected override void OnAttached()
    {
        base.OnAttached();
        services.App.CloseRequested += CancelAndClose;
    }

    protected override void OnDestroyed()
    {
        services.App.CloseRequested -= CancelAndClose;
        models.DisposeAll();
    }
}
