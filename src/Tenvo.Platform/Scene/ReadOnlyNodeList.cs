using System.Collections;

namespace Tenvo.Platform.Scene;

/// <summary>
/// A read-only view of a node's children or components. Its foreach takes the list's own struct
/// enumerator, so walking a scene every frame allocates nothing (an interface enumerator is a box
/// per loop, which over an interface of a thousand nodes was tens of kilobytes a frame).
/// </summary>
public readonly struct ReadOnlyNodeList<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    internal ReadOnlyNodeList(List<T> items)
    {
        this.items = items;
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
