using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The autoplay's fight with the helicopter: once it has noticed a sniper warning (after a short
/// seeded reaction, now and then too late) the lane under the frozen aiming point counts as blocked,
/// and the lanes beyond the point as nearly so (a change across the point would meet the shot on the
/// way), so the driver changes lane away from it. While the sniper is at work the car keeps its lane
/// otherwise. The wreck's two fall lanes are left as soon as their warnings are noticed, even close
/// to an intersection, and the turn there is taken to get off their road; the raked lane is a lane
/// warning, which the dodger leaves. The shooter aims at the helicopter while it is revealed.
/// </summary>
public sealed class AutoplayBoss
{
    public const float LateShare = 0.015f;
    public const float ReactionMin = 0.05f;
    public const float ReactionMax = 0.25f;
    /// <summary>Seconds to take in the fall warnings once the wreck starts down, at least and at most.</summary>
    public const float FallReactionMin = 0.3f;
    public const float FallReactionMax = 1f;
    /// <summary>Clearance given to a lane beyond the aiming point: better than the shot lane, worse than any other.</summary>
    public const float AcrossThePoint = 0.05f;
    // The shot is a ray straight down: a lane is in the line of fire when the car's side, parked on
    // that lane's centre line, would be within a hand's breadth of the point. Lanes further off are
    // safe, even the one next to a point frozen between two lanes.
    private const float Reach = PlayerCarFactory.HalfWidth + 0.55f;
    // A car this close to the point's line may leave to either side.
    private const float OnThePoint = 0.2f;
    private const float FallLaneHalfWidth = 1.5f;

    private readonly GameRandom _random;
    /// <summary>How long after the frenzy's clock starts the car sets off: its change is under way when the warning begins.</summary>
    public const float FrenzyLead = 0.8f;

    private bool _warningSeen;
    private bool _wasWarning;
    private bool _wasRevealed = true;
    private float _frenzyClockAt = float.MaxValue;
    private bool _late;
    private float _noticeAt;
    private bool _fallSeen;
    private float _fallNoticeAt;
    private float _lastSceneTime;

    public AutoplayBoss(World world) => _random = new GameRandom(unchecked(world.Seed * 733 + 0x5BD1E995));

    /// <summary>Sniper warnings noticed in time, and too late.</summary>
    public int Dodged { get; private set; }
    public int Late { get; private set; }

    /// <summary>
    /// The helicopter is about (not yet crashing): no drift to the kerb in free steering, which would
    /// leave the car where a lane change cannot take it out of the sniper's line.
    /// </summary>
    public static bool IsAbout(GameControllerScript? game) =>
        game.IsAlive() && game.helicopter.IsAlive() && game.helicopter.phase != HelicopterScript.HeliPhase.Death;

    /// <summary>The sniper is at work: lane changes other than dodges wait, so none starts just as a warning freezes the point.</summary>
    public static bool KeepsLane(GameControllerScript? game) => IsAbout(game) && game!.helicopter!.isSniping;

    /// <summary>The wreck is coming down on the car's lanes of this road: a turn takes the car out from under it.</summary>
    public static bool FallThreatens(PlayerScript p)
    {
        var game = p.game;
        if (!game.IsAlive() || !game.helicopter.IsAlive()) return false;
        var heli = game.helicopter!;
        return heli.phase == HelicopterScript.HeliPhase.Death && !heli.exploded && heli.LandsOn(p);
    }

    /// <summary>The helicopter is worth a shot: on show, not crashing, and near (revealed).</summary>
    public static bool IsTarget(HelicopterScript? heli) =>
        heli.IsAlive() && heli.phase != HelicopterScript.HeliPhase.Death && heli.isRevealed
        && heli.col != null && heli.col.Enabled;

    /// <summary>
    /// Sets the clearance of the lane under the sniper's aiming point to 0 once a warning has been
    /// noticed (a second-long warning leaves time for a whole lane change), and of the lanes beyond
    /// it to nearly 0. The frenzy's warnings are too short for that, but its rhythm is fixed: a second
    /// after a round hides or a shot's warning ends the next warning begins, so the car starts its
    /// change just before it, away from where the point trails. During the crash the fall lanes are
    /// blocked once noticed.
    /// </summary>
    public void Mark(GameControllerScript game, float[] clearance, int lanes, float now, Vector3 car)
    {
        if (now < _lastSceneTime) { _warningSeen = false; _wasWarning = false; _wasRevealed = true; _fallSeen = false; }
        _lastSceneTime = now;
        var heli = game.helicopter;
        MarkFall(game, heli, clearance, lanes, now);
        bool active = heli.IsAlive() && heli.isSniping && heli.phase != HelicopterScript.HeliPhase.Death;
        // A shot held while an intersection keeps the car in its lane is no warning yet: it starts over.
        bool warning = active && heli!.IsWarningFrozen;
        bool revealed = !heli.IsAlive() || heli.isRevealed;
        if ((_wasWarning && !warning) || (_wasRevealed && !revealed)) _frenzyClockAt = now;
        _wasWarning = warning;
        _wasRevealed = revealed;
        if (!warning) _warningSeen = false;
        else if (!_warningSeen)
        {
            _warningSeen = true;
            _late = _random.Range(0f, 1f) < LateShare;
            if (_late) Late++;
            else Dodged++;
            _noticeAt = now + _random.Range(ReactionMin, ReactionMax);
        }
        if (!active) return;
        bool frenzy = heli!.phase == HelicopterScript.HeliPhase.Frenzy;
        bool mark = warning
            ? !_late && (now >= _noticeAt || frenzy)
            : frenzy && !revealed && now >= _frenzyClockAt + FrenzyLead;
        if (!mark) return;

        Direction right = GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false);
        float point = GameControllerScript.differenceAlongDirection(heli.snipePos, game.latestChunkPosEnd, right);
        float side = GameControllerScript.differenceAlongDirection(car, game.latestChunkPosEnd, right);
        MarkShot(clearance, game.lanePositions, lanes, point, side);
    }

    /// <summary>Blocks the lane a shot at the point would hit, and nearly blocks those a change from the car's place would cross it for.</summary>
    public static void MarkShot(float[] clearance, float[] offsets, int lanes, float point, float car)
    {
        float from = car - point;
        for (int i = 0; i < lanes && i < offsets.Length; i++)
        {
            float d = offsets[i] - point;
            if (MathF.Abs(d) < Reach) clearance[i] = 0f;
            else if (MathF.Abs(from) > OnThePoint && d * from < 0f) clearance[i] = MathF.Min(clearance[i], AcrossThePoint);
        }
    }

    private void MarkFall(GameControllerScript game, HelicopterScript? heli, float[] clearance, int lanes, float now)
    {
        bool falling = heli.IsAlive() && heli.phase == HelicopterScript.HeliPhase.Death && !heli.exploded;
        if (!falling) { _fallSeen = false; return; }
        if (!_fallSeen)
        {
            _fallSeen = true;
            _fallNoticeAt = now + _random.Range(FallReactionMin, FallReactionMax);
        }
        if (now < _fallNoticeAt) return;
        Direction right = GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false);
        float[] offsets = game.lanePositions;
        var markers = game.missileIndicators;
        for (int m = 0; m < markers.Count; m++)
        {
            var marker = markers[m];
            if (!marker.IsAlive()) continue;
            float side = GameControllerScript.differenceAlongDirection(marker.Transform.Position, game.latestChunkPosEnd, right);
            for (int i = 0; i < lanes && i < offsets.Length; i++)
                if (MathF.Abs(side - offsets[i]) < FallLaneHalfWidth) clearance[i] = 0f;
        }
    }
}
