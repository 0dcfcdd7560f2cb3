using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>
/// Holds each model file's read until <paramref name="together"/> reads are running (or a
/// moment has passed), so that reads let in together overlap however busy the machine is, then
/// for <paramref name="readTime"/>; counts how many ran at once.
/// </summary>
internal sealed class SlowModelReader(IFileReader files, int together, TimeSpan readTime) : IFileReader
{
    private readonly object gate = new();
    private int running;
    private int mostAtOnce;
    private int reads;

    public int MostAtOnce
    {
        get
        {
            lock (gate)
            {
                return mostAtOnce;
            }
        }
    }

    public int Reads
    {
        get
        {
            lock (gate)
            {
                return reads;
            }
        }
    }

    public FileRead Read(string path, long maxBytes)
    {
        if (!path.EndsWith(".glb", StringComparison.Ordinal))
        {
            return files.Read(path, maxBytes);
        }

        lock (gate)
        {
            running++;
            reads++;
            mostAtOnce = System.Math.Max(mostAtOnce, running);
            Monitor.PulseAll(gate);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (running < together && waited.ElapsedMilliseconds < 10_000)
            {
                Monitor.Wait(gate, 50);
            }
        }

        Thread.Sleep(readTime);
        lock (gate)
        {
            running--;
        }

        return files.Read(path, maxBytes);
    }

    public long? SizeOf(string path) => files.SizeOf(path);

    public string RealPath(string path) => files.RealPath(path);
}
