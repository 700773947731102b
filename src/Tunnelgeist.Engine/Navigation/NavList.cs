using System.Collections;

namespace Tunnelgeist.Engine.Navigation;

/// <summary>
/// A read-only view of a list that navigation keeps (its agents, obstacles, debug regions). A
/// <c>foreach</c> over it allocates nothing, so a debug view can walk it in every frame.
/// </summary>
public readonly struct NavList<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal NavList(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
