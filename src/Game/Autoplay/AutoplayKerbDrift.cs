using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Now and then, driving in an outer lane with a pedestrian ahead on that side, the autoplay switches
/// to free steering, drifts to the kerb so the car's side clips them, steers back to the lane's centre
/// and switches lane mode on again: with held keys under keyboard control, by tilting the device under
/// touch control. Only away from intersections and with the lane clear ahead, so pedestrian hits and
/// their warnings happen in automated runs too.
/// </summary>
public sealed class AutoplayKerbDrift
{
    public const float IntervalMin = 12f;
    public const float IntervalMax = 30f;
    /// <summary>A pedestrian this far ahead (along the road) can be reached in one drift.</summary>
    public const float ReachMin = 18f;
    public const float ReachMax = 45f;
    /// <summary>How far from the road's centre line the car runs while passing the pedestrian.</summary>
    public const float KerbLine = 5.5f;
    public const float GiveUpAfter = 6f;
    private const float DegreesPerUnit = 4f;
    private const float MaxYaw = 6f;
    private const float YawSlack = 0.6f;
    private const float RetryInterval = 0.5f;

    private enum Phase { Waiting, ToFree, Drifting, Returning, ToLanes }

    private readonly World _world;
    private readonly GameRandom _random;
    private Phase _phase;
    private float _nextTryAt = -1f;
    private float _startedAt;
    private int _kerbSide;
    private float _laneLine;
    private PedestrianScript? _target;
    private Key _held = Key.None;
    private float _clickAt;

    public AutoplayKerbDrift(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 104729 + 0x1B873593));
    }

    /// <summary>Drifts started so far.</summary>
    public int Drifts { get; private set; }

    /// <summary>From the switch to free steering until lane mode is back: the driver presses no lane keys then.</summary>
    public bool Active => _phase != Phase.Waiting;

    /// <summary>
    /// One frame. laneClearSeconds: time until the car would meet traffic in its own lane; otherSteering:
    /// another behaviour steers the car now (the drift to the road's edge); mouseBusy: the mouse is taken
    /// this frame. Returns true when it used the mouse.
    /// </summary>
    public bool Step(PlayerScript? p, float laneClearSeconds, bool otherSteering, IAutoplayOutput o, bool mouseBusy = false)
    {
        float now = _world.Time.SceneTime;
        if (!p.IsAlive() || p.isCrash || !p.game.IsAlive())
        {
            if (_phase != Phase.Waiting) Hold(Key.None, p, o);
            _phase = Phase.Waiting;
            return false;
        }
        if (_nextTryAt < 0f || now + IntervalMax < _nextTryAt) _nextTryAt = now + _random.Range(IntervalMin, IntervalMax);
        if (p.game.isInMinigame)
        {
            // Nothing stays held through the revive dial's slow motion; the drift goes on after it.
            if (_phase != Phase.Waiting) Hold(Key.None, p, o);
            return false;
        }

        switch (_phase)
        {
            case Phase.Waiting:
                if (now < _nextTryAt || !p.isLaneInput || otherSteering || mouseBusy) return false;
                if (!CanStart(p, laneClearSeconds))
                {
                    _nextTryAt = now + RetryInterval;
                    return false;
                }
                Drifts++;
                _startedAt = now;
                _phase = Phase.ToFree;
                return ClickToggle(o);
            case Phase.ToFree:
                // The click lands this frame; free steering shows from the next.
                if (!p.isLaneInput) _phase = Phase.Drifting;
                else if (now - _startedAt > 1f) return Finish(p, now, o);
                return false;
            case Phase.Drifting:
            {
                bool passed = !_target.IsAlive() || !_target.isAlive || Ahead(p, _target.Transform.Position) < -3f;
                if (passed || now - _startedAt > GiveUpAfter || p.isSlowdown || p.autoTurn || AutoplayBoss.IsAbout(p.game)) _phase = Phase.Returning;
                Steer(p, _kerbSide * KerbLine, o);
                return false;
            }
            case Phase.Returning:
            {
                float yaw = Steer(p, _laneLine, o);
                float off = MathF.Abs(Side(p) - _laneLine);
                if (((off < 0.25f && MathF.Abs(yaw) < 1f) || now - _startedAt > GiveUpAfter + 3f) && !mouseBusy)
                {
                    Hold(Key.None, p, o);
                    _phase = Phase.ToLanes;
                    return ClickToggle(o);
                }
                return false;
            }
            case Phase.ToLanes:
                if (p.isLaneInput || now - _startedAt > GiveUpAfter + 5f) return Finish(p, now, o);
                // A click takes a frame to land; only one that was missed is repeated.
                return now - _clickAt > 0.5f && !mouseBusy && ClickToggle(o);
        }
        return false;
    }

    private bool Finish(PlayerScript p, float now, IAutoplayOutput o)
    {
        Hold(Key.None, p, o);
        _phase = Phase.Waiting;
        _target = null;
        _nextTryAt = now + _random.Range(IntervalMin, IntervalMax);
        return false;
    }

    private bool CanStart(PlayerScript p, float laneClearSeconds)
    {
        if (p.isChangingLane || p.isSlowdown || p.autoTurn || p.autoTurnDecided) return false;
        var game = p.game!;
        // Pedestrians left on the pavement when the helicopter came are not worth its sniper's line.
        if (AutoplayBoss.IsAbout(game)) return false;
        int lanes = game.lanePositions.Length;
        if (lanes < 2) return false;
        int side = p.currentLane == 0 ? -1 : p.currentLane == lanes - 1 ? 1 : 0;
        if (side == 0) return false;
        // The drift lasts a couple of seconds: the lane must stay clear for longer than that.
        if (laneClearSeconds < 4f) return false;
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = p.Transform.Position;
        // Free steering decides no turn: the drift and the way back must be over well before one.
        if (TurnArcCheck.TryFindAhead(game, car, heading, out _)) return false;

        PedestrianScript? best = null;
        float bestAhead = float.MaxValue;
        Direction right = GameControllerScript.dirAfterTurn(heading, false);
        for (var node = game.pedestrianList.First; node != null; node = node.Next)
        {
            var ped = node.Value;
            if (!ped.IsAlive() || !ped.isAlive) continue;
            Vector3 q = ped.Transform.Position;
            float ahead = GameControllerScript.differenceAlongDirection(q, car, heading);
            float across = GameControllerScript.differenceAlongDirection(q, game.latestChunkPosEnd, right);
            if (ahead < ReachMin || ahead > ReachMax || across * side < game.roadWidth - 0.5f) continue;
            if (ahead < bestAhead) { bestAhead = ahead; best = ped; }
        }
        if (best == null) return false;
        _target = best;
        _kerbSide = side;
        // Lane offsets count to the right of the heading, as the car's offset from the centre line does.
        _laneLine = game.lanePositions[p.currentLane];
        return true;
    }

    // Holds A or D so the car's yaw follows what brings it to the wanted line; returns its yaw off the heading.
    private float Steer(PlayerScript p, float line, IAutoplayOutput o)
    {
        float yaw = MathUtil.DeltaAngle((float)PlayerScript.currentDirection, p.Transform.Yaw);
        float want = Math.Clamp((line - Side(p)) * DegreesPerUnit, -MaxYaw, MaxYaw);
        Key k = yaw < want - YawSlack ? Key.D : yaw > want + YawSlack ? Key.A : Key.None;
        Hold(k, p, o);
        return yaw;
    }

    private static float Side(PlayerScript p)
    {
        Direction right = GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false);
        return GameControllerScript.differenceAlongDirection(p.Transform.Position, p.game!.latestChunkPosEnd, right);
    }

    private static float Ahead(PlayerScript p, Vector3 q) =>
        GameControllerScript.differenceAlongDirection(q, p.Transform.Position, PlayerScript.currentDirection);

    private void Hold(Key k, PlayerScript? p, IAutoplayOutput o)
    {
        if (p != null && p.isMobile)
        {
            // Touch control steers freely by tilt, at most a full tilt.
            float t = p.mobileTiltSensitivity != 0f ? Math.Min(1f, p.turnSpeed / p.mobileTiltSensitivity) : 1f;
            o.Tilt(k == Key.D ? t : k == Key.A ? -t : 0f);
            return;
        }
        if (k == _held)
        {
            if (k != Key.None) o.HoldKey(k, true);
            return;
        }
        if (_held != Key.None) o.HoldKey(_held, false);
        if (k != Key.None) o.HoldKey(k, true);
        _held = k;
    }

    private bool ClickToggle(IAutoplayOutput o)
    {
        var toggle = _world.FindFirst<ControlModeCaption>();
        if (toggle == null) return false;
        o.Click(UIRect.Of(toggle.SceneObject).ScreenCenter);
        _clickAt = _world.Time.SceneTime;
        return true;
    }
}
