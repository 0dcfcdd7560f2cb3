using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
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
/// rest after an orbit step and the later one that draws it smooth, on the sample session and on a
/// scanned floor of 500,000 triangles carrying 300 placements of one chair model. Each session
/// runs in a process of its own; inside one, the cases take turns in short blocks so that a
/// slow spell of the machine hits all of them.
/// </summary>
public static class SceneDrawWindow
{
    private const int RestFrames = 10;
    private const int WarmUpFrames = 200;
    private const double StartSeconds = 5.0;
    private const double LoadTimeoutSeconds = 120.0;
    private const string ResultPrefix = "scene-draw-result ";

    private const int ScanFloorTriangles = 500_000;
    private const int ChairColumns = 20;
    private const int ChairRows = 15;
    private const float ChairSpacingXMeters = 0.47f;
    private const float ChairSpacingZMeters = 0.505f;
    private const string ChairModel = "zk-dining-chair";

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

    /// <summary>A session to time, the item its drag case moves back and forth along a floor-local segment, and whether it is seen in the top view.</summary>
    private sealed record Session(string Name, string PlacementId, Float3 DragFrom, Float3 DragTo, bool TopView = false);

    private static readonly Session[] PerspectiveSessions =
    [
        new("sample", "8b51e0c2f64a4d3b9e7a1c05d2f86b13", new Float3(1.8f, 0f, 3.3f), new Float3(4.4f, 0f, 3.3f)),
        // The last column of chairs leaves a free strip along the floor's left side: the drag runs
        // down it, above the selected item's pill.
        new("scan", ChairPlacementId(ChairColumns - 1, ChairRows - 1), new Float3(-9.72f, 0f, 7.3f), new Float3(-9.72f, 0f, 5.0f)),
    ];

    /// <summary>Each session again in the top view ("sample-top", "scan-top"), where the orbit's sweep pans.</summary>
    private static readonly Session[] Sessions = [.. PerspectiveSessions, .. PerspectiveSessions.Select(s => s with { Name = s.Name + "-top", TopView = true })];

    /// <summary>
    /// Arguments: [frames per case, default 600] [sessions, default "sample,scan"; "sample-top,scan-top" in the top view] [folder for a
    /// screenshot of each session]; "--one SESSION FRAMES [FOLDER]" runs one session in this process.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args is ["--one", string one, string oneFrames, .. string[] rest])
        {
            return RunOne(Sessions.Single(s => s.Name == one), int.Parse(oneFrames, CultureInfo.InvariantCulture), rest.FirstOrDefault());
        }

        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        string[] names = (args.Length > 1 ? args[1] : "sample,scan").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var results = new List<string[]>();
        int exit = BenchProcess.RunEachInWindow("scene-draw", "session", names, frames, args.Skip(2).FirstOrDefault(), ResultPrefix, results);
        if (exit != 0)
        {
            return exit;
        }

        Console.WriteLine();
        Console.WriteLine($"{"session",-8} {"case",-8} {"median ms",10} {"p95 ms",10} {"worst ms",10} {"mean ms",10} {"update ms",10} {"draw ms",10} {"moved",7} {"B/frame",9} {"gen0 GCs",9} {"view whole/part",16} {"shadow whole/part",18} {"tris/frame",11} {"draws/frame",12}");
        foreach (string[] r in results)
        {
            Console.WriteLine($"{r[0],-8} {r[1],-8} {r[2],10} {r[3],10} {r[4],10} {r[5],10} {r[6],10} {r[7],10} {r[8],7} {r[9],9} {r[10],9} {r[11],16} {r[12],18} {r[13],11} {r[14],12}");
        }

        Console.WriteLine("update and draw: medians of the frame's two halves (input, editor and scene update; 3D and interface drawing, buffer swap).");
        Console.WriteLine("moved: frames in which the camera (orbit) or the dragged item (drag) moved.");
        Console.WriteLine("rest, smooth: the orbit steps and holds still; timed are only the first frame at rest, or the later one that draws the view smooth.");
        Console.WriteLine("whole/part: the share of frames in which the 3D view or the shadow map was drawn whole and drawn in part; the rest showed it as it was.");
        return 0;
    }

    private static int RunOne(Session session, int frames, string? screenshotFolder)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        string? scratch = session.Name.StartsWith("scan", StringComparison.Ordinal) ? Path.Combine(Path.GetTempPath(), $"tenvo-scene-draw-{Environment.ProcessId}") : null;
        try
        {
            string dataFolder = scratch is null ? EditorScreen.LocateDataFolder() : WriteScanFolder(scratch);
            return Measure(session, dataFolder, frames, screenshotFolder);
        }
        finally
        {
            if (scratch is not null)
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static int Measure(Session session, string dataFolder, int frames, string? screenshotFolder)
    {
        var world = new SceneWorld();
        var clock = new FrameClock();
        var mouse = new PlacedMouse { Position = RestPoint };
        var log = new EditorScreen.RecordingLog();
        var settings = new EditorScreen.MemorySettings();
        settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);

        using RaylibWindow window = RaylibWindow.Open(world, RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, "scene draw", dpiOverride: null);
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
            WindowFrames.SaveScreenshot(runtime, window, Path.Combine(screenshotFolder, $"scene-draw-{session.Name}-idle.png"));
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
                    WindowFrames.SaveScreenshot(runtime, window, Path.Combine(screenshotFolder, $"scene-draw-{session.Name}-orbit.png"));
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
                (drawn.Triangles / Math.Max(drawn.Frames, 1)).ToString(CultureInfo.InvariantCulture),
                (drawn.DrawCalls / Math.Max(drawn.Frames, 1)).ToString(CultureInfo.InvariantCulture),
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

    /// <summary>
    /// A data folder with a scanned floor of 500,000 triangles (10 x 8 m) and a session that
    /// places the sample's dining chair 300 times on it in rows, all of one model; answers the
    /// folder. The import mirrors the model's X, so the floor lies from X = -10 to 0 in the scene.
    /// </summary>
    private static string WriteScanFolder(string folder)
    {
        string models = Path.Combine(folder, "models");
        Directory.CreateDirectory(models);
        File.WriteAllBytes(Path.Combine(models, "scanned-floor.glb"), ScannedFloorGlb.Create(ScanFloorTriangles));
        File.Copy(Path.Combine(EditorScreen.LocateDataFolder(), "models", "furniture", ChairModel + ".glb"), Path.Combine(models, ChairModel + ".glb"));

        var placements = new JsonArray();
        for (int row = 0; row < ChairRows; row++)
        {
            for (int column = 0; column < ChairColumns; column++)
            {
                placements.Add(new JsonObject
                {
                    ["placementId"] = ChairPlacementId(column, row),
                    ["furnitureId"] = ChairModel,
                    ["floorId"] = "scan",
                    ["localTransform"] = new JsonObject { ["position"] = Vector(-0.25f - column * ChairSpacingXMeters, 0f, 0.3f + row * ChairSpacingZMeters) },
                });
            }
        }

        var session = new JsonObject
        {
            ["property"] = new JsonObject
            {
                ["propertyId"] = "bench-scan",
                ["propertyName"] = "Scanned floor",
                ["floors"] = new JsonArray(new JsonObject
                {
                    ["floorId"] = "scan",
                    ["floorName"] = "Scan",
                    ["levelIndex"] = 0,
                    ["elevationMeters"] = 0,
                    ["editorModelUri"] = "models/scanned-floor.glb",
                    ["editableArea"] = new JsonObject { ["points"] = new JsonArray(Point(0f, 0f), Point(0f, ScannedFloorGlb.Depth), Point(-ScannedFloorGlb.Width, ScannedFloorGlb.Depth), Point(-ScannedFloorGlb.Width, 0f)) },
                    ["renderBounds"] = new JsonObject { ["min"] = Vector(-ScannedFloorGlb.Width - 0.2f, 0f, -0.2f), ["max"] = Vector(0.2f, 1.2f, ScannedFloorGlb.Depth + 0.2f) },
                    ["isInitiallyVisible"] = true,
                }),
            },
            ["furnitureCatalog"] = new JsonArray(new JsonObject
            {
                ["furnitureId"] = ChairModel,
                ["name"] = "Dining chair",
                ["category"] = "dining",
                ["modelUri"] = $"models/{ChairModel}.glb",
                ["footprintWidthMeters"] = 0.46,
                ["footprintDepthMeters"] = 0.52,
                ["heightMeters"] = 0.92,
            }),
            ["layout"] = new JsonObject
            {
                ["lastActiveFloorId"] = "scan",
                ["floors"] = new JsonArray(new JsonObject { ["floorId"] = "scan", ["placements"] = placements }),
            },
        };
        File.WriteAllText(Path.Combine(folder, TenvoAndroidBridge.SampleSessionFileName), session.ToJsonString());
        return folder;
    }

    private static string ChairPlacementId(int column, int row) => $"chair-{row:00}-{column:00}";

    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["z"] = z };

    private static JsonObject Vector(float x, float y, float z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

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
