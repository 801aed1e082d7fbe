using System.Diagnostics.CodeAnalysis;

namespace GetawayGrid.Engine;

/// <summary>
/// Things a scene leaves for its next load, under keys the scene chooses: what it made once and
/// never changes (templates, their prototypes), or objects it kept through the load
/// (<see cref="World.KeepThroughLoad"/>). Lives as long as the world, across every scene load.
/// </summary>
public sealed class LoadCache
{
    // Room for what a few levels leave, so that a first retry adding its own grows nothing.
    private readonly Dictionary<object, object> _items = new(64);

    public int Count => _items.Count;

    /// <summary>The value under the key, made and kept by <paramref name="make"/> the first time.</summary>
    public T GetOrAdd<T>(object key, Func<T> make) where T : class
    {
        if (_items.TryGetValue(key, out var v) && v is T known) return known;
        var made = make();
        _items[key] = made;
        return made;
    }

    public bool TryGet<T>(object key, [NotNullWhen(true)] out T? value) where T : class
    {
        value = _items.TryGetValue(key, out var v) ? v as T : null;
        return value != null;
    }

    public void Set(object key, object value) => _items[key] = value;

    public bool Remove(object key) => _items.Remove(key);
}
