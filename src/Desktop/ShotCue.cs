using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop;

/// <summary>Moments of play a screenshot can wait for.</summary>
public enum ShotMoment { Slowdown, Turn, Subtitle, Blast, Kerb, Convoy, Warning, Strike }

/// <summary>Tells when the run has reached the moment a screenshot waits for.</summary>
public static class ShotCue
{
    private static int SlowFrames;
    private static int SubtitleFrames;
    private static int SinceFirst = -1;
    private static int ConvoyFrames;
    private static int WarningFrames;
    private static int StrikeFrames;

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
            case ShotMoment.Subtitle:
            {
                // A pedestrian's warning a little after the hit, so the fall and the line are both on screen.
                var game = car.game;
                bool shown = game.IsAlive() && game.pedestrianWarnings > 0 && game.subtitlesText.IsAlive() && game.subtitlesText.SceneObject.ActiveSelf;
                SubtitleFrames = shown ? SubtitleFrames + 1 : 0;
                return SubtitleFrames >= 20;
            }
            case ShotMoment.Blast:
            case ShotMoment.Kerb:
            {
                // A few frames after the first traffic explosion (or the first prop the car bursts),
                // so the fireball or the flying prop is in the air.
                var game = car.game;
                if (!game.IsAlive()) return false;
                int count = moment == ShotMoment.Blast ? game.trafficExploded : game.propsBroken;
                if (SinceFirst < 0 && count == 0) return false;
                SinceFirst++;
                return SinceFirst >= (moment == ShotMoment.Blast ? 10 : 14);
            }
            case ShotMoment.Convoy:
            {
                // A regular car and another pursuer on screen for a moment.
                var game = car.game;
                if (!game.IsAlive()) return false;
                int seen = 0, regular = 0;
                for (int i = 0; i < game.allPoliceList.Count; i++)
                {
                    var p = game.allPoliceList[i];
                    if (!p.isAlive || p.rend == null || !p.rend.IsVisible) continue;
                    seen++;
                    if (p.type == PoliceType.Regular) regular++;
                }
                ConvoyFrames = seen >= 2 && regular >= 1 ? ConvoyFrames + 1 : 0;
                return ConvoyFrames >= 10;
            }
            case ShotMoment.Warning:
            case ShotMoment.Strike:
            {
                // A second into a missile warning, or the frames of the strike itself.
                var game = car.game;
                if (!game.IsAlive()) return false;
                if (moment == ShotMoment.Strike)
                {
                    // Some frames after the launch: the missiles come down and the blasts go up.
                    if (game.policeTally.missilesLaunched == 0) return false;
                    StrikeFrames++;
                    return StrikeFrames >= 12 || game.missileFinished;
                }
                WarningFrames = game.missileIndicators.Count > 0 ? WarningFrames + 1 : 0;
                return WarningFrames >= 60;
            }
            default:
                return false;
        }
    }
}
