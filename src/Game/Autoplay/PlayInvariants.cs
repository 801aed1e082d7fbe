using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// What must hold after every frame of random play: nothing logged at error level (a component's
/// exception is logged so), object, routine and body counts bounded, the time scale one of its
/// known values, the alive counters within their caps and equal to the list they count, the car's
/// pose finite and on the road, its pools (shield, health, rounds) in range, the road's pools bounded. A break
/// is kept with its frame; the check itself allocates nothing until something breaks.
/// </summary>
public sealed class PlayInvariants
{
    public const int MaxObjects = 5000;
    public const int MaxRoutines = 5000;
    public const int MaxBodies = 3000;
    public const int MaxPoolEntries = 500;
    /// <summary>Breaks kept with their details; later ones are only counted.</summary>
    public const int MaxKept = 40;
    /// <summary>Scaled seconds over which a car that drives by itself must get somewhere.</summary>
    public const float StallSeconds = 10f;
    /// <summary>How far along its heading it must get in that time (it drives at 20 units a second).</summary>
    public const float StallDistance = 20f;
    /// <summary>The time scale of the revive dial.</summary>
    public const float MiniGameTimeScale = 0.08f;

    public enum Kind { ErrorLogged, Objects, Routines, Bodies, TimeScale, AliveCounters, CarPose, CarPools, RoadPools, CheckFailed, Count }

    public readonly record struct Break(long Frame, Kind What, string Detail);

    private static readonly string[] KindNames =
    [
        "error logged", "object count", "routine count", "body count", "time scale", "alive counters",
        "car pose", "car pools", "road pools", "check failed",
    ];

    private readonly World _world;
    private readonly List<Break> _kept = new();
    private readonly long[] _framesBroken = new long[(int)Kind.Count];
    // A kind broken on the frame before is not kept again: one entry per stretch of breakage.
    private readonly long[] _lastBrokenFrame = new long[(int)Kind.Count];
    private readonly int[] _counterMismatchFrames = new int[3];
    private readonly List<Break> _stalls = new();
    private PlayerScript? _watched;
    private Direction _watchedHeading;
    private Vector3 _watchedFrom;
    private float _watchedFor;
    private GameControllerScript? _game;
    private PlayerScript? _player;

    public PlayInvariants(World world)
    {
        _world = world;
        Array.Fill(_lastBrokenFrame, -2);
    }

    public long CheckedFrames { get; private set; }
    public long TotalBreaks { get; private set; }
    /// <summary>Stretches of <see cref="StallSeconds"/> in which the car got nowhere (observed, not a break).</summary>
    public long Stalls { get; private set; }
    public IReadOnlyList<Break> Kept => _kept;

    public static string Name(Kind k) => KindNames[(int)k];

    /// <summary>
    /// Hook for the log: an error is a break wherever it came from — except the game's own barrage
    /// message, which a busy wave of tankers is meant to produce when every lane is already warned.
    /// </summary>
    public void NoteLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error && message != GameControllerScript.TooManyMissilesMessage)
            Report(Kind.ErrorLogged, message);
    }

    public void AfterFrame()
    {
        CheckedFrames++;
        try { Check(); }
        catch (Exception e) { Report(Kind.CheckFailed, e.GetType().Name + ": " + e.Message); }
    }

    private void Check()
    {
        var w = _world;
        if (w.ObjectCount > MaxObjects) Report(Kind.Objects, $"{w.ObjectCount} objects (at most {MaxObjects})");
        int routines = w.Routines.Count;
        if (routines > MaxRoutines) Report(Kind.Routines, $"{routines} routines (at most {MaxRoutines})");
        if (w.Physics.BodyCount > MaxBodies) Report(Kind.Bodies, $"{w.Physics.BodyCount} bodies (at most {MaxBodies})");

        if (!_game.IsAlive()) _game = w.FindWithTag(RunScene.ControllerTag)?.GetComponent<GameControllerScript>();
        if (!_player.IsAlive()) _player = w.FindWithTag("Player")?.GetComponent<PlayerScript>();

        float scale = w.Time.TimeScale;
        if (_player.IsAlive())
        {
            if (scale != 1f && scale != 0f && scale != MiniGameTimeScale && scale != _player.slowdownMultiplier)
                Report(Kind.TimeScale, $"time scale {scale} in a run (known: 1, 0, {MiniGameTimeScale}, {_player.slowdownMultiplier})");
            CheckCar(_player);
            if (_game.IsAlive()) CheckOnTheRoad(_player, _game);
            CheckProgress(_player);
        }
        else if (scale != 1f) Report(Kind.TimeScale, $"time scale {scale} outside a run");

        if (_game.IsAlive()) CheckRun(_game);
    }

    private void CheckCar(PlayerScript p)
    {
        Vector3 pos = p.Transform.Position;
        Quaternion rot = p.Transform.Rotation;
        if (!Finite(pos) || !float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W))
            Report(Kind.CarPose, $"pose {pos} {rot}");
        else if (pos.Y < -10f) Report(Kind.CarPose, $"fell through the street to {pos}");
        if (!(p.shield >= 0f && p.shield <= 100f) || !(p.health >= 0f && p.health <= 100f))
            Report(Kind.CarPools, $"shield {p.shield}, health {p.health} (0 to 100)");
        if (p.bulletsLeft < 0 || p.bulletsLeft > p.bulletMaxCapacity)
            Report(Kind.CarPools, $"{p.bulletsLeft} rounds in a magazine of {p.bulletMaxCapacity}");
    }

    // The road is laid ahead of the car and re-based at every turn; a car far from its end has left
    // the street for good (an arc that missed its side road drives on into the void).
    private void CheckOnTheRoad(PlayerScript p, GameControllerScript g)
    {
        Vector3 d = p.Transform.Position - g.latestChunkPosEnd;
        float limit = g.chunkThreshold + g.obstaclesPerChunk * g.gapBetweenObstacleMax + GameControllerScript.IntersectionLength + 100f;
        float distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (distance > limit) Report(Kind.CarPose, $"off the road: {distance:F0} from the road's end (at most {limit:F0}), heading {PlayerScript.currentDirection}, {(p.isLaneInput ? "lane mode" : "free steering")}{(p.autoTurn ? ", in an arc" : "")}{(p.autoTurnDecided ? ", turn decided" : "")}");
    }

    // The car drives itself, but a freely steered car held against a wall or the kerb stands still
    // until it is steered away. Noted, not counted as a break: whether it should scrape along is the
    // driving's call.
    private void CheckProgress(PlayerScript p)
    {
        Vector3 pos = p.Transform.Position;
        if (!ReferenceEquals(p, _watched) || p.isCrash || PlayerScript.currentDirection != _watchedHeading)
        {
            _watched = p;
            _watchedHeading = PlayerScript.currentDirection;
            _watchedFrom = pos;
            _watchedFor = 0f;
            return;
        }
        _watchedFor += _world.Time.DeltaTime;
        if (_watchedFor < StallSeconds) return;
        float along = GameControllerScript.differenceAlongDirection(pos, _watchedFrom, _watchedHeading);
        if (along < StallDistance)
        {
            Stalls++;
            if (_stalls.Count < MaxKept)
                _stalls.Add(new Break(_world.Time.FrameCount, Kind.CarPose, $"stalled: {along:F1} along {_watchedHeading} in {_watchedFor:F0} s at {pos}, {(p.isLaneInput ? "lane mode" : "free steering")}{(p.autoTurn ? ", in an arc" : "")}{(p.autoTurnDecided ? ", turn decided" : "")}, yaw {p.currentRotation:F0}"));
        }
        _watchedFrom = pos;
        _watchedFor = 0f;
    }

    private void CheckRun(GameControllerScript g)
    {
        var list = g.allPoliceList;
        int regular = 0, rammers = 0, tankers = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive()) { Report(Kind.AliveCounters, $"a removed police car still in the list at {i}"); continue; }
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(list[j], c)) Report(Kind.AliveCounters, $"police car '{c.Name}' listed twice");
            switch (c.type)
            {
                case PoliceType.Regular: regular++; break;
                case PoliceType.Rammer: rammers++; break;
                default: tankers++; break;
            }
        }
        CheckCounter(0, "police", GameControllerScript.policeAlive, regular, g.maxPolice);
        CheckCounter(1, "rammers", GameControllerScript.rammersAlive, rammers, g.maxRammers);
        CheckCounter(2, "tankers", GameControllerScript.tankersAlive, tankers, g.maxTankers);

        if (g.roadList.Count > MaxPoolEntries || g.intersectionList.Count > MaxPoolEntries
            || g.obstaclesList.Count > MaxPoolEntries || g.pedestrianList.Count > MaxPoolEntries)
            Report(Kind.RoadPools, $"road {g.roadList.Count}, intersections {g.intersectionList.Count}, traffic {g.obstaclesList.Count}, pedestrians {g.pedestrianList.Count} (at most {MaxPoolEntries} each)");
    }

    // A car spawned this frame joins the list at its start, in the next frame: one frame of lag is allowed.
    private void CheckCounter(int slot, string what, int alive, int listed, int cap)
    {
        if (alive < 0 || alive > cap) Report(Kind.AliveCounters, $"{what} alive {alive} outside 0 to {cap}");
        if (alive == listed) { _counterMismatchFrames[slot] = 0; return; }
        if (++_counterMismatchFrames[slot] > 1) Report(Kind.AliveCounters, $"{what} alive {alive} but {listed} in the list");
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Report(Kind kind, string detail)
    {
        long frame = _world.Time.FrameCount;
        TotalBreaks++;
        int k = (int)kind;
        if (_lastBrokenFrame[k] != frame) _framesBroken[k]++;
        bool fresh = _lastBrokenFrame[k] < frame - 1;
        _lastBrokenFrame[k] = frame;
        if (fresh && _kept.Count < MaxKept) _kept.Add(new Break(frame, kind, detail));
    }

    /// <summary>The report's field: frames checked, frames broken per invariant, the first breaks with their frames.</summary>
    public Dictionary<string, object> Figures()
    {
        var perKind = new Dictionary<string, long>();
        for (int k = 0; k < (int)Kind.Count; k++)
            if (_framesBroken[k] > 0) perKind[KindNames[k]] = _framesBroken[k];
        var first = new List<Dictionary<string, object>>();
        foreach (var b in _kept)
            first.Add(new Dictionary<string, object> { ["frame"] = b.Frame, ["what"] = Name(b.What), ["detail"] = b.Detail });
        var stalls = new List<Dictionary<string, object>>();
        for (int i = 0; i < _stalls.Count && i < 5; i++)
            stalls.Add(new Dictionary<string, object> { ["frame"] = _stalls[i].Frame, ["detail"] = _stalls[i].Detail });
        return new Dictionary<string, object>
        {
            ["checkedFrames"] = CheckedFrames,
            ["brokenFrames"] = perKind,
            ["broken"] = first,
            ["stalls"] = Stalls,
            ["firstStalls"] = stalls,
        };
    }
}
