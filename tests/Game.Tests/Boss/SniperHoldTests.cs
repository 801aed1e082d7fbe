using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Boss;

[Collection("Run statics")]
public class SniperHoldTests
{
    // Half a second into a one-second warning the car is caught by an intersection (or not, in free
    // steering, where it can still steer away); three seconds later it is let go.
    [Theory]
    [InlineData("slow motion", true, true)]
    [InlineData("decided turn", true, true)]
    [InlineData("slow motion", false, false)]
    public void A_car_held_in_its_lane_by_an_intersection_is_not_shot_and_gets_a_whole_warning_once_free(string hold, bool laneMode, bool held)
    {
        var run = new BossRun();
        if (!laneMode) run.Car.ToggleSnap();
        var heli = run.Spawn();
        run.Frames(1);
        heli.StopAllRoutines();
        // Hidden, as in a sniper round: hanging further ahead, where its shot reaches the road.
        heli.distanceFromPlayer += HelicopterScript.HideDistance;
        heli.isSniping = true;
        heli.snipePos = run.Car.Transform.Position;
        heli.StartRoutine(heli.WarnAndShootAndRevealSniper(false, 1f));
        run.Frames(30);
        Assert.True(heli.IsWarningFrozen);

        if (hold == "slow motion") run.Car.Slowdown();
        else run.Car.autoTurnDecided = true;
        Assert.Equal(held, run.Car.LaneHeldByTurn);
        int shotAfter = run.FramesUntil(() => run.Game.bossTally.sniperShots > 0, 180);
        if (!held)
        {
            // Free steering could have steered out: the shot comes on time (half a second, in slow motion).
            Assert.InRange(shotAfter, 55, 65);
            Assert.True(run.Car.isCrash);
            return;
        }
        Assert.Equal(-1, shotAfter);
        // Held: the point follows the car again, the line shows steady and the shot is still to come.
        Assert.True(heli.isWarningSnipe);
        Assert.False(heli.IsWarningFrozen);
        Assert.True(heli.lineRend!.Enabled);
        Assert.False(run.Car.isCrash);

        if (hold == "slow motion") run.Car.SlowdownEnd();
        else run.Car.autoTurnDecided = false;
        int shot = run.FramesUntil(() => run.Game.bossTally.sniperShots > 0, 180);
        // The whole second of blinking again; a car that stays in its lane is then hit.
        Assert.InRange(shot, 59, 62);
        Assert.True(run.Car.isCrash);
        Assert.Equal(1, run.Game.bossTally.sniperShotsHeld);
    }
}
