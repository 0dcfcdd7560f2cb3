using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// Times whole frames of the real editor screen in a window, uncapped and without vertical
/// sync: the sample session with the drawer expanded, the mouse resting over the grid, turning
/// the wheel over it every frame, and flinging it. Each catalog size runs in a process of its
/// own (the window and the editor are made once per process, as in the program); inside one,
/// the cases take turns in short blocks so that a slow spell of the machine hits all of them.
/// </summary>
public static class EditorScreenWindow
{
    private const int WarmUpFrames = 300;
    private const double StartSeconds = 5.0;
    private const double LoadTimeoutSeconds = 60.0;
    private const string ResultPrefix = "editor-screen-result ";

    private static readonly GridGesture[] Cases = [GridGesture.Rest, GridGesture.Wheel, GridGesture.Fling];

    /// <summary>
    /// Arguments: [frames per case, default 600] [catalogs, default "sample,500,2000"] [folder for a
    /// screenshot of each catalog's screen]; "--one CATALOG FRAMES [FOLDER]" runs one catalog in this process.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args is ["--one", string one, string oneFrames, .. string[] rest])
        {
            return RunOne(ParseCatalog(one), int.Parse(oneFrames, CultureInfo.InvariantCulture), rest.FirstOrDefault());
        }

        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        string[] catalogs = (args.Length > 1 ? args[1] : "sample,500,2000").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var results = new List<string[]>();
        int exit = BenchProcess.RunEachInWindow(["editor-screen"], "catalog", catalogs, frames, args.Skip(2).FirstOrDefault(), ResultPrefix, results);
        if (exit != 0)
        {
            return exit;
        }

        Console.WriteLine();
        Console.WriteLine($"{"catalog",-8} {"case",-22} {"median ms",10} {"p95 ms",10} {"worst ms",10} {"mean ms",10} {"update ms",10} {"draw ms",10} {"moved",7} {"layouts",8} {"B/frame",10}");
        foreach (string[] r in results)
        {
            Console.WriteLine($"{r[0],-8} {r[1],-22} {r[2],10} {r[3],10} {r[4],10} {r[5],10} {r[6],10} {r[7],10} {r[8],7} {r[9],8} {r[10],10}");
        }

        Console.WriteLine("update and draw: medians of the frame's two halves (scene and interface update; 3D, canvas refresh and drawing, buffer swap).");
        return 0;
    }

    private static int ParseCatalog(string text) =>
        text == "sample" ? EditorScreen.SampleCatalog : int.Parse(text, CultureInfo.InvariantCulture);

    private static int RunOne(int catalogItems, int frames, string? screenshotFolder)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        var world = new SceneWorld();
        var clock = new FrameClock();
        var mouse = new EditorGridMouse();

        // As the program opens it: 1280 x 800, the density the display reports.
        using RaylibWindow window = RaylibWindow.Open(world, RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, "editor screen", dpiOverride: null);
        EditorScreen editor = EditorScreen.Start(world, clock, window.Screen, mouse, catalogItems);
        ApplicationRuntime runtime = editor.Runtime;

        // The editor asks for 60 frames a second at start; the benchmark runs uncapped.
        runtime.TargetFrameRate = 0;
        runtime.VSyncEnabled = false;

        // Models arrive, GPU uploads and glyphs settle and the start-up toast runs out.
        var started = Stopwatch.StartNew();
        while (started.Elapsed.TotalSeconds < StartSeconds || (editor.PendingModels() > 0 && started.Elapsed.TotalSeconds < LoadTimeoutSeconds))
        {
            WindowFrames.Run(runtime, window);
        }

        int pending = editor.PendingModels();
        mouse.Attach(editor.Canvas, editor.GridScroll);
        Canvas canvas = editor.Canvas;

        var loop = new WindowFrameLoop<GridGesture>(runtime, window, Cases, frames, WarmUpFrames)
        {
            Enter = shown => mouse.Gesture = shown,
            Moved = _ => mouse.MovedLastFrame,
            Tally = () => canvas.LayoutPasses,
            Leave = (_, _) =>
            {
                // A flung grid would coast on into the next case's frames: let it come to rest first.
                mouse.Gesture = GridGesture.Rest;
                for (int i = 0; i < 3000 && (editor.GridScroll.Velocity != System.Numerics.Vector2.Zero || mouse.MovedLastFrame); i++)
                {
                    WindowFrames.Run(runtime, window);
                }
            },
        };
        Dictionary<GridGesture, CaseFrames> results = loop.Run();

        if (runtime.TargetFrameRate != 0 || runtime.VSyncEnabled)
        {
            throw new InvalidOperationException("The editor capped the frame rate during the run.");
        }

        string name = catalogItems == EditorScreen.SampleCatalog ? "sample" : catalogItems.ToString(CultureInfo.InvariantCulture);
        if (screenshotFolder is not null)
        {
            WindowFrames.SaveScreenshot(runtime, window, Path.Combine(screenshotFolder, $"editor-screen-{name}.png"));
        }

        Console.WriteLine($"catalog {name}: {editor.CatalogCount} items, {editor.Placements()} placed, {pending} models still loading; "
            + $"window {window.Screen.Width}x{window.Screen.Height} px at {window.Screen.Dpi:0} dpi, canvas {canvas.Size.X:0}x{canvas.Size.Y:0} units; "
            + $"grid content {editor.Drawer.GridContent.Rect.Height:0} units high in a {editor.GridScroll.Viewport!.Rect.Height:0} unit viewport; "
            + $"{canvas.DrawList.Quads.Count} quads; {loop.Counted}; "
            + $"{mouse.Reversals} reversals; log: {editor.Log.Warnings.Count} warnings, {editor.Log.Errors.Count} errors");
        foreach (string error in editor.Log.Errors.Take(3))
        {
            Console.WriteLine("  error: " + error.Split('\n')[0]);
        }

        foreach (GridGesture shown in Cases)
        {
            CaseFrames result = results[shown];
            string[] fields =
            [
                name,
                CaseName(shown),
                .. result.TimeFields(),
                result.MovedShare(),
                result.Tally.ToString(CultureInfo.InvariantCulture),
                result.BytesPerFrameField(),
            ];
            Console.WriteLine(ResultPrefix + string.Join('\t', fields));
        }

        runtime.Shutdown();
        return 0;
    }

    private static string CaseName(GridGesture gesture) => gesture switch
    {
        GridGesture.Rest => "idle, mouse on grid",
        GridGesture.Wheel => "wheel step every frame",
        GridGesture.Fling => "grid flung (drag+coast)",
    };

}
