namespace Tenvo.Platform.Services;

/// <summary>The clock the frame loop advances once per frame by the frame's length.</summary>
public sealed class FrameClock : IClock
{
    private readonly Func<long> wallClock;
    private double unscaledTime;

    public FrameClock(Func<long>? wallClock = null)
    {
        this.wallClock = wallClock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    public float UnscaledTime => (float)unscaledTime;

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public long UnixTimeMilliseconds => wallClock();

    /// <summary>Starts the next frame, which follows the previous one after the given seconds.</summary>
    public void Advance(float deltaSeconds)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds))
        {
            deltaSeconds = 0f;
        }

        UnscaledDeltaTime = deltaSeconds;
        unscaledTime += deltaSeconds;
        FrameCount++;
    }
}
