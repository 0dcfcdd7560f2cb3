using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>
/// A bare world for the widget kit: an event system and one canvas on an 800 x 600 screen at scale
/// 1 (a canvas unit is a pixel), and a kit context on them. Frames run by hand.
/// </summary>
internal sealed class KitWorld
{
    public KitWorld()
    {
        Events = World.CreateNode("EventSystem").AddComponent(new EventSystem(Input));
        Canvas = RectTransform.CreateNode(World, "Canvas", null).Node.AddComponent(new Canvas(Fonts, Screen, Clock));
        Kit = new KitContext(World, Fonts, Clock);
    }

    public SceneWorld World { get; } = new();

    public FixedScreen Screen { get; } = new(800, 600, 160f);

    public FrameClock Clock { get; } = new(() => 0L);

    public InputState Input { get; } = new();

    public InterfaceFonts Fonts { get; } = InterfaceFonts.LoadSystemSans();

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public KitContext Kit { get; }

    public RectTransform Root => Canvas.Root;

    /// <summary>A fixed-size rectangle with its lower-left corner at (x, y) on the canvas.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height)
    {
        RectTransform rect = RectTransform.CreateNode(World, name, Root.Node);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>Runs one frame with the input given so far, lays out and draws the canvas, then starts the next frame's input.</summary>
    public void Frame()
    {
        Clock.Advance(1f / 60f);
        World.Tick();
        Canvas.Refresh();
        Input.BeginFrame();
    }

    public void MoveTo(Vector2 point)
    {
        Input.MoveMouse(new ScreenPoint(point.X, point.Y));
        Frame();
    }

    public void Press(Vector2 point)
    {
        Input.MoveMouse(new ScreenPoint(point.X, point.Y));
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release(Vector2 point)
    {
        Input.MoveMouse(new ScreenPoint(point.X, point.Y));
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(Vector2 point)
    {
        Press(point);
        Release(point);
    }
}
