using System.Globalization;
using System.Text;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// Writes an input script of left-button presses only. Where each press goes is read from the
/// same screen built in-process (the program's 1280 x 800 at 160 dpi, the same session, a first
/// run): every press is made there too, on the same frames, so what is read for the next step
/// (the selection pill, a dialog) is what the program shows by then. A control is pressed in its
/// middle and must be the front-most hit target there; a floor point must be clear of the interface.
/// </summary>
internal sealed class PointerScript : IDisposable
{
    /// <summary>Frames between one press's release and the next press, for easing and loads to settle.</summary>
    public const int SettleFrames = 4;

    private readonly StringBuilder events = new();
    private readonly List<(string Label, int Frame)> steps = [];

    public PointerScript(string sessionJson)
    {
        // A settings store of its own: nothing seen yet, so the gesture guide opens as in a fresh program run.
        Harness = EditorHarness.Desktop(sessionJson, settings: new MemorySettingsStore());
        Controller = Harness.Start();
        Assert.Equal((1280, 800, 160f), (Harness.Screen.Width, Harness.Screen.Height, Harness.Screen.Dpi));
    }

    public EditorHarness Harness { get; }

    public TenvoFurnitureEditorController Controller { get; }

    /// <summary>The frame each labelled step's press went down on.</summary>
    public int FrameOf(string label) => steps.Single(s => s.Label == label).Frame;

    /// <summary>The floor shown now.</summary>
    public FloorRuntime ActiveFloor => Controller.Floors.Values.Single(f => f.Root.ActiveSelf);

    /// <summary>The node reached from the canvas by a path of names, each found (depth first) below the one before.</summary>
    public SceneNode Node(params string[] path)
    {
        SceneNode node = Controller.InterfaceCanvas!.Node;
        foreach (string name in path)
        {
            node = node.FindDescendant(name) ?? throw new InvalidOperationException($"No node '{name}' below '{node.Name}' (path {string.Join(" / ", path)}).");
        }

        return node;
    }

    /// <summary>The pixel rectangle of a laid-out interface node.</summary>
    private UiRect PixelRect(SceneNode node)
    {
        Controller.InterfaceCanvas!.ForceLayout();
        UiRect rect = node.GetComponent<RectTransform>()!.Rect;
        float scale = Controller.UiScaleFactor;
        return new UiRect(rect.XMin * scale, rect.YMin * scale, rect.XMax * scale, rect.YMax * scale);
    }

    /// <summary>Presses and releases the middle of the control at the path, which must be the front-most target there.</summary>
    public void TapControl(string label, params string[] path)
    {
        SceneNode control = Node(path);
        ScreenPoint point = MiddleOfShown(label, control);
        SceneNode? front = FrontMost(point);
        Assert.True(front == control, $"{label}: '{control.Name}' is not the front-most target at {point}; {front?.Name ?? "nothing"} is.");
        Tap(label, point);
    }

    /// <summary>Presses and releases the middle of a shown control that the named layer covers (the press goes to the layer).</summary>
    public void TapCovered(string label, string layer, params string[] path)
    {
        SceneNode control = Node(path);
        ScreenPoint point = MiddleOfShown(label, control);
        SceneNode? front = FrontMost(point);
        Assert.True(front is not null && front.IsSelfOrDescendantOf(Node(layer)),
            $"{label}: '{control.Name}' is not covered by '{layer}' at {point}; {front?.Name ?? "nothing"} is in front.");
        Tap(label, point);
    }

    /// <summary>Presses and releases where a point of the floor shown now appears.</summary>
    public void TapFloor(string label, Float3 local)
    {
        ScreenPoint point = Harness.ScreenOf(ActiveFloor, local);
        AssertClearOfInterface(label, point);
        Tap(label, point);
    }

    /// <summary>Presses and releases on the middle of a placement's box; the tap must select it.</summary>
    public void TapPlacement(string label, string placementId)
    {
        FurnitureRuntimeInstance instance = Controller.Placements[placementId];
        Float3 middle = instance.Collider.Bounds.Center;
        Float3 screen = Harness.World.FindComponents<Camera>().Single().WorldToScreenPoint(middle);
        var point = new ScreenPoint(screen.X, screen.Y);
        AssertClearOfInterface(label, point);
        Tap(label, point);
        Assert.Equal(placementId, Controller.SelectedPlacementId);
    }

    /// <summary>The script as the program reads it: the events so far, and no save at its end.</summary>
    public string ToJson() => "{ \"events\": [\n" + events.ToString().TrimEnd(',', '\n') + "\n] }";

    private ScreenPoint MiddleOfShown(string label, SceneNode control)
    {
        Assert.True(control.ActiveInHierarchy, $"{label}: '{control.Name}' is not shown.");
        UiRect rect = PixelRect(control);
        return new ScreenPoint(rect.Center.X, rect.Center.Y);
    }

    private SceneNode? FrontMost(ScreenPoint point)
    {
        var hits = new List<Graphic>();
        return Controller.InterfaceEvents!.RaycastAll(point, hits) > 0 ? hits[0].Node : null;
    }

    private void AssertClearOfInterface(string label, ScreenPoint point)
    {
        Assert.True(point.X > 0f && point.X < Harness.Screen.Width && point.Y > 0f && point.Y < Harness.Screen.Height, $"{label}: {point} is off the screen.");
        Assert.False(Controller.InterfaceEvents!.IsOverInterface(point), $"{label}: {point} is under the interface.");
    }

    private void Tap(string label, ScreenPoint point)
    {
        int down = Harness.Clock.FrameCount + 1;
        steps.Add((label, down));
        Write("pointerDown", down, point);
        Harness.Input.Next(i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(Platform.Input.MouseButton.Left, true);
        });
        Harness.RunFrames(1);

        Write("pointerUp", down + 1, point);
        Harness.Input.Next(i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(Platform.Input.MouseButton.Left, false);
        });
        Harness.RunFrames(1 + SettleFrames);
    }

    private void Write(string type, int frame, ScreenPoint point) => events.Append(string.Create(CultureInfo.InvariantCulture,
        $"  {{ \"frame\": {frame}, \"type\": \"{type}\", \"x\": {point.X:R}, \"y\": {point.Y:R} }},\n"));

    public void Dispose() => Harness.Dispose();
}
