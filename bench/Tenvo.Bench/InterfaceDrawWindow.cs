using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Raylib;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// Times whole frames in a real window, uncapped and without vertical sync: a small lit room
/// alone, with the editor-sized canvas over it, and with the canvas while its grid is flung.
/// The cases take turns in short blocks so that a slow spell of the machine hits all of them.
/// </summary>
public static class InterfaceDrawWindow
{
    private const int WarmUpFrames = 200;

    private static readonly Case[] Cases = [Case.SceneOnly, Case.IdleCanvas, Case.ScrollingCanvas];

    private enum Case
    {
        SceneOnly = 0,
        IdleCanvas = 1,
        ScrollingCanvas = 2,
    }

    /// <summary>Arguments: [frames per case, default 600] [WIDTHxHEIGHT, default 1280x800].</summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        string[] size = (args.Length > 1 ? args[1] : "1280x800").Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem + " Run under xvfb-run -a -s \"-screen 0 1280x800x24\".");
            return 3;
        }

        var world = new SceneWorld();
        var clock = new FrameClock();

        // The density doubles with the pixels, as in the layout benchmarks: 1920 x 1200 units.
        using RaylibWindow window = RaylibWindow.Open(world, width, height, "interface draw", dpiOverride: width / 8f);
        var runtime = new ApplicationRuntime(world, clock, window.Screen) { TargetFrameRate = 0, VSyncEnabled = false };
        BuildRoom(world);
        world.CreateNode("EventSystem").AddComponent(new EventSystem(runtime.Input));
        BenchInterface screen = BenchInterface.Create(world, InterfaceFonts.LoadSystemSans(), clock, window.Screen);
        screen.GridContent.AnchoredPosition = new Vector2(0f, 12000f);
        var mouse = new GridMouse(screen);
        runtime.InputSource = mouse;
        runtime.OnFirstSceneLoaded();

        var loop = new WindowFrameLoop<Case>(runtime, window, Cases, frames, WarmUpFrames)
        {
            // The first frames after a switch lay the canvas out again: the loop's settling frames.
            Enter = shown =>
            {
                screen.Canvas.Node.SetActive(shown != Case.SceneOnly);
                mouse.Flinging = shown == Case.ScrollingCanvas;
            },
            Leave = (_, _) =>
            {
                // A flung grid would coast on into the next case's frames: let it come to rest first.
                mouse.Flinging = false;
                for (int i = 0; i < 2000 && screen.GridScroll.Velocity != Vector2.Zero; i++)
                {
                    WindowFrames.Run(runtime, window);
                }
            },
        };
        Dictionary<Case, CaseFrames> results = loop.Run();

        Console.WriteLine($"window {window.Screen.Width}x{window.Screen.Height} px, canvas {screen.Canvas.Size.X:0}x{screen.Canvas.Size.Y:0} units, "
            + $"{screen.Canvas.DrawList.Quads.Count} quads, {QuadsInsideClips(screen.Canvas.DrawList)} inside their clip; {loop.Counted}; {Raylib_cs.Rlgl.GetVersion()}");
        Console.WriteLine($"{"case",-26} {"median ms",10} {"p95 ms",10} {"mean ms",10} {"B/frame",10}");
        List<double> sceneOnly = results[Case.SceneOnly].Times;
        (double baseMedian, double baseP95) = (FrameTimes.Percentile(sceneOnly, 0.5), FrameTimes.Percentile(sceneOnly, 0.95));
        foreach (Case shown in Cases)
        {
            List<double> list = results[shown].Times;
            double median = FrameTimes.Percentile(list, 0.5), p95 = FrameTimes.Percentile(list, 0.95);
            string added = shown == Case.SceneOnly ? "" : $"   canvas adds {median - baseMedian:+0.000;-0.000} ms median, {p95 - baseP95:+0.000;-0.000} ms p95";
            Console.WriteLine($"{Name(shown),-26} {median,10:0.000} {p95,10:0.000} {list.Average(),10:0.000} {results[shown].BytesPerFrame,10}{added}");
        }

        runtime.Shutdown();
        return 0;
    }

    /// <summary>Quads that reach into their clip's pixels: the rest are hidden rows of a scrolled list.</summary>
    private static int QuadsInsideClips(UiDrawList list)
    {
        int inside = 0;
        foreach (UiQuad quad in list.Quads)
        {
            UiRect clip = quad.ClipIndex < 0 ? new UiRect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity) : list.Clips[quad.ClipIndex];
            if (quad.X1 > clip.XMin && quad.X0 < clip.XMax && quad.Y1 > clip.YMin && quad.Y0 < clip.YMax)
            {
                inside++;
            }
        }

        return inside;
    }

    private static string Name(Case shown) => shown switch
    {
        Case.SceneOnly => "3D room only",
        Case.IdleCanvas => "room + canvas, idle",
        Case.ScrollingCanvas => "room + canvas, grid flung",
    };

    /// <summary>A camera over a 10 x 8 m floor with a dozen boxes, a shadowing sun, a fill light and ambient light.</summary>
    private static void BuildRoom(SceneWorld world)
    {
        ShaderLibrary shaders = ShaderLibrary.CreateStandard();
        Shader lit = shaders.Find(ShaderLibrary.Lit)!;
        SceneNode cameraNode = world.CreateNode("Camera");
        var eye = new Float3(5f, 7f, -3.5f);
        cameraNode.LocalPosition = eye;
        cameraNode.LocalRotation = Rotation.LookRotation((new Float3(5f, 0f, 4f) - eye).Normalized, Float3.Up);
        cameraNode.AddComponent(new Camera { ClearColor = new Rgba(0.9f, 0.92f, 0.95f, 1f), NearClipPlane = 0.05f, FarClipPlane = 200f });

        SceneNode sun = world.CreateNode("Sun");
        sun.LocalRotation = Rotation.FromEuler(56f, -32f, 0f);
        world.Lighting.Sun = sun.AddComponent(new Light { Intensity = 0.72f, Shadows = LightShadows.Soft });
        SceneNode fill = world.CreateNode("Fill");
        fill.LocalRotation = Rotation.FromEuler(74f, 145f, 0f);
        fill.AddComponent(new Light { Intensity = 0.18f });
        world.Lighting.AmbientColor = new Rgba(0.57f, 0.59f, 0.63f, 1f);
        world.Lighting.AmbientIntensity = 0.78f;

        SceneNode floor = world.CreateNode("Floor");
        floor.LocalPosition = new Float3(5f, -0.05f, 4f);
        floor.AddComponent(new MeshRenderer(Primitives.CreateBox(new Float3(10f, 0.1f, 8f)), new Material(lit) { Color = new Rgba(0.8f, 0.78f, 0.74f, 1f) }));
        for (int i = 0; i < 12; i++)
        {
            SceneNode box = world.CreateNode("Box" + i);
            box.LocalPosition = new Float3(1f + i % 4 * 2.5f, 0.4f, 1.5f + i / 4 * 2.5f);
            box.LocalRotation = Rotation.Yaw(i * 17f);
            box.AddComponent(new MeshRenderer(Primitives.CreateBox(new Float3(0.9f, 0.8f, 0.6f)), new Material(lit) { Color = new Rgba(0.3f + i * 0.05f, 0.45f, 0.6f, 1f) }));
        }
    }
}
