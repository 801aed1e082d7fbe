using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The autoplay's fight with the helicopter: once it has noticed a sniper warning (after a short
/// seeded reaction, now and then too late) the lane under the frozen aiming point counts as blocked,
/// so the driver changes lane; the raked and fall lanes are lane warnings, which the dodger already
/// leaves. The shooter aims at the helicopter while it is revealed.
/// </summary>
public sealed class AutoplayBoss
{
    public const float LateShare = 0.015f;
    public const float ReactionMin = 0.05f;
    public const float ReactionMax = 0.25f;
    // The shot is a ray straight down: a lane is in the line of fire when the car's side, parked on
    // that lane's centre line, would be within a hand's breadth of the point. Lanes further off are
    // safe, even the one next to a point frozen between two lanes.
    private const float Reach = PlayerCarFactory.HalfWidth + 0.55f;

    private readonly GameRandom _random;
    /// <summary>How long after the frenzy's clock starts the car sets off: its change is under way when the warning begins.</summary>
    public const float FrenzyLead = 0.8f;

    private bool _warningSeen;
    private bool _wasWarning;
    private bool _wasRevealed = true;
    private float _frenzyClockAt = float.MaxValue;
    private bool _late;
    private float _noticeAt;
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

    /// <summary>The helicopter is worth a shot: on show, not crashing, and near (revealed).</summary>
    public static bool IsTarget(HelicopterScript? heli) =>
        heli.IsAlive() && heli.phase != HelicopterScript.HeliPhase.Death && heli.isRevealed
        && heli.col != null && heli.col.Enabled;

    /// <summary>
    /// Sets the clearance of the lane under the sniper's aiming point to 0 once a warning has been
    /// noticed (a second-long warning leaves time for a whole lane change). The frenzy's warnings are
    /// too short for that, but its rhythm is fixed: a second after a round hides or a shot's warning
    /// ends the next warning begins, so the car starts its change just before it.
    /// </summary>
    public void Mark(GameControllerScript game, float[] clearance, int lanes, float now)
    {
        if (now < _lastSceneTime) { _warningSeen = false; _wasWarning = false; _wasRevealed = true; }
        _lastSceneTime = now;
        var heli = game.helicopter;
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
        float side = GameControllerScript.differenceAlongDirection(heli!.snipePos, game.latestChunkPosEnd, right);
        float[] offsets = game.lanePositions;
        for (int i = 0; i < lanes && i < offsets.Length; i++)
            if (MathF.Abs(side - offsets[i]) < Reach) clearance[i] = 0f;
    }
}
