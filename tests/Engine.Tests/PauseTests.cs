/*
 * Checks that pausing a world holds game time without disturbing what was set before the pause,
 * that a scene load lifts the pause, and that particle density scales burst sizes. The tests build
 * a world, advance it by whole frames and compare readings taken before, during and after a state
 * change. Frames count as sixtieths of a second here, so waits are traced in frames.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class PauseTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Goes up by 1 per frame and by 100 per Tick, so one number shows both frame calls and
        /// whether the delayed call ran.
        /// </summary>
        public int Frames;
        public bool WhilePaused;
        public override bool RunsWhilePaused => WhilePaused;
        protected internal override void OnFrame() => Frames++;
        public void Tick() => Frames += 100;
    }

    [Fact]
    public void A_pause_freezes_scaled_time_frame_calls_and_delayed_calls_and_keeps_the_time_scale()
    {
        var world = TestWorld.Create();
        var game = world.CreateObject("game").AddComponent<Counter>();
        var panel = world.CreateObject("panel").AddComponent<Counter>();
        panel.WhilePaused = true;
        world.Time.TimeScale = 0.08f;
        // At a time scale of 0.08 the 0.05 s delay lasts 0.625 real seconds, about 38 frames. The
        // 120 paused frames would outlast it if the pause did not hold it.
        game.Invoke(nameof(Counter.Tick), 0.05f);
        world.Run(2);
        float sceneTime = world.Time.SceneTime;
        int gameFrames = game.Frames, panelFrames = panel.Frames;

        world.Paused = true;
        world.Run(120);
        Assert.Equal(sceneTime, world.Time.SceneTime);
        Assert.Equal(gameFrames, game.Frames);
        Assert.Equal(panelFrames + 120, panel.Frames);
        Assert.Equal(0.08f, world.Time.TimeScale);

        world.Paused = false;
        world.Run(60);
        Assert.True(world.Time.SceneTime > sceneTime);
        // 160 is 60 resumed frames plus the 100 from Tick.
        Assert.True(game.Frames >= gameFrames + 160, "the delayed call runs once the pause is over");
    }

    // A real-time wait (the dial's closing, a voice line's pause) holds through a pause as a scaled one does.
    [Fact]
    public void A_pause_holds_real_time_waits()
    {
        var world = TestWorld.Create();
        var owner = world.CreateObject("owner").AddComponent<Counter>();
        bool done = false;
        owner.StartRoutine(Wait());
        world.Run(30); // half a second of the second's wait
        world.Paused = true;
        world.Run(180);
        Assert.False(done);
        world.Paused = false;
        // 30 + 28 = 58 unpaused frames fall short of the 60 in a second; the next 4 pass it.
        world.Run(28);
        Assert.False(done);
        world.Run(4);
        Assert.True(done);

        System.Collections.IEnumerator Wait()
        {
            // The full name is needed because the local function Wait hides the engine's type
            // inside this method.
            yield return GetawayGrid.Engine.Wait.RealSeconds(1f);
            done = true;
        }
    }

    [Fact]
    public void A_scene_load_ends_a_pause()
    {
        var world = TestWorld.Create();
        world.Scenes.Register(0, w => w.CreateObject("menu"));
        world.Paused = true;
        world.Scenes.LoadNow(0);
        Assert.False(world.Paused);
    }

    [Theory]
    [InlineData(1f, 20)]
    [InlineData(0.5f, 10)]
    [InlineData(0.01f, 1)] // a thinned burst keeps one particle
    public void Particle_density_thins_bursts(float density, int expected)
    {
        var world = TestWorld.Create();
        world.Rendering.Settings.ParticleDensity = density;
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        // With no steady emission and a lifetime far beyond two frames, the count is the burst
        // alone.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleSystem.Burst(0f, 20)];
        ps.StartLifetime = new System.Numerics.Vector2(5f, 5f);
        ps.Play();
        world.Run(2);
        Assert.Equal(expected, ps.ParticleCount);
    }
}
