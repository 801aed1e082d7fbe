using System.Collections;

namespace GetawayGrid.Engine;

/// <summary>
/// A routine body written as numbered steps and kept in a <see cref="RoutinePool{T}"/>: when its run
/// ends or is stopped it goes back to the pool, and its handle is taken again by the next run. A
/// routine begun per event, even several at once, then allocates nothing once warm.
/// </summary>
public abstract class PooledRoutine : IEnumerator, IDisposable
{
    private IRoutinePool? _pool;
    private int _step;
    private object? _current;

    /// <summary>The handle of this body's last run; pass it to <see cref="Component.RestartRoutine"/>.</summary>
    public Routine? Handle;

    public object? Current => _current;

    /// <summary>One step of the run (0 first): true with the wait to yield, false when the run is over.</summary>
    protected abstract bool Step(int step, out object? wait);

    public bool MoveNext()
    {
        if (_pool == null) return false;
        if (Step(_step++, out _current)) return true;
        _current = null;
        return false;
    }

    public void Reset() => _step = 0;

    /// <summary>Called by the scheduler at the run's end or stop: back to the pool.</summary>
    public void Dispose()
    {
        var pool = _pool;
        if (pool == null) return;
        _pool = null;
        _current = null;
        pool.Return(this);
    }

    internal void Arm(IRoutinePool pool)
    {
        _pool = pool;
        _step = 0;
        _current = null;
    }
}

internal interface IRoutinePool
{
    void Return(PooledRoutine body);
}

/// <summary>Idle bodies of one kind of <see cref="PooledRoutine"/>.</summary>
public sealed class RoutinePool<T> : IRoutinePool where T : PooledRoutine
{
    private readonly Stack<T> _idle = new();

    public int IdleCount => _idle.Count;

    /// <summary>An idle body, or null when every kept one is running (the caller then makes one).</summary>
    public T? TakeIdle() => _idle.Count > 0 ? _idle.Pop() : null;

    /// <summary>Readies a body for one run from its first step; it comes back here when the run is over.</summary>
    public T Ready(T body)
    {
        body.Arm(this);
        return body;
    }

    void IRoutinePool.Return(PooledRoutine body) => _idle.Push((T)body);
}
