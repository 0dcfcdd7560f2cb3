/*
 * Drives one BenchInterface canvas frame by frame without opening a window. Setup builds the
 * world, clock, scripted mouse and canvas, runs them for 120 frames and ends with MarkStart, which
 * stores the baselines. The three targeted setups call Setup first, then check that their case
 * really does the work it is meant to time, and throw before any measuring if not. Frame is the
 * step shared by the setups and the idle and scrolling cases; it counts itself in framesRun, which
 * the cleanups report beside the layout passes run since the baseline.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// The interface's per-frame work on an editor-sized canvas (1920 x 1200 units on both screens)
/// with 500 catalog tiles: layout, drawing rebuilds, an idle frame and a frame of a flung grid.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class InterfaceLayoutBenchmarks
{
    private const int CheckedFrames = 1000;

    private static readonly Rgba ToastA = new(0.231f, 0.682f, 0.29f, 0.98f);
    private static readonly Rgba ToastB = new(0.808f, 0.306f, 0.278f, 0.96f);

    private SceneWorld world = null!;
    private FrameClock clock = null!;
    private InputState input = null!;
    private BenchInterface screen = null!;
    private GridMouse mouse = null!;
    private bool flip;
    private int seed;
    private long framesRun;
    private int passesAtStart;

    /// <summary>Screen pixels; the density doubles with them, so the canvas stays 1920 x 1200 units.</summary>
    [Params("1280x800", "2560x1600")]
    public string Screen { get; set; } = "1280x800";

    [GlobalSetup]
    public void Setup()
    {
        string[] size = Screen.Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        world = new SceneWorld();
        clock = new FrameClock();
        input = new InputState();
        // Both sizes keep the same canvas: 1280 / 8 gives 160 dpi and 2560 / 8 gives 320, so
        // pixels and density double together.
        var fixedScreen = new FixedScreen(width, height, dpi: width / 8f);
        world.Screen = fixedScreen;
        world.CreateNode("EventSystem").AddComponent(new EventSystem(input));
        screen = BenchInterface.Create(world, InterfaceFonts.LoadSystemSans(), clock, fixedScreen);
        mouse = new GridMouse(screen);

        // Start mid-list, so flings either way have room.
        screen.GridContent.AnchoredPosition = new Vector2(0f, 12000f);
        // Two seconds at Frame's step of 1/60 s. The passes of the first layout fall in here,
        // ahead of the size check and of MarkStart, so they stay out of the counts.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        Vector2 canvasSize = screen.Canvas.Size;
        if (MathF.Abs(canvasSize.X - 1920f) > 0.5f || MathF.Abs(canvasSize.Y - 1200f) > 0.5f)
        {
            throw new InvalidOperationException($"The canvas is {canvasSize}, not 1920 x 1200 units.");
        }

        MarkStart();
    }

    /// <summary>
    /// BenchmarkDotNet runs a targeted setup in place of the untargeted one, so this has to call
    /// Setup itself.
    /// </summary>
    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        Setup();
        int passes = screen.Canvas.LayoutPasses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < CheckedFrames; i++)
        {
            Frame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int passesRun = screen.Canvas.LayoutPasses - passes;
        Console.WriteLine($"// idle check ({Screen}): {CheckedFrames} frames allocated {bytes} bytes and ran {passesRun} layout passes");
        if (passesRun != 0)
        {
            throw new InvalidOperationException($"Idle frames ran {passesRun} layout passes.");
        }

        // The checked frames went through Frame as well; taking the baselines again leaves
        // CleanupIdle with only the frames that follow.
        MarkStart();
    }

    [GlobalSetup(Target = nameof(LookChangeRebuild))]
    public void SetupLookChange()
    {
        Setup();
        // The first call turns flip true and shows ToastA. The count it must leave unchanged is
        // the one MarkStart stored at the end of Setup.
        LookChangeRebuild();
        if (screen.Canvas.LayoutPasses != passesAtStart)
        {
            throw new InvalidOperationException("A colour change ran a layout pass.");
        }
    }

    [GlobalSetup(Target = nameof(ScrollingFrame))]
    public void SetupScrolling()
    {
        Setup();
        mouse.Flinging = true;
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // A grid at rest after these 30 frames would turn ScrollingFrame into a second idle case.
        if (screen.GridScroll.Velocity == Vector2.Zero)
        {
            throw new InvalidOperationException("The fling did not set the grid coasting.");
        }

        MarkStart();
    }

    [GlobalCleanup(Target = nameof(IdleFrame))]
    public void CleanupIdle()
    {
        // BenchmarkDotNet's warm-up iterations call the benchmark too, so both figures cover them
        // along with the measured ones.
        int passes = screen.Canvas.LayoutPasses - passesAtStart;
        Console.WriteLine($"// idle frames measured: {framesRun}, layout passes: {passes}");
        if (passes != 0)
        {
            throw new InvalidOperationException($"Idle frames ran {passes} layout passes.");
        }
    }

    [GlobalCleanup(Target = nameof(ScrollingFrame))]
    public void CleanupScrolling() =>
        Console.WriteLine($"// scrolling frames measured: {framesRun}, layout passes: {screen.Canvas.LayoutPasses - passesAtStart}, flings: {mouse.Flings}");

    [Benchmark(Description = "(a) full layout pass")]
    public int FullLayout()
    {
        screen.Canvas.ForceLayout();
        return screen.Canvas.LayoutPasses;
    }

    [Benchmark(Description = "(b) draw-list rebuild after a colour change")]
    public int LookChangeRebuild()
    {
        // Alternating the two colours makes each call a real change; setting the same colour twice
        // would leave nothing to compare.
        flip = !flip;
        screen.ToastBackground.Color = flip ? ToastA : ToastB;
        screen.Canvas.Refresh();
        return screen.Canvas.DrawList.Quads.Count;
    }

    [Benchmark(Description = "(c) frame, nothing changes")]
    public void IdleFrame() => Frame();

    [Benchmark(Description = "(d) frame, grid coasting after a fling")]
    public void ScrollingFrame() => Frame();

    [Benchmark(Description = "(e) 500 tiles replaced, then refresh")]
    public int RefillGrid()
    {
        // The seed is raised before use, so the first refill gets 1 and successive refills never
        // share a seed.
        screen.FillGrid(BenchInterface.DefaultTiles, ++seed);
        screen.Canvas.Refresh();
        return screen.Canvas.DrawList.Quads.Count;
    }

    /// <summary>One frame as the runtime runs it, with the canvas brought up to date as the renderer does.</summary>
    private void MarkStart()
    {
        passesAtStart = screen.Canvas.LayoutPasses;
        framesRun = 0;
    }

    private void Frame()
    {
        // Order matters: the mouse is asked for the frame number the clock has just reached, the
        // input must be filled before the tick that reads it, and the refresh comes last to take
        // in what the tick changed.
        clock.Advance(1f / 60f);
        mouse.Fill(input, clock.FrameCount);
        world.Tick();
        screen.Canvas.Refresh();
        framesRun++;
    }
}
