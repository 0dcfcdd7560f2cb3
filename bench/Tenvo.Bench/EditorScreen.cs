using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// The real editor on the sample session of the program's data folder, built in-process as the
/// program builds it: for a returning user (the gesture guide already seen), with the drawer
/// expanded. A larger catalog is the sample session with extra catalog items, held in memory;
/// models are still read from the data folder on disk.
/// </summary>
public sealed class EditorScreen
{
    /// <summary>Catalog size meaning "the sample session as shipped".</summary>
    public const int SampleCatalog = 0;

    private static readonly string[] Finishes = ["Oak", "Walnut", "Linen", "Velvet", "Steel", "Rattan", "Marble", "Leather", "Ash", "Teak", "Wool", "Brass"];

    private EditorScreen(ApplicationRuntime runtime, EditorServices services, TenvoFurnitureEditorController controller, RecordingLog log)
    {
        Runtime = runtime;
        Services = services;
        Controller = controller;
        Log = log;
    }

    public ApplicationRuntime Runtime { get; }

    public EditorServices Services { get; }

    internal TenvoFurnitureEditorController Controller { get; }

    internal InventoryDrawerView Drawer => Controller.InventoryDrawer ?? throw new InvalidOperationException("The editor has no drawer.");

    public Canvas Canvas => Controller.InterfaceCanvas ?? throw new InvalidOperationException("The editor has no canvas.");

    /// <summary>The scroll view of the drawer's grid (the grid's content sits in its viewport).</summary>
    public ScrollRect GridScroll => Drawer.GridContent.Node.Parent?.Parent?.GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException("The drawer's grid has no scroll view.");

    public RecordingLog Log { get; }

    public int CatalogCount => ((ICatalogHost)Controller).CatalogItems.Count;

    /// <summary>
    /// Starts the editor on the screen, runs its first frame and expands the drawer.
    /// <paramref name="catalogItems"/> is the catalog's size, or <see cref="SampleCatalog"/>.
    /// </summary>
    public static EditorScreen Start(SceneWorld world, FrameClock clock, IScreen screen, IInputSource? input, int catalogItems)
    {
        string dataFolder = LocateDataFolder();
        IFileReader files = LocalFileReader.Instance;
        if (catalogItems != SampleCatalog)
        {
            string sessionPath = Path.Combine(dataFolder, TenvoAndroidBridge.SampleSessionFileName);
            string sample = File.ReadAllText(sessionPath);
            files = new SessionInMemory(sessionPath, System.Text.Encoding.UTF8.GetBytes(SessionWithCatalog(sample, catalogItems)));
        }

        var log = new RecordingLog();
        var settings = new MemorySettings();
        settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);
        var runtime = new ApplicationRuntime(world, clock, screen) { InputSource = input };
        EditorServices services = BenchServices.For(runtime, log, settings, files, dataFolder);
        TenvoFurnitureEditorController controller = BenchServices.StartEditor(runtime, services)
            ?? throw new InvalidOperationException("The editor did not start: " + string.Join(" | ", log.Errors));
        if (controller.InventoryDrawer is null)
        {
            throw new InvalidOperationException("The editor built no drawer: " + string.Join(" | ", log.Errors));
        }

        controller.ToggleCatalogCollapsed();
        var editor = new EditorScreen(runtime, services, controller, log);
        if (editor.Drawer.Collapsed)
        {
            throw new InvalidOperationException("The drawer did not expand.");
        }

        return editor;
    }

    /// <summary>Items placed in the room, on every floor.</summary>
    public int Placements() => Controller.Placements.Count;

    /// <summary>Furniture models (and the floor's) still waiting for their files, with placeholders shown.</summary>
    public int PendingModels() => PendingModels(Controller);

    /// <summary>Furniture models (and the floor's) of an editor still waiting for their files, with placeholders shown.</summary>
    internal static int PendingModels(TenvoFurnitureEditorController controller)
    {
        int pending = controller.Placements.Values.Count(p => p.PlaceholderVisual is { IsDestroyed: false });
        return pending + controller.Floors.Values.Count(f => f.ModelRoot is { IsDestroyed: false } root && root.Children.Count == 0);
    }

    /// <summary>
    /// The sample session with its catalog grown to <paramref name="items"/> items: copies of the
    /// sample's items cycled in order, each with its own ID and a name of its own ("Walnut armchair 7"),
    /// the same category and model.
    /// </summary>
    public static string SessionWithCatalog(string sampleJson, int items)
    {
        JsonNode session = JsonNode.Parse(sampleJson) ?? throw new InvalidDataException("The sample session is empty.");
        JsonArray catalog = session["furnitureCatalog"]!.AsArray();
        JsonNode[] originals = [.. catalog.Select(item => item!)];
        for (int n = originals.Length; n < items; n++)
        {
            int copy = n / originals.Length;
            JsonNode item = originals[n % originals.Length].DeepClone();
            string id = (string)item["furnitureId"]!;
            string name = (string)item["name"]!;
            item["furnitureId"] = $"{id}-v{copy}";
            item["name"] = $"{Finishes[(n + copy) % Finishes.Length]} {name.ToLowerInvariant()} {copy}";
            catalog.Add(item);
        }

        return session.ToJsonString();
    }

    /// <summary>The program's data folder: beside this program (the build copies it), else in the source tree.</summary>
    public static string LocateDataFolder()
    {
        string beside = DataFolder.Locate();
        if (File.Exists(Path.Combine(beside, TenvoAndroidBridge.SampleSessionFileName)))
        {
            return beside;
        }

        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "src", "Tenvo.FurnitureEditor.App", DataFolder.FolderName);
            if (File.Exists(Path.Combine(candidate, TenvoAndroidBridge.SampleSessionFileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The editor's data folder was found neither beside the benchmark nor in the source tree.");
    }

    /// <summary>The session file from memory; every other file from the disk.</summary>
    private sealed class SessionInMemory(string sessionPath, byte[] session) : IFileReader
    {
        public FileRead Read(string path, long maxBytes)
        {
            if (!string.Equals(path, sessionPath, StringComparison.Ordinal))
            {
                return LocalFileReader.Instance.Read(path, maxBytes);
            }

            return session.Length > maxBytes ? new FileRead(FileReadStatus.TooLong, Length: session.Length) : new FileRead(FileReadStatus.Read, session);
        }

        public string RealPath(string path) => LocalFileReader.Instance.RealPath(path);

        public long? SizeOf(string path) => string.Equals(path, sessionPath, StringComparison.Ordinal) ? session.Length : LocalFileReader.Instance.SizeOf(path);
    }

    /// <summary>Settings kept in memory for the run.</summary>
    internal sealed class MemorySettings : ISettingsStore
    {
        private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int value) ? value : defaultValue;

        public void SetInt(string key, int value) => values[key] = value;

        public void Flush()
        {
        }
    }

    /// <summary>A log that keeps warnings and errors, so a run can tell whether the editor complained.</summary>
    public sealed class RecordingLog : ILog
    {
        public List<string> Warnings { get; } = [];

        public List<string> Errors { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message) => Warnings.Add(message);

        public void Error(string message) => Errors.Add(message);

        public void Exception(Exception exception) => Errors.Add(exception.ToString());
    }
}
