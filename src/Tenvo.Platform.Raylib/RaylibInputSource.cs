using System.Text;
using Raylib_cs;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using MouseButton = Tenvo.Platform.Input.MouseButton;

namespace Tenvo.Platform.Raylib;

/// <summary>The window's mouse, wheel and keyboard text as the platform's input model.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder text = new();
    private bool placed;

    public void Fill(InputState state, int frame)
    {
        state.BeginFrame();
        state.TouchSupported = false;

        // raylib counts pixels from the top; the input model from the bottom.
        System.Numerics.Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        var position = new ScreenPoint(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
        if (placed)
        {
            state.MoveMouse(position);
        }
        else
        {
            state.WarpMouse(position);
            placed = true;
        }

        state.SetMouseButton(MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();

        text.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        state.TextInput = text.ToString();
    }
}
