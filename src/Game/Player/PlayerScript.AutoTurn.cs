using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int leftTurns;
    [NonTuned] public int rightTurns;
    [NonTuned] public int straightPasses;
    /// <summary>Largest distance from the lane centre line at the moment an automatic turn finished, over every arc.</summary>
    [NonTuned] public float maxLaneError;
    /// <summary>The same over the arcs during which the car was bumped (traffic, pursuers) only.</summary>
    [NonTuned] public float maxLaneErrorBumped;
    [NonTuned] public int bumpedTurns;
    [NonTuned] public float lastLaneError;
    private bool _arcBumped;

    /// <summary>The slowdown trigger before an intersection: slow motion and tint until a decision or the intersection.</summary>
    public void Slowdown()
    {
        isSlowdown = true;
        if (tintImage != null)
        {
            tintImage.SceneObject.SetActive(true);
            tintImage.Color = slowDownTintColor;
        }
    }

    /// <summary>Holds the slow motion each frame; the revive dial's time scale wins.</summary>
    public void DuringSlowdown()
    {
        if (!game.IsAlive() || !game.isInMinigame) Time.TimeScale = slowdownMultiplier;
    }

    /// <summary>The car enters the intersection: with a decision it gives up the forced forward speed and, in lane mode, drives the arc.</summary>
    public void AutoTurn()
    {
        SlowdownEnd();
        if (!autoTurnDecided)
        {
            straightPasses++;
            return;
        }
        consistentForwardSpeed = false;
        rotationClamp = 90f;
        if (isLaneInput)
        {
            // The arc's table is for a car straight on its lane. A lane change still running would
            // leave the car with a free yaw and free speed but no arc, steering itself across the
            // intersection into the buildings; a yaw left from free steering (lane mode switched back
            // on) would make the arc miss its side road. Either is put right at once, and the decided
            // turn is driven from there.
            isChangingLane = false;
            currentRotation = (float)currentDirection;
            Transform.Rotation = MathUtil.Yaw(currentRotation);
            SetPosToClosestLane();
        }
        if (isLaneInput)
        {
            _arcBumped = false;
            autoTurn = true;
            lockIntoLanes = false;
            NoteArcStart();
        }
        else NoteFreeDecision();
    }

    /// <summary>The car passed a side road's turn detector: finish the arc, or turn the heading under a freely steered car.</summary>
    public void OnIntersectionExit(bool isLeft)
    {
        if (autoTurn)
        {
            AutoTurnFinish();
            return;
        }
        currentDirection = GameControllerScript.dirAfterTurn(currentDirection, isLeft);
        CountTurn(isLeft);
        if (autoTurnDecided)
        {
            // A decision taken in free steering is used up by this intersection; left standing it would
            // keep the wide clamp and the free forward speed, and block lane changes, for the rest of the run.
            autoTurnDecided = false;
            consistentForwardSpeed = true;
            rotationClamp = defaultRotationClamp;
        }
    }

    /// <summary>Straight on the new heading, back in the lane of the same index.</summary>
    public void AutoTurnFinish()
    {
        autoTurn = false;
        autoTurnDecided = false;
        consistentForwardSpeed = true;
        lockIntoLanes = true;
        currentRotation = (float)autoTurnDesiredDirection;
        currentDirection = autoTurnDesiredDirection;
        rotationClamp = defaultRotationClamp;
        CountTurn(autoTurnIsLeft);
    }

    private void CountTurn(bool isLeft)
    {
        if (isLeft) leftTurns++;
        else rightTurns++;
    }

    /// <summary>
    /// How far the arc left the car from its lane's centre line on the new road; the controller calls it
    /// once the road is re-based, before the next step's snap hides the error.
    /// </summary>
    public void NoteLaneError()
    {
        if (!game.IsAlive() || (uint)currentLane >= (uint)game.lanePositions.Length) return;
        Vector3 p = Transform.Position;
        Vector3 e = game.latestChunkPosEnd;
        float l = game.lanePositions[currentLane];
        float error = currentDirection switch
        {
            Direction.North => p.X - (e.X + l),
            Direction.East => p.Z - (e.Z - l),
            Direction.South => p.X - (e.X - l),
            Direction.West => p.Z - (e.Z + l),
            _ => 0f,
        };
        lastLaneError = MathF.Abs(error);
        maxLaneError = MathF.Max(maxLaneError, lastLaneError);
        if (_arcBumped)
        {
            bumpedTurns++;
            maxLaneErrorBumped = MathF.Max(maxLaneErrorBumped, lastLaneError);
        }
    }

    /// <summary>Something solid hit the car; during an arc that spoils the arc's figure.</summary>
    public void NoteContact()
    {
        if (autoTurn) _arcBumped = true;
    }
}
