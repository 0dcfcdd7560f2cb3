using System.Numerics;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

/// <summary>
/// A world with an event system and one canvas on an 800 × 600 screen at scale 1, so a canvas
/// unit is a pixel. The test drives it frame by frame: input for the frame, then <see cref="Frame"/>.
/// </summary>
internal sealed class UiHarness
{
    public const float FrameSeconds = 1f / 60f;

    public UiHarness(int width = 800, int height = 600)
    {
        Screen = new FixedScreen(width, height, 96f);
        // The event system is attached first, so each frame it handles input before other behaviours run.
        Events = World.CreateNode("EventSystem").AddComponent(new EventSystem(Input));
        Canvas = RectTransform.CreateNode(World, "Canvas", null).Node.AddComponent(new Canvas(Fonts, Screen, Clock));
    }

    public SceneWorld World { get; } = new();

    public FixedScreen Screen { get; }

    public FrameClock Clock { get; } = new(() => 0L);

    public InputState Input { get; } = new();

    public InterfaceFonts Fonts { get; } = InterfaceFonts.LoadSystemSans();

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public RectTransform Root => Canvas.Root;

    /// <summary>A fixed-size rectangle whose lower-left corner lies at (x, y) from the parent's lower-left corner.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, RectTransform? parent = null)
    {
        RectTransform rect = Node(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A fixed-size rectangle hanging from the parent's upper-left corner.</summary>
    public RectTransform TopLeft(string name, float width, float height, RectTransform? parent = null)
    {
        RectTransform rect = Node(name, parent);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public RectTransform Stretch(string name, RectTransform? parent = null)
    {
        RectTransform rect = Node(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public RectTransform Node(string name, RectTransform? parent = null) => RectTransform.CreateNode(World, name, (parent ?? Root).Node);

    public static Image ImageOn(RectTransform rect, Rgba? color = null) => rect.Node.AddComponent(new Image { Color = color ?? Rgba.White });

    /// <summary>A button with a background image its state tints, counting its clicks in <paramref name="clicks"/>.</summary>
    public Button ButtonAt(string name, float x, float y, float width, float height, RectTransform? parent, Counter? clicks)
    {
        RectTransform rect = Box(name, x, y, width, height, parent);
        Image background = ImageOn(rect);
        Button button = rect.Node.AddComponent(new Button(Clock) { TargetGraphic = background });
        if (clicks is not null)
        {
            button.Clicked += () => clicks.Count++;
        }

        return button;
    }

    /// <summary>
    /// A 200 × 300 scroll view with its lower-left corner at (100, 100): a masked viewport, and a content
    /// hanging from the viewport's top with its items 50 high one below the other, fitted to them.
    /// </summary>
    public ScrollView ScrollViewWith(int items, float contentPivotY = 1f)
    {
        RectTransform view = Box("Scroll View", 100f, 100f, 200f, 300f);
        ScrollRect scroll = view.Node.AddComponent(new ScrollRect(Clock) { Horizontal = false, ScrollSensitivity = 30f });
        RectTransform viewport = Stretch("Viewport", view);
        viewport.Node.AddComponent(new RectMask());
        ImageOn(viewport);
        RectTransform content = Node("Content", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, contentPivotY);
        content.SizeDelta = Vector2.Zero;
        content.Node.AddComponent(new VerticalLayoutGroup { ChildForceExpandHeight = false });
        content.Node.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var rows = new List<RectTransform>();
        for (int i = 0; i < items; i++)
        {
            RectTransform row = Node($"Item {i}", content);
            row.Node.AddComponent(new LayoutElement { PreferredHeight = 50f });
            ImageOn(row);
            rows.Add(row);
        }

        scroll.Content = content;
        scroll.Viewport = viewport;
        return new ScrollView(scroll, viewport, content, rows);
    }

    /// <summary>Runs one frame with the input given so far, draws the canvas, then starts the next frame's input.</summary>
    public void Frame(float seconds = FrameSeconds)
    {
        Clock.Advance(seconds);
        World.Tick();
        Canvas.Refresh();
        Input.BeginFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void MoveTo(float x, float y)
    {
        Input.MoveMouse(new ScreenPoint(x, y));
        Frame();
    }

    public void Press(float x, float y)
    {
        Input.MoveMouse(new ScreenPoint(x, y));
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release(float x, float y)
    {
        Input.MoveMouse(new ScreenPoint(x, y));
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Wheel(float steps)
    {
        Input.Wheel = steps;
        Frame();
    }

    public void Type(string text, params EditingKey[] keys)
    {
        Input.TextInput = text;
        Input.Keys.AddRange(keys);
        Frame();
    }

    /// <summary>The hit targets under a pixel, front-most first.</summary>
    public List<Graphic> HitsAt(float x, float y)
    {
        var hits = new List<Graphic>();
        Events.RaycastAll(new ScreenPoint(x, y), hits);
        return hits;
    }

    public static void AssertRect(float xMin, float yMin, float xMax, float yMax, UiRect actual)
    {
        const double tolerance = 1e-3;
        Assert.True(
            System.Math.Abs(actual.XMin - xMin) < tolerance && System.Math.Abs(actual.YMin - yMin) < tolerance
            && System.Math.Abs(actual.XMax - xMax) < tolerance && System.Math.Abs(actual.YMax - yMax) < tolerance,
            $"Expected ({xMin}, {yMin})–({xMax}, {yMax}), got ({actual.XMin}, {actual.YMin})–({actual.XMax}, {actual.YMax}).");
    }

    public static void AssertColor(Rgba expected, Rgba actual)
    {
        const float tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"Expected {expected}, got {actual}.");
    }
}

internal sealed record ScrollView(ScrollRect Scroll, RectTransform Viewport, RectTransform Content, List<RectTransform> Items);

internal sealed class Counter
{
    public int Count { get; set; }
}

/// <summary>Writes the pointer events its node receives, named after the node, into a log it may share with other probes.</summary>
internal sealed class PointerProbe(List<string> log) : Component, IPointerEnterHandler, IPointerExitHandler, IPressInterruptedHandler
{
    public List<string> Log => log;

    public void OnPointerEnter(PointerEvent pointer) => Log.Add($"enter {Node.Name}");

    public void OnPointerExit(PointerEvent pointer) => Log.Add($"exit {Node.Name}");

    public void OnPressInterrupted() => Log.Add($"interrupted {Node.Name}");
}
