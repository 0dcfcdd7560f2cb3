namespace Tenvo.Platform.Services;

/// <summary>Time as the frame loop sees it.</summary>
public interface IClock
{
    /// <summary>Seconds since the program started, not affected by any time scale.</summary>
    float UnscaledTime { get; }

    /// <summary>Seconds the last frame took, not affected by any time scale.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Frames run so far.</summary>
    int FrameCount { get; }

    /// <summary>Wall-clock time: milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    long UnixTimeMilliseconds { get; }
}
