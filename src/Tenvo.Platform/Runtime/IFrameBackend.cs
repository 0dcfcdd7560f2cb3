using Tenvo.Platform.Services;

namespace Tenvo.Platform.Runtime;

/// <summary>What drives the frames: a window, or nothing at all for headless runs.</summary>
public interface IFrameBackend
{
    /// <summary>Starts a frame: waits as the frame rate asks, gathers input, and answers the seconds since the last frame.</summary>
    float BeginFrame(IApplicationFrame app);

    /// <summary>Whether the user asked to close the window since the last frame.</summary>
    bool CloseRequested { get; }

    /// <summary>Ends the frame: draws it, and keeps a picture of it when asked (for a screenshot once the run is over).</summary>
    void EndFrame(bool captureFrame);

    /// <summary>What the frames drawn so far sent to the GPU; null when nothing is drawn.</summary>
    DrawnTotals? Drawn { get; }
}

/// <summary>Frames without a window, each 1/60 s long.</summary>
public sealed class HeadlessFrameBackend : IFrameBackend
{
    public const float FrameSeconds = 1f / 60f;

    public bool CloseRequested => false;

    public DrawnTotals? Drawn => null;

    public float BeginFrame(IApplicationFrame app) => FrameSeconds;

    public void EndFrame(bool captureFrame)
    {
    }
}
