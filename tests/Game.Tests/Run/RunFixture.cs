using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Run;

/// <summary>
/// A run controller with the level's real templates and a car whose own script is switched off,
/// so a test places the car by hand and lays chunks when it wants to.
/// </summary>
internal sealed class RunFixture
{
    public World World { get; }
    public GameControllerScript Game { get; }
    public SceneObject Car { get; }

    public RunFixture(Action<GameControllerScript>? tune = null, LevelTuning? tuning = null)
    {
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        tuning ??= LevelTuning.Defaults();
        using (World.DeferCreation())
        {
            var obj = World.CreateObject("GameController");
            obj.Tag = "GameController";
            Game = obj.AddComponent<GameControllerScript>();
            obj.AddComponent<NavMeshSurface>().BuildOnStart = false;
            tuning.Apply(Game);
            var t = new RunTemplates(World, tuning, Game);
            Game.roadPrefab = t.Road;
            Game.intersectionPrefab = t.Intersection;
            Game.buildingPrefabs = t.Buildings;
            Game.obstaclePrefabs = t.TrafficCars;
            Game.pedestrianPrefabs = t.Pedestrians;
            Game.triggerPrefab = t.SpawnTrigger;
            Game.policePrefab = t.Police;
            Game.rammerPrefab = t.Rammer;
            Game.tankerPrefab = t.Tanker;
            // Chunks are laid by the tests, not by the frame step.
            Game.chunkThreshold = float.NegativeInfinity;

            Car = World.CreateObject("Player");
            Car.Tag = "Player";
            Car.AddComponent<PlayerScript>().Enabled = false;
        }
        tune?.Invoke(Game);
    }

    /// <summary>Runs frames at the fixed 1/60 s.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(1 / 60.0);
    }

    public void Start() => Frames(1);

    public Vector3 CarPosition
    {
        get => Car.Transform.Position;
        set => Car.Transform.Position = value;
    }
}

[CollectionDefinition("Run statics", DisableParallelization = true)]
public sealed class RunStaticsCollection;
