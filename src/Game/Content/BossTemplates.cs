/*
 * Builds the helicopter boss as one tree of scene objects. Helicopter gives its Template a
 * callback that fills the root, and the private helpers each hang a child or a small branch under
 * the parent they are given. Effect, Visual and Sound return the new component, so the caller can
 * override preset values or store the part in a script's field. The class keeps no state between
 * calls, but the order of calls matters: particle systems are counted by position, and tuning is
 * applied to the finished tree.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>
/// The helicopter boss's template: body and spinning rotors, the turret under the nose, the sniper's
/// red line on the root, a health bar, its sounds and six effects in order (muzzle flash, rotor
/// dust, sparks, smoke, the explosion at entry 4 and the crash fire at entry 5, with its smoke trail after).
/// </summary>
public static class BossTemplates
{
    /// <summary>
    /// Names the template and is also the key passed to the tuning, so both change together.
    /// </summary>
    public const string HelicopterName = "helicopter";

    public static Template Helicopter(World world, LevelTuning tuning) => new(world, HelicopterName, root =>
    {
        // Shots find it as they find a police car.
        root.Tag = "Police";
        root.Layer = RunLayers.Vehicles;
        Visual(world, root, "Body", HelicopterModel.Body(), Vector3.Zero);
        var heli = root.AddComponent<HelicopterScript>();
        // Each rotor is a child of its own at its own offset, so turning its transform spins it
        // about that point and leaves the body still.
        heli.mainRotor = Visual(world, root, "MainRotor", HelicopterModel.MainRotor(), HelicopterModel.MainRotorAt).SceneObject;
        heli.tailRotor = Visual(world, root, "TailRotor", HelicopterModel.TailRotor(), HelicopterModel.TailRotorAt).SceneObject;

        // Has to run before the Effect calls, because its muzzle flash must be the first particle
        // system under the root. Built last, it would move the explosion from entry 4 to entry 3.
        BuildTurret(world, root);

        Effect(world, root, "RotorDust", ParticlePreset.Smoke, new Vector3(0f, -1.5f, 0f)).Looping = false;
        Effect(world, root, "Sparks", ParticlePreset.Sparks, new Vector3(0f, 0.5f, 0f));
        Effect(world, root, "Smoke", ParticlePreset.Smoke, new Vector3(0f, 1.2f, -1f)).Looping = false;
        var blast = Effect(world, root, "Explosion", ParticlePreset.Explosion, Vector3.Zero);
        blast.StartSize = new Vector2(2.6f, 4.6f);
        blast.StartSpeed = new Vector2(4f, 11f);
        // The two bursts add up to 70 + 40 = 110 particles, which fits under the limit of 200.
        blast.Bursts = [new(0f, 70), new(0.1f, 40)];
        blast.MaxParticles = 200;
        var fire = Effect(world, root, "CrashFire", ParticlePreset.Fire, new Vector3(0f, 1.1f, -0.6f));
        fire.StartSize = new Vector2(1f, 1.8f);
        // Parented to the fire, not the root, so it moves with the fire and comes after it in the
        // order. Its offset adds to the fire's: 1.1 + 0.4 = 1.5 above the root.
        var trail = Effect(world, fire.SceneObject, "CrashSmoke", ParticlePreset.Smoke, new Vector3(0f, 0.4f, 0f));
        trail.EmissionRate = 28f;

        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so forces do not move the helicopter; its motion has to be set by code.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = HelicopterModel.ColliderCenter;
        box.Size = HelicopterModel.ColliderSize;

        var laser = root.AddComponent<LineRenderer>();
        laser.PositionCount = 2;
        laser.StartWidth = 0.07f;
        laser.EndWidth = 0.05f;
        laser.StartColor = HelicopterModel.LaserRed;
        laser.EndColor = HelicopterModel.LaserRed;
        laser.Additive = true;
        // Starts hidden; only the look and the point count are set here, not the end points.
        laser.Enabled = false;

        root.AddComponent<HealthBarScript>().myChartIndex = ChartIndex.Helicopter;
        AddHealthBar(world, root, 2.6f);

        var rotor = root.AddComponent<AudioSource>();
        rotor.Clip = SoundBank.Get(SoundId.HelicopterLoop);
        rotor.Loop = true;
        rotor.Volume = 0.6f;
        heli.rotorAudio = rotor;
        heli.sniperAudio = Sound(world, root, "SniperShot", SoundId.SniperShot, 0.9f, loop: false);
        // Comes last so that the tuning receives a root with all its components and children in
        // place.
        tuning.ApplyTemplate(HelicopterName, root);
    });

    private static void BuildTurret(World world, SceneObject root)
    {
        var turret = world.CreateObject("Turret", root.Transform);
        turret.Transform.LocalPosition = HelicopterModel.TurretAt;
        var gun = turret.AddComponent<GatlingGun>();
        var baseObj = Visual(world, turret, "Base", HelicopterModel.TurretBase(), Vector3.Zero).SceneObject;
        // Base, gun body, barrels and muzzle are nested, so turning one carries all those below
        // it. Unrotated, the muzzle sits 0.45 + 1.15 = 1.6 ahead of the turret and 0.3 below it.
        var gunBody = Visual(world, baseObj, "GunBody", HelicopterModel.GunBody(), new Vector3(0f, -0.3f, 0f)).SceneObject;
        var barrels = Visual(world, gunBody, "Barrels", HelicopterModel.Barrels(), new Vector3(0f, 0f, 0.45f)).SceneObject;
        var muzzle = world.CreateObject("Muzzle", barrels.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1.15f);
        var flash = muzzle.AddParticles(ParticlePreset.MuzzleFlash);
        // Held on for as long as the gun fires.
        flash.Looping = true;
        gun.go_baseRotation = baseObj;
        gun.go_GunBody = gunBody;
        gun.go_barrel = barrels;
        gun.muzzelFlash = flash;
        gun.muzzle = muzzle;
        // A starting aim point, 5 below and 10 ahead of where the turret stands while being built;
        // it is a fixed position and does not follow the turret.
        gun.go_target = turret.Transform.Position + new Vector3(0f, -5f, 10f);

        var tracer = turret.AddComponent<LineRenderer>();
        tracer.PositionCount = 2;
        tracer.StartWidth = 0.09f;
        tracer.EndWidth = 0.04f;
        tracer.StartColor = HelicopterModel.TracerYellow;
        tracer.EndColor = new Color(1f, 0.5f, 0.15f, 0.6f);
        tracer.Additive = true;
        tracer.Enabled = false;
        gun.tracer = tracer;
        gun.rattle = Sound(world, turret, "Rattle", SoundId.GatlingLoop, 0.7f, loop: true);
    }

    /// <summary>The "HealthBar" frame above the target: child 0 the backing, child 1 the fill.</summary>
    private static void AddHealthBar(World world, SceneObject root, float height)
    {
        var frame = world.CreateObject(HealthBarScript.FrameName, root.Transform);
        frame.Transform.LocalPosition = new Vector3(0, height, 0);
        frame.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        Visual(world, frame, "Back", RunModels.HealthBarBack(), Vector3.Zero, unlit: true);
        // Must be created after the backing to be child 1. The frame's scale of 1.6 applies to the
        // offset too, so 0.8 becomes 1.28 sideways and 0.015 becomes 0.024 off the backing's
        // plane.
        Visual(world, frame, "Fill", RunModels.HealthBarFill(), new Vector3(0.8f, 0f, 0.015f), unlit: true);
    }

    private static ParticleSystem Effect(World world, SceneObject parent, string name, ParticlePreset preset, Vector3 at)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o.AddParticles(preset);
    }

    private static MeshRenderer Visual(World world, SceneObject parent, string name, Mesh mesh, Vector3 at, bool unlit = false)
    {
        var o = world.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = unlit;
        // Unlit parts, here the health bar, also cast no shadow; lit ones keep the renderer's
        // default.
        if (unlit) r.CastsShadow = false;
        return r;
    }

    private static AudioSource Sound(World world, SceneObject parent, string name, SoundId id, float volume, bool loop)
    {
        // Each sound gets its own child object, so its clip, volume and looping stay separate from
        // the rotor loop on the root.
        var s = world.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(id);
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }
}
