using System.Collections.Concurrent;

namespace Tenvo.Platform.Runtime;

/// <summary>
/// Runs the continuations of asynchronous work on the main thread, between frames: what is
/// posted during a frame (or from a worker thread) runs at the start of the next one. So an
/// await in the editor resumes on the main thread, and awaiting a yield waits one frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> pending = new();

    public override void Post(SendOrPostCallback d, object? state) => pending.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Work is posted to the main thread, never sent.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work it posts in turn waits for the next call.</summary>
    public void RunPending()
    {
        for (int count = pending.Count; count > 0 && pending.TryDequeue(out var work); count--)
        {
            work.Callback(work.State);
        }
    }
}
