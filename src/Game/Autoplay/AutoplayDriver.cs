using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Plays the game through the player's own input: in a run it presses A or D at random moments,
/// which changes lanes (or decides a turn during the slow motion). Its draws come from its own
/// generator seeded from the run's seed, so a run stays reproducible and the game's draws are untouched.
/// </summary>
public sealed class AutoplayDriver
{
    public const float MinInterval = 0.7f;
    public const float MaxInterval = 2.6f;
    private const float SearchInterval = 0.5f;

    private readonly World _world;
    private readonly GameRandom _random;
    private PlayerScript? _player;
    private float _nextPressAt = -1f;
    private float _nextSearchAt;
    private float _lastSceneTime;

    public AutoplayDriver(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 31 + 0x2545F491));
    }

    /// <summary>Lane changes the driver asked for so far.</summary>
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

        if (_nextPressAt < 0f) _nextPressAt = now + _random.Range(MinInterval, MaxInterval);
        if (now < _nextPressAt) return Key.None;
        if (_player.isCrash || _player.isChangingLane || _player.autoTurn) return Key.None;

        _nextPressAt = now + _random.Range(MinInterval, MaxInterval);
        Presses++;
        return ChooseSide(_player) ? Key.A : Key.D;
    }

    /// <summary>Headless play: hook the driver into the scripted input.</summary>
    public void Attach(ScriptedInput input)
    {
        var previous = input.BeforeFrame;
        input.BeforeFrame = s =>
        {
            previous?.Invoke(s);
            Key k = NextKey();
            if (k != Key.None) s.Tap(k);
        };
    }

    /// <summary>Window play: the real devices, with the driver's presses layered over them.</summary>
    public IInputSource Over(IInputSource? devices) => new Layered(devices, this);

    // Left or right at random, but always towards the road at its edges so no press is wasted.
    private bool ChooseSide(PlayerScript p)
    {
        if (p.currentLane <= 0) return false;
        if (p.currentLane >= p.totalLanes - 1) return true;
        return _random.Range(0, 2) == 0;
    }

    private sealed class Layered(IInputSource? devices, AutoplayDriver driver) : IInputSource
    {
        public void Fill(InputState input)
        {
            devices?.Fill(input);
            Key k = driver.NextKey();
            if (k != Key.None) input.PressKeyOnce(k);
        }
    }
}
