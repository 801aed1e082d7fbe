/*
 * Copies the controller's running traffic and prop counters into the caller's report, and adds
 * nothing when the world holds no controller.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Traffic and street prop figures of the current run for the headless report.</summary>
public static class TrafficFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var game = world.FindFirst<GameControllerScript>();
        if (game == null) return;
        report["trafficExploded"] = game.trafficExploded;
        report["trafficWrecked"] = game.trafficWrecked;
        report["wrecksRemoved"] = game.wrecksRemoved;
        report["trafficRams"] = game.trafficRams;
        report["trafficCarsCloned"] = game.trafficCarsCloned;
        report["wrecksParked"] = game.ParkedTrafficCount;
        report["propsBroken"] = game.propsBroken;
        report["propsReset"] = game.propsReset;
        // Rounded to one decimal, so 12.34 is reported as 12.3; the other figures here go in as
        // the controller holds them.
        report["carDamageFromTraffic"] = MathF.Round(game.carDamageFromTraffic, 1);
    }
}
