namespace Tenvo.Platform.Services;

/// <summary>The mouse cursor the program asks the window for.</summary>
public enum CursorShape
{
    Default = 0,

    /// <summary>Over something a click uses.</summary>
    Hand = 1,

    /// <summary>While something is being moved.</summary>
    Move = 2,
}

/// <summary>What the application frame offers to the program it runs.</summary>
public interface IApplicationFrame
{
    /// <summary>Frames per second the loop aims for; 0 or less means as fast as it can.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Whether frames wait for the display's vertical blank.</summary>
    bool VSyncEnabled { get; set; }

    /// <summary>The cursor over the window; the window shows it from the next frame on.</summary>
    CursorShape Cursor { get; set; }

    /// <summary>The window's title; null keeps the one the window opened with.</summary>
    string? Title { get; set; }

    /// <summary>Asks the loop to end after the current frame.</summary>
    void Quit();

    bool IsQuitRequested { get; }

    /// <summary>
    /// Raised when the user asks to close the window. Without a handler the application quits;
    /// with one, the handler decides (it may ask first).
    /// </summary>
    event Action? CloseRequested;
}
