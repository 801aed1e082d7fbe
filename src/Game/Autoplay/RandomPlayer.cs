using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Plays as a restless player would, at random: clicks and drags anywhere (corners and edges too,
/// a little past them), up to four fingers down at once, taps and holds of every key the game
/// reads, tilt, and quiet stretches. Its draws come from its own generator seeded from the run's
/// seed, so a failure replays exactly. Its schedule runs on real time, so slow motion and pauses
/// get the same restless hands. Allocates nothing per frame.
/// </summary>
public sealed class RandomPlayer : IInputSource
{
    /// <summary>Keys the game, its menus and its hosts read.</summary>
    private static readonly Key[] Keys =
    [
        Key.A, Key.D, Key.R, Key.E, Key.F, Key.W, Key.S, Key.Enter, Key.Escape, Key.Tab, Key.Backspace,
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.LeftShift,
    ];

    /// <summary>Space leaves a run; pressed as often as the other keys, no run would last.</summary>
    public const float SpaceChance = 0.003f;

    private const int MaxHeld = 6;
    private const int MaxFingers = 4;

    private readonly World _world;
    private readonly IInputSource? _devices;
    private readonly GameRandom _random;
    private double _nextActionAt;

    private readonly Key[] _heldKey = new Key[MaxHeld];
    private readonly double[] _heldUntil = new double[MaxHeld];
    private int _heldCount;

    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private int _nextFingerId = 1;

    private Finger _drag;
    private Vector2 _mouse;
    private float _tilt;
    private double _tiltUntil;

    private struct Finger
    {
        public bool Down;
        public int Id;
        public Vector2 From, To;
        public double Start, End;
        public bool Cancel;
    }

    public RandomPlayer(World world, IInputSource? devices = null)
    {
        _world = world;
        _devices = devices;
        _random = new GameRandom(unchecked(world.Seed * 747796405 + 0x1F123BB5));
    }

    /// <summary>Actions taken so far (for the report).</summary>
    public long Actions { get; private set; }

    public void Fill(InputState input)
    {
        _devices?.Fill(input);
        double now = _world.Time.RealTime;
        int w = Math.Max(1, input.ScreenWidth), h = Math.Max(1, input.ScreenHeight);

        while (now >= _nextActionAt)
        {
            Act(input, now, w, h);
            _nextActionAt = now + _random.Range(0.03f, 0.9f);
        }

        for (int i = _heldCount - 1; i >= 0; i--)
        {
            if (now < _heldUntil[i]) { input.SetKey(_heldKey[i], true); continue; }
            input.SetKey(_heldKey[i], false);
            _heldCount--;
            _heldKey[i] = _heldKey[_heldCount];
            _heldUntil[i] = _heldUntil[_heldCount];
        }

        for (int i = 0; i < MaxFingers; i++)
        {
            ref var f = ref _fingers[i];
            if (!f.Down) continue;
            if (now >= f.End)
            {
                if (f.Cancel) input.CancelTouch(f.Id);
                else input.LiftTouch(f.Id);
                f.Down = false;
                continue;
            }
            input.SetTouch(f.Id, Along(f, now));
        }

        if (_drag.Down)
        {
            _mouse = Along(_drag, now);
            if (now >= _drag.End) _drag.Down = false;
        }
        input.SetMouse(_mouse, _drag.Down);

        if (now >= _tiltUntil) _tilt = 0f;
        input.SetTilt(_tilt);
    }

    private void Act(InputState input, double now, int w, int h)
    {
        Actions++;
        if (_random.Value < SpaceChance)
        {
            input.PressKeyOnce(Key.Space);
            return;
        }
        float roll = _random.Value;
        if (roll < 0.12f)
        {
            // A quiet stretch: hands off for a while.
            _nextActionAt = now + _random.Range(0.5f, 4f);
        }
        else if (roll < 0.3f) input.PressKeyOnce(Keys[_random.Range(0, Keys.Length)]);
        else if (roll < 0.43f) Hold(Keys[_random.Range(0, Keys.Length)], now + _random.Range(0.05f, 3f));
        else if (roll < 0.56f)
        {
            _mouse = AnyPoint(w, h);
            input.ClickMouseOnce(_mouse);
        }
        else if (roll < 0.68f) PokeControl(input, now);
        else if (roll < 0.76f)
        {
            if (_drag.Down) return;
            _drag = new Finger { Down = true, From = AnyPoint(w, h), To = AnyPoint(w, h), Start = now, End = now + _random.Range(0.05f, 1.2f) };
            _mouse = _drag.From;
        }
        else if (roll < 0.92f)
        {
            // One to four fingers at once, each with its own path and length.
            int n = _random.Range(1, MaxFingers + 1);
            for (int i = 0; i < MaxFingers && n > 0; i++)
            {
                if (_fingers[i].Down) continue;
                n--;
                _fingers[i] = new Finger
                {
                    Down = true,
                    Id = _nextFingerId,
                    From = AnyPoint(w, h),
                    To = _random.Value < 0.3f ? default : AnyPoint(w, h),
                    Start = now,
                    End = now + _random.Range(0.02f, 1.5f),
                    Cancel = _random.Value < 0.1f,
                };
                if (_fingers[i].To == default) _fingers[i].To = _fingers[i].From;
                _nextFingerId = _nextFingerId % 32 + 1;
            }
        }
        else
        {
            _tilt = _random.Value < 0.3f ? (_random.Value < 0.5f ? -1f : 1f) : _random.Range(-1f, 1f);
            _tiltUntil = now + _random.Range(0.2f, 5f);
        }
    }

    private readonly List<Selectable> _controls = new();

    // What a player aims at most: a control on the screen, clicked or held with a finger, a little off its centre.
    private void PokeControl(InputState input, double now)
    {
        _controls.Clear();
        _world.FindAll(_controls);
        for (int i = _controls.Count - 1; i >= 0; i--)
            if (!_controls[i].IsActiveAndEnabled) _controls.RemoveAt(i);
        if (_controls.Count == 0) return;
        var c = _controls[_random.Range(0, _controls.Count)];
        Vector2 at = UIRect.Of(c.SceneObject).ScreenCenter + new Vector2(_random.Range(-20f, 20f), _random.Range(-20f, 20f));
        if (_random.Value < 0.6f)
        {
            _mouse = at;
            input.ClickMouseOnce(at);
            return;
        }
        for (int i = 0; i < MaxFingers; i++)
        {
            if (_fingers[i].Down) continue;
            _fingers[i] = new Finger { Down = true, Id = _nextFingerId, From = at, To = at, Start = now, End = now + _random.Range(0.03f, 2.5f) };
            _nextFingerId = _nextFingerId % 32 + 1;
            return;
        }
    }

    private void Hold(Key k, double until)
    {
        for (int i = 0; i < _heldCount; i++)
            if (_heldKey[i] == k) { _heldUntil[i] = Math.Max(_heldUntil[i], until); return; }
        if (_heldCount == MaxHeld) return;
        _heldKey[_heldCount] = k;
        _heldUntil[_heldCount] = until;
        _heldCount++;
    }

    // Anywhere on the screen; a third of the time on an edge or in a corner, now and then just past it.
    private Vector2 AnyPoint(int w, int h)
    {
        float x = _random.Range(0f, w - 1), y = _random.Range(0f, h - 1);
        float kind = _random.Value;
        if (kind < 0.1f) return new Vector2(_random.Value < 0.5f ? 0f : w - 1, _random.Value < 0.5f ? 0f : h - 1);
        if (kind < 0.2f) x = _random.Value < 0.5f ? 0f : w - 1;
        else if (kind < 0.3f) y = _random.Value < 0.5f ? 0f : h - 1;
        else if (kind < 0.35f) return new Vector2(_random.Range(-4f, w + 4f), _random.Value < 0.5f ? -3f : h + 3f);
        return new Vector2(x, y);
    }

    private static Vector2 Along(in Finger f, double now)
    {
        double span = f.End - f.Start;
        float t = span <= 0 ? 1f : (float)Math.Clamp((now - f.Start) / span, 0, 1);
        return Vector2.Lerp(f.From, f.To, t);
    }
}
