namespace Tenvo.Platform.Tests.Services;

/// <summary>How many are in at once now, and the most there ever were.</summary>
public sealed class AtOnceCount
{
    private int now;
    private int most;

    public int Now => Volatile.Read(ref now);

    public int Most => Volatile.Read(ref most);

    public IDisposable Enter()
    {
        int count = Interlocked.Increment(ref now);
        for (int seen = Most; count > seen; seen = Most)
        {
            Interlocked.CompareExchange(ref most, count, seen);
        }

        return new Leaving(this);
    }

    private sealed class Leaving(AtOnceCount count) : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref count.now);
    }
}
