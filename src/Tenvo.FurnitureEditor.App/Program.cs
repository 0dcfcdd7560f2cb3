using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.App;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

ProgramOptions options;
ScriptedInputSource? script = null;
try
{
    options = ProgramOptions.Parse(args);
    if (options.ScriptFile is not null)
    {
        script = ScriptedInputSource.Load(Path.GetFullPath(options.ScriptFile));
    }
}
catch (Exception e) when (e is ArgumentException or IOException or FormatException or System.Text.Json.JsonException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ProgramOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}

if (options.ProbeDisplay)
{
    return DisplayProbe.FindProblem() is null ? 0 : 3;
}

string dataFolder = DataFolder.Locate();
string? sessionFile = options.SessionFile is null ? null : Path.GetFullPath(options.SessionFile);
string? screenshot = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);

// Model paths in a session are relative to the folder of the session file.
Directory.SetCurrentDirectory(sessionFile is null ? dataFolder : Path.GetDirectoryName(sessionFile)!);

if (!options.Headless && DisplayProbe.FindProblem() is { } problem)
{
    Console.Error.WriteLine(problem + " Run under xvfb-run, or use --headless --frames N.");
    return 3;
}

var log = new ConsoleLog();
var world = new SceneWorld();
var clock = new FrameClock();
RaylibWindow? window = null;
IScreen screen;
if (options.Headless)
{
    screen = new FixedScreen(options.Width, options.Height, options.Dpi ?? RaylibScreen.ReferenceDpi);
}
else
{
    window = RaylibWindow.Open(world, options.Width, options.Height, "Tenvo Furniture Editor", options.Dpi);
    screen = window.Screen;
}

try
{
    var runtime = new ApplicationRuntime(world, clock, screen) { InputSource = window is null ? null : new RaylibInputSource() };
    var services = new EditorServices
    {
        Clock = clock,
        Log = log,
        Scene = world,
        Shaders = ShaderLibrary.CreateStandard(),
        Screen = screen,
        App = runtime,
        Input = runtime.Input,
        Settings = new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath("tenvo-furniture-editor"), log),
        Platform = new DesktopPlatformIdentity(),
        Http = new HttpClientDownloads(),
        DataFolder = dataFolder,
        SessionFileOverride = sessionFile,
    };
    runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(services));

    int? frames = options.Frames;
    if (script is not null)
    {
        ScriptPlayback playback = ScriptPlayback.Attach(runtime, script);
        frames = Math.Max(frames ?? 0, playback.EndFrame + 1);
    }

    IFrameBackend backend = window is null ? new HeadlessFrameBackend() : window;
    FrameStats stats = FrameLoop.Run(runtime, backend, new FramePlan(frames, screenshot));

    Console.WriteLine(RunSummary.Describe(stats));
    if (screenshot is not null)
    {
        Console.WriteLine($"Screenshot saved to {screenshot}");
    }

    return 0;
}
finally
{
    window?.Dispose();
}
