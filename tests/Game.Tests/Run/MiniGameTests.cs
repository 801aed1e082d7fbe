/*
 * Plays level 1 frame by frame to check the revive dial, the WRECKED panel, the on-screen repair
 * control and the autoplay's handling of them. LevelScene builds the world and steps it at 60
 * frames per second, and the tests then set shield, health or dial angles directly to reach a
 * chosen situation. A fatal hit opens the dial and slows time; stopping the pointer inside the arc
 * revives the car, while a miss wrecks it and leads to the panel. Waits are counted in real
 * frames, whatever the time scale. HealthTally gives the totals that the longer tests compare at
 * the end.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Run;

/// <summary>Level 1 as the game builds it, with keyboard control picked and scripted input.</summary>
internal sealed class LevelScene
{
    public readonly World World;
    public readonly ScriptedInput Input = new();
    /// <summary>
    /// Looked up again on each access, so after a retry has reloaded the scene this yields the new
    /// controller, while a local taken earlier still refers to the old one. Car works the same way.
    /// </summary>
    public GameControllerScript Game => World.FindFirst<GameControllerScript>()!;
    public PlayerScript Car => World.FindFirst<PlayerScript>()!;

    /// <summary>
    /// Settings stay in memory unless a store is passed, so most tests touch no settings file.
    /// RethrowExceptions lets an error in a script fail the test. The scene gets one frame before
    /// keyboard control is picked and one more for the choice to take effect.
    /// </summary>
    public LevelScene(SettingsStore? settings = null, int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, RethrowExceptions = true, Assets = Assets.Default(), Settings = settings ?? SettingsStore.InMemory() });
        World.InputSource = Input;
        GameScenes.Register(World.Scenes);
        World.Scenes.LoadNow(2);
        Frames(1);
        Car.SetKeyboardInput();
        Frames(1);
    }

    /// <summary>
    /// Steps are in real time, so 60 frames are one second even while the dial slows the game.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(1 / 60.0);
    }

    public void Tap(Key k)
    {
        Input.Tap(k);
        Frames(1);
    }
}

[Collection("Run statics")]
public class MiniGameTests
{
    /// <summary>
    /// The arc covers 360 × fill degrees, so its half-width is 180 × fill. At 0.25 that is 45: 44.9
    /// to either side revives and 45 itself does not. An empty arc fails even in its middle, and a
    /// full one still fails at exactly 180.
    /// </summary>
    [Theory]
    // fill, pointer's angle from the arc's middle, revived
    [InlineData(0.25f, 45f, false)]
    [InlineData(0.25f, -45f, false)]
    [InlineData(0.25f, 44.9f, true)]
    [InlineData(0.25f, -44.9f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 179.9f, true)]
    [InlineData(1f, 180f, false)]
    [InlineData(0.15f, 10f, true)]
    public void Stop_revives_only_inside_the_arc(float fill, float fromMiddle, bool revived)
    {
        var s = new LevelScene();
        var game = s.Game;
        game.targetArc!.FillAmount = fill;
        // With no shield and 3 health left, a hit of 10 is fatal, and that is what opens the dial.
        s.Car.shield = 0f;
        s.Car.health = 3f;
        s.Car.TakeDamage(10f);
        Assert.True(game.isInMinigame);
        Assert.Equal(GameControllerScript.MiniGameTimeScale, s.World.Time.TimeScale);
        Assert.True(game.miniGameReference!.ActiveSelf);
        // The arc's middle lies 180 × fill degrees from its orientation, against the fill's turn.
        game.pointerAngle = MathUtil.WrapAngle180(game.arcAngle - 180f * fill + fromMiddle);
        game.OnMiniGameStopButtonPress();
        Assert.Equal(revived, !s.Car.isCrash);
        Assert.Equal(revived ? "SUCCESS" : "FAIL", game.miniGameText!.Text);
        if (revived)
        {
            Assert.Equal(50f, s.Car.health);
            Assert.Equal(100f, s.Car.shield);
            // The health bar must follow at once: 50 health fills half of it.
            Assert.Equal(0.5f, s.Car.healthImg!.FillAmount);
        }
    }

    [Fact]
    public void The_pointer_turns_at_its_speed_in_scaled_time_and_the_arc_wanders_by_whole_degrees()
    {
        var s = new LevelScene();
        var game = s.Game;
        // A fixed speed makes the expected turn calculable: 300 × 0.08 is 24 degrees in one real
        // second, the middle of the range checked below.
        game.miniGameRotationSpeed = 300f;
        float arcBefore = game.arcAngle;
        game.PlayMiniGame();
        float turned = MathUtil.DeltaAngle(arcBefore, game.arcAngle);
        // Opening the dial moves the arc by a random amount; rounding must leave that amount
        // unchanged, so it is a whole number of degrees.
        Assert.Equal(MathF.Round(turned), turned);
        float p0 = game.pointerAngle;
        s.Frames(60);
        // One real second at 0.08: 8 % of the speed.
        Assert.InRange(MathUtil.DeltaAngle(p0, game.pointerAngle), 23.5f, 24.5f);
        Assert.Equal(game.pointerAngle, game.miniGamePointer!.Rect.Rotation, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_decided_dial_closes_after_two_real_seconds_also_in_an_intersections_slow_motion(bool slowdown)
    {
        var s = new LevelScene();
        var game = s.Game;
        game.PlayMiniGame();
        // An intersection's slowdown begun while the dial is open must not replace the dial's own
        // time scale, nor leave time slowed once the dial has closed.
        if (slowdown) s.Car.Slowdown();
        s.Frames(10);
        Assert.Equal(GameControllerScript.MiniGameTimeScale, s.World.Time.TimeScale);
        game.pointerAngle = game.arcAngle - 180f * game.targetArc!.FillAmount;
        s.Tap(Key.Enter);   // keyboard control: Enter presses STOP
        Assert.False(game.isInMinigame);
        Assert.Equal("SUCCESS", game.miniGameText!.Text);
        // The close is due 120 real frames after the verdict. At 118 the dial must still show, and
        // two more frames must close it.
        s.Frames(118);
        Assert.True(game.miniGameReference!.ActiveSelf);
        s.Frames(2);
        Assert.False(game.miniGameReference.ActiveSelf);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal("STOP", game.miniGameText.Text);
        Assert.False(s.Car.tintImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_press_on_a_decided_dial_decides_nothing()
    {
        var s = new LevelScene();
        var game = s.Game;
        game.PlayMiniGame();
        game.pointerAngle = game.arcAngle - 180f * game.targetArc!.FillAmount;
        game.OnMiniGameStopButtonPress();
        Assert.False(s.Car.isCrash);
        // Outside the arc now, still within the two seconds of "SUCCESS".
        game.pointerAngle = MathUtil.WrapAngle180(game.pointerAngle + 180f);
        var stop = game.miniGameReference!.Transform.Find(GameControllerScript.StopButtonName)!;
        // The click goes through the input and the button's screen position, so this also covers
        // how a press on the real control is handled after the verdict.
        s.Input.Click(UIRect.Of(stop.Owner).ScreenCenter);
        s.Frames(2);
        Assert.False(s.Car.isCrash);
        Assert.Equal("SUCCESS", game.miniGameText!.Text);
        Assert.Equal(1, HealthTally.Of(s.World).revives);
        Assert.Equal(0, HealthTally.Of(s.World).reviveFails);
    }

    [Fact]
    public void A_fatal_hit_while_the_last_dial_closes_gets_a_dial_of_its_own()
    {
        var s = new LevelScene();
        var game = s.Game;
        game.PlayMiniGame();
        game.pointerAngle = game.arcAngle - 180f * game.targetArc!.FillAmount;
        game.OnMiniGameStopButtonPress();
        s.Frames(60);                 // one real second of "SUCCESS"
        s.Car.shield = 0f;
        s.Car.health = 0f;
        // Shield and health are both zero, so any damage is fatal and a new dial opens while the
        // old one still shows its verdict.
        s.Car.TakeDamage(5f);
        Assert.True(game.isInMinigame);
        Assert.Equal("STOP", game.miniGameText!.Text);
        // The first dial had one second left before closing. Three seconds later the new dial must
        // still be turning, so the earlier close may not act on it.
        s.Frames(180);                // well past the first dial's close
        Assert.True(game.isInMinigame);
        Assert.True(game.miniGameReference!.ActiveSelf);
        Assert.Equal(GameControllerScript.MiniGameTimeScale, s.World.Time.TimeScale);
    }

    [Fact]
    public void A_wrecked_car_meets_no_dial_and_a_wreck_closes_one_on_show()
    {
        var s = new LevelScene();
        var game = s.Game;
        game.PlayMiniGame();
        s.Car.GameOver();             // a sniper's shot while the dial turns
        Assert.False(game.isInMinigame);
        Assert.False(game.miniGameReference!.ActiveSelf);
        Assert.Equal(1f, s.World.Time.TimeScale);

        s.Car.shield = 0f;
        s.Car.health = 0f;
        s.Car.TakeDamage(20f);        // fatal, but the car is wrecked already
        Assert.False(game.isInMinigame);
        game.pointerAngle = game.arcAngle - 180f * game.targetArc!.FillAmount;
        // With no dial open, a press must do nothing even though the pointer is in the arc's
        // middle; a revive would have raised health and shield from zero.
        game.OnMiniGameStopButtonPress();
        Assert.Equal(0f, s.Car.health);
        Assert.Equal(0f, s.Car.shield);
        Assert.Equal(0, HealthTally.Of(s.World).revives);
    }

    [Fact]
    public void A_failed_dial_shows_FAIL_then_the_WRECKED_panel_whose_RETRY_starts_a_new_run_that_adds_to_the_figures()
    {
        var s = new LevelScene();
        var game = s.Game;
        // Five seconds of driving give the run a score and set the time of the wreck, checked at
        // the end as 4.9 to 5.2 seconds.
        s.Frames(300);
        s.Car.TakeDamage(250f);
        // Half a turn from the arc's middle is as far outside it as the pointer can be, so the
        // press fails.
        game.pointerAngle = MathUtil.WrapAngle180(game.arcAngle - 180f * game.targetArc!.FillAmount + 180f);
        game.OnMiniGameStopButtonPress();
        Assert.True(s.Car.isCrash);
        Assert.Equal("FAIL", game.miniGameText!.Text);
        Assert.False(game.wreckedPanel!.IsShown);
        int scoreAtWreck = GameControllerScript.score;
        s.Frames(120 + 125);          // the verdict's two real seconds, then the tumble's two
        Assert.True(game.wreckedPanel.IsShown);
        Assert.Equal(scoreAtWreck, GameControllerScript.score);   // the run ended with the wreck
        Assert.Equal(scoreAtWreck, game.wreckedPanel.ShownScore);
        Assert.True(game.wreckedPanel.IsNewBest);
        Assert.True(game.wreckedPanel.newBestText!.SceneObject.ActiveSelf);

        int loads = s.World.Scenes.LoadCount;
        s.Tap(Key.Enter);
        s.Frames(1);
        Assert.Equal(loads + 1, s.World.Scenes.LoadCount);
        Assert.False(s.Car.isCrash);
        // The tally belongs to the world and outlives the scene reload, so it counts both runs.
        // Damage is recorded as dealt, the full 250.
        var tally = HealthTally.Of(s.World);
        Assert.Equal(2, tally.runs);
        Assert.Equal(250f, tally.damageTaken);
        Assert.Equal(1, tally.reviveFails);
        Assert.InRange(tally.wreckedAtSeconds, 4.9f, 5.2f);
    }

    [Fact]
    public void Holding_the_on_screen_REPAIR_button_repairs_and_letting_go_resets_the_multiplier()
    {
        var s = new LevelScene();
        var car = s.Car;
        // At half a second per step, 40 held frames (about 0.67 seconds) pass one step and not
        // two, so the multiplier reads 2.
        car.repairTimeIntervalPerMultiply = 0.5f;
        var button = s.World.FindByName("Repair Button")!;
        var at = UIRect.Of(button).ScreenCenter;
        s.Input.MouseDown(at);
        s.Frames(40);
        Assert.True(car.isRepairing);
        Assert.Equal(2, car.repairMultiplier);
        Assert.Equal("x2", car.repairMultiplierText!.Text);
        Assert.Equal(0, car.shotsFired);   // a press on the control is no shot
        s.Input.MouseUp(at);
        s.Frames(2);
        Assert.False(car.isRepairing);
        Assert.Equal(1, car.repairMultiplier);
    }

    [Fact]
    public void Autoplay_wins_most_dials_misses_some_on_purpose_and_retries_after_each_wreck()
    {
        // The fixed seed makes the autoplay's misses repeatable.
        var s = new LevelScene(seed: 5);
        var driver = new AutoplayDriver(s.World);
        driver.Attach(s.Input);
        var tally = HealthTally.Of(s.World);
        for (int dial = 0; dial < 20; dial++)
        {
            // Wait for a car that is driving: after a wreck, for the retry and the control screen.
            int guard = 0;
            while ((s.Car.isCrash || s.Car.inputSelectCanvas!.SceneObject.ActiveSelf || s.World.Time.TimeScale != 1f) && guard++ < 2000) s.Frames(1);
            s.Car.shield = 0f;
            s.Car.health = 0f;
            s.Car.TakeDamage(1f);
            Assert.True(s.Game.isInMinigame);
            guard = 0;
            while (s.Game.isInMinigame && guard++ < 3000) s.Frames(1);
            Assert.False(s.Game.isInMinigame, "the autoplay pressed STOP");
        }
        Assert.Equal(20, tally.revives + tally.reviveFails);
        Assert.InRange(tally.reviveFails, 1, 8);
        Assert.Equal(tally.reviveFails, driver.Health.DialMisses);   // every win was aimed, every loss a miss on purpose
        // The last dial may have been a miss, so its wreck and retry need time to finish before
        // the runs are counted: the first run plus one for each failed dial.
        s.Frames(400);
        Assert.Equal(1 + tally.reviveFails, tally.runs);
        Assert.Equal(tally.reviveFails, driver.Health.Retries);
    }

    /// <summary>
    /// Scene 2 is the level and scene 0 the menu. Of the keys, only Enter retries; Space leaves for
    /// the menu just as Escape does.
    /// </summary>
    [Theory]
    [InlineData("Enter", 2)]
    [InlineData("Escape", 0)]
    [InlineData("Space", 0)]
    [InlineData("RETRY", 2)]
    [InlineData("MENU", 0)]
    public void The_WRECKED_panel_retries_or_goes_to_the_menu(string how, int scene)
    {
        var s = new LevelScene();
        s.Car.GameOver();
        s.Frames(130);
        var panel = s.Game.wreckedPanel!;
        Assert.True(panel.IsShown);
        int loads = s.World.Scenes.LoadCount;
        switch (how)
        {
            case "Enter": s.Tap(Key.Enter); break;
            case "Escape": s.Tap(Key.Escape); break;
            case "Space": s.Tap(Key.Space); break;
            case "RETRY": s.Input.Click(UIRect.Of(panel.retryButton!.SceneObject).ScreenCenter); s.Frames(2); break;
            default: s.Input.Click(UIRect.Of(panel.menuButton!.SceneObject).ScreenCenter); s.Frames(2); break;
        }
        s.Frames(1);
        // Retrying loads the scene already current, so the index alone could not show that
        // anything happened; the load count must rise by exactly one.
        Assert.Equal(loads + 1, s.World.Scenes.LoadCount);
        Assert.Equal(scene, s.World.Scenes.CurrentIndex);
    }
}
