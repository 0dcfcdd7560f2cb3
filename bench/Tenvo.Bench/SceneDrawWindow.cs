using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>
/// Times whole frames of the editor's 3D view in a window, uncapped and without vertical sync:
/// idle, while the camera orbits, while a chair is dragged, the frame in which the view comes to
/// rest after an orbit step and the later one that draws it smooth, on the sample session and on
/// scanned floors carrying placements of one chair model: 500,000 triangles with 300 chairs, the
/// same with a scan's surface noise, 2,000,000 triangles with 300 chairs, and 500,000 with 3,000
/// chairs. Each session runs in a process of its own, in a window of the size asked for; inside
/// one, the cases take turns in short blocks so that a slow spell of the machine hits all of them.
/// </summary>
public static class SceneDrawWindow
{
    private const int RestFrames = 10;
    private const int WarmUpFrames = 200;
    private const double StartSeconds = 5.0;
    private const double LoadTimeoutSeconds = 120.0;
    private const string ResultPrefix = "scene-draw-result ";

    /// <summary>A few millimetres: on the floor's 2 cm cells, neighbouring facets meet at up to some 35 degrees.</summary>
    private const float ScanNoiseMeters = 0.003f;

    private static readonly ScanSessionFolder.Layout ScanLayout = new(500_000, 0f, 20, 15, 0.47f, 0.505f);

    /// <summary>3,000 chairs overlap on the 10 x 8 m floor; the grid still leaves the drag's strip free.</summary>
    private static readonly ScanSessionFolder.Layout ManyChairsLayout = ScanLayout with { ChairColumns = 60, ChairRows = 50, ChairSpacingXMeters = 0.15f, ChairSpacingZMeters = 0.15f };

    /// <summary>The drag runs down the free strip along the scanned floor's left side, above the selected item's pill.</summary>
    private static readonly (Float3 From, Float3 To) ScanDrag = (new Float3(-9.72f, 0f, 7.3f), new Float3(-9.72f, 0f, 5.0f));

    /// <summary>The orbit sweeps the mouse this far right and back, pixels a frame.</summary>
    private const float OrbitPixelsPerFrame = 12f;
    private const float OrbitSweepPixels = 480f;

    /// <summary>The drag moves the pointer along its path this fast, metres a frame.</summary>
    private const float DragMetersPerFrame = 0.06f;

    /// <summary>The press lands this far below the top of the dragged item's box, so that no neighbour in front of it is hit first.</summary>
    private const float GripBelowTopMeters = 0.05f;

    /// <summary>The cycle of the rest and smooth cases: an orbit step, a frame at rest, the still frames up to the one that smooths the view.</summary>
    private const int RestCycleFrames = ViewSmoothing.StillFramesBeforeSmoothing + 2;

    private static readonly Case[] Cases = [Case.Idle, Case.Orbit, Case.Drag, Case.Rest, Case.Smooth];

    /// <summary>Where the mouse rests and where an orbit starts: over the 3D view, away from the interface and the furniture.</summary>
    private static readonly ScreenPoint RestPoint = new(640f, 420f);
    private static readonly ScreenPoint OrbitStart = new(260f, 640f);

    private enum Case
    {
        Idle = 0,
        Orbit = 1,
        Drag = 2,

        /// <summary>The orbit steps, then holds still a cycle long; only the first frame at rest is timed.</summary>
        Rest = 3,

        /// <summary>As <see cref="Rest"/>, timing only the frame that draws the view smooth.</summary>
        Smooth = 4,
    }

    /// <summary>
    /// A session to time, the item its drag case moves back and forth along a floor-local segment,
    /// the scanned floor it is written on (none for the sample's), and whether it is seen in the top view.
    /// </summary>
    private sealed record Session(string Name, string PlacementId, Float3 DragFrom, Float3 DragTo, ScanSessionFolder.Layout? Scan = null, bool TopView = false);

    private static readonly Session[] PerspectiveSessions =
    [
        new("sample", "8b51e0c2f64a4d3b9e7a1c05d2f86b13", new Float3(1.8f, 0f, 3.3f), new Float3(4.4f, 0f, 3.3f)),
        ScanSession("scan", ScanLayout),
        ScanSession("noisy", ScanLayout with { SurfaceNoiseMeters = ScanNoiseMeters }),
        ScanSession("scan-2m", ScanLayout with { Triangles = 2_000_000 }),
        ScanSession("scan-3000", ManyChairsLayout),
    ];

    /// <summary>Each session again in the top view ("sample-top", "scan-top", ...), where the orbit's sweep pans.</summary>
    private static readonly Session[] Sessions = [.. PerspectiveSessions, .. PerspectiveSessions.Select(s => s with { Name = s.Name + "-top", TopView = true })];

    /// <summary>
    /// Arguments: [--size WIDTHxHEIGHT, default 1280x800] [frames per case, default 600] [sessions, default "sample,scan"; also
    /// "noisy", "scan-2m", "scan-3000", and each with "-top" in the top view] [folder for a screenshot of each session];
    /// "[--size WxH] --one SESSION FRAMES [FOLDER]" runs one session in this process.
    /// </summary>
    public static int Run(string[] args)
    {
        (int Width, int Height) size = (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        string[] sizeArguments = [];
        if (args is ["--size", string asked, .. string[] afterSize])
        {
            size = ParseSize(asked);
            sizeArguments = ["--size", asked];
            args = afterSize;
        }

        if (args is ["--one", string one, string oneFrames, .. string[] rest])
        {
            return RunOne(Sessions.Single(s => s.Name == one), size, int.Parse(oneFrames, CultureInfo.InvariantCulture), rest.FirstOrDefault());
        }

        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        string[] names = (args.Length > 1 ? args[1] : "sample,scan").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var results = new List<string[]>();
        int exit = BenchProcess.RunEachInWindow(["scene-draw", .. sizeArguments], "session", names, frames, args.Skip(2).FirstOrDefault(), ResultPrefix, results);
        if (exit != 0)
        {
            return exit;
        }

        Console.WriteLine();
        Console.WriteLine($"window {size.Width}x{size.Height} px");
        Console.WriteLine($"{"session",-13} {"case",-8} {"median ms",10} {"p95 ms",10} {"worst ms",10} {"mean ms",10} {"update ms",10} {"draw ms",10} {"moved",7} {"B/frame",9} {"gen0 GCs",9} {"view whole/part",16} {"shadow whole/part",18} {"tris/frame",11} {"draws/frame",12}");
        foreach (string[] r in results)
        {
            Console.WriteLine($"{r[0],-13} {r[1],-8} {r[2],10} {r[3],10} {r[4],10} {r[5],10} {r[6],10} {r[7],10} {r[8],7} {r[9],9} {r[10],9} {r[11],16} {r[12],18} {r[13],11} {r[14],12}");
        }

        Console.WriteLine("update and draw: medians of the frame's two halves (input, editor and scene update; 3D and interface drawing, buffer swap).");
        Console.WriteLine("moved: frames in which the camera (orbit) or the dragged item (drag) moved.");
        Console.WriteLine("rest, smooth: the orbit steps and holds still; timed are only the first frame at rest, or the later one that draws the view smooth.");
        Console.WriteLine("whole/part: the share of frames in which the 3D view or the shadow map was drawn whole and drawn in part; the rest showed it as it was.");
        Console.WriteLine("tris/frame, draws/frame: medians of the triangles and draw calls the 3D view sent a frame (within half a percent); a frame that showed the view as it was sent none; rest and smooth count every frame of their cycle.");
        return 0;
    }

    private static Session ScanSession(string name, ScanSessionFolder.Layout layout) => new(name, layout.LastChairId, ScanDrag.From, ScanDrag.To, layout);

    private static (int Width, int Height) ParseSize(string text) => text.Split('x') is [string width, string height]
        ? (int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture))
        : throw new ArgumentException($"A window size is WIDTHxHEIGHT, not '{text}'.");

    private static int RunOne(Session session, (int Width, int Height) size, int frames, string? screenshotFolder)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        string? scratch = session.Scan is not null ? Path.Combine(Path.GetTempPath(), $"tenvo-scene-draw-{Environment.ProcessId}") : null;
        try
        {
            string dataFolder = scratch is not null && session.Scan is { } scan ? ScanSessionFolder.Write(scratch, scan) : EditorScreen.LocateDataFolder();
            return Measure(session, size, dataFolder, frames, screenshotFolder);
        }
        finally
        {
            if (scratch is not null)
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static int Measure(Session session, (int Width, int Height) size, string dataFolder, int frames, string? screenshotFolder)
    {
        var world = new SceneWorld();
        var clock = new FrameClock();
        var mouse = new PlacedMouse { Position = RestPoint };
        var log = new EditorScreen.RecordingLog();
        var settings = new EditorScreen.MemorySettings();
        settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);

        using RaylibWindow window = RaylibWindow.Open(world, size.Width, size.Height, "scene draw", dpiOverride: null);
        var runtime = new ApplicationRuntime(world, clock, window.Screen) { InputSource = mouse, Uncapped = true };
        EditorServices services = BenchServices.For(runtime, log, settings, LocalFileReader.Instance, dataFolder);
        TenvoFurnitureEditorController controller = BenchServices.StartEditor(runtime, services)
            ?? throw new InvalidOperationException("The editor did not start: " + string.Join(" | ", log.Errors));

        // Without the grid snap a dragged item follows the pointer every frame, the heavier case.
        controller.ToggleGridSnapping();
        if (session.TopView)
        {
            controller.ToggleTopView();
        }

        var started = Stopwatch.StartNew();
        while (started.Elapsed.TotalSeconds < StartSeconds || (EditorScreen.PendingModels(controller) > 0 && started.Elapsed.TotalSeconds < LoadTimeoutSeconds))
        {
            WindowFrames.Run(runtime, window);
        }

        double loadSeconds = started.Elapsed.TotalSeconds;
        int pending = EditorScreen.PendingModels(controller);
        FurnitureRuntimeInstance dragged = controller.Placements[session.PlacementId];
        Camera camera = world.FindComponents<Camera>().Single();
        SceneNode cameraNode = camera.Node;
        if (screenshotFolder is not null)
        {
            WindowFrames.SaveScreenshot(runtime, window, Path.Combine(screenshotFolder, $"scene-draw-{session.Name}-{size.Width}x{size.Height}-idle.png"));
        }

        Float3 cameraBefore = default, itemBefore = default;
        int cyclePhase = 0;
        var loop = new WindowFrameLoop<Case>(runtime, window, Cases, frames, WarmUpFrames)
        {
            Steer = (shown, i) =>
            {
                Steer(mouse, shown, i, session, dragged, camera);
                (cameraBefore, itemBefore, cyclePhase) = (cameraNode.Position, dragged.Root.Position, i % RestCycleFrames);
            },
            // The rest and smooth cases time one phase of their cycle: the other frames count as moved, and are left out.
            Moved = shown => shown switch
            {
                Case.Orbit => cameraNode.Position != cameraBefore,
                Case.Drag => dragged.Root.Position != itemBefore,
                Case.Rest => cyclePhase != 1,
                Case.Smooth => cyclePhase != RestCycleFrames - 1,
                _ => false,
            },
            Leave = (shown, round) =>
            {
                if (round == 0 && shown == Case.Orbit && screenshotFolder is not null)
                {
                    // One more step, so that the picture is of a frame in which the camera moved.
                    mouse.Position += new ScreenPoint(OrbitPixelsPerFrame, 0f);
                    WindowFrames.SaveScreenshot(runtime, window, Path.Combine(screenshotFolder, $"scene-draw-{session.Name}-{size.Width}x{size.Height}-orbit.png"));
                }

                // Let go, put the camera back and let the dragged item and the status toast (its fade redraws the interface) come to rest.
                mouse.Pressed = false;
                mouse.Position = RestPoint;
                WindowFrames.Run(runtime, window);
                controller.ResetCamera();
                for (int still = 0, i = 0; still < RestFrames && i < 5000; i++)
                {
                    Float3 resting = dragged.Root.Position;
                    WindowFrames.Run(runtime, window);
                    still = dragged.Root.Position == resting && controller.StatusToast is not { HideAtRealtime: > 0f } ? still + 1 : 0;
                }
            },
        };
        Dictionary<Case, CaseFrames> results = loop.Run();

        if (runtime.TargetFrameRate != 0 || runtime.VSyncEnabled)
        {
            throw new InvalidOperationException("The editor capped the frame rate during the run.");
        }

        int triangles = world.FindComponents<MeshRenderer>().Where(r => r.IsVisible).Sum(r => r.Mesh.TriangleCount);
        Console.WriteLine($"session {session.Name}: {controller.Placements.Count} placed, {pending} models still loading after {loadSeconds:0.0} s; "
            + $"{triangles} triangles in visible renderers; window {window.Screen.Width}x{window.Screen.Height} px; "
            + $"{loop.Counted}; log: {log.Warnings.Count} warnings, {log.Errors.Count} errors");
        foreach (string error in log.Errors.Take(3))
        {
            Console.WriteLine("  error: " + error.Split('\n')[0]);
        }

        foreach (Case shown in Cases)
        {
            CaseFrames result = results[shown];
            RenderCounters drawn = result.Drawn;
            string[] fields =
            [
                session.Name,
                shown.ToString().ToLowerInvariant(),
                .. shown is Case.Rest or Case.Smooth ? result.StillTimeFields() : result.TimeFields(),
                shown is Case.Orbit or Case.Drag ? result.MovedShare() : "-",
                result.BytesPerFrameField(),
                result.Gen0Collections.ToString(CultureInfo.InvariantCulture),
                Redraws(drawn.ViewsDrawn, drawn.ViewsDrawnInPart, drawn.Frames),
                Redraws(drawn.ShadowMapsDrawn, drawn.ShadowMapsDrawnInPart, drawn.Frames),
                result.TrianglesPerFrame.Median.ToString(CultureInfo.InvariantCulture),
                result.DrawCallsPerFrame.Median.ToString(CultureInfo.InvariantCulture),
            ];
            Console.WriteLine(ResultPrefix + string.Join('\t', fields));
        }

        runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// The mouse for frame <paramref name="i"/> of a case: resting; pressed over empty view and
    /// swept right and back; or pressed on the item and led back and forth along its path.
    /// </summary>
    private static void Steer(PlacedMouse mouse, Case shown, int i, Session session, FurnitureRuntimeInstance dragged, Camera camera)
    {
        switch (shown)
        {
            case Case.Idle:
                mouse.Pressed = false;
                mouse.Position = RestPoint;
                break;
            case Case.Orbit:
                mouse.Pressed = true;
                mouse.Position = OrbitStart + new ScreenPoint(Triangle(i * OrbitPixelsPerFrame, OrbitSweepPixels), 0f);
                break;
            case Case.Rest or Case.Smooth:
                mouse.Pressed = true;
                mouse.Position = OrbitStart + new ScreenPoint(Triangle(i / RestCycleFrames * OrbitPixelsPerFrame, OrbitSweepPixels), 0f);
                break;
            case Case.Drag:
                float length = (session.DragTo - session.DragFrom).Magnitude;
                Float3 local = i == 0
                    ? dragged.Floor.Root.InverseTransformPoint(dragged.Root.Position)
                    : Float3.Lerp(session.DragFrom, session.DragTo, Triangle((i - 1) * DragMetersPerFrame, length) / length);
                float grip = dragged.Collider.Center.Y + dragged.Collider.Size.Y / 2f - GripBelowTopMeters;
                Float3 p = camera.WorldToScreenPoint(dragged.Floor.Root.TransformPoint(local + new Float3(0f, grip, 0f)));
                mouse.Pressed = true;
                mouse.Position = new ScreenPoint(p.X, p.Y);
                break;
        }
    }

    private static string Redraws(long whole, long part, long frames) =>
        $"{100.0 * whole / Math.Max(frames, 1):0}%/{100.0 * part / Math.Max(frames, 1):0}%";

    /// <summary>A triangle wave: 0 up to <paramref name="span"/> and back, by distance travelled.</summary>
    private static float Triangle(float travelled, float span)
    {
        float t = travelled % (2f * span);
        return t <= span ? t : 2f * span - t;
    }

    /// <summary>The mouse where the benchmark puts it, its left button pressed or not.</summary>
    private sealed class PlacedMouse : IInputSource
    {
        public ScreenPoint Position { get; set; }

        public bool Pressed { get; set; }

        public void Fill(InputState state, int frame)
        {
            state.BeginFrame();
            state.MoveMouse(Position);
            state.SetMouseButton(MouseButton.Left, Pressed);
        }
    }
}
