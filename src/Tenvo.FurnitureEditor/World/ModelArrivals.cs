using System.Diagnostics;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Lets loaded models into the scene a few milliseconds' worth per frame. Ten thousand
/// placements of forty models finish loading at once; made, fitted and seated in one go they
/// would hold one frame for most of a second, so the rest wait their turn in order of arrival.
/// </summary>
internal sealed class ModelArrivals
{
    /// <summary>Time a frame gives to arriving models before the rest wait for the next one.</summary>
    private static readonly TimeSpan SliceOfFrame = TimeSpan.FromMilliseconds(4);

    private readonly Queue<TaskCompletionSource> waiting = new();
    private int sliceFrame = -1;
    private long sliceStart;

    /// <summary>Completes when the model may come in: at once while frame <paramref name="frame"/> has time left, else in a later frame's <see cref="Admit"/>.</summary>
    public Task WaitTurnAsync(int frame)
    {
        if (waiting.Count == 0 && HasTimeLeft(frame))
        {
            return Task.CompletedTask;
        }

        // Completed on the main thread in Admit, so the arrival runs right there, within that frame's slice.
        var turn = new TaskCompletionSource();
        waiting.Enqueue(turn);
        return turn.Task;
    }

    /// <summary>Lets the waiting models in, one after another, while the frame's slice lasts.</summary>
    public void Admit(int frame)
    {
        while (waiting.Count > 0 && HasTimeLeft(frame))
        {
            waiting.Dequeue().SetResult();
        }
    }

    /// <summary>The slice of a frame starts with its first arrival.</summary>
    private bool HasTimeLeft(int frame)
    {
        if (frame != sliceFrame)
        {
            sliceFrame = frame;
            sliceStart = Stopwatch.GetTimestamp();
        }

        return Stopwatch.GetElapsedTime(sliceStart) < SliceOfFrame;
    }
}
