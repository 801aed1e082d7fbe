using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>
/// Templates of the police's attacks: the lane warning marker with its missile and hit volume, and
/// the police bullet. Each recipe ends by applying the level's tuning for its template name.
/// </summary>
public static class PursuitTemplates
{
    /// <summary>Where the missile starts, in the marker's frame: high up and ahead, where the tanker drives.</summary>
    public static readonly Vector3 MissileStart = new(0f, 14f, 30f);
    /// <summary>The hit volume waits this far below the road until the strike.</summary>
    public static readonly Vector3 VolumeParked = new(0f, -50f, 0f);
    public static readonly Vector3 VolumeStrike = new(0f, 1f, 0f);
    public static readonly Vector3 VolumeSize = new(2.8f, 2f, 9f);
    /// <summary>Seconds into the flight at which the hit volume lands on the lane.</summary>
    public const float StrikeTime = 0.45f;

    /// <summary>
    /// A lane warning: a glowing red strip with a pulsing chevron; a missile that arcs in from ahead
    /// (its launch flash named "fire"), a blast and smoke at the strike, and the hit volume. Sounds,
    /// in order: the warning beep, the whistle, the blast.
    /// </summary>
    public static Template MissileIndicator(World world, LevelTuning tuning) => new(world, "missile indicator", root =>
    {
        root.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Visual(world, root, "Strip", MissileModels.Strip(), Vector3.Zero).Tint = new Color(1.5f, 1.5f, 1.5f);
        var chevron = Visual(world, root, "Chevron", MissileModels.Chevron(), new Vector3(0f, 0.01f, 2f));
        chevron.Tint = MissileModels.WarningRed;
        chevron.SceneObject.AddComponent<WarningPulse>();

        var missile = world.CreateObject("Missile", root.Transform);
        missile.Transform.LocalPosition = MissileStart;
        missile.Transform.LocalScale = Vector3.Zero;
        var missileMesh = missile.AddComponent<MeshRenderer>();
        missileMesh.Mesh = MissileModels.Missile();
        var flash = world.CreateObject(MissileMarker.FireName, missile.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, -0.9f);
        flash.AddParticles(ParticlePreset.MuzzleFlash).Looping = false;

        var blast = world.CreateObject("Blast", root.Transform);
        blast.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        blast.AddParticles(ParticlePreset.Explosion);
        var smoke = world.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var smokeFx = smoke.AddParticles(ParticlePreset.Smoke);
        smokeFx.Looping = false;

        var volume = world.CreateObject("HitVolume", root.Transform);
        volume.Layer = PhysicsWorld.IgnoreRaycastLayer;
        volume.Transform.LocalPosition = VolumeParked;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = VolumeSize;
        volume.AddComponent<MissileDetectionScript>();

        // Down from high ahead onto the lane, nose first; the volume lands just before the missile does.
        float pitchStart = 35f, pitchEnd = 70f;
        var anim = root.AddComponent<Animation>();
        anim.Clip = new AnimationClip("strike")
            .Position("Missile", (0f, MissileStart), (0.25f, new Vector3(0f, 10f, 13f)), (GameControllerScript.MissileFlightSeconds, new Vector3(0f, 0.3f, 0f)))
            .Rotation("Missile", (0f, new Vector3(pitchStart, 180f, 0f)), (GameControllerScript.MissileFlightSeconds, new Vector3(pitchEnd, 180f, 0f)))
            .Scale("Missile", (0f, Vector3.One), (GameControllerScript.MissileFlightSeconds - 0.02f, Vector3.One), (GameControllerScript.MissileFlightSeconds, Vector3.Zero))
            .Position("HitVolume", (0f, VolumeParked), (StrikeTime - 0.01f, VolumeParked), (StrikeTime, VolumeStrike));

        Sound(world, root, "Beep", SoundId.LaneWarning, 0.5f, loop: true);
        Sound(world, root, "Whistle", SoundId.MissileLaunch, 0.7f, loop: false);
        Sound(world, root, "Boom", SoundId.Explosion, 0.8f, loop: false);
        root.AddComponent<MissileMarker>();
        tuning.ApplyTemplate("missile indicator", root);
    });

    /// <summary>The police bullet: a red tracer on the bullet layer; hurts only the player's car.</summary>
    public static Template PoliceBullet(World world, LevelTuning tuning) => new(world, "police bullet", root =>
    {
        root.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Reaches back over the last frame's flight, so a fast shot cannot step over the car.
        box.Size = new Vector3(0.3f, 0.3f, 2.4f);
        box.Center = new Vector3(0f, 0f, -1.1f);
        var slug = world.CreateObject("Slug", root.Transform);
        var r = slug.AddComponent<MeshRenderer>();
        r.Mesh = MissileModels.Tracer();
        r.Unlit = true;
        r.CastsShadow = false;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.15f;
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.2f;
        var bullet = root.AddComponent<BulletScript>();
        bullet.policeGradient = new Gradient(new Color(1f, 0.3f, 0.2f), new Color(1f, 0.05f, 0.05f, 0f));
        trail.ColorGradient = bullet.policeGradient;
        tuning.ApplyTemplate("police bullet", root);
    });

    /// <summary>
    /// The police cars' agent settings: quick to pick up speed (the pursuit tick sets the speed it wants
    /// every 0.1 s), tight turning, sized to the body; the tanker is heavier and slower to turn.
    /// </summary>
    public static void ConfigureAgent(NavMeshAgent agent, PoliceType type)
    {
        agent.Speed = 0f;
        switch (type)
        {
            case PoliceType.Tanker:
                agent.Acceleration = 30f;
                agent.AngularSpeed = 180f;
                agent.Radius = 1.4f;
                break;
            case PoliceType.Rammer:
                agent.Acceleration = 55f;
                agent.AngularSpeed = 360f;
                agent.Radius = 1.1f;
                break;
            default:
                agent.Acceleration = 45f;
                agent.AngularSpeed = 300f;
                agent.Radius = 1.1f;
                break;
        }
    }

    /// <summary>
    /// The player's car as a shape the police agents steer round, so that an overtaking pursuer
    /// passes it instead of shoving it off its lane; a rammer turns this off for its charge.
    /// </summary>
    public static void AddPursuedShape(SceneObject car)
    {
        var shape = car.AddComponent<NavMeshObstacle>();
        shape.Center = PlayerCarFactory.ColliderCenter;
        shape.Size = PlayerCarFactory.ColliderSize;
    }

    /// <summary>A police car's sounds on children of their own: its shot and the rammer's crunch (the car's own source is its radio).</summary>
    public static void AddPoliceSounds(World world, SceneObject root, PoliceType type)
    {
        Sound(world, root, PoliceScript.ShotSoundName, SoundId.PoliceShot, 0.55f, loop: false);
        if (type == PoliceType.Rammer) Sound(world, root, PoliceScript.RamSoundName, SoundId.Crash, 0.9f, loop: false);
    }

    private static MeshRenderer Visual(World world, SceneObject parent, string name, Mesh mesh, Vector3 at)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = true;
        r.CastsShadow = false;
        return r;
    }

    private static void Sound(World world, SceneObject parent, string name, SoundId id, float volume, bool loop)
    {
        var s = world.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(id);
        s.Volume = volume;
        s.Loop = loop;
    }
}
