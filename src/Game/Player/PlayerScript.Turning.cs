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
        if (Input.GetKeyDown(Key.A))
        {
            if (isSlowdown) DecideTurn(true);
            else ChangeLaneIfValid(true);
        }
        if (Input.GetKeyDown(Key.D))
        {
            if (!isSlowdown) ChangeLaneIfValid(false);
            else DecideTurn(false);
        }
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
