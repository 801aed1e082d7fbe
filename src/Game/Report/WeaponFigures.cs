/*
 * Copies the shooting counters kept on the player's car into the caller's report; with no car in
 * the world none of the keys are written.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The car's shooting figures for the headless report.</summary>
public static class WeaponFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var car = world.FindFirst<PlayerScript>();
        if (car == null) return;
        report["shotsFired"] = car.shotsFired;
        report["directHits"] = car.directHits;
        report["bulletHits"] = car.bulletHits;
        report["reloads"] = car.reloads;
        report["weaponSwitches"] = car.weaponSwitches;
    }
}
