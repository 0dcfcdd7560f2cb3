using Tenvo.Platform.Math;

namespace Tenvo.Platform.Input;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>The keys that edit text, as pressed (or repeated while held) this frame.</summary>
public enum EditingKey
{
    Backspace = 0,
    Delete = 1,
    Left = 2,
    Right = 3,
    Home = 4,
    End = 5,
    SelectAll = 6,
    Enter = 7,
    Escape = 8,
}

/// <summary>The keys the program's shortcuts read, held or pressed, whatever a text field makes of them.</summary>
public enum Key
{
    Backspace = 0,
    Delete = 1,
    Home = 2,
    Enter = 3,
    Escape = 4,
    D = 5,
    F = 6,
    G = 7,
    R = 8,
    S = 9,
    T = 10,
    W = 11,
    Z = 12,
    Y = 13,
}

/// <summary>One finger on the screen this frame.</summary>
/// <param name="Position">Pixels, origin lower-left.</param>
/// <param name="DeltaPosition">Movement since the previous frame, pixels.</param>
public readonly record struct Touch(int FingerId, ScreenPoint Position, ScreenPoint DeltaPosition, TouchPhase Phase);

/// <summary>A named action for the program, from a script (what an interface button would do).</summary>
public sealed record InputCommand(string Name, IReadOnlyDictionary<string, string> Arguments);

/// <summary>
/// The pointer and keyboard input of the current frame, filled by an input source before the frame runs.
/// Mouse axes count one unit per 16 pixels of movement, up and right positive.
/// </summary>
public sealed class InputState
{
    public const float PixelsPerMouseAxisUnit = 16f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] held = new bool[3];
    private readonly bool[] wentDown = new bool[3];
    private readonly bool[] wentUp = new bool[3];
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyWentDown = new bool[KeyCount];
    private readonly bool[] keyWentUp = new bool[KeyCount];

    public bool TouchSupported { get; set; }

    /// <summary>The fingers down (or just lifted) this frame, in order.</summary>
    public List<Touch> Touches { get; } = [];

    public ScreenPoint MousePosition { get; private set; }

    /// <summary>Horizontal mouse movement this frame, in axis units.</summary>
    public float MouseAxisX { get; private set; }

    /// <summary>Vertical mouse movement this frame, in axis units (up positive).</summary>
    public float MouseAxisY { get; private set; }

    /// <summary>Vertical wheel movement this frame, in steps (forward positive).</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed (or pasted) this frame.</summary>
    public string TextInput { get; set; } = "";

    /// <summary>Editing keys pressed this frame, in order.</summary>
    public List<EditingKey> Keys { get; } = [];

    /// <summary>Whether a shift key is held (arrows then extend the selection).</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>Whether a control key is held.</summary>
    public bool ControlHeld { get; set; }

    /// <summary>Actions a script asks for this frame.</summary>
    public List<InputCommand> Commands { get; } = [];

    public bool GetMouseButton(MouseButton button) => held[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => wentDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => wentUp[(int)button];

    /// <summary>Whether the key is held now.</summary>
    public bool GetKey(Key key) => keyHeld[(int)key];

    /// <summary>Whether the key went down this frame (a key held down does not repeat here).</summary>
    public bool GetKeyDown(Key key) => keyWentDown[(int)key];

    /// <summary>Whether the key was let go this frame.</summary>
    public bool GetKeyUp(Key key) => keyWentUp[(int)key];

    /// <summary>Starts a new frame: edges, movement, wheel, text and commands are cleared; held buttons and keys stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        Array.Clear(keyWentDown);
        Array.Clear(keyWentUp);
        MouseAxisX = 0f;
        MouseAxisY = 0f;
        Wheel = 0f;
        TextInput = "";
        Keys.Clear();
        Touches.Clear();
        Commands.Clear();
    }

    /// <summary>The mouse is at a new position; its movement feeds the axes.</summary>
    public void MoveMouse(ScreenPoint position)
    {
        MouseAxisX += (position.X - MousePosition.X) / PixelsPerMouseAxisUnit;
        MouseAxisY += (position.Y - MousePosition.Y) / PixelsPerMouseAxisUnit;
        MousePosition = position;
    }

    /// <summary>Places the mouse without counting it as movement (the first position known).</summary>
    public void WarpMouse(ScreenPoint position) => MousePosition = position;

    public void SetMouseButton(MouseButton button, bool down) => Set(held, wentDown, wentUp, (int)button, down);

    /// <summary>A key is down or up now; a press and a release in one frame count as both.</summary>
    public void SetKey(Key key, bool down) => Set(keyHeld, keyWentDown, keyWentUp, (int)key, down);

    private static void Set(bool[] held, bool[] wentDown, bool[] wentUp, int i, bool down)
    {
        if (down && !held[i])
        {
            wentDown[i] = true;
        }
        else if (!down && held[i])
        {
            wentUp[i] = true;
        }

        held[i] = down;
    }
}

/// <summary>Fills the input of each frame: the window's devices, or a script.</summary>
public interface IInputSource
{
    void Fill(InputState state, int frame);
}
