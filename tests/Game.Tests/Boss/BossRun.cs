using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Boss;

/// <summary>The first level's run scene with its waves off, the helicopter summoned by hand.</summary>
internal sealed class BossRun : GameKit
{
    public GameControllerScript Game { get; }
    public PlayerScript Car { get; }

    public BossRun(int seed = 1, float dt = Dt) : base(seed)
    {
        LoadScene(2);
        Game = World.FindFirst<GameControllerScript>()!;
        Game.isWaveSystem = false;
        Car = World.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        // Keyboard control in lanes, past the choice of controls.
        Car.SetKeyboardInput();
        Car.ToggleSnap();
        World.RunFrame(dt);
    }

    public HelicopterScript Spawn(Action<HelicopterScript>? tune = null)
    {
        var heli = Game.SpawnHelicopter()!;
        tune?.Invoke(heli);
        return heli;
    }

    /// <summary>Runs scaled seconds in frames of the given step.</summary>
    public void Seconds(float seconds, float dt = Dt)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) World.RunFrame(dt);
    }

    /// <summary>Moves the car sideways onto a lane (world-axis order) at its place along the road, heading north (where both orders agree).</summary>
    public void PutCarOnLane(int lane)
    {
        Vector3 p = Car.Transform.Position;
        Car.Transform.Position = new Vector3(Game.latestChunkPosEnd.X + Game.lanePositions[lane], p.Y, p.Z);
        Car.currentLane = lane;
        Car.myClosestLaneIndex = lane;
    }
}
