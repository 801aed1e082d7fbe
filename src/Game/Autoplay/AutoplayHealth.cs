using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The autoplay's care of the car: it plays the revive dial (mostly pressing STOP inside the arc,
/// now and then missing on purpose), holds repair when health runs low, drifts out to the road's
/// edge now and then so that wall grind gets its share, and after a wreck presses RETRY. Its draws
/// come from its own generator, so the other behaviours' draws stay as they were.
/// </summary>
public sealed class AutoplayHealth
{
    /// <summary>Share of dials the autoplay misses on purpose.</summary>
    public const float MissChance = 0.2f;
    /// <summary>A winning press waits until the pointer is this deep inside the arc (share of its half-width).</summary>
    public const float AimDepth = 0.6f;
    public const float RepairBelow = 45f;
    public const float RepairUntil = 95f;
    /// <summary>Scaled seconds the WRECKED panel is looked at before RETRY.</summary>
    public const float RetryAfter = 1f;
    public const float DriftEveryMin = 35f;
    public const float DriftEveryMax = 70f;
    /// <summary>Scaled seconds spent beyond the edge on a drift, at least and at most.</summary>
    public const float DriftStayMin = 2.5f;
    public const float DriftStayMax = 5f;
    /// <summary>How far past the road's edge a drift aims, and how much clear road ahead it needs.</summary>
    private const float DriftPastEdge = 0.3f;
    private const float DriftRoomAhead = 110f;
    private const float MaxDriftYaw = 12f;
    private const float YawSlack = 1.5f;

    private enum Drift { None, Leaving, Out, Returning, Rejoining }

    private readonly World _world;
    private readonly GameRandom _random;
    private PlayerScript? _player;
    private bool _dialSeen;
    private bool _dialMiss;
    private long _dialPressFrame = -1000;
    private bool _repairHeld;
    private float _retryAt = -1f;
    private float _nextDriftAt = -1f;
    private Drift _drift;
    private float _driftSide;
    private float _driftBackAt;

    public AutoplayHealth(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 6007 + 0x1B873593));
    }

    public int DialPresses { get; private set; }
    public int DialMisses { get; private set; }
    public int Retries { get; private set; }
    public int Drifts { get; private set; }

    /// <summary>While a drift steers, the lane changes of the driver keep off the keys.</summary>
    public bool Steering => _drift != Drift.None;

    /// <summary>One frame; true when the mouse is taken (a press on the dial or the panel), so no shot lands.</summary>
    public bool Step(PlayerScript? p, IAutoplayOutput o, bool mouseBusy = false)
    {
        if (!p.IsAlive())
        {
            HoldRepair(false, o);
            return false;
        }
        if (p != _player)
        {
            // A new run: nothing carried over from the last one but the generator, and no key left held.
            _player = p;
            _dialSeen = false;
            _repairHeld = false;
            o.HoldKey(Key.E, false);
            EndDriftKeys(o);
            _retryAt = -1f;
            _drift = Drift.None;
            _nextDriftAt = -1f;
        }
        var game = p.game;
        if (!game.IsAlive()) return false;
        float now = _world.Time.SceneTime;

        if (p.isCrash)
        {
            HoldRepair(false, o);
            EndDriftKeys(o);
            _drift = Drift.None;
            return !mouseBusy && Retry(game, now, o);
        }

        if (game.isInMinigame)
        {
            // Keys left held through the dial's slow motion would steer the car into the buildings.
            EndDriftKeys(o);
            if (_drift is Drift.Leaving or Drift.Out) _drift = Drift.Returning;
            return !mouseBusy && PlayDial(p, game, o);
        }
        _dialSeen = false;

        bool wantRepair = _repairHeld
            ? p.health < RepairUntil && !p.isReloading
            : p.health < RepairBelow && !p.isReloading;
        HoldRepair(wantRepair, o);

        return !mouseBusy && DriftStep(p, game, now, o);
    }

    private bool PlayDial(PlayerScript p, GameControllerScript game, IAutoplayOutput o)
    {
        if (!_dialSeen)
        {
            _dialSeen = true;
            _dialMiss = _random.Value < MissChance;
        }
        float fill = game.targetArc != null ? game.targetArc.FillAmount : 0f;
        float half = 180f * fill;
        float off = game.PointerToArcMiddle();
        // A dial with no room to miss (or none to win) is pressed at once rather than left turning.
        bool press = _dialMiss ? off > half + 20f || half + 20f >= 180f : off < half * AimDepth || half <= 0f;
        // A click is taken when the pointer lets go: the press is not repeated while it lands.
        long frame = _world.Time.FrameCount;
        if (!press || frame - _dialPressFrame < 10) return false;
        _dialPressFrame = frame;
        DialPresses++;
        if (_dialMiss) DialMisses++;
        if (p.isKeyboard)
        {
            o.TapKey(Key.Enter);
            return false;
        }
        var stop = game.miniGameReference?.Transform.Find(GameControllerScript.StopButtonName);
        if (stop == null) return false;
        o.Click(UIRect.Of(stop.Owner).ScreenCenter);
        return true;
    }

    private bool Retry(GameControllerScript game, float now, IAutoplayOutput o)
    {
        var panel = game.wreckedPanel;
        if (!panel.IsAlive() || !panel.IsShown) return false;
        if (_retryAt < 0f) _retryAt = now + RetryAfter;
        if (now < _retryAt) return false;
        _retryAt = now + RetryAfter;   // pressed again should this one not land
        Retries++;
        if (panel.retryButton != null && !_player!.isKeyboard)
        {
            o.Click(UIRect.Of(panel.retryButton.SceneObject).ScreenCenter);
            return true;
        }
        o.TapKey(Key.Enter);
        return false;
    }

    private void HoldRepair(bool held, IAutoplayOutput o)
    {
        if (held == _repairHeld) { if (held) o.HoldKey(Key.E, true); return; }
        _repairHeld = held;
        o.HoldKey(Key.E, held);
    }

    // ---- drifts to the road's edge --------------------------------------------------------

    private bool DriftStep(PlayerScript p, GameControllerScript game, float now, IAutoplayOutput o)
    {
        if (_nextDriftAt < 0f) _nextDriftAt = now + _random.Range(DriftEveryMin, DriftEveryMax);
        // No drift while the helicopter is about: free steering would leave the car in the sniper's sight.
        bool calm = !p.isSlowdown && !p.autoTurn && !p.isChangingLane && !game.helicopter.IsAlive() && RoadAhead(p, game) > DriftRoomAhead;
        switch (_drift)
        {
            case Drift.None:
            {
                if (now < _nextDriftAt || !calm || !p.isLaneInput) return false;
                int last = game.lanePositions.Length - 1;
                if (last < 0 || (p.currentLane != 0 && p.currentLane != last)) return false;
                if (!ClickToggle(o)) { _nextDriftAt = float.MaxValue; return false; }
                _driftSide = p.currentLane == 0 ? -1f : 1f;
                _drift = Drift.Leaving;
                _driftBackAt = now + DriftStayMax * 3f;
                Drifts++;
                return true;
            }
            case Drift.Leaving:
            case Drift.Out:
            {
                // Until the switch to free steering took, held keys would change lanes instead.
                if (p.isLaneInput)
                {
                    if (now > _driftBackAt) _drift = Drift.None;
                    return false;
                }
                float edge = game.roadWidth;
                float s = Sideways(p, game);
                if (_drift == Drift.Leaving && MathF.Abs(s) > edge)
                {
                    _drift = Drift.Out;
                    _driftBackAt = now + _random.Range(DriftStayMin, DriftStayMax);
                }
                if (!calm || now >= _driftBackAt) _drift = Drift.Returning;
                SteerTowards(p, _driftSide * (edge + DriftPastEdge), s, o);
                return false;
            }
            case Drift.Returning:
            {
                int lane = _driftSide < 0f ? 0 : game.lanePositions.Length - 1;
                float target = game.lanePositions[lane];
                float s = Sideways(p, game);
                float yaw = Yaw(p);
                if (MathF.Abs(s - target) < 0.4f && MathF.Abs(yaw) < YawSlack)
                {
                    EndDriftKeys(o);
                    _drift = Drift.Rejoining;
                    return ClickToggle(o);
                }
                SteerTowards(p, target, s, o);
                return false;
            }
            default:
                // Back in lanes once the switch took; the next drift is drawn from now.
                if (!p.isLaneInput) return ClickToggle(o);
                _drift = Drift.None;
                _nextDriftAt = now + _random.Range(DriftEveryMin, DriftEveryMax);
                return false;
        }
    }

    // Bang-bang on the yaw towards a yaw that closes the sideways gap: enough for a gentle arc.
    private static void SteerTowards(PlayerScript p, float target, float s, IAutoplayOutput o)
    {
        float wantYaw = Math.Clamp((target - s) * 6f, -MaxDriftYaw, MaxDriftYaw);
        float err = wantYaw - Yaw(p);
        bool right = err > YawSlack * 0.5f;
        bool left = err < -YawSlack * 0.5f;
        if (p.isKeyboard)
        {
            o.HoldKey(Key.D, right);
            o.HoldKey(Key.A, left);
        }
        else
        {
            o.Tilt(right ? 1f : left ? -1f : 0f);
        }
    }

    private static void EndDriftKeys(IAutoplayOutput o)
    {
        o.HoldKey(Key.A, false);
        o.HoldKey(Key.D, false);
        o.Tilt(0f);
    }

    private bool ClickToggle(IAutoplayOutput o)
    {
        var toggle = _world.FindFirst<ControlModeCaption>();
        if (toggle == null) return false;
        o.Click(UIRect.Of(toggle.SceneObject).ScreenCenter);
        return true;
    }

    private static float Sideways(PlayerScript p, GameControllerScript game) =>
        GameControllerScript.differenceAlongDirection(p.Transform.Position, game.latestChunkPosEnd,
            GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false));

    private static float Yaw(PlayerScript p) => MathUtil.DeltaAngle((float)PlayerScript.currentDirection, p.Transform.Yaw);

    // Straight road before the next intersection (or plenty when none is laid yet).
    private static float RoadAhead(PlayerScript p, GameControllerScript game)
    {
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = p.Transform.Position;
        if (!TurnArcCheck.TryFindAhead(game, car, heading, out var centre)) return float.MaxValue;
        return GameControllerScript.differenceAlongDirection(centre, car, heading);
    }
}
