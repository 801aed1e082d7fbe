using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop;

/// <summary>Moments of play a screenshot can wait for.</summary>
public enum ShotMoment { Slowdown, Turn }

/// <summary>Tells when the run has reached the moment a screenshot waits for.</summary>
public static class ShotCue
{
    private static int SlowFrames;

    public static bool Reached(World world, ShotMoment moment)
    {
        var car = world.FindFirst<PlayerScript>();
        if (car == null) return false;
        switch (moment)
        {
            case ShotMoment.Slowdown:
                // A few frames in, so the tint and the slowed street are on screen.
                SlowFrames = car.isSlowdown ? SlowFrames + 1 : 0;
                return SlowFrames >= 8;
            case ShotMoment.Turn:
                float d = MathF.Abs(MathUtil.DeltaAngle((float)PlayerScript.currentDirection, car.Transform.Yaw));
                return car.autoTurn && d >= 40f && d <= 50f;
            default:
                return false;
        }
    }
}
