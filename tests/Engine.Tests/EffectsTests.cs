/*
 * Checks particles, trails, gradients, clip animation and the fall-over animator by running a test
 * world frame by frame and reading the effect's state in between. Frames are a sixtieth of a
 * second, so a time in seconds times 60 gives the frames to run, with a frame or two added for
 * rounding. The allocation test runs one shared scenario twice, first to warm up and then to
 * measure, and passes the bytes spent on building objects through a static field. A small
 * component that moves its object at a set velocity drives the trails.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class EffectsTests
{
    [Theory]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.MuzzleFlash)]
    public void A_one_shot_effect_plays_until_its_last_particle_dies(ParticlePreset preset)
    {
        var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddParticles(preset);
        world.RunFrame(TestWorld.Frame);
        // A frame has run since the effect was added, so this shows that adding it does not start
        // it.
        Assert.False(ps.IsPlaying);

        ps.Play();
        Assert.True(ps.IsPlaying);
        world.Run(1);
        Assert.True(ps.ParticleCount > 0);

        // Emission ends with the duration; the particles live on and it still plays.
        int frames = 1;
        while (ps.IsEmitting) { world.Run(1); frames++; }
        // The count began at 1 for the frame already run, so it covers the time since Play; two
        // frames are allowed for the ends falling between frames.
        Assert.True(frames * TestWorld.Frame <= ps.Duration + 2 * TestWorld.Frame);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);

        while (ps.ParticleCount > 0) { world.Run(1); frames++; }
        Assert.False(ps.IsPlaying);
        // The last particle can be born as emission ends and live for the upper lifetime,
        // StartLifetime.Y, so the effect can last no longer than the duration plus that.
        Assert.True(frames * TestWorld.Frame <= ps.Duration + ps.StartLifetime.Y + 2 * TestWorld.Frame);

        // Played again after it finished, it starts over.
        ps.Play();
        world.Run(1);
        Assert.True(ps.IsPlaying && ps.ParticleCount > 0);
    }

    [Fact]
    public void Particles_emitted_by_hand_or_played_while_switched_off_move_and_die_once_switched_on()
    {
        var world = TestWorld.Create();
        var burst = world.CreateObject("burst").AddParticles(ParticlePreset.Sparks);
        world.Run(1);
        // Not playing: only the particles emitted by hand, and they still live out their lives.
        burst.Emit(5);
        Assert.Equal(5, burst.ParticleCount);
        // The longest lifetime in frames; the cast rounds down, and the two extra frames make up
        // for it.
        world.Run((int)(burst.StartLifetime.Y * 60) + 2);
        Assert.Equal(0, burst.ParticleCount);

        var fire = world.CreateObject("fire").AddParticles(ParticlePreset.Fire);
        fire.Enabled = false;
        fire.Play();
        world.Run(10);
        Assert.Equal(0, fire.ParticleCount);
        fire.Enabled = true;
        world.Run(30);
        Assert.True(fire.ParticleCount > 0, "played while switched off, it emits once switched on");
    }

    [Fact]
    public void A_stopped_continuous_effect_keeps_playing_until_its_particles_die()
    {
        var world = TestWorld.Create();
        var ps = world.CreateObject("fire").AddParticles(ParticlePreset.Fire);
        ps.Play();
        world.Run(60);
        int alive = ps.ParticleCount;
        Assert.True(alive > 10);
        ps.Play(); // already emitting: no restart, nothing lost
        Assert.Equal(alive, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        world.Run(1);
        Assert.True(ps.ParticleCount > 0 && ps.ParticleCount <= alive);
        world.Run((int)(ps.StartLifetime.Y * 60) + 2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_draw_their_own_random_numbers_and_fall_with_gravity()
    {
        // Returns the world's next random number after half a second, with or without sparks
        // flying. Both worlds share seed 42, so a single draw taken by the particles from the
        // world's own sequence would shift the result.
        static float GameDraws(bool withEffects)
        {
            var world = TestWorld.Create(seed: 42);
            if (withEffects)
            {
                var ps = world.CreateObject("sparks").AddParticles(ParticlePreset.Sparks);
                ps.Play();
            }
            world.Run(30);
            return world.Random.Range(0f, 1f);
        }
        Assert.Equal(GameDraws(false), GameDraws(true));

        var w = TestWorld.Create();
        var fx = w.CreateObject("drop").AddComponent<ParticleSystem>();
        // No starting speed leaves gravity as the only motion, and a fixed life of 5 s keeps the
        // particles alive through the half second run.
        fx.StartSpeed = Vector2.Zero;
        fx.StartLifetime = new Vector2(5, 5);
        fx.GravityModifier = 1f;
        fx.Emit(3);
        w.Run(30);
        // Half a second of free fall is 0.5 × 9.81 × 0.25, about 1.23 down; the 0.15 either way
        // leaves room for moving in whole frames.
        foreach (var p in fx.Particles)
            Assert.InRange(p.Position.Y, -0.5f * 9.81f * 0.25f - 0.15f, -0.5f * 9.81f * 0.25f + 0.15f);
    }

    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(0.25f, 30f)]
    public void A_trail_is_as_long_as_the_distance_covered_in_its_lifetime(float lifetime, float speed)
    {
        var world = TestWorld.Create();
        var bullet = world.CreateObject("bullet");
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.Lifetime = lifetime;
        trail.MinVertexDistance = 0.01f;
        bullet.AddComponent<Mover>().Velocity = new Vector3(0, 0, speed);
        // Two seconds is longer than the longest lifetime tried, so the trail has stopped growing
        // and its tail is already being dropped.
        world.Run(120);
        float step = speed / 60f;
        // For 0.5 s at speed 10 the length should be 5. A frame covers 0.167, so 4.75 to 5.08
        // passes: the tail is dropped a point at a time and may be over a frame short.
        Assert.InRange(trail.Length, lifetime * speed - step * 1.5f, lifetime * speed + step * 0.5f);

        // Once it stops moving the trail shrinks away within its lifetime.
        bullet.GetComponent<Mover>()!.Velocity = Vector3.Zero;
        world.Run((int)MathF.Ceiling(lifetime * 60) + 1);
        Assert.True(trail.Length < 0.01f);
    }

    [Fact]
    public void Effects_have_their_full_room_before_their_first_use_a_blast_played_twice_a_trail_in_slow_motion_a_first_fall()
    {
        var world = TestWorld.Create();
        // Run once on other objects first, so that only what the new ones make is counted.
        Scenario(world, out _, out _, out _);
        // The scenario leaves the world in slow motion; without this the measured run would start
        // at another speed than the warm-up did.
        world.Time.TimeScale = 1f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Scenario(world, out var blast, out var trail, out var animator);
        // Takes off what the scenario spent on building its objects, leaving the bytes of playing
        // alone. The field is read after the call because each run overwrites it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - s_madeBytes;

        Assert.True(blast.ParticleCount > 56, "both blasts are in the air");
        Assert.Equal("Dead", animator.CurrentState);
        Assert.InRange(trail.PointCount, TrailRenderer.MaxPointsPerLifetime / 2, TrailRenderer.MaxPointsPerLifetime + 1);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Bytes spent by the latest Scenario run on creating its objects and running their first
    /// frame.
    /// </summary>
    private static long s_madeBytes;

    /// <summary>
    /// Builds a blast, a fast bullet with a trail and a walker, then plays them. The first part is
    /// measured into s_madeBytes; from the first Play on, nothing may be allocated, so any new
    /// set-up belongs above that assignment.
    /// </summary>
    private static void Scenario(World world, out ParticleSystem blast, out TrailRenderer trail, out Animator animator)
    {
        long made = GC.GetAllocatedBytesForCurrentThread();
        blast = world.CreateObject("blast").AddParticles(ParticlePreset.Explosion);
        var bullet = world.CreateObject("bullet");
        trail = bullet.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.001f;
        bullet.AddComponent<Mover>().Velocity = new Vector3(0, 0, 80f);
        var walker = world.CreateObject("walker");
        world.CreateObject("Body", walker.Transform);
        animator = walker.AddComponent<Animator>();
        animator.Controller = AnimatorController.FallOver();
        // The first frame belongs to the building, so what the new components allocate on it is
        // not charged to playing.
        world.RunFrame(TestWorld.Frame);
        s_madeBytes = GC.GetAllocatedBytesForCurrentThread() - made;

        blast.Play();
        world.Run(20);
        blast.Play(); // again while the first blast's particles still fly
        animator.SetTrigger("Die");
        // The bullet now covers about 0.107 a frame (80 × 0.08 / 60), still far over the 0.001
        // between points, so slow motion packs many more points into one lifetime.
        world.Time.TimeScale = 0.08f;
        world.Run(240);
    }

    /// <summary>
    /// Moves its object in a straight line by the frame's delta time, so the distance covered
    /// follows game time, slow motion included.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void Gradients_blend_between_keys()
    {
        var g = new Gradient([new(0f, Color.Red), new(0.5f, Color.Green), new(1f, Color.Blue)], [new(0f, 1f), new(1f, 0f)]);
        // 0.25 lies halfway between the red and green keys, while the alpha keys run over the
        // whole range on their own: a quarter of the way from 1 to 0 is 0.75.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.75f), g.Evaluate(0.25f));
        // Outside the keys the nearest end holds: past 1 the last colour and alpha, below 0 the
        // first.
        Assert.Equal(Color.Blue.WithAlpha(0f), g.Evaluate(2f));
        Assert.Equal(Color.Red, g.Evaluate(-1f));
    }

    [Fact]
    public void A_clip_moves_turns_and_switches_children_over_time_then_stops()
    {
        var world = TestWorld.Create();
        var tanker = world.CreateObject("tanker");
        var missile = world.CreateObject("missile", tanker.Transform);
        var flame = world.CreateObject("fire", missile.Transform);
        flame.SetActive(false);
        var hits = new List<float>();
        // A one-second clip whose paths start from the object that carries the Animation, so the
        // flame under the missile is "missile/fire".
        var clip = new AnimationClip("Launch")
            .Position("missile", (0f, Vector3.Zero), (1f, new Vector3(0, 10, 0)))
            .Rotation("missile", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Active("missile/fire", (0.5f, true))
            .At(0.75f, _ => hits.Add(world.Time.SceneTime));
        var anim = tanker.AddComponent<Animation>();
        anim.AddClip(clip);
        world.Run(1);
        Assert.False(anim.IsPlaying);

        Assert.True(anim.Play());
        // Half the clip: height 5 of 10, turn 45 of 90, and the flame's switch at 0.5 has passed
        // while the call at 0.75 has not.
        world.Run(30);
        Assert.True(anim.IsPlaying);
        Assert.Equal(5f, missile.Transform.LocalPosition.Y, 1);
        Assert.Equal(45f, missile.Transform.LocalEulerAngles.Y, 0);
        Assert.True(flame.ActiveSelf);
        Assert.Empty(hits);

        // 70 frames in all, past the clip's end: it stops by itself, the last pose stays and the
        // call was made once.
        world.Run(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal(10f, missile.Transform.LocalPosition.Y, 3);
        Assert.Single(hits);
    }

    [Fact]
    public void The_die_trigger_plays_a_fall_over_that_holds()
    {
        var world = TestWorld.Create();
        var pedestrian = world.CreateObject("pedestrian", new Vector3(3, 0, 3), MathUtil.Yaw(90));
        var body = world.CreateObject("Body", pedestrian.Transform);
        var animator = pedestrian.AddComponent<Animator>();
        animator.Controller = AnimatorController.FallOver();
        world.Run(30);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);

        animator.SetTrigger("Die");
        Assert.True(animator.IsInState("Dead"));
        world.Run(90);
        // Lying down: the body's up is level with the ground, and the walker still faces where it did.
        Vector3 up = body.Transform.Up;
        Assert.True(MathF.Abs(up.Y) < 0.05f, $"body up {up}");
        // Only the child "Body" is tipped over; the walker's own transform keeps the yaw of 90 it
        // was created with.
        Assert.Equal(90f, pedestrian.Transform.Yaw, 1);

        // Dead stays dead: the trigger again changes nothing.
        var pose = body.Transform.LocalRotation;
        animator.SetTrigger("Die");
        world.Run(30);
        Assert.True(animator.IsInState("Dead"));
        Assert.Equal(pose, body.Transform.LocalRotation);
    }
}
