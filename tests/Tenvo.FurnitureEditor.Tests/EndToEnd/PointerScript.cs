using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// Writes an input script of pointer events (and the few keys and texts a search field needs).
/// Where each press goes is read from the same screen built in-process (the program's 1280 x 800
/// at 160 dpi, the same session, a first run): every event is played there too, on the same
/// frames, so what is read for the next step (the selection pill, a dialog, the camera) is what
/// the program shows by then. A control is pressed in its middle and must be the front-most hit
/// target there; a floor point must be clear of the interface.
/// </summary>
internal sealed class PointerScript : IDisposable
{
    /// <summary>Frames between one press's release and the next press, for easing and loads to settle.</summary>
    public const int SettleFrames = 4;

    /// <summary>
    /// Frames for a turned or moved item to glide to its new pose. Its node (and so its collider)
    /// glides over real time, and Copy places the copy by the node's pose: before Copy, or a press
    /// that must pick the item, let it arrive so that a slow frame does not move the outcome.
    /// </summary>
    public const int EaseFrames = 30;

    /// <summary>
    /// A press held this long lets the button's tint settle (it fades over real time), so the
    /// picture of the frame that press ends the run on does not depend on how long frames took.
    /// </summary>
    public const int FirmPressFrames = 10;

    private readonly StringBuilder events = new();
    private readonly List<(string Label, int Frame)> steps = [];

    // The program's script stands still on a frame that follows one where a model was arriving;
    // the same rule here keeps both on the same script frames.
    private bool nextFrameHeld;
    private int heldFrames;

    private static readonly TimeSpan LongestWaitForModels = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A run of the session text. With the file it is read from, model addresses are taken in that
    /// file's folder and the models found on disk there are loaded, as the program loads them.
    /// </summary>
    public PointerScript(string sessionJson, string? sessionFile = null)
    {
        // A settings store of its own: nothing seen yet, so the gesture guide opens as in a fresh program run.
        Harness = EditorHarness.Desktop(sessionJson, sessionFile: sessionFile, settings: new MemorySettingsStore());
        if (sessionFile is not null)
        {
            AddModelsFromDisk(sessionJson, Path.GetDirectoryName(Path.GetFullPath(sessionFile))!);
        }

        Harness.Runtime.FrameStarting += () => nextFrameHeld = Harness.Controller?.ModelsArriving == true;
        Controller = Harness.Start();
        Assert.Equal((1280, 800, 160f), (Harness.Screen.Width, Harness.Screen.Height, Harness.Screen.Dpi));
    }

    public EditorHarness Harness { get; }

    public TenvoFurnitureEditorController Controller { get; }

    /// <summary>
    /// Whether the script's own end saves (a run that ends with Close sets it: should the pressed
    /// control not end the run, the script's end would hand back a save instead of the cancel).
    /// </summary>
    public bool SaveAtScriptEnd { get; set; }

    /// <summary>The script's frame count so far: the frames the program plays, less those it stood still for.</summary>
    private int ScriptFrame => Harness.Clock.FrameCount - heldFrames;

    /// <summary>The frame each labelled step's first event happened on.</summary>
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

    /// <summary>Where a point of the floor shown now appears on the screen.</summary>
    public ScreenPoint ScreenOf(Float3 local) => Harness.ScreenOf(ActiveFloor, local);

    /// <summary>Presses and releases the middle of the control at the path, which must be the front-most target there.</summary>
    public void TapControl(string label, params string[] path) => Tap(label, FrontControl(label, path));

    /// <summary>Presses and releases a control as <see cref="TapControl"/>, holding it for <see cref="FirmPressFrames"/>.</summary>
    public void TapControlFirmly(string label, params string[] path) => HoldControl(label, FirmPressFrames, path);

    /// <summary>Presses the control at the path, keeps it down for the frames given, and lets go there.</summary>
    public void HoldControl(string label, int frames, params string[] path) => Press(label, FrontControl(label, path), frames);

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
        ScreenPoint point = ScreenOf(local);
        AssertClearOfInterface(label, point);
        Tap(label, point);
    }

    /// <summary>Presses and releases where a press picks the placement (the middle of its box when nothing covers it); the tap must select it.</summary>
    public void TapPlacement(string label, string placementId)
    {
        Tap(label, OnPlacement(label, placementId));
        Assert.Equal(placementId, Controller.SelectedPlacementId);
    }

    /// <summary>
    /// Grabs a placement where a press picks it and drags it so that the placement's own point
    /// arrives where the floor point appears (the grab keeps its offset), in even steps, holding
    /// there for some frames before letting go.
    /// </summary>
    public void DragPlacement(string label, string placementId, Float3 toLocal, int steps = 12, int holdFrames = 20)
    {
        (ScreenPoint from, ScreenPoint to) = GrabAndAim(label, placementId, toLocal);
        Drag(label, from, to, MouseButton.Left, steps, holdFrames);
        Assert.True(Controller.SelectedPlacementIds.Contains(placementId), $"{label}: the drag did not select '{placementId}'.");
    }

    /// <summary>
    /// Grabs a placement and moves the pointer toward a floor point a few pixels a frame, as a user
    /// reading the screen would, until what they read says stop (checked after each frame); then
    /// lets go there. Fails when the point is reached first.
    /// </summary>
    public void DragPlacementUntil(string label, string placementId, Float3 towardLocal, Func<bool> stop, float pixelsPerFrame = 2f)
    {
        (ScreenPoint from, ScreenPoint to) = GrabAndAim(label, placementId, towardLocal);
        Event(label, "pointerDown", from, MouseButton.Left, i =>
        {
            i.MoveMouse(from);
            i.SetMouseButton(MouseButton.Left, true);
        });
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt((to - from).SqrMagnitude) / pixelsPerFrame));
        ScreenPoint at = from;
        for (int s = 1; !stop(); s++)
        {
            Assert.True(s <= steps, $"{label}: the pointer reached {to} before the screen said stop.");
            ScreenPoint p = from + (to - from) * ((float)s / steps);
            Event(label, "pointerMove", p, MouseButton.Left, i => i.MoveMouse(p));
            at = p;
        }

        Event(label, "pointerUp", at, MouseButton.Left, i => i.SetMouseButton(MouseButton.Left, false));
        Idle(SettleFrames);
    }

    /// <summary>Where a press grabs the placement, and where the pointer must go for the placement's own point to arrive at a floor point.</summary>
    private (ScreenPoint From, ScreenPoint To) GrabAndAim(string label, string placementId, Float3 toLocal)
    {
        ScreenPoint from = OnPlacement(label, placementId);
        FloorRuntime floor = ActiveFloor;
        Assert.True(Controller.TryProjectFingerToFloor(from, floor, out Float3 grabbed), $"{label}: the press misses the floor.");
        Float3 offset = Controller.Placements[placementId].TargetLocal - grabbed;
        ScreenPoint to = ScreenOf(new Float3(toLocal.X - offset.X, floor.WalkableLevel, toLocal.Z - offset.Z));
        AssertClearOfInterface(label, to);
        return (from, to);
    }

    /// <summary>A click on a placement with a key held during the press ("shift" or "ctrl"): it adds the placement to the selection or takes it out.</summary>
    public void TapPlacementHolding(string modifier, string label, string placementId)
    {
        ScreenPoint point = OnPlacement(label, placementId);
        Event(label, frame => Invariant($"{{ \"frame\": {frame}, \"type\": \"pointerDown\", \"x\": {point.X:R}, \"y\": {point.Y:R}, \"{modifier}\": true }}"), i =>
        {
            i.ShiftHeld = modifier == "shift";
            i.ControlHeld = modifier == "ctrl";
            i.MoveMouse(point);
            i.SetMouseButton(MouseButton.Left, true);
        });
        Event(label, "pointerUp", point, MouseButton.Left, i =>
        {
            i.ShiftHeld = false;
            i.ControlHeld = false;
            i.SetMouseButton(MouseButton.Left, false);
        });
        Settle();
    }

    /// <summary>
    /// Presses a button at one screen point clear of the interface, moves to another in even steps
    /// (one a frame), holds there for some frames and lets go: an orbit, a pan or a drag.
    /// </summary>
    public void Drag(string label, ScreenPoint from, ScreenPoint to, MouseButton button = MouseButton.Left, int steps = 10, int holdFrames = 0)
    {
        AssertClearOfInterface(label, from);
        Event(label, "pointerDown", from, button, i =>
        {
            i.MoveMouse(from);
            i.SetMouseButton(button, true);
        });
        for (int s = 1; s <= steps; s++)
        {
            ScreenPoint p = from + (to - from) * ((float)s / steps);
            Event(label, "pointerMove", p, button, i => i.MoveMouse(p));
        }

        Idle(holdFrames);
        Event(label, "pointerUp", to, button, i =>
        {
            i.MoveMouse(to);
            i.SetMouseButton(button, false);
        });
        Idle(SettleFrames);
    }

    /// <summary>Drags the view itself (an orbit, or a pan in the top view or with the middle button): a left press picks no furniture.</summary>
    public void DragView(string label, ScreenPoint from, ScreenPoint to, MouseButton button = MouseButton.Left)
    {
        Assert.True(button != MouseButton.Left || PickAt(Harness.World.FindComponents<Camera>().Single(), from) is null, $"{label}: the press at {from} would grab furniture.");
        Drag(label, from, to, button);
    }

    /// <summary>Moves the mouse to a point clear of the interface and turns the wheel there (forward positive).</summary>
    public void Wheel(string label, ScreenPoint at, float steps)
    {
        AssertClearOfInterface(label, at);
        Event(label, "pointerMove", at, MouseButton.Left, i => i.MoveMouse(at));
        Event(label, frame => Invariant($"{{ \"frame\": {frame}, \"type\": \"wheel\", \"delta\": {steps:R} }}"), i => i.Wheel += steps);
        Idle(SettleFrames);
    }

    /// <summary>Types text into the focused field.</summary>
    public void Type(string label, string text)
    {
        Event(label, frame => Invariant($"{{ \"frame\": {frame}, \"type\": \"text\", \"text\": {JsonValue.Create(text).ToJsonString()} }}"), i => i.TextInput += text);
        Idle(SettleFrames);
    }

    /// <summary>Presses (down and up in one frame) one of the editing keys a focused field reads.</summary>
    public void PressKey(string label, string key)
    {
        (EditingKey editing, Key? shortcut) = key switch
        {
            "selectAll" => (EditingKey.SelectAll, (Key?)null),
            "backspace" => (EditingKey.Backspace, Key.Backspace),
            _ => throw new ArgumentException($"No key '{key}' here.", nameof(key)),
        };
        Event(label, frame => Invariant($"{{ \"frame\": {frame}, \"type\": \"key\", \"key\": \"{key}\" }}"), i =>
        {
            i.Keys.Add(editing);
            if (shortcut is { } k)
            {
                i.SetKey(k, true);
                i.SetKey(k, false);
            }
        });
        Idle(SettleFrames);
    }

    /// <summary>Frames without input: for easing, the fading of a message, or a hold.</summary>
    public void Idle(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            RunScriptFrame(null);
        }
    }

    /// <summary>The script as the program reads it: the events so far, and at its end a save or (by default) a close.</summary>
    public string ToJson() => "{ \"events\": [\n" + events.ToString().TrimEnd(',', '\n') + "\n]" + (SaveAtScriptEnd ? ", \"save\": true" : "") + " }";

    private ScreenPoint FrontControl(string label, string[] path)
    {
        SceneNode control = Node(path);
        ScreenPoint point = MiddleOfShown(label, control);
        SceneNode? front = FrontMost(point);
        Assert.True(front == control, $"{label}: '{control.Name}' is not the front-most target at {point}; {front?.Name ?? "nothing"} is.");
        return point;
    }

    /// <summary>
    /// A screen point where a press picks the placement: the middle of its box, or else the first
    /// point of its box (top face first, from the middle out) that nothing nearer covers.
    /// </summary>
    private ScreenPoint OnPlacement(string label, string placementId)
    {
        Aabb box = Controller.Placements[placementId].Collider.Bounds;
        Camera camera = Harness.World.FindComponents<Camera>().Single();
        float[] fractions = [0.5f, 0.35f, 0.65f, 0.2f, 0.8f];
        foreach (float height in (float[])[0.5f, 0.95f, 0.75f, 0.25f])
        {
            foreach (float fx in fractions)
            {
                foreach (float fz in fractions)
                {
                    Float3 onBox = box.Min + new Float3(box.Size.X * fx, box.Size.Y * height, box.Size.Z * fz);
                    Float3 screen = camera.WorldToScreenPoint(onBox);
                    var point = new ScreenPoint(screen.X, screen.Y);
                    if (IsOnScreen(point) && !Controller.InterfaceEvents!.IsOverInterface(point) && PickAt(camera, point) == placementId)
                    {
                        return point;
                    }
                }
            }
        }

        throw new InvalidOperationException($"{label}: no point of '{placementId}' is in view, clear of the interface and in front of other furniture.");
    }

    /// <summary>The placement of the floor shown now that a press at the point picks, as the editor picks it.</summary>
    private string? PickAt(Camera camera, ScreenPoint point)
    {
        string activeFloor = ActiveFloor.Model.floorId;
        foreach (RayHit hit in Harness.World.Physics.RaycastAll(camera.ScreenPointToRay(point), 300f).ToArray().OrderBy(h => h.Distance))
        {
            if (hit.Collider.Node.GetComponentInParent<FurnitureInstanceView>() is { } view
                && Controller.Placements.TryGetValue(view.PlacementId, out FurnitureRuntimeInstance? found) && found.Placement.floorId == activeFloor)
            {
                return view.PlacementId;
            }
        }

        return null;
    }

    private bool IsOnScreen(ScreenPoint point) => point.X > 0f && point.X < Harness.Screen.Width && point.Y > 0f && point.Y < Harness.Screen.Height;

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
        Assert.True(IsOnScreen(point), $"{label}: {point} is off the screen.");
        Assert.False(Controller.InterfaceEvents!.IsOverInterface(point), $"{label}: {point} is under the interface.");
    }

    private void Tap(string label, ScreenPoint point) => Press(label, point, frames: 1);

    /// <summary>A left press at a point, released there after the frames given (1: on the next frame).</summary>
    private void Press(string label, ScreenPoint point, int frames)
    {
        Event(label, "pointerDown", point, MouseButton.Left, i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(MouseButton.Left, true);
        });
        Idle(frames - 1);
        Event(label, "pointerUp", point, MouseButton.Left, i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(MouseButton.Left, false);
        });
        Settle();
    }

    /// <summary>
    /// Frames for a press to take effect; after one that opened or closed the drawer, until the
    /// view has glided after it, and a few more. The glide runs over real time, which passes at
    /// least as fast in the program's frames (capped at 60 a second) as in these.
    /// </summary>
    private void Settle()
    {
        Idle(SettleFrames);
        if (!Controller.CameraGliding)
        {
            return;
        }

        while (Controller.CameraGliding)
        {
            Idle(1);
        }

        Idle(SettleFrames);
    }

    private void Event(string label, string type, ScreenPoint point, MouseButton button, Action<InputState> apply)
    {
        string buttonField = button switch
        {
            MouseButton.Left => "",
            MouseButton.Middle => ", \"button\": \"middle\"",
            MouseButton.Right => ", \"button\": \"right\"",
        };
        Event(label, frame => Invariant($"{{ \"frame\": {frame}, \"type\": \"{type}\", \"x\": {point.X:R}, \"y\": {point.Y:R}{buttonField} }}"), apply);
    }

    /// <summary>One event, played here on the next script frame and written with that frame.</summary>
    private void Event(string label, Func<int, string> json, Action<InputState> apply)
    {
        int frame = RunScriptFrame(apply);
        if (!steps.Any(s => s.Label == label))
        {
            steps.Add((label, frame));
        }

        events.Append("  ").Append(json(frame)).Append(",\n");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the frames the program stands still for, then one script frame with the input; an
    /// event never lands on a frame while a model is still arriving. Answers the script frame.
    /// </summary>
    private int RunScriptFrame(Action<InputState>? apply)
    {
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while (nextFrameHeld || (apply is not null && Controller.ModelsArriving))
        {
            if (waiting.Elapsed > LongestWaitForModels)
            {
                throw new TimeoutException($"Models were still arriving after {LongestWaitForModels.TotalSeconds} s.");
            }

            if (nextFrameHeld)
            {
                heldFrames++;
            }

            // Model files are read on worker threads.
            Harness.RunFrames(1);
            Thread.Sleep(1);
        }

        if (apply is not null)
        {
            Harness.Input.Next(apply);
        }

        Harness.RunFrames(1);
        return ScriptFrame;
    }

    /// <summary>Puts every model file the session names, as found on disk, where the run reads it.</summary>
    private void AddModelsFromDisk(string sessionJson, string sessionFolder)
    {
        JsonNode session = JsonNode.Parse(sessionJson)!;
        IEnumerable<JsonNode?> floors = session["property"]?["floors"]?.AsArray() ?? [];
        IEnumerable<JsonNode?> items = session["furnitureCatalog"]?.AsArray() ?? [];
        IEnumerable<string?> addresses = floors.Select(f => (string?)f?["editorModelUri"]).Concat(items.Select(i => (string?)i?["modelUri"]));
        foreach (string address in addresses.Where(a => !string.IsNullOrWhiteSpace(a)).Select(a => a!.Trim()).Distinct())
        {
            string path = Path.GetFullPath(address, sessionFolder);
            if (File.Exists(path))
            {
                Harness.Files.Add(path, File.ReadAllBytes(path));
            }
        }
    }

    public void Dispose() => Harness.Dispose();
}
