using System.Collections;

namespace GetawayGrid.Engine;

/// <summary>
/// A read-only window on an engine list. foreach over it uses a struct enumerator, so per-frame
/// loops allocate nothing; it still converts to <see cref="IReadOnlyList{T}"/> where one is needed.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
