using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>
/// An editor with fake services: a fixed-step clock, a recording log, in-memory settings and
/// files, and a desktop data folder or a fake phone host. Frames run by hand.
/// </summary>
public sealed class EditorHarness : IDisposable
{
    public const long FixedNowMs = 1_767_000_000_000;

    /// <summary>Where the data folder seems to be; its files live in <see cref="Files"/>.</summary>
    public const string DataFolder = "/tenvo/data";

    private EditorHarness(IPlatformIdentity platform, IHostBridge? hostBridge, ShaderLibrary? shaders, string? sessionFile,
        IFileReader? disk = null, string dataFolder = DataFolder, MemorySettingsStore? settings = null,
        MemoryBudget? modelMemory = null, Func<IFileReader, IFileReader>? wrapFiles = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Clock = new FrameClock(() => NowMs);
        Runtime = new ApplicationRuntime(World, Clock, Screen) { InputSource = Input };
        Services = new EditorServices
        {
            Clock = Clock,
            Log = Log,
            Scene = World,
            Shaders = shaders ?? ShaderLibrary.CreateStandard(),
            Screen = Screen,
            App = Runtime,
            Input = Runtime.Input,
            Settings = Settings,
            Fonts = InterfaceFonts.LoadSystemSans(),
            Platform = platform,
            HostBridge = hostBridge,
            Http = Downloads,
            Files = wrapFiles is null ? disk ?? Files : wrapFiles(disk ?? Files),
            ModelMemory = modelMemory ?? MemoryBudget.ForModels(),
            DataFolder = dataFolder,
            SessionFileOverride = sessionFile,
        };

        // Most tests play a returning user, for whom the gesture guide does not cover the screen;
        // a store handed in is used as it stands.
        if (settings is null)
        {
            Settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);
        }
    }

    public SceneWorld World { get; } = new();

    public FrameClock Clock { get; }

    public FixedScreen Screen { get; } = new(1280, 800, 160f);

    public ApplicationRuntime Runtime { get; }

    public RecordingLog Log { get; } = new();

    public TestInputSource Input { get; } = new();

    public FakeDownloads Downloads { get; } = new();

    public InMemoryFileReader Files { get; } = new();

    public MemorySettingsStore Settings { get; }

    public EditorServices Services { get; }

    public long NowMs { get; set; } = FixedNowMs;

    public List<(StatusSeverity Severity, string Message, float Seconds)> Statuses { get; } = [];

    /// <summary>
    /// A desktop run of the session text (none when null), from the data folder's sample session or
    /// from a session file given; with a settings store given, it reads and writes that one (as a
    /// later run on the same device would).
    /// </summary>
    public static EditorHarness Desktop(string? sessionJson, ShaderLibrary? shaders = null, string? sessionFile = null, MemorySettingsStore? settings = null)
    {
        var harness = new EditorHarness(new DesktopPlatformIdentity(), null, shaders, sessionFile, settings: settings);
        if (sessionJson is not null)
        {
            harness.WriteSession(sessionJson);
        }

        return harness;
    }

    /// <summary>A desktop run of the session whose model loads share <paramref name="modelMemory"/> and whose files are read through <paramref name="wrapFiles"/>.</summary>
    public static EditorHarness WithModelMemory(string sessionJson, MemoryBudget modelMemory, Func<IFileReader, IFileReader> wrapFiles)
    {
        var harness = new EditorHarness(new DesktopPlatformIdentity(), null, null, null, modelMemory: modelMemory, wrapFiles: wrapFiles);
        harness.WriteSession(sessionJson);
        return harness;
    }

    /// <summary>A desktop run on a real data folder, as the program ships it: its sample session and models read from disk.</summary>
    public static EditorHarness OnDisk(string dataFolder, string? sessionFile = null) =>
        new(new DesktopPlatformIdentity(), null, null, sessionFile, LocalFileReader.Instance, dataFolder);

    /// <summary>Puts the session text where the desktop start reads it (before <see cref="Start"/>).</summary>
    public void WriteSession(string sessionJson) =>
        Files.Add(Services.SessionFileOverride ?? Path.Combine(DataFolder, TenvoAndroidBridge.SampleSessionFileName), System.Text.Encoding.UTF8.GetBytes(sessionJson));

    /// <summary>Puts a file below the data folder and gives its full path.</summary>
    public string WriteFile(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(DataFolder, relativePath);
        Files.Add(path, bytes);
        return path;
    }

    /// <summary>
    /// Runs frames until the condition holds, pausing a moment between frames so that work on
    /// worker threads (model file reads) can finish; false when it did not hold within seconds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            RunFrames(1);
            Thread.Sleep(1);
        }

        return condition();
    }

    public static EditorHarness Phone(FakePhoneHost host) => new(host, host, null, null);

    public TenvoFurnitureEditorController? Controller =>
        World.FindComponents<TenvoFurnitureEditorController>().SingleOrDefault();

    /// <summary>Loads the first scene (which creates the editor) and runs the first frame (its start step).</summary>
    public TenvoFurnitureEditorController Start()
    {
        Runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(Services));
        Runtime.OnFirstSceneLoaded();
        TenvoFurnitureEditorController controller = Controller!;
        controller.StatusShown += (severity, message, seconds) => Statuses.Add((severity, message, seconds));
        RunFrames(1);
        return controller;
    }

    /// <summary>Hands the floor a loaded model made of these meshes, as the model loader does when a model arrives.</summary>
    public FloorRuntime LoadFloorModel(string floorId, params Mesh[] meshes)
    {
        FloorRuntime floor = Controller!.Floors[floorId];
        floor.ModelRoot = World.CreateNode(TenvoFurnitureEditorController.FloorModelRootName, floor.Root);
        foreach (Mesh mesh in meshes)
        {
            SceneNode part = World.CreateNode(mesh.Name, floor.ModelRoot);
            part.AddComponent(new MeshRenderer(mesh, new Material(Services.Shaders.Find(ShaderLibrary.Lit)!)));
        }

        Controller.OnFloorModelLoaded(floor);
        return floor;
    }

    /// <summary>The screen point (pixels, origin lower-left) where a floor-local point appears.</summary>
    public ScreenPoint ScreenOf(FloorRuntime floor, Float3 local)
    {
        Camera camera = World.FindComponents<Camera>().Single();
        Float3 p = camera.WorldToScreenPoint(floor.Root.TransformPoint(local));
        return new ScreenPoint(p.X, p.Y);
    }

    /// <summary>A left click (press, then release on the next frame) at a screen point.</summary>
    public void Click(ScreenPoint point)
    {
        Input.Next(i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(Platform.Input.MouseButton.Left, true);
        });
        RunFrames(1);
        Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Left, false));
        RunFrames(1);
    }

    /// <summary>Presses the left button at one point, moves to another in steps, holds there a while and releases.</summary>
    public void MouseDrag(ScreenPoint from, ScreenPoint to, int steps = 10, int holdFrames = 30)
    {
        Input.Next(i =>
        {
            i.MoveMouse(from);
            i.SetMouseButton(Platform.Input.MouseButton.Left, true);
        });
        RunFrames(1);
        for (int s = 1; s <= steps; s++)
        {
            ScreenPoint p = from + (to - from) * ((float)s / steps);
            Input.Next(i => i.MoveMouse(p));
            RunFrames(1);
        }

        RunFrames(holdFrames);
        Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Left, false));
        RunFrames(1);
    }

    /// <summary>
    /// A key that goes down (the modifiers held meanwhile) and is let go after some frames, as the
    /// window reports it: one that edits text also reaches a focused field.
    /// </summary>
    public void PressKey(Key key, bool control = false, bool shift = false, int holdFrames = 1)
    {
        Input.Next(i =>
        {
            i.ControlHeld = control;
            i.ShiftHeld = shift;
            i.SetKey(key, true);
            if (EditingKeyOf(key) is { } editing)
            {
                i.Keys.Add(editing);
            }
        });
        RunFrames(holdFrames);
        Input.Next(i =>
        {
            i.SetKey(key, false);
            i.ControlHeld = false;
            i.ShiftHeld = false;
        });
        RunFrames(1);
    }

    private static EditingKey? EditingKeyOf(Key key) => key switch
    {
        Key.Backspace => EditingKey.Backspace,
        Key.Delete => EditingKey.Delete,
        Key.Home => EditingKey.Home,
        Key.Enter => EditingKey.Enter,
        Key.Escape => EditingKey.Escape,
        _ => null,
    };

    /// <summary>Runs one frame in which a finger touches a screen point in a phase (touch support on).</summary>
    public void Touch(int fingerId, ScreenPoint position, Platform.Input.TouchPhase phase)
    {
        Input.TouchSupported = true;
        Input.Next(i => TestInputSource.SetTouch(i, fingerId, position, phase));
        RunFrames(1);
    }

    /// <summary>Arms a catalog item as its tile would.</summary>
    public void Arm(string furnitureId) =>
        Controller!.ArmCatalogItem(Controller.Session!.furnitureCatalog.Single(i => i.furnitureId == furnitureId));

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(HeadlessFrameBackend.FrameSeconds);
        }
    }

    /// <summary>The JSON of every result the desktop bridge logged, in order.</summary>
    public List<JsonElement> LoggedResults() => Log.At(LogLevel.Info)
        .Where(line => line.StartsWith(TenvoAndroidBridge.ResultLogPrefix, StringComparison.Ordinal))
        .Select(line => JsonDocument.Parse(line[TenvoAndroidBridge.ResultLogPrefix.Length..]).RootElement.Clone())
        .ToList();

    public void Dispose() => Runtime.Shutdown();
}
