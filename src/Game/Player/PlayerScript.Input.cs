/*
 * Sets the flags of the chosen control scheme and turns touches into shots, holds, weapon
 * switches, turn decisions and lane changes. TrackTouches records where and when each finger went
 * down, then sorts it on release by distance: long horizontal moves go to OnSwipe, short ones to
 * TapAt. Both paths refill the shared UI hit list through UiHitsAt, so its content holds only
 * until the next query.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PlayerScript
{
    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int swipes;
    [NonTuned] public int taps;

    /// <summary>Touch control in lane mode; on a desktop the mouse plays finger 0.</summary>
    public void SetMobileInput()
    {
        isKeyboard = false;
        isMobile = true;
        isLaneInput = true;
        Input.MouseActsAsTouch = true;
        CloseInputSelection();
    }

    /// <summary>Keyboard and mouse control with free steering.</summary>
    public void SetKeyboardInput()
    {
        isKeyboard = true;
        isMobile = false;
        isLaneInput = false;
        Input.MouseActsAsTouch = false;
        CloseInputSelection();
    }

    private void CloseInputSelection()
    {
        if (inputSelectCanvas != null) inputSelectCanvas.SceneObject.SetActive(false);
        // Lifts the zero that InputSelectScreen writes on each of its frames; one still running
        // would stop time again.
        Time.TimeScale = 1f;
    }

    /// <summary>Sorts this frame's touches into taps, swipes and holds.</summary>
    public void TrackTouches()
    {
        var touches = Input.Touches;
        // A lifted finger does not end the hold below; it ends here, on a frame with no touches
        // left.
        if (touches.Count == 0) isHold = false;
        float now = Time.SceneTime;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // Both lists share one index per finger, so entries must be added and removed
                    // in pairs.
                    touchIDList.Add(t.FingerId);
                    touchStartInfos.Add(new TouchInfo(now, t.Position));
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    {
                        // A finger already down when tracking began has no start: it is ignored.
                        int k = touchIDList.IndexOf(t.FingerId);
                        if (k < 0) break;
                        if (now - touchStartInfos[k].startTime > tapToHoldTimeThreshold)
                        {
                            isHold = true;
                            var weapon = CurrentWeapon;
                            if (weapon != null && weapon.isAutomatic && allowHold) StartHold(t.Position);
                        }
                        break;
                    }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    {
                        int k = touchIDList.IndexOf(t.FingerId);
                        if (k < 0) break;
                        var start = touchStartInfos[k];
                        Vector2 d = t.Position - start.startPosition;
                        // Only distance counts here: a finger held long but barely moved still
                        // ends as a tap.
                        if (d.Length() > tapToSwipeDistanceThreshold)
                        {
                            swipes++;
                            // A tie counts as vertical. A move of (80, -60) is 100 long and
                            // horizontal; (60, -80) only ends the slow motion, deciding no turn.
                            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) OnSwipe(start.startPosition, t.Position);
                            else if (isSlowdown) SlowdownEnd();
                        }
                        else
                        {
                            var weapon = CurrentWeapon;
                            // With no weapon the cooldown is zero, so the tap needs only
                            // allowShoot and some time since the latest shot.
                            float cooldown = weapon?.cooldownBetweenTriggers ?? 0f;
                            if (allowShoot && now - timeOfLatestShot > cooldown)
                            {
                                taps++;
                                timeOfLatestShot = now;
                                TapAt(new Vector3(t.Position, 0f));
                            }
                        }
                        touchIDList.RemoveAt(k);
                        touchStartInfos.RemoveAt(k);
                        break;
                    }
            }
        }
    }

    /// <summary>A horizontal swipe: a weapon switch from the gun button, a turn decision in the slow motion, else a lane change.</summary>
    public void OnSwipe(Vector2 from, Vector2 to)
    {
        // The swipe's start decides whether it belongs to the gun button, which wins even during
        // slow motion.
        UiHitsAt(from);
        bool onGun = false;
        for (int i = 0; i < _uiHits.Count; i++)
        {
            if (_uiHits[i].Tag != RunWeapons.GunIconTag) continue;
            onGun = true;
            break;
        }
        // From x 300 to 180 gives -120, so left.
        bool isLeft = to.X - from.X < 0f;
        if (onGun) StartSwitch(isLeft);
        else if (isSlowdown) DecideTurn(isLeft);
        else ChangeLaneIfValid(isLeft);
    }
}
