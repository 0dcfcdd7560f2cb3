using System.Diagnostics;
using System.Globalization;

namespace Tenvo.Platform.Services;

/// <summary>
/// A download's time limit and stall limit, both ending one token: a download that takes too
/// long in all, or during which nothing arrives for too long, is given up. The clocks stand
/// still while the download is paused (waiting its turn, say), so only its own work counts.
/// </summary>
internal sealed class DownloadLimits : IDisposable
{
    private readonly Lock gate = new();
    private readonly TimeSpan timeLimit;
    private readonly TimeSpan stallLimit;
    private readonly Stopwatch running = Stopwatch.StartNew();
    private readonly Stopwatch sinceArrival = Stopwatch.StartNew();
    private readonly CancellationTokenSource overall = new();
    private readonly CancellationTokenSource stalled = new();
    private readonly CancellationTokenSource any;
    private int pauses;

    public DownloadLimits(TimeSpan timeLimit, TimeSpan stallLimit, CancellationToken cancel)
    {
        this.timeLimit = timeLimit;
        this.stallLimit = stallLimit;
        any = CancellationTokenSource.CreateLinkedTokenSource(cancel, overall.Token, stalled.Token);
        Arm();
    }

    /// <summary>Ends once a limit is reached or the download is cancelled.</summary>
    public CancellationToken Token => any.Token;

    /// <summary>Why the token ended, when a limit ended it.</summary>
    public string? Reached =>
        overall.IsCancellationRequested ? string.Format(CultureInfo.InvariantCulture, "the download took longer than {0} s", timeLimit.TotalSeconds)
        : stalled.IsCancellationRequested ? string.Format(CultureInfo.InvariantCulture, "the download stalled: nothing arrived for {0} s", stallLimit.TotalSeconds)
        : null;

    /// <summary>Something arrived: the stall limit starts again.</summary>
    public void Arrived()
    {
        lock (gate)
        {
            sinceArrival.Restart();
            if (pauses == 0)
            {
                stalled.CancelAfter(stallLimit);
            }
            else
            {
                sinceArrival.Stop();
            }
        }
    }

    /// <summary>Stops both clocks until the returned scope is disposed; pauses may nest.</summary>
    public Pause Paused()
    {
        lock (gate)
        {
            if (pauses++ == 0)
            {
                running.Stop();
                sinceArrival.Stop();
                overall.CancelAfter(Timeout.InfiniteTimeSpan);
                stalled.CancelAfter(Timeout.InfiniteTimeSpan);
            }
        }

        return new Pause(this);
    }

    public void Dispose()
    {
        any.Dispose();
        overall.Dispose();
        stalled.Dispose();
    }

    private void Resume()
    {
        lock (gate)
        {
            if (--pauses == 0)
            {
                running.Start();
                sinceArrival.Start();
                Arm();
            }
        }
    }

    private void Arm()
    {
        overall.CancelAfter(Left(timeLimit, running));
        stalled.CancelAfter(Left(stallLimit, sinceArrival));
    }

    private static TimeSpan Left(TimeSpan limit, Stopwatch spent) => limit > spent.Elapsed ? limit - spent.Elapsed : TimeSpan.Zero;

    public readonly struct Pause(DownloadLimits limits) : IDisposable
    {
        public void Dispose() => limits.Resume();
    }
}
