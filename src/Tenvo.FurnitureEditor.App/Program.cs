using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.App;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

// Exit codes besides 0: 2 for a wrong command line or input script, 3 without a display, 4 when
// the screenshot could not be saved, 5 when the interface font is missing, 6 when the result
// could not be written to the --result file, 7 when the plan picture could not be written to the
// --plan-image file.
const int ScreenshotFailedExitCode = 4;
const int FontMissingExitCode = 5;
const int ResultNotWrittenExitCode = 6;
const int PlanImageNotWrittenExitCode = 7;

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

ScriptedInputSource? script = null;
try
{
    if (options.ScriptFile is not null)
    {
        script = ScriptedInputSource.Load(Path.GetFullPath(options.ScriptFile));
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
{
    // Every script failure says in one line what is wrong and where.
    Console.Error.WriteLine(e.Message);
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
// Relative paths are resolved against the working directory at startup, and the screenshot
// messages below then name the full path.
string? sessionFile = options.SessionFile is null ? null : Path.GetFullPath(options.SessionFile);
string? screenshot = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);

// A headless run skips the probe, so it does not need a display to start.
if (!options.Headless && DisplayProbe.FindProblem() is { } problem)
{
    Console.Error.WriteLine(problem + " Run under xvfb-run, or use --headless --frames N.");
    return 3;
}

InterfaceFonts fonts;
try
{
    fonts = InterfaceFonts.LoadSystemSans();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return FontMissingExitCode;
}

var log = new ConsoleLog();
ResultFile? resultFile = options.ResultFile is null ? null : new ResultFile(options.ResultFile);
ResultFile? planImageFile = options.PlanImageFile is null ? null : new ResultFile(options.PlanImageFile, "the plan picture");
var world = new SceneWorld();
var clock = new FrameClock();
RaylibWindow? window = null;
IScreen screen;
if (options.Headless)
{
    screen = new FixedScreen(options.Width, options.Height, options.Dpi ?? ScreenDensity.ReferenceDpi);
}
else
{
    window = RaylibWindow.Open(world, options.Width, options.Height, "Tenvo Furniture Editor", options.Dpi);
    screen = window.Screen;
}

try
{
    var runtime = new ApplicationRuntime(world, clock, screen) { InputSource = window is null ? null : new RaylibInputSource(), Uncapped = options.Uncapped };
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
        Fonts = fonts,
        Platform = new DesktopPlatformIdentity(),
        Http = new HttpClientDownloads(options.DownloadTimeLimit, options.DownloadStallLimit),
        Files = LocalFileReader.Instance,
        DataFolder = dataFolder,
        SessionFileOverride = sessionFile,
        ResultFile = resultFile,
        PlanImageFile = planImageFile,
    };
    if (options.InterfaceDemo)
    {
        runtime.AddStartupHook(() => world.CreateNode("InterfaceDemo").AddComponent(new InterfaceDemo(services)));
        runtime.CloseRequested += runtime.Quit;
    }
    else
    {
        runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(services));
    }

    // Null sets no frame limit. ProgramOptions refuses a headless run with neither --frames nor
    // --script; when both are given, the script decides the end.
    int? frames = options.Frames;
    if (script is not null)
    {
        // The script ends the run itself: it waits for models, so it cannot know its length in frames.
        ScriptPlayback.Attach(runtime, script);
        frames = null;
    }

    IFrameBackend backend = window is null ? new HeadlessFrameBackend() : window;
    FrameStats stats = FrameLoop.Run(runtime, backend, new FramePlan(frames, CaptureLastFrame: screenshot is not null));

    // The result line is out by now; the screenshot comes after it, whatever becomes of it.
    Console.WriteLine(RunSummary.Describe(stats));
    if (screenshot is not null && window is not null)
    {
        if (!window.SaveCapturedFrame(screenshot))
        {
            Console.Error.WriteLine($"The screenshot could not be saved to {screenshot}.");
            // Returning here skips the result check below, so when both files fail the exit code
            // is 4 and not 6.
            return ScreenshotFailedExitCode;
        }

        Console.WriteLine($"Screenshot saved to {screenshot}");
    }

    return resultFile?.Failure is not null ? ResultNotWrittenExitCode
        : planImageFile?.Failure is not null ? PlanImageNotWrittenExitCode
        : 0;
}
finally
{
    // Reached after the early screenshot return and after an exception too.
    window?.Dispose();
}
