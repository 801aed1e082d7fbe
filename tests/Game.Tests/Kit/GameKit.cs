using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Kit;

/// <summary>
/// The world a game test runs in: scripted input, fixed 1/60 s frames, and the pieces a run is
/// built from, so that a fixture or a one-off scenario takes a few lines.
/// </summary>
internal class GameKit
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly ScriptedInput Input = new();

    public GameKit(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        World.InputSource = Input;
    }

    /// <summary>Loads a scene of the game by index, the way the executable does.</summary>
    public void LoadScene(int index)
    {
        GameScenes.Register(World.Scenes);
        World.Scenes.LoadNow(index);
    }

    /// <summary>A run controller on its tagged object, with nothing else in place.</summary>
    public GameControllerScript AddController()
    {
        var obj = World.CreateObject("GameController");
        obj.Tag = RunScene.ControllerTag;
        return obj.AddComponent<GameControllerScript>();
    }

    /// <summary>Hands the controller the templates it lays the road and its traffic from.</summary>
    public static void UseTemplates(GameControllerScript game, RunTemplates t)
    {
        game.roadPrefab = t.Road;
        game.intersectionPrefab = t.Intersection;
        game.buildingPrefabs = t.Buildings;
        game.obstaclePrefabs = t.TrafficCars;
        game.pedestrianPrefabs = t.Pedestrians;
        game.triggerPrefab = t.SpawnTrigger;
        game.policePrefab = t.Police;
        game.rammerPrefab = t.Rammer;
        game.tankerPrefab = t.Tanker;
        game.missileIndicatorPrefab = t.MissileIndicator;
    }

    /// <summary>The player's car on a lane, with the chase camera behind it, heading north.</summary>
    public (PlayerScript Car, FollowPlayer Camera) AddPlayerCar(Vector3 at, int lane)
    {
        var car = PlayerCarFactory.CreatePlayerCar(World, at);
        car.currentLane = lane;
        var camera = PlayerCarFactory.CreateChaseCamera(World, at);
        PlayerScript.currentDirection = Direction.North;
        return (car, camera);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(Dt);
    }

    /// <summary>Runs frames until the condition holds after one; the frames taken, or -1 past the limit.</summary>
    public int FramesUntil(Func<bool> done, int limit = 1200)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.RunFrame(Dt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Whether the condition holds now or within the limit of frames.</summary>
    public bool RunUntil(Func<bool> condition, int limit = 3000) => condition() || FramesUntil(condition, limit) > 0;

    /// <summary>A key tapped, then one frame.</summary>
    public void Tap(Key k)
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
}
