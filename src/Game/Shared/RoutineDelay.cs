using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A scaled-time wait a routine can yield again and again with a new length each time, so that
/// random pauses in long-lived cycles allocate nothing. One per routine that waits with it.
/// </summary>
public sealed class RoutineDelay
{
    private readonly GameTime _time;
    private readonly WaitUntil _wait;
    private float _until;

    public RoutineDelay(GameTime time)
    {
        _time = time;
        _wait = new WaitUntil(Over);
    }

    /// <summary>The wait, ending the given scaled seconds from now (checked from the next frame on, like any wait).</summary>
    public WaitUntil For(float seconds)
    {
        _until = _time.TotalTime + Math.Max(0f, seconds);
        return _wait;
    }

    // Within a microsecond counts as due, as the scheduler does for its own scaled waits.
    private bool Over() => _time.TotalTime >= _until - 1e-5f;
}
