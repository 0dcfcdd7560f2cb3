using System.Numerics;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// The mouse over the catalog grid of a <see cref="BenchInterface"/>: resting over a tile, or
/// flinging the grid: pressed, dragged a few frames, released, and once the grid has stopped
/// coasting flung the other way, so the content keeps moving without drifting to an end.
/// </summary>
public sealed class GridMouse(BenchInterface screen) : IInputSource
{
    private const int DragFrames = 8;
    private const float DragUnitsPerFrame = 40f;

    private int dragFrame = -1;
    private float direction = -1f;

    public bool Flinging { get; set; }

    public int Flings { get; private set; }

    public void Fill(InputState state, int frameNumber)
    {
        state.BeginFrame();
        ScreenPoint middle = GridMiddle();
        if (!Flinging)
        {
            state.SetMouseButton(MouseButton.Left, false);
            dragFrame = -1;
            state.MoveMouse(middle);
            return;
        }

        if (dragFrame < 0)
        {
            if (screen.GridScroll.Velocity != Vector2.Zero)
            {
                return;
            }

            direction = -direction;
            dragFrame = 0;
            Flings++;
            state.MoveMouse(middle);
            state.SetMouseButton(MouseButton.Left, true);
            return;
        }

        dragFrame++;
        float pixels = DragUnitsPerFrame * screen.Canvas.PixelsPerUnit * dragFrame * direction;
        state.MoveMouse(middle + new ScreenPoint(0f, pixels));
        if (dragFrame == DragFrames)
        {
            state.SetMouseButton(MouseButton.Left, false);
            dragFrame = -1;
        }
    }

    private ScreenPoint GridMiddle()
    {
        UiRect view = screen.GridScroll.Viewport!.Rect;
        float scale = screen.Canvas.PixelsPerUnit;
        return new ScreenPoint((view.XMin + view.XMax) * 0.5f * scale, (view.YMin + view.YMax) * 0.5f * scale);
    }
}
