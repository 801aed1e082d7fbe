using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Plays the game through the player's own input: in a run it presses A or D, which changes lanes
/// (or decides a turn during the slow motion). It swerves out of lanes with traffic close ahead and
/// otherwise changes lanes at random moments. Its draws come from its own generator seeded from the
/// run's seed, so a run stays reproducible and the game's own draws are untouched.
/// </summary>
public sealed class AutoplayDriver
{
    public const float MinInterval = 0.7f;
    public const float MaxInterval = 2.6f;
    /// <summary>Traffic due to meet the car within this many seconds in its lane makes it swerve.</summary>
    public const float DangerSeconds = 1.5f;
    /// <summary>How far ahead a lane is judged when choosing where to go.</summary>
    public const float LookAhead = 100f;
    /// <summary>Cars this far behind the car's nose still block a lane it would move into.</summary>
    private const float Alongside = 5f;
    /// <summary>Pursuers overtake: one this far behind still blocks the lane beside the car.</summary>
    private const float PursuerBehind = 12f;
    private const float LaneHalfWidth = 1.7f;
    private const float CarHalfWidth = 1f;
    /// <summary>Within this distance before the slow motion begins, lanes are judged until through the intersection.</summary>
    private const float ApproachWatch = 40f;
    private const float SearchInterval = 0.5f;
    private const int MaxLanes = 16;

    private readonly World _world;
    private readonly GameRandom _random;
    private readonly float[] _clearance = new float[MaxLanes];
    private PlayerScript? _player;
    private float _nextPressAt = -1f;
    private float _nextSearchAt;
    private float _lastSceneTime;

    public AutoplayDriver(World world, AutoplayMode? mode = null)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 31 + 0x2545F491));
        Shooter = new AutoplayShooter(world);
        Dodger = new AutoplayDodger(world);
        Boss = new AutoplayBoss(world);
        Street = new AutoplayStreetPlay(world);
        Controls = new AutoplayControls(world, mode);
        Health = new AutoplayHealth(world);
        KerbDrift = new AutoplayKerbDrift(world);
    }

    /// <summary>The dial, repair, drifts to the road's edge and RETRY.</summary>
    public AutoplayHealth Health { get; }

    /// <summary>Now and then a drift to the kerb in free steering that clips a pedestrian.</summary>
    public AutoplayKerbDrift KerbDrift { get; }
    // Seconds until the car would meet traffic in its own lane, as last measured.
    private float _ownLaneClear;

    /// <summary>The control screens, swipes and turn decisions.</summary>
    public AutoplayControls Controls { get; }
    private readonly InputStateAutoplayOutput _deviceOutput = new();

    /// <summary>Clicks on targets, reloads and weapon switches, through the same mouse and keys.</summary>
    public AutoplayShooter Shooter { get; }

    /// <summary>Leaves lanes under a missile warning.</summary>
    public AutoplayDodger Dodger { get; }

    /// <summary>Leaves the lane the helicopter's sniper is about to shoot.</summary>
    public AutoplayBoss Boss { get; }

    /// <summary>Rams on purpose and kerb clips.</summary>
    public AutoplayStreetPlay Street { get; }

    /// <summary>Presses the driver made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>The key to press this frame, or <see cref="Key.None"/>.</summary>
    public Key NextKey()
    {
        float now = _world.Time.SceneTime;
        if (now < _lastSceneTime)
        {
            // A new scene: find the new car and start a fresh schedule.
            _player = null;
            _nextSearchAt = 0f;
            _nextPressAt = -1f;
        }
        _lastSceneTime = now;

        if (!_player.IsAlive())
        {
            _player = null;
            if (now < _nextSearchAt) return Key.None;
            _nextSearchAt = now + SearchInterval;
            _player = _world.FindWithTag("Player")?.GetComponent<PlayerScript>();
            if (_player == null) return Key.None;
        }
        var p = _player;
        if (_nextPressAt < 0f) _nextPressAt = now + _random.Range(MinInterval, MaxInterval);
        if (p.isCrash || p.isChangingLane || p.autoTurn || Health.Steering || Street.Steering) return Key.None;

        int lanes = MeasureClearance(p);
        int lane = p.currentLane;
        float horizon = DangerHorizon(p);
        bool danger = lanes > 0 && (uint)lane < (uint)lanes && _clearance[lane] < horizon;
        _ownLaneClear = lanes > 0 && (uint)lane < (uint)lanes ? _clearance[lane] : 0f;
        if (KerbDrift.Active) return Key.None;
        Key ram = Street.RamKey(p);
        if (ram != Key.None)
        {
            Presses++;
            return ram;
        }
        if (!danger && now < _nextPressAt) return Key.None;
        // Under the sniper's eye a careful player moves only to dodge.
        if (!danger && AutoplayBoss.KeepsLane(p.game)) return Key.None;

        _nextPressAt = now + _random.Range(MinInterval, MaxInterval);
        bool? left = ChooseSide(lane, lanes, danger, horizon);
        if (left == null) return Key.None;
        Presses++;
        return left.Value ? Key.A : Key.D;
    }

    /// <summary>Headless play: hook the driver into the scripted input.</summary>
    public void Attach(ScriptedInput input)
    {
        var previous = input.BeforeFrame;
        ScriptedAutoplayOutput? output = null;
        input.BeforeFrame = s =>
        {
            previous?.Invoke(s);
            Key k = NextKey();
            bool mouseBusy = Controls.Step(_player, k, output ??= new ScriptedAutoplayOutput(s));
            mouseBusy |= Health.Step(_player, output, mouseBusy);
            mouseBusy |= KerbDrift.Step(_player, _ownLaneClear, Health.Steering || Street.Steering, output, mouseBusy);
            mouseBusy |= Street.Step(_player, Controls.Mode, output, mouseBusy || Health.Steering || KerbDrift.Active);
            var shot = Shooter.Next(_player, out var at);
            if (mouseBusy && shot == AutoplayShot.Click) shot = AutoplayShot.None;
            switch (shot)
            {
                case AutoplayShot.Click: s.Click(at); break;
                case AutoplayShot.Reload: s.Tap(Key.R); break;
                case AutoplayShot.Switch: s.Tap(Key.F); break;
            }
        };
    }

    /// <summary>Window play: the real devices, with the driver's presses layered over them.</summary>
    public IInputSource Over(IInputSource? devices) => new Layered(devices, this);

    // Seconds until the car would meet the nearest traffic ahead in each lane (large when clear).
    private int MeasureClearance(PlayerScript p)
    {
        var game = p.game;
        if (!game.IsAlive()) return 0;
        float[] offsets = game.lanePositions;
        int n = Math.Min(offsets.Length, MaxLanes);
        for (int i = 0; i < n; i++) _clearance[i] = float.MaxValue;
        float speed = MathF.Max(p.speed, 1f);

        Direction heading = PlayerScript.currentDirection;
        Direction right = GameControllerScript.dirAfterTurn(heading, false);
        Vector3 car = p.Transform.Position;
        Vector3 axis = game.latestChunkPosEnd;
        for (var node = game.obstaclesList.First; node != null; node = node.Next)
        {
            var o = node.Value;
            // The car it means to ram is no danger to swerve from.
            if (o == Street.RamTarget) continue;
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy) NoteBlocker(o.SceneObject, car, axis, heading, right, speed, offsets, n, Alongside);
        }
        // Pursuers block a lane as much as traffic does.
        var police = game.allPoliceList;
        for (int i = 0; i < police.Count; i++)
        {
            var o = police[i];
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy) NoteBlocker(o.SceneObject, car, axis, heading, right, speed, offsets, n, PursuerBehind);
        }
        // Close to an intersection a press decides the turn instead: there the car keeps its lane.
        bool nearTurn = p.isSlowdown || p.autoTurnDecided || DangerHorizon(p) > DangerSeconds;
        if (!nearTurn) Dodger.Mark(game, _clearance, n, _world.Time.SceneTime);
        // A sniper hit or the wreck ends the run: their lanes are left even there (the sniper holds its
        // shot while the intersection keeps the car in its lane, and the turn is chosen to escape the wreck).
        Boss.Mark(game, _clearance, n, _world.Time.SceneTime, car);
        return n;
    }

    private void NoteBlocker(SceneObject o, Vector3 car, Vector3 axis, Direction heading, Direction right, float speed, float[] offsets, int n, float behind)
    {
        Vector3 q = o.Transform.Position;
        float ahead = GameControllerScript.differenceAlongDirection(q, car, heading);
        if (ahead < -behind || ahead > LookAhead) return;
        float side = GameControllerScript.differenceAlongDirection(q, axis, right);
        // Oncoming cars close in faster than ones going our way.
        var body = o.GetComponent<Rigidbody>();
        float theirs = body != null ? Vector3.Dot(body.Velocity, GameControllerScript.dirToVector(heading)) : 0f;
        float closing = MathF.Max(speed - theirs, speed * 0.25f);
        float seconds = MathF.Max(ahead, 0f) / closing;
        // A car knocked askew reaches further across the road than one in line with its lane.
        float reach = LaneHalfWidth + MathF.Max(0f, TurnArcCheck.HalfExtentAcross(o, GameControllerScript.dirToVector(right)) - CarHalfWidth);
        for (int i = 0; i < n; i++)
            if (MathF.Abs(side - offsets[i]) < reach && seconds < _clearance[i]) _clearance[i] = seconds;
    }

    // From the slow motion until through the intersection the car keeps its lane, so close to one the
    // lane must be clear until the car is across it, not just for the next moment.
    private static float DangerHorizon(PlayerScript p)
    {
        var game = p.game;
        if (p.isSlowdown || !game.IsAlive()) return DangerSeconds;
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = p.Transform.Position;
        if (!TurnArcCheck.TryFindAhead(game, car, heading, out var centre)) return DangerSeconds;
        float ahead = GameControllerScript.differenceAlongDirection(centre, car, heading);
        float toSlowdown = ahead - GameControllerScript.IntersectionLength * 0.5f - RoadTriggerLayout.SlowdownLead;
        if (toSlowdown < 0f || toSlowdown > ApproachWatch) return DangerSeconds;
        float through = (ahead + RoadTriggerLayout.DetectorDistance) / MathF.Max(p.speed, 1f);
        return MathF.Max(DangerSeconds, through);
    }

    // Towards the clearer neighbour when in danger; otherwise left or right at random, never into
    // a lane with traffic close ahead and always back towards the road at its edges.
    private bool? ChooseSide(int lane, int lanes, bool danger, float horizon)
    {
        bool canLeft = lane > 0;
        bool canRight = lane < lanes - 1;
        float l = canLeft ? _clearance[lane - 1] : -1f;
        float r = canRight ? _clearance[lane + 1] : -1f;
        if (danger)
        {
            float here = _clearance[lane];
            if (l <= here && r <= here)
            {
                // A wide car across this lane and the next (a standing pursuer) blocks both: head for
                // the clear lane beyond it, through the neighbour, rather than wait behind it for good.
                float l2 = lane > 1 ? _clearance[lane - 2] : -1f;
                float r2 = lane < lanes - 2 ? _clearance[lane + 2] : -1f;
                if (l2 <= here && r2 <= here) return null;
                if (l2 == r2) return _random.Range(0, 2) == 0;
                return l2 > r2;
            }
            if (l == r) return _random.Range(0, 2) == 0;
            return l > r;
        }
        float safe = MathF.Max(DangerSeconds * 1.5f, horizon);
        bool okLeft = canLeft && l >= safe;
        bool okRight = canRight && r >= safe;
        if (okLeft && okRight) return _random.Range(0, 2) == 0;
        if (okLeft) return true;
        if (okRight) return false;
        return null;
    }

    private sealed class Layered(IInputSource? devices, AutoplayDriver driver) : IInputSource
    {
        public void Fill(InputState input)
        {
            devices?.Fill(input);
            Key k = driver.NextKey();
            driver._deviceOutput.Input = input;
            driver._deviceOutput.ReleaseWherePressed();
            bool mouseBusy = driver.Controls.Step(driver._player, k, driver._deviceOutput);
            mouseBusy |= driver.Health.Step(driver._player, driver._deviceOutput, mouseBusy);
            mouseBusy |= driver.KerbDrift.Step(driver._player, driver._ownLaneClear, driver.Health.Steering || driver.Street.Steering, driver._deviceOutput, mouseBusy);
            mouseBusy |= driver.Street.Step(driver._player, driver.Controls.Mode, driver._deviceOutput, mouseBusy || driver.Health.Steering || driver.KerbDrift.Active);
            var shot = driver.Shooter.Next(driver._player, out var at);
            if (mouseBusy && shot == AutoplayShot.Click) shot = AutoplayShot.None;
            switch (shot)
            {
                case AutoplayShot.Click: driver._deviceOutput.Click(at); break;
                case AutoplayShot.Reload: input.PressKeyOnce(Key.R); break;
                case AutoplayShot.Switch: input.PressKeyOnce(Key.F); break;
            }
        }
    }
}
