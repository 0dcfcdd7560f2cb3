using System.Numerics;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>How the mouse works the drawer's grid.</summary>
public enum GridGesture
{
    /// <summary>Resting over the middle of the grid, no button, no wheel.</summary>
    Rest = 0,

    /// <summary>One wheel step every frame, turning round whenever the grid reaches an end.</summary>
    Wheel = 1,

    /// <summary>Pressed, dragged eight frames, released; flung the other way once the grid stops (coasting done or at an end).</summary>
    Fling = 2,
}

/// <summary>
/// The mouse over the editor's catalog grid, fed to the runtime each frame. It also counts the
/// frames in which the grid's content moved, so a run can tell that it really scrolled.
/// </summary>
public sealed class EditorGridMouse : IInputSource
{
    private const int DragFrames = 8;
    private const float DragUnitsPerFrame = 40f;

    private Canvas? canvas;
    private ScrollRect? scroll;
    private Vector2 lastPosition;
    private bool movedLastFrame;
    private int dragFrame = -1;
    private float direction = 1f;

    public GridGesture Gesture { get; set; }

    /// <summary>Wheel turn-rounds or flings so far.</summary>
    public int Reversals { get; private set; }

    /// <summary>Whether the grid's content moved in the frame before this one.</summary>
    public bool MovedLastFrame => movedLastFrame;

    /// <summary>The grid to work; until it is given the mouse stays away in a corner.</summary>
    public void Attach(Canvas gridCanvas, ScrollRect gridScroll)
    {
        canvas = gridCanvas;
        scroll = gridScroll;
        lastPosition = gridScroll.Content!.AnchoredPosition;
    }

    public void Fill(InputState state, int frameNumber)
    {
        state.BeginFrame();
        if (canvas is null || scroll is null)
        {
            state.MoveMouse(new ScreenPoint(1f, 1f));
            return;
        }

        Vector2 position = scroll.Content!.AnchoredPosition;
        movedLastFrame = position != lastPosition;
        lastPosition = position;
        ScreenPoint middle = GridMiddle();
        switch (Gesture)
        {
            case GridGesture.Rest:
                dragFrame = -1;
                state.SetMouseButton(MouseButton.Left, false);
                state.MoveMouse(middle);
                break;
            case GridGesture.Wheel:
                dragFrame = -1;
                state.SetMouseButton(MouseButton.Left, false);
                state.MoveMouse(middle);
                if (!movedLastFrame)
                {
                    direction = -direction;
                    Reversals++;
                }

                state.Wheel = direction;
                break;
            case GridGesture.Fling:
                Fling(state, middle);
                break;
        }
    }

    private void Fling(InputState state, ScreenPoint middle)
    {
        if (dragFrame < 0)
        {
            // Still coasting: leave it be.
            if (movedLastFrame)
            {
                state.MoveMouse(middle);
                return;
            }

            direction = -direction;
            dragFrame = 0;
            Reversals++;
            state.MoveMouse(middle);
            state.SetMouseButton(MouseButton.Left, true);
            return;
        }

        dragFrame++;
        float pixels = DragUnitsPerFrame * canvas!.PixelsPerUnit * dragFrame * direction;
        state.MoveMouse(middle + new ScreenPoint(0f, pixels));
        if (dragFrame == DragFrames)
        {
            state.SetMouseButton(MouseButton.Left, false);
            dragFrame = -1;
        }
    }

    private ScreenPoint GridMiddle()
    {
        UiRect view = scroll!.Viewport!.Rect;
        float scale = canvas!.PixelsPerUnit;
        return new ScreenPoint((view.XMin + view.XMax) * 0.5f * scale, (view.YMin + view.YMax) * 0.5f * scale);
    }
}
