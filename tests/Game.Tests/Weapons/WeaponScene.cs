using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Weapons;

/// <summary>
/// The player's car with the run's real weapons, bullet, HUD and target templates, behind a run
/// controller that lays no road (its roster is loaded by hand, before the car's start).
/// </summary>
internal sealed class WeaponScene : GameKit
{
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;
    public readonly RunTemplates Templates;

    public WeaponScene(int startWeapon = 0, Action<GameControllerScript>? tune = null)
    {
        Game = AddController();
        Game.Enabled = false;
        Game.currentWeaponIndex = startWeapon;
        var tuning = LevelTuning.Defaults();
        Templates = new RunTemplates(World, tuning, Game);

        Car = AddPlayerCar(new Vector3(Game.lanePositions[2], 0f, 0f), 2).Car;
        // A parked car keeps the geometry of the tests fixed.
        Car.speed = 0f;
        RunWeapons.Build(World, tuning, Game, Car);
        tune?.Invoke(Game);
        Game.play = Car;
        Game.LoadWeaponsList();
    }

    public WeaponInfoScript Weapon(int i) => Game.weaponList[i];

    /// <summary>A traffic car standing still at a position, facing north.</summary>
    public HealthBarScript ParkedTraffic(Vector3 at)
    {
        var obj = Templates.TrafficCars[0].Clone(World, at, Quaternion.Identity);
        var o = obj.GetComponent<ObstacleScript>()!;
        o.drivingSpeedMin = 0f;
        o.drivingSpeedMax = 0f;
        return obj.GetComponent<HealthBarScript>()!;
    }

    /// <summary>Counts the "ShotDownFromBullet" messages a target receives.</summary>
    public static ShotDownCounter CountShotDowns(SceneObject target) => target.AddComponent<ShotDownCounter>();
}

internal sealed class ShotDownCounter : Component
{
    public int Count;
    public void ShotDownFromBullet() => Count++;
}
