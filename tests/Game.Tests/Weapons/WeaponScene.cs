using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Weapons;

/// <summary>
/// The player's car with the run's real weapons, bullet, HUD and target templates, behind a run
/// controller that lays no road (its roster is loaded by hand, before the car's start).
/// </summary>
internal sealed class WeaponScene
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly ScriptedInput Input = new();
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;
    public readonly RunTemplates Templates;

    public WeaponScene(int startWeapon = 0, Action<GameControllerScript>? tune = null)
    {
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        World.InputSource = Input;
        var gc = World.CreateObject("GameController");
        gc.Tag = "GameController";
        Game = gc.AddComponent<GameControllerScript>();
        Game.Enabled = false;
        Game.currentWeaponIndex = startWeapon;
        var tuning = LevelTuning.Defaults();
        Templates = new RunTemplates(World, tuning, Game);

        Car = PlayerCarFactory.CreatePlayerCar(World, new Vector3(Game.lanePositions[2], 0f, 0f));
        Car.currentLane = 2;
        // A parked car keeps the geometry of the tests fixed.
        Car.speed = 0f;
        PlayerCarFactory.CreateChaseCamera(World, Car.Transform.Position);
        PlayerScript.currentDirection = Direction.North;
        RunWeapons.Build(World, tuning, Game, Car);
        tune?.Invoke(Game);
        Game.play = Car;
        Game.LoadWeaponsList();
    }

    public WeaponInfoScript Weapon(int i) => Game.weaponList[i];

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(Dt);
    }

    /// <summary>Runs frames until the condition holds; the frames taken, or -1 past the limit.</summary>
    public int FramesUntil(Func<bool> done, int limit = 1200)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.RunFrame(Dt);
            if (done()) return i;
        }
        return -1;
    }

    public void Press(Key k)
    {
        Input.Tap(k);
        World.RunFrame(Dt);
    }

    /// <summary>A click at the screen point where the camera sees a world point, then one frame.</summary>
    public void ClickAt(Vector3 world)
    {
        var cam = World.Rendering.MainCamera!;
        Vector3 s = cam.WorldToScreenPoint(world);
        Input.Click(new Vector2(s.X, s.Y));
        World.RunFrame(Dt);
    }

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
