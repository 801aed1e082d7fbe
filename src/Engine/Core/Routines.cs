using System.Collections;

namespace GetawayGrid.Engine;

/// <summary>Suspends a routine. Instances hold only their parameters, so they can be cached and reused.</summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Waits scaled seconds.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Resumes in the first frame (from the next on) in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame (from the next on) in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    private Routine()
    {
        Owner = null!;
        Body = null!;
        IsRunning = false;
    }

    internal static Routine NewVacant() => new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body;
    public bool IsRunning { get; internal set; } = true;
    /// <summary>Counts the runs of a handle started again; a waiter on it waits for the run it saw.</summary>
    internal int Run;
    /// <summary>In the scheduler's list (it leaves at the compaction after it stopped).</summary>
    internal bool Listed;

    internal enum WaitKind { NextFrame, Scaled, Real, Until, While, Routine }
    internal WaitKind Kind;
    internal double Deadline;
    /// <summary>Where the present timed wait counts from.</summary>
    internal double StartedAt;
    internal Func<bool>? Condition;
    internal Routine? Inner;
    internal int InnerRun;
    /// <summary>The inner routine was started for a yielded enumerator, so it belongs to this one.</summary>
    internal bool OwnsInner;
    internal long SuspendedFrame;
    /// <summary>Inside its body's MoveNext: a stop then lets the body finish the step before disposing it.</summary>
    internal bool Executing;

    /// <summary>A stopped routine's body is disposed, so its finally blocks (or a pooled body's clean-up) run.</summary>
    internal void DisposeBody()
    {
        if (Body is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception e) { Owner.World.ReportException(Owner, "routine", e); }
        }
    }
}

/// <summary>Runs timed routines once per frame in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    // Room for a busy run's routines at once, so a routine started mid-run is listed without growing the list.
    private readonly List<Routine> _routines = new(256);
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // Matches the rule that routines end with their object: one on an inactive object never runs.
            r.IsRunning = false;
            return r;
        }
        Launch(r);
        return r;
    }

    /// <summary>
    /// Starts the body on the caller's handle: a run still going on it stops first, and the handle of
    /// an ended run is taken again rather than a new one made. With a kept body, a routine begun per
    /// event then allocates nothing.
    /// </summary>
    internal Routine Restart(Component owner, ref Routine? handle, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = handle;
        // A handle whose body is running this very moment cannot be taken from under it.
        if (r == null || r.Owner != owner || r.Executing) return handle = Start(owner, body);
        Stop(r);
        if (r.Listed)
        {
            // It runs again in the order of starts: its old place in the list is left empty.
            int at = _routines.IndexOf(r);
            if (at >= 0) _routines[at] = Vacant;
            r.Listed = false;
        }
        r.Body = body;
        r.Run++;
        r.IsRunning = true;
        r.Kind = Routine.WaitKind.NextFrame;
        r.Condition = null;
        r.Inner = null;
        r.OwnsInner = false;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            r.IsRunning = false;
            return r;
        }
        Launch(r);
        return r;
    }

    // Stands in for a restarted handle at its old place in the list until the next compaction.
    private static readonly Routine Vacant = Routine.NewVacant();

    private static readonly IEnumerator NoBody = Array.Empty<object>().GetEnumerator();

    /// <summary>A handle of the owner's that is not running, for <see cref="Restart"/> to take; with it the owner's list of routines.</summary>
    internal Routine Idle(Component owner)
    {
        var owned = owner.RoutinesOwned ??= new List<Routine>(4);
        // Room for every handle made ahead to run at once, beside a few routines started plainly.
        owner.ReservedRoutines++;
        if (owned.Capacity < owner.ReservedRoutines + 4) owned.Capacity = owner.ReservedRoutines + 4;
        return new Routine(owner, NoBody) { IsRunning = false };
    }

    private void Launch(Routine r)
    {
        (r.Owner.RoutinesOwned ??= new List<Routine>()).Add(r);
        r.Listed = true;
        _routines.Add(r);
        Advance(r);
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RoutinesOwned?.Remove(r);
        _dirty = true;
        if (r.OwnsInner && r.Inner != null) Stop(r.Inner);
        if (!r.Executing) r.DisposeBody();
    }

    internal void StopAll(Component owner)
    {
        var list = owner.RoutinesOwned;
        if (list == null || list.Count == 0) return;
        // Disposing may start or stop routines of this owner: work from a snapshot of the ones running now.
        int n = list.Count;
        Routine[] stopped = System.Buffers.ArrayPool<Routine>.Shared.Rent(n);
        list.CopyTo(stopped);
        list.Clear();
        _dirty = true;
        for (int i = 0; i < n; i++) stopped[i].IsRunning = false;
        for (int i = 0; i < n; i++)
        {
            if (!stopped[i].Executing) stopped[i].DisposeBody();
            stopped[i] = null!;
        }
        System.Buffers.ArrayPool<Routine>.Shared.Return(stopped);
    }

    internal void Clear()
    {
        var all = _routines.ToArray();
        foreach (var r in all) { r.IsRunning = false; r.Listed = false; r.Owner?.RoutinesOwned?.Clear(); }
        _routines.Clear();
        foreach (var r in all) if (!r.Executing) r.DisposeBody();
    }

    /// <summary>Resumes every routine whose wait is over. Routines suspended this frame wait for the next.</summary>
    internal void Resume()
    {
        long frame = _world.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.SuspendedFrame >= frame) continue;
            if (r.Owner.IsDestroyed) { Stop(r); continue; }
            if (!Ready(r)) continue;
            Advance(r, chained: true);
        }
        if (_dirty) Compact();
    }

    private bool Ready(Routine r)
    {
        var t = _world.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.Scaled: return t.TotalTimeD >= r.Deadline - GameTime.TimeEpsilon;
            case Routine.WaitKind.Real: return t.RunningRealTimeD >= r.Deadline - GameTime.TimeEpsilon;
            case Routine.WaitKind.Until: return r.Condition!();
            case Routine.WaitKind.While: return !r.Condition!();
            case Routine.WaitKind.Routine: return !r.Inner!.IsRunning || r.Inner.Run != r.InnerRun;
            default: return true;
        }
    }

    // Chained timed waits that fall due within one frame: a bound, so a wait of a hair keeps the loop finite.
    private const int MaxCatchUpPerFrame = 1024;

    private void Advance(Routine r) => Advance(r, chained: false);

    /// <summary>
    /// Runs the routine to its next wait. When it resumes from a timed wait and waits again in the
    /// same clock, the new wait counts from the old one's due time rather than from this frame, and
    /// a wait already due then runs on at once: a ring of many short waits lasts its sum at any frame rate.
    /// </summary>
    private void Advance(Routine r, bool chained)
    {
        for (int round = 0; ; round++)
        {
            var prevKind = r.Kind;
            double prevDue = r.Deadline;
            if (!Step(r)) return;
            if (!chained || round >= MaxCatchUpPerFrame) return;
            bool timed = r.Kind is Routine.WaitKind.Scaled or Routine.WaitKind.Real;
            if (!timed || r.Kind != prevKind) return;
            double d = r.Deadline - r.StartedAt;
            r.Deadline = prevDue + d;
            r.StartedAt = prevDue;
            double now = r.Kind == Routine.WaitKind.Scaled ? _world.Time.TotalTimeD : _world.Time.RunningRealTimeD;
            if (d <= 0 || now < r.Deadline - GameTime.TimeEpsilon) return;
        }
    }

    /// <summary>One move of the routine's body; false when it has ended or stopped.</summary>
    private bool Step(Routine r)
    {
        bool more;
        r.Executing = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.Executing = false;
            Stop(r);
            _world.ReportException(r.Owner, "routine", e);
            return false;
        }
        r.Executing = false;
        if (!r.IsRunning) { r.DisposeBody(); return false; } // stopped itself while running
        if (!more) { Stop(r); return false; }
        r.SuspendedFrame = _world.Time.FrameCount;
        r.Condition = null;
        r.Inner = null;
        r.OwnsInner = false;
        var t = _world.Time;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame; break;
            case WaitSeconds ws:
                r.Kind = Routine.WaitKind.Scaled; r.StartedAt = t.TotalTimeD; r.Deadline = r.StartedAt + ws.Duration; break;
            case WaitRealSeconds wr:
                r.Kind = Routine.WaitKind.Real; r.StartedAt = t.RunningRealTimeD; r.Deadline = r.StartedAt + wr.Duration; break;
            case WaitUntil wu:
                r.Kind = Routine.WaitKind.Until; r.Condition = wu.Condition; break;
            case WaitWhile ww:
                r.Kind = Routine.WaitKind.While; r.Condition = ww.Condition; break;
            case Routine inner:
                r.Kind = Routine.WaitKind.Routine; r.Inner = inner; r.InnerRun = inner.Run; break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine; r.Inner = Start(r.Owner, nested); r.InnerRun = r.Inner.Run; r.OwnsInner = true; break;
            default:
                r.Kind = Routine.WaitKind.NextFrame; break;
        }
        return true;
    }

    private void Compact()
    {
        _routines.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Listed = false;
            return true;
        });
        _dirty = false;
    }
}

/// <summary>
/// A kept routine body that waits once and then makes one call: the shape of a short display (show
/// now, hide later). Started again with <see cref="Component.RestartRoutine"/>, it allocates nothing.
/// </summary>
public sealed class WaitThenCall : IEnumerator
{
    private readonly Action _then;
    private object? _wait;
    private int _step;

    public WaitThenCall(Action then) => _then = then;

    /// <summary>Readies a new run that waits for <paramref name="wait"/> (null: the next frame), then calls.</summary>
    public WaitThenCall For(object? wait)
    {
        _wait = wait;
        _step = 0;
        return this;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            return true;
        }
        if (_step == 1)
        {
            _step = 2;
            _then();
        }
        return false;
    }

    public void Reset() => _step = 0;
}
