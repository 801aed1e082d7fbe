/*
 * Lets a seeded random player drive the game and has PlayInvariants examine the state after each
 * frame. Start wires the pieces in order: world, scenes, player as input source, scene load, then
 * the checker. Play alternates a frame with a check. One test runs the same seed twice and expects
 * no breaks and equal results; the other breaks one rule by hand and expects the checker to name
 * it with the right frame.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Autoplay;

/// <summary>
/// Test classes that share a collection name are not run side by side, which matters because the
/// game's statics, such as currentDirection and rammersAlive, are shared by all worlds in the
/// process.
/// </summary>
[Collection("Run statics")]
public class RandomPlayTests
{
    private const double Dt = 1 / 60.0;

    private static (World World, RandomPlayer Player, PlayInvariants Checks) Start(int seed, int scene = 2)
    {
        var world = new World(new WorldOptions { Seed = seed });
        GameScenes.Register(world.Scenes);
        var player = new RandomPlayer(world);
        world.InputSource = player;
        // The scenes must be registered before one can be loaded by its number. Here 0 is the
        // title and 2 a run.
        world.Scenes.LoadNow(scene);
        return (world, player, new PlayInvariants(world));
    }

    private static void Play(World world, PlayInvariants checks, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(Dt);
            checks.AfterFrame();
        }
    }

    [Fact]
    public void Random_play_keeps_every_invariant_and_replays_exactly_with_its_seed()
    {
        Vector3 Run(out long actions)
        {
            using var log = Log.Capture();
            var (world, player, checks) = Start(seed: 7);
            // 10800 frames of 1/60 second make three minutes of play.
            Play(world, checks, 3 * 3600);
            // The message is built even when the check passes, so the count has to be tested
            // before Kept[0] is read.
            Assert.True(checks.TotalBreaks == 0, checks.Kept.Count > 0 ? $"frame {checks.Kept[0].Frame}: {checks.Kept[0].Detail}" : "");
            Assert.Equal(0, log.Count(LogLevel.Error));
            actions = player.Actions;
            return world.FindWithTag("Player")?.Transform.Position ?? new Vector3(float.NaN);
        }
        var first = Run(out long a1);
        var second = Run(out long a2);
        Assert.True(a1 > 200, "a restless player acts often");
        // The car's place and the number of actions are compared exactly, with no tolerance,
        // because a replay from the same seed must not drift at all.
        Assert.Equal((first, a1), (second, a2));
    }

    // Each row breaks one thing by hand; the checker must name it, with the frame.
    [Theory]
    [InlineData("time scale in a run")]
    [InlineData("time scale outside a run")]
    [InlineData("alive counters")]
    [InlineData("car pose")]
    [InlineData("car pools")]
    [InlineData("error logged")]
    public void A_broken_invariant_is_reported_with_its_frame(string fault)
    {
        bool title = fault == "time scale outside a run";
        var (world, _, checks) = Start(seed: 3, scene: title ? 0 : 2);
        // On the title a random click would start a run; this row needs the title to stay.
        if (title) world.InputSource = null;
        // Two seconds of ordinary play come first, and the zero asserted below shows that any
        // later break comes from the fault planted by hand.
        Play(world, checks, 120);
        // The barrage message is the game's own output when every lane is warned, never a break.
        checks.NoteLog(LogLevel.Error, GameControllerScript.TooManyMissilesMessage);
        checks.AfterFrame();
        Assert.Equal(0, checks.TotalBreaks);
        // This is null on the title, so only the rows that load the run scene may use the car.
        var car = world.FindWithTag("Player")?.GetComponent<PlayerScript>();
        PlayInvariants.Kind expected;
        switch (fault)
        {
            case "time scale in a run": world.Time.TimeScale = 0.3f; expected = PlayInvariants.Kind.TimeScale; break;
            case "time scale outside a run": world.Time.TimeScale = 0f; expected = PlayInvariants.Kind.TimeScale; break;
            case "alive counters": GameControllerScript.rammersAlive = 1; expected = PlayInvariants.Kind.AliveCounters; break;
            case "car pose": car!.Transform.Position = new Vector3(float.NaN, 0f, 0f); expected = PlayInvariants.Kind.CarPose; break;
            case "car pools": car!.bulletsLeft = car.bulletMaxCapacity + 1; expected = PlayInvariants.Kind.CarPools; break;
            default: checks.NoteLog(LogLevel.Error, "boom"); expected = PlayInvariants.Kind.ErrorLogged; break;
        }
        // No frame runs between here and the checks, so both calls below see this same number and
        // the first break kept must carry it.
        long frame = world.Time.FrameCount;
        checks.AfterFrame();
        checks.AfterFrame();
        Assert.NotEmpty(checks.Kept);
        Assert.Equal(expected, checks.Kept[0].What);
        Assert.Equal(frame, checks.Kept[0].Frame);
        var figures = checks.Figures();
        Assert.True(((Dictionary<string, long>)figures["brokenFrames"]).ContainsKey(PlayInvariants.Name(expected)));
    }
}
