using System.Collections;

namespace Engine.Core;

/// <summary>
/// A read-only view of a list whose foreach uses the list's own struct enumerator, so walking a
/// node's children or an object's components in a per-frame path allocates nothing.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    public ReadOnlyItems(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public T[] ToArray() => _items.ToArray();

    public int IndexOf(T item) => _items.IndexOf(item);
}
