/*
 * Starts the furniture editor headless on a session written as JSON in memory, and hands out what
 * a benchmark needs to drive it. Create stores the session, starts the runtime through
 * BenchServices, attaches the floor mesh by hand and runs one more frame. A caller then turns
 * floor points into pixels with ScreenOf, passes two of them to HeldMouse.Sweep and runs frames on
 * the runtime, which reads the mouse as its input.
 */
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// A headless editor on the generated scanned room with a grid of placed items, for the
/// benchmarks that measure editing steps.
/// </summary>
public sealed class BenchEditor
{
    /// <summary>
    /// Create looks the floor up by this ID after the start, so it must match the one Session
    /// writes on the floor, the layout and the placements.
    /// </summary>
    public const string FloorId = "scan";

    private BenchEditor(ApplicationRuntime runtime, TenvoFurnitureEditorController controller, FloorRuntime floor, HeldMouse mouse)
    {
        Runtime = runtime;
        Controller = controller;
        Floor = floor;
        Mouse = mouse;
    }

    public ApplicationRuntime Runtime { get; }

    internal TenvoFurnitureEditorController Controller { get; }

    internal FloorRuntime Floor { get; }

    public HeldMouse Mouse { get; }

    /// <summary>The editor with <paramref name="items"/> 0.4 m boxes packed 0.45 m apart from (0.5, 0.5) and a sofa 5 cm from the far wall.</summary>
    public static BenchEditor Create(Mesh floorModel, int items)
    {
        const string dataFolder = "/tenvo-bench/data";
        var files = new InMemoryFileReader();
        // The path has to use the folder given to the services, and the file has to be there
        // before StartEditor runs.
        files.Add(Path.Combine(dataFolder, TenvoAndroidBridge.SampleSessionFileName), System.Text.Encoding.UTF8.GetBytes(Session(items)));

        var world = new SceneWorld();
        var clock = new FrameClock();
        var mouse = new HeldMouse();
        var runtime = new ApplicationRuntime(world, clock, new FixedScreen(1280, 800, 160f)) { InputSource = mouse };
        EditorServices services = BenchServices.For(runtime, new QuietLog(), new NoSettings(), files, dataFolder);
        TenvoFurnitureEditorController controller = BenchServices.StartEditor(runtime, services)!;

        FloorRuntime floor = controller.Floors[FloorId];
        // The model root and its renderer are in place before the controller is told that the
        // model has loaded.
        floor.ModelRoot = world.CreateNode(TenvoFurnitureEditorController.FloorModelRootName, floor.Root);
        world.CreateNode("scan", floor.ModelRoot).AddComponent(new MeshRenderer(floorModel, new Material(services.Shaders.Find(ShaderLibrary.Lit)!)));
        controller.OnFloorModelLoaded(floor);
        // StartEditor ran the first frame without a model; this one runs with it. The mouse has no
        // sweep yet, so its button is up in both.
        runtime.RunFrame(1f / 60f);
        return new BenchEditor(runtime, controller, floor, mouse);
    }

    /// <summary>The screen point (pixels, origin lower-left) where a floor-local point appears.</summary>
    public ScreenPoint ScreenOf(Float3 local)
    {
        // Single throws unless the world holds exactly one camera. The result holds only while the
        // camera stays where it is.
        Float3 p = Runtime.World.FindComponents<Camera>().Single().WorldToScreenPoint(Floor.Root.TransformPoint(local));
        return new ScreenPoint(p.X, p.Y);
    }

    private static string Session(int items)
    {
        var placements = new JsonArray();
        for (int i = 0; i < items; i++)
        {
            // Twenty boxes to a row: box 23 is column 3, row 1, so x = 0.5 + 3 * 0.45 = 1.85 and z
            // = 0.95. Up to 300 boxes stay clear of the sofa, as row 14 is centred at z 6.8 and
            // ends at 7.0.
            placements.Add(Placement("box" + i, "bench-box", 0.5f + i % 20 * 0.45f, 0.5f + i / 20 * 0.45f));
        }

        // Centred on z 7.5 with a depth of 0.9, the sofa spans 7.05 to 7.95, and the wall is at z
        // 8.
        placements.Add(Placement("sofa", "zk-sofa", 8.5f, 7.5f));
        var session = new JsonObject
        {
            ["property"] = new JsonObject
            {
                ["propertyId"] = "bench",
                ["floors"] = new JsonArray(new JsonObject
                {
                    ["floorId"] = FloorId,
                    ["editableArea"] = new JsonObject { ["points"] = new JsonArray(Point(0, 0), Point(10, 0), Point(10, 8), Point(0, 8)) },
                    ["renderBounds"] = new JsonObject { ["min"] = Vector(-0.5f, 0f, -0.5f), ["max"] = Vector(10.5f, 2.7f, 8.5f) },
                }),
            },
            ["furnitureCatalog"] = new JsonArray(
                new JsonObject { ["furnitureId"] = "bench-box", ["name"] = "Box", ["footprintWidthMeters"] = 0.4, ["footprintDepthMeters"] = 0.4, ["heightMeters"] = 0.8 },
                new JsonObject { ["furnitureId"] = "zk-sofa", ["name"] = "Sofa", ["footprintWidthMeters"] = 2.0, ["footprintDepthMeters"] = 0.9, ["heightMeters"] = 0.85 }),
            ["layout"] = new JsonObject { ["floors"] = new JsonArray(new JsonObject { ["floorId"] = FloorId, ["placements"] = placements }) },
        };
        return session.ToJsonString();
    }

    private static JsonObject Placement(string id, string furnitureId, float x, float z) => new()
    {
        ["placementId"] = id,
        ["furnitureId"] = furnitureId,
        ["floorId"] = FloorId,
        ["localTransform"] = new JsonObject { ["position"] = Vector(x, 0f, z) },
    };

    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["z"] = z };

    /// <summary>
    /// A JsonNode can have only one parent, so every use needs a new object.
    /// </summary>
    private static JsonObject Vector(float x, float y, float z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    /// <summary>
    /// A mouse pressed at one point that then moves to another and back, one step a frame, with
    /// its left button held throughout.
    /// </summary>
    public sealed class HeldMouse : IInputSource
    {
        private ScreenPoint from;
        private ScreenPoint to;
        private int frame;

        /// <summary>
        /// The next Fill puts the pointer exactly on the start. Equal points release the button,
        /// while one sweep straight after another keeps it down with no new press.
        /// </summary>
        public void Sweep(ScreenPoint start, ScreenPoint end)
        {
            from = start;
            to = end;
            frame = 0;
        }

        public void Fill(InputState state, int frameNumber)
        {
            state.BeginFrame();
            // Runs from 0 to just under 2 in 60 frames and is folded at 1 below: frame 15 gives
            // 0.5, frame 30 gives 1 (the end point), frame 45 gives 1.5, folded back to 0.5.
            float t = (frame++ % 60) / 30f;
            state.MoveMouse(from + (to - from) * (t <= 1f ? t : 2f - t));
            state.SetMouseButton(MouseButton.Left, from != to);
        }
    }

    private sealed class QuietLog : ILog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }

        public void Exception(Exception exception)
        {
        }
    }

    private sealed class NoSettings : ISettingsStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public void SetInt(string key, int value)
        {
        }

        public void Flush()
        {
        }
    }
}
