using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Makes the autoplay leave lanes under a missile warning: once it has "noticed" a barrage (after a
/// reaction time drawn per barrage from its own seeded generator, now and then too late) a warned
/// lane counts as blocked at once, so the driver swerves out of it and never into it.
/// </summary>
public sealed class AutoplayDodger
{
    /// <summary>Share of barrages noticed too late to get out.</summary>
    public const float LateShare = 0.12f;
    public const float ReactionMin = 0.3f;
    public const float ReactionMax = 2.2f;
    private const float LateReaction = 4.5f;
    private const float LaneHalfWidth = 1.5f;

    private readonly GameRandom _random;
    private bool _barrageSeen;
    private float _noticeAt;
    private float _lastSceneTime;

    public AutoplayDodger(World world) => _random = new GameRandom(unchecked(world.Seed * 131 + 0x68E31DA4));

    /// <summary>Barrages it noticed in time, and too late.</summary>
    public int Dodged { get; private set; }
    public int Late { get; private set; }

    /// <summary>Sets the clearance of every warned lane to 0 once the barrage has been noticed.</summary>
    public void Mark(GameControllerScript game, float[] clearance, int lanes, float now)
    {
        if (now < _lastSceneTime) _barrageSeen = false;
        _lastSceneTime = now;
        var markers = game.missileIndicators;
        if (markers.Count == 0)
        {
            _barrageSeen = false;
            return;
        }
        if (!_barrageSeen)
        {
            _barrageSeen = true;
            bool late = _random.Range(0f, 1f) < LateShare;
            if (late) Late++;
            else Dodged++;
            _noticeAt = now + (late ? LateReaction : _random.Range(ReactionMin, ReactionMax));
        }
        if (now < _noticeAt) return;

        Direction right = GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false);
        float[] offsets = game.lanePositions;
        for (int m = 0; m < markers.Count; m++)
        {
            var marker = markers[m];
            if (!marker.IsAlive()) continue;
            float side = GameControllerScript.differenceAlongDirection(marker.Transform.Position, game.latestChunkPosEnd, right);
            for (int i = 0; i < lanes && i < offsets.Length; i++)
                if (MathF.Abs(side - offsets[i]) < LaneHalfWidth) clearance[i] = 0f;
        }
    }
}
