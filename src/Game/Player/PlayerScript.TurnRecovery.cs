using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Ways out of an intersection that the triggers alone leave open. A turn decided in free steering
/// and then not taken would keep the wide clamp and the free forward speed to the next intersection,
/// where it started an arc nobody asked for; it is used up once the car is through. An arc that
/// misses its side road's detector (bumped, or steered in free steering meanwhile) would drive on
/// off the street for good; it is finished where the car is, as the detector would have.
/// </summary>
public partial class PlayerScript
{
    /// <summary>Beyond the auto-turn trigger, along the old heading: the intersection lies behind the car.</summary>
    public const float FreeDecisionSpentAfter = 35f;
    /// <summary>Beyond the arc's start, along the new heading: every lane's arc has met its detector by then.</summary>
    public const float MissedArcAfter = 30f;

    /// <summary>Arcs finished without their detector, and free-steering decisions dropped unused (figures only).</summary>
    [NonTuned] public int missedArcs;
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
            if (isSlowdown || autoTurn || !autoTurnDecided || currentDirection != _freeDecisionHeading) _freeDecisionPending = false;
            else if (GameControllerScript.differenceAlongDirection(Transform.Position, _freeDecisionFrom, _freeDecisionHeading) > FreeDecisionSpentAfter)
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
        missedArcs++;
        // The side road's centre line as the detector would have reported it: the car keeps its lane on the new road.
        Vector3 right = GameControllerScript.dirToVector(GameControllerScript.dirAfterTurn(autoTurnDesiredDirection, false));
        float lane = (uint)currentLane < (uint)game.lanePositions.Length ? game.lanePositions[currentLane] : 0f;
        Vector3 centre = Transform.Position - right * lane;
        game.IntersectionTurn(autoTurnIsLeft, centre);
    }
}
