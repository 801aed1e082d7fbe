using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    /// <summary>Ends the slow motion; the revive dial keeps its own time scale.</summary>
    public void SlowdownEnd()
    {
        isSlowdown = false;
        if (!game.IsAlive() || !game.isInMinigame) Time.TimeScale = 1f;
        if (tintImage != null) tintImage.SceneObject.SetActive(false);
    }

    /// <summary>A and D in keyboard lane mode: a turn decision during the slow motion, a lane change otherwise.</summary>
    public void DetectTurningUpdate()
    {
        if (!isKeyboard || !isLaneInput) return;
        if (Input.GetKeyDown(Key.A)) LaneOrTurn(true);
        if (Input.GetKeyDown(Key.D)) LaneOrTurn(false);
    }

    /// <summary>A turn decision during the slow motion, a lane change otherwise (A and D, the gamepad's shoulders).</summary>
    public void LaneOrTurn(bool isLeft)
    {
        if (isSlowdown) DecideTurn(isLeft);
        else ChangeLaneIfValid(isLeft);
    }

    /// <summary>Free steering by tilt or held keys, and the automatic arc through an intersection.</summary>
    public void DetectTurningFixed()
    {
        if (isMobile && !isLaneInput) Turn(Input.Acceleration.X * mobileTiltSensitivity);
        if (isKeyboard && !isLaneInput)
        {
            if (Input.GetKey(Key.A)) Turn(-turnSpeed);
            if (Input.GetKey(Key.D)) Turn(turnSpeed);
        }
        if (autoTurn) AutoTurnUpdate();
    }

    /// <summary>One step of the automatic arc; the table is written for left turns and read mirrored for right ones.</summary>
    public void AutoTurnUpdate()
    {
        float[] steps = autoTurnLeftSpeedsForEachLane;
        if (autoTurnIsLeft)
        {
            if ((uint)currentLane < (uint)steps.Length) Turn(-steps[currentLane]);
        }
        else
        {
            int i = totalLanes - currentLane - 1;
            if ((uint)i < (uint)steps.Length) Turn(steps[i]);
        }
    }

    private void DecideTurn(bool isLeft)
    {
        autoTurnDecided = true;
        autoTurnIsLeft = isLeft;
        autoTurnDesiredDirection = GameControllerScript.dirAfterTurn(currentDirection, isLeft);
        SlowdownEnd();
    }
}
