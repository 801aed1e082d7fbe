using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Ways out of an intersection that the triggers alone leave open. A turn decided in free steering
/// and then not taken would keep the wide clamp and the free forward speed to the next intersection,
/// where it started an arc nobody asked for; it is used up once the car is through. An arc, or a
/// freely steered turn, that misses its side road's detector (bumped, steered too late) would drive
/// on off the street for good; the turn is made where the car is, as the detector would have.
/// </summary>
public partial class PlayerScript
{
    /// <summary>Beyond the auto-turn trigger, along the old heading: the intersection lies behind the car.</summary>
    public const float FreeDecisionSpentAfter = 35f;
    /// <summary>Beyond the arc's start, along the new heading: every lane's arc has met its detector by then.</summary>
    public const float MissedArcAfter = 30f;
    /// <summary>Sideways from the auto-turn trigger: a freely steered car this far into a side road has passed its detector.</summary>
    public const float MissedFreeTurnAfter = 30f;

    /// <summary>Turns made without their detector, and free-steering decisions dropped unused (figures only).</summary>
    [NonTuned] public int missedTurns;
    [NonTuned] public int spentFreeDecisions;

    private bool _freeDecisionPending;
    private Vector3 _freeDecisionFrom;
    private Direction _freeDecisionHeading;
    private bool _arcRunning;
    private Vector3 _arcFrom;

    // AutoTurn with a decision that no arc drives: free steering, or lane mode switched off.
    private void NoteFreeDecision()
    {
        _freeDecisionPending = true;
        _freeDecisionFrom = Transform.Position;
        _freeDecisionHeading = currentDirection;
    }

    private void NoteArcStart()
    {
        _arcRunning = true;
        _arcFrom = Transform.Position;
    }

    /// <summary>Once per physics step, after the car moved.</summary>
    private void RecoverFromTurns()
    {
        if (_freeDecisionPending)
        {
            // A new slow motion owns the decision from here; a turn taken or an arc begun used it.
            Vector3 p = Transform.Position;
            float right = GameControllerScript.differenceAlongDirection(p, _freeDecisionFrom, GameControllerScript.dirAfterTurn(_freeDecisionHeading, false));
            if (isSlowdown || autoTurn || !autoTurnDecided || currentDirection != _freeDecisionHeading) _freeDecisionPending = false;
            else if (MathF.Abs(right) > MissedFreeTurnAfter)
            {
                _freeDecisionPending = false;
                TurnWhereTheCarIs(right < 0f);
            }
            else if (GameControllerScript.differenceAlongDirection(p, _freeDecisionFrom, _freeDecisionHeading) > FreeDecisionSpentAfter)
            {
                _freeDecisionPending = false;
                spentFreeDecisions++;
                autoTurnDecided = false;
                consistentForwardSpeed = true;
                rotationClamp = defaultRotationClamp;
            }
        }

        if (!autoTurn) { _arcRunning = false; return; }
        if (!_arcRunning || !game.IsAlive()) return;
        if (GameControllerScript.differenceAlongDirection(Transform.Position, _arcFrom, autoTurnDesiredDirection) <= MissedArcAfter) return;
        _arcRunning = false;
        TurnWhereTheCarIs(autoTurnIsLeft);
    }

    // The side road's centre line as the detector would have reported it: the car keeps its lane on the new road.
    private void TurnWhereTheCarIs(bool isLeft)
    {
        if (!game.IsAlive()) return;
        missedTurns++;
        Direction after = GameControllerScript.dirAfterTurn(currentDirection, isLeft);
        Vector3 right = GameControllerScript.dirToVector(GameControllerScript.dirAfterTurn(after, false));
        float lane = (uint)currentLane < (uint)game.lanePositions.Length ? game.lanePositions[currentLane] : 0f;
        game.IntersectionTurn(isLeft, Transform.Position - right * lane);
    }
}
