using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The autoplay's rough driving, so that headless runs go through the street's crash paths: now and
/// then it picks a traffic car ahead and drives into it instead of swerving, and under keyboard
/// control it now and then leaves lane mode, clips the kerb through a prop there and steers back.
/// It plays through the same keys and clicks as the rest of the autoplay, with its own generator.
/// </summary>
public sealed class AutoplayStreetPlay
{
    public const float RamIntervalMin = 18f;
    public const float RamIntervalMax = 40f;
    public const float ClipIntervalMin = 10f;
    public const float ClipIntervalMax = 25f;
    /// <summary>A ram target lies this far ahead at least and at most when picked.</summary>
    private const float RamNearest = 18f, RamFarthest = 70f;
    /// <summary>A prop to clip lies this far ahead when the manoeuvre starts.</summary>
    private const float ClipNearest = 25f, ClipFarthest = 55f;
    /// <summary>No kerb clip starts with an intersection this close ahead (free steering cannot take a turn)...</summary>
    private const float IntersectionKeepOff = 150f;
    /// <summary>...and one still running goes back to lane mode at once this close to one.</summary>
    private const float IntersectionBail = 50f;
    /// <summary>
    /// Where the car's centre goes, against the road's edge: its side then runs over the kerb and
    /// through a prop standing at it, while the car itself stays on the road.
    /// </summary>
    private const float ClipReach = -0.12f;
    private const float MaxClipYaw = 9f;
    private const float ClipTimeout = 6f;
    private const float RetryInterval = 0.3f;

    private enum Clip { Off, Out, Back, Settle }

    private readonly World _world;
    private readonly GameRandom _random;
    private float _nextRamAt = -1f;
    private float _nextClipAt = -1f;
    private float _clipStartedAt;
    private float _retryAt;
    private Clip _clip;
    private int _clipSide;
    private BreakOnImpact? _clipProp;
    private PlayerScript? _player;

    public AutoplayStreetPlay(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 613 + 0x1B873593));
    }

    /// <summary>The traffic car it means to ram, which the driver therefore does not swerve round.</summary>
    public ObstacleScript? RamTarget { get; private set; }

    /// <summary>True while a kerb clip steers the car: the driver's own lane presses wait.</summary>
    public bool Steering => _clip != Clip.Off;

    public int RamsPlanned { get; private set; }
    public int ClipsStarted { get; private set; }

    /// <summary>The lane press towards the ram target, or <see cref="Key.None"/>.</summary>
    public Key RamKey(PlayerScript p)
    {
        float now = _world.Time.SceneTime;
        if (p != _player) Restart(p, now);
        var game = p.game;
        if (!game.IsAlive()) return Key.None;
        var t = RamTarget;
        if (t != null && (!t.IsAlive() || t.isCrash || t.IsParked || Ahead(p, t.Transform.Position) < 0f)) RamTarget = t = null;
        if (t == null)
        {
            if (_nextRamAt < 0f) _nextRamAt = now + _random.Range(RamIntervalMin, RamIntervalMax);
            if (now < _nextRamAt || Steering || p.isSlowdown || p.autoTurn || p.autoTurnDecided) return Key.None;
            _nextRamAt = now + _random.Range(RamIntervalMin, RamIntervalMax);
            RamTarget = t = PickRamTarget(p, game);
            if (t == null) return Key.None;
            RamsPlanned++;
        }
        if (p.isChangingLane || p.isSlowdown || p.autoTurn) return Key.None;
        int lane = LaneOf(game, Side(game, t.Transform.Position));
        if (lane == p.currentLane) return Key.None;
        return lane < p.currentLane ? Key.A : Key.D;
    }

    /// <summary>
    /// One frame of the kerb clip under keyboard control: the mode click, then the steering taps.
    /// While others have the mouse or the wheel (othersBusy) no clip starts and no click is made.
    /// Returns true while the mouse is taken by the mode click.
    /// </summary>
    public bool Step(PlayerScript? p, AutoplayMode mode, IAutoplayOutput o, bool othersBusy = false)
    {
        if (!p.IsAlive() || mode != AutoplayMode.Keyboard || !p.isKeyboard) return false;
        float now = _world.Time.SceneTime;
        if (p != _player) Restart(p, now);
        var game = p.game;
        if (!game.IsAlive() || p.isCrash) return false;
        if (_nextClipAt < 0f) _nextClipAt = now + _random.Range(ClipIntervalMin, ClipIntervalMax);

        switch (_clip)
        {
            case Clip.Off:
                if (othersBusy) return false;
                if (!p.isLaneInput && ClipsStarted > 0)
                {
                    // The click back to lane mode went astray (something else took it): try again shortly.
                    if (now < _retryAt) return false;
                    _retryAt = now + RetryInterval;
                    return ClickModeToggle(o);
                }
                if (now < _nextClipAt || !p.isLaneInput || p.isChangingLane || p.isSlowdown || p.autoTurn || p.autoTurnDecided || AutoplayBoss.IsAbout(game)) return false;
                if (p.inputSelectCanvas != null && p.inputSelectCanvas.SceneObject.ActiveSelf) return false;
                _nextClipAt = now + _random.Range(ClipIntervalMin, ClipIntervalMax);
                int lanes = game.lanePositions.Length;
                if (lanes == 0 || (p.currentLane != 0 && p.currentLane != lanes - 1) || IntersectionNear(p, game, IntersectionKeepOff)) return false;
                _clipSide = game.lanePositions[p.currentLane] > 0f ? 1 : -1;
                _clipProp = FindPropAhead(p, game, _clipSide);
                if (_clipProp == null) return false;
                _clip = Clip.Out;
                _clipStartedAt = now;
                ClipsStarted++;
                return ClickModeToggle(o);

            case Clip.Out:
            {
                var prop = _clipProp;
                bool passed = prop == null || prop.IsBurst || Ahead(p, prop.Transform.Position) < -3f;
                if (passed || now - _clipStartedAt > ClipTimeout || AutoplayBoss.IsAbout(game)) _clip = Clip.Back;
                if (p.isSlowdown || IntersectionNear(p, game, IntersectionBail)) _clip = Clip.Settle;
                float edge = game.roadWidth + ClipReach;
                SteerTowards(p, game, _clipSide * edge, o);
                return false;
            }

            case Clip.Back:
            {
                float laneCentre = game.lanePositions[Math.Clamp(p.currentLane, 0, game.lanePositions.Length - 1)];
                float side = Side(game, p.Transform.Position);
                SteerTowards(p, game, laneCentre, o);
                bool straight = MathF.Abs(MathUtil.DeltaAngle((float)PlayerScript.currentDirection, p.Transform.Yaw)) < 1f;
                if ((MathF.Abs(side - laneCentre) < 0.2f && straight) || now - _clipStartedAt > ClipTimeout * 2f
                    || p.isSlowdown || IntersectionNear(p, game, IntersectionBail)) _clip = Clip.Settle;
                return false;
            }

            default:
                // Back in lane mode, the car snaps onto the lane it never left.
                if (othersBusy) return false;
                _clip = Clip.Off;
                _clipProp = null;
                return p.isLaneInput ? false : ClickModeToggle(o);
        }
    }

    private void Restart(PlayerScript p, float now)
    {
        _player = p;
        RamTarget = null;
        _clip = Clip.Off;
        _clipProp = null;
        _nextRamAt = now + _random.Range(RamIntervalMin, RamIntervalMax);
        _nextClipAt = now + _random.Range(ClipIntervalMin, ClipIntervalMax);
    }

    private bool ClickModeToggle(IAutoplayOutput o)
    {
        var toggle = _world.FindFirst<ControlModeCaption>();
        if (toggle == null) return false;
        o.Click(UIRect.Of(toggle.SceneObject).ScreenCenter);
        return true;
    }

    // Free steering: the yaw it wants grows with the distance to the goal across the road; A or D is
    // held (tapped each frame) while the yaw is off by more than half a step.
    private static void SteerTowards(PlayerScript p, GameControllerScript game, float goalSide, IAutoplayOutput o)
    {
        if (p.isLaneInput) return;
        float side = Side(game, p.Transform.Position);
        float want = Math.Clamp((goalSide - side) * 10f, -MaxClipYaw, MaxClipYaw);
        float yaw = MathUtil.DeltaAngle((float)PlayerScript.currentDirection, p.Transform.Yaw);
        float off = want - yaw;
        if (MathF.Abs(off) < p.turnSpeed * 0.4f) return;
        // Yaw grows clockwise, towards the right of the heading: D turns right.
        o.TapKey(off > 0f ? Key.D : Key.A);
    }

    private ObstacleScript? PickRamTarget(PlayerScript p, GameControllerScript game)
    {
        ObstacleScript? best = null;
        float bestAhead = float.MaxValue;
        for (var node = game.obstaclesList.First; node != null; node = node.Next)
        {
            var o = node.Value;
            if (!o.IsAlive() || o.isCrash || o.IsParked || !o.DetectCollisions) continue;
            Vector3 q = o.Transform.Position;
            float ahead = Ahead(p, q);
            if (ahead < RamNearest || ahead > RamFarthest || ahead >= bestAhead) continue;
            int lane = LaneOf(game, Side(game, q));
            if (Math.Abs(lane - p.currentLane) > 1) continue;
            best = o;
            bestAhead = ahead;
        }
        return best;
    }

    private static BreakOnImpact? FindPropAhead(PlayerScript p, GameControllerScript game, int side)
    {
        for (var node = game.roadList.First; node != null; node = node.Next)
        {
            var piece = node.Value;
            if (!piece.IsAlive()) continue;
            var tr = piece.Transform;
            for (int i = 0; i < tr.ChildCount; i++)
            {
                var prop = tr.GetChild(i).Owner.GetComponent<BreakOnImpact>();
                if (prop == null || prop.IsBurst || !prop.isTrigger) continue;
                Vector3 q = prop.Transform.Position;
                float ahead = Ahead(p, q);
                if (ahead < ClipNearest || ahead > ClipFarthest) continue;
                if (Side(game, q) * side > game.roadWidth) return prop;
            }
        }
        return null;
    }

    private static bool IntersectionNear(PlayerScript p, GameControllerScript game, float within)
    {
        Direction heading = PlayerScript.currentDirection;
        if (!TurnArcCheck.TryFindAhead(game, p.Transform.Position, heading, out var centre)) return false;
        return GameControllerScript.differenceAlongDirection(centre, p.Transform.Position, heading) < within;
    }

    private static float Ahead(PlayerScript p, Vector3 q) =>
        GameControllerScript.differenceAlongDirection(q, p.Transform.Position, PlayerScript.currentDirection);

    // Offset across the road to the right of the heading, from the road's centre line.
    private static float Side(GameControllerScript game, Vector3 q) =>
        GameControllerScript.differenceAlongDirection(q, game.latestChunkPosEnd, GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false));

    private static int LaneOf(GameControllerScript game, float side)
    {
        float[] lanes = game.lanePositions;
        int best = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - side) < MathF.Abs(lanes[best] - side)) best = i;
        return best;
    }
}
