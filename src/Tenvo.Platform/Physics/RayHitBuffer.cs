namespace Tenvo.Platform.Physics;

/// <summary>A reusable, growing list of hits: after the first queries have sized it, filling it allocates nothing.</summary>
internal sealed class RayHitBuffer
{
    private RayHit[] items = new RayHit[64];

    public int Count { get; private set; }

    public RayHit this[int index] => items[index];

    public ReadOnlySpan<RayHit> Span => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in RayHit hit)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = hit;
    }

    public void SortByDistance() => items.AsSpan(0, Count).Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
}
