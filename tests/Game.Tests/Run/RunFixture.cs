using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Run;

/// <summary>
/// A run controller with the level's real templates and a car whose own script is switched off,
/// so a test places the car by hand and lays chunks when it wants to.
/// </summary>
internal sealed class RunFixture : GameKit
{
    public GameControllerScript Game { get; }
    public SceneObject Car { get; }

    public RunFixture(Action<GameControllerScript>? tune = null, LevelTuning? tuning = null)
    {
        tuning ??= LevelTuning.Defaults();
        using (World.DeferCreation())
        {
            Game = AddController();
            Game.SceneObject.AddComponent<NavMeshSurface>().BuildOnStart = false;
            tuning.Apply(Game);
            UseTemplates(Game, new RunTemplates(World, tuning, Game));
            // Chunks are laid by the tests, not by the frame step.
            Game.chunkThreshold = float.NegativeInfinity;

            Car = World.CreateObject("Player");
            Car.Tag = "Player";
            Car.AddComponent<PlayerScript>().Enabled = false;
        }
        tune?.Invoke(Game);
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
