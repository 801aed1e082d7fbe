namespace GetawayGrid.Engine;

/// <summary>A list of handlers a control calls, bound by the scene (click, press, release).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        // Indexed loop: a handler may add or remove handlers while we call them.
        for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
    }
}

/// <summary>A list of handlers that receive the control's new value (slider, dropdown).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i](value);
    }
}
