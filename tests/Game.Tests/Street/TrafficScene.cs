using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Street;

/// <summary>
/// The player's car parked on lane 2 at the origin, the chase camera behind it, a flat ground, the
/// run's layers and traffic templates, and a run controller that lays no road but keeps the figures,
/// the explosion sound and the street sounds.
/// </summary>
internal sealed class TrafficScene : GameKit
{
    public readonly GameControllerScript Game;
    public readonly PlayerScript Car;
    public readonly RunTemplates Templates;
    public readonly StreetSounds Sounds;

    public TrafficScene()
    {
        Game = AddController();
        Game.Enabled = false;
        var gc = Game.SceneObject;
        var boom = gc.AddComponent<AudioSource>();
        boom.Clip = SoundBank.Get(SoundId.Explosion);
        Game.explosionAudio = boom;
        Sounds = gc.AddComponent<StreetSounds>();
        (Sounds.crashClip, Sounds.scrapeClip, Sounds.crunchClip) = (SoundBank.Get(SoundId.Crash), SoundBank.Get(SoundId.Scrape), SoundBank.Get(SoundId.Crunch));
        Templates = new RunTemplates(World, LevelTuning.Defaults(), Game);
        Game.obstaclePrefabs = Templates.TrafficCars;

        (Car, _) = AddPlayerCar(new Vector3(Game.lanePositions[2], 0f, 0f), 2);
        Car.speed = 0f;
        Game.play = Car;
        RunLayers.Apply(World, Car);

        var ground = World.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 400f);
        Frames(1);
    }

    /// <summary>A traffic car placed through the run controller, facing a heading at a fixed speed.</summary>
    public ObstacleScript Traffic(Vector3 at, Direction facing, float speed)
    {
        Game.SpawnObstacle(at, facing);
        var car = Game.obstaclesList.First!.Value;
        car.drivingSpeedMin = car.drivingSpeedMax = speed;
        Frames(1);
        car.ResetDirection();
        return car;
    }

    /// <summary>A solid box standing on the ground, tagged as given.</summary>
    public SceneObject Block(Vector3 centre, Vector3 size, string tag, bool trigger = false)
    {
        var o = World.CreateObject("Block " + tag, centre, Quaternion.Identity);
        o.Tag = tag;
        o.Layer = tag == "Police" ? RunLayers.Vehicles : RunLayers.Street;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public float CarDamage => 200f - Car.health - Car.shield;
}
