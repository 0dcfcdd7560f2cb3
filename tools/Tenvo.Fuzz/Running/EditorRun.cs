using System.Diagnostics;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.App;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Fuzz.Cases;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Fuzz.Running;

/// <summary>What one run of the editor showed.</summary>
public sealed class RunObservation
{
    public CaseLog Log { get; } = new();

    public ThrownExceptions Thrown { get; } = new();

    /// <summary>The line the program prints when it refuses the input script (it then exits with code 2).</summary>
    public string? ScriptRefused { get; set; }

    /// <summary>An exception that escaped the editor and its frame loop: the program would have crashed.</summary>
    public Exception? Escaped { get; set; }

    /// <summary>The world as the last frame left it; null when the run never got there.</summary>
    public SceneSnapshot? Scene { get; set; }

    public List<(StatusSeverity Severity, string Message)> Statuses { get; } = [];

    /// <summary>Frames run so far; the watchdog reads it from another thread.</summary>
    public volatile int Frames;

    /// <summary>Set by the watchdog when the case ran out of time or memory: the next frame ends the run.</summary>
    public volatile bool Abandoned;
}

/// <summary>
/// One headless run of the desktop program, in process: the services it builds (files from
/// memory, the downloads it is given, settings of its own), its start-up hook, its script
/// playback and its frame loop. The clock's wall time stands still, so whatever the editor stamps carries
/// <see cref="NowMs"/>.
/// </summary>
public static class EditorRun
{
    public const string DataFolder = "/fuzz/data";
    public const long NowMs = 1_767_225_600_123;
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 800;

    public static readonly string SessionPath = Path.Combine(DataFolder, TenvoAndroidBridge.SampleSessionFileName);
    public static readonly string ScriptPath = "/fuzz/script.json";

    public static void Run(CaseInput input, RunObservation observation, IHttpDownloads http)
    {
        observation.Thrown.WatchThisThread();
        var files = new InMemoryFileReader();
        files.Add(SessionPath, input.Session);
        foreach (var (path, bytes) in input.Files)
        {
            files.Add(Path.GetFullPath(path, DataFolder), bytes);
        }

        files.Add(ScriptPath, input.Script);

        ScriptedInputSource script;
        try
        {
            script = ScriptedInputSource.Load(ScriptPath, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
        {
            // The failures the program turns into one line and exit code 2; anything else escapes.
            observation.ScriptRefused = e.Message;
            return;
        }

        var world = new SceneWorld();
        var clock = new FrameClock(() => NowMs);
        var screen = new FixedScreen(ScreenWidth, ScreenHeight, ScreenDensity.ReferenceDpi);
        var runtime = new ApplicationRuntime(world, clock, screen);
        var settings = new CaseSettings();
        if (input.GestureHintSeen)
        {
            settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);
        }

        var services = new EditorServices
        {
            Clock = clock,
            Log = observation.Log,
            Scene = world,
            Shaders = ShaderLibrary.CreateStandard(),
            Screen = screen,
            App = runtime,
            Input = runtime.Input,
            Settings = settings,
            Fonts = InterfaceFonts.LoadSystemSans(),
            Platform = new DesktopPlatformIdentity(),
            Http = http,
            Files = files,
            DataFolder = DataFolder,
        };
        runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(services));
        ScriptPlayback.Attach(runtime, script);
        FrameLoop.Run(runtime, new WatchedBackend(runtime, observation), new FramePlan(null));
    }

    /// <summary>Headless frames of 1/60 s that count themselves, end the run when the watchdog says so, and keep the last world.</summary>
    private sealed class WatchedBackend(ApplicationRuntime runtime, RunObservation observation) : IFrameBackend
    {
        private TenvoFurnitureEditorController? editor;

        public bool CloseRequested => false;

        public DrawnTotals? Drawn => null;

        public float BeginFrame(IApplicationFrame app)
        {
            if (observation.Abandoned)
            {
                throw new CaseAbandonedException();
            }

            if (editor is null && runtime.World.FindComponents<TenvoFurnitureEditorController>().FirstOrDefault() is { } found)
            {
                editor = found;
                editor.StatusShown += (severity, message, _) => observation.Statuses.Add((severity, message));
            }

            return HeadlessFrameBackend.FrameSeconds;
        }

        public void EndFrame(bool captureFrame)
        {
            observation.Frames++;
            if (runtime.IsQuitRequested)
            {
                observation.Scene = SceneSnapshot.Of(editor);
            }
        }
    }
}

/// <summary>Ends a run the watchdog gave up on, at the start of its next frame.</summary>
public sealed class CaseAbandonedException : Exception
{
    public CaseAbandonedException() : base("The case was abandoned by its watchdog.")
    {
    }
}
