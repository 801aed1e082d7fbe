/*
 * Reads the player's car for its control mode, turn counts and lane errors and writes them to the
 * caller's report, which stays untouched if no car is found.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Turn figures of the current run for the headless report.</summary>
public static class TurnFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var car = world.FindFirst<PlayerScript>();
        if (car == null) return;
        // The touch flag is tested first, so a car with both isMobile and isLaneInput set reports
        // "touch".
        report["control"] = car.isMobile ? "touch" : car.isLaneInput ? "keyboard lanes" : "keyboard free";
        report["turns"] = new Dictionary<string, int>
        {
            ["left"] = car.leftTurns,
            ["right"] = car.rightTurns,
            ["straight"] = car.straightPasses,
        };
        report["maxLaneError"] = MathF.Round(car.maxLaneError, 3);
        report["bumpedTurns"] = car.bumpedTurns;
        report["maxLaneErrorBumped"] = MathF.Round(car.maxLaneErrorBumped, 3);
        report["heading"] = PlayerScript.currentDirection.ToString();
        var monitor = car.GetComponent<ArcContactMonitor>();
        // A car without the monitor leaves this key out, so readers must not count on it.
        if (monitor != null) report["maxSideOffCentre"] = MathF.Round(monitor.maxSideOffCentre, 3);
    }
}
