using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.App;
using Tenvo.Platform.Host;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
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
    screen = new FixedScreen(options.Width, options.Height, options.Dpi ?? 160f);
}
else
{
    window = RaylibWindow.Open(world, options.Width, options.Height, "Tenvo Furniture Editor", options.Dpi);
    screen = window.Screen;
}

try
{
    var runtime = new ApplicationRuntime(world, clock, screen);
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
        DataFolder = dataFolder,
        SessionFileOverride = sessionFile,
    };
    runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(services));

    IFrameBackend backend = window is null ? new HeadlessFrameBackend() : window;
    FrameStats stats = FrameLoop.Run(runtime, backend, new FramePlan(options.Frames, screenshot));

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
