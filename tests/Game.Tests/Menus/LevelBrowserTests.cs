/*
 * Checks the level browser (scene 1), its level buttons and the stored progress behind them. Most
 * tests write settings, load a scene through a GameKit, run a few frames so the interface is
 * built, then call the press handlers and read the result. The highest unlocked scene ties the
 * parts together: it decides which buttons are locked, and downing a boss raises it through
 * LevelProgress. Two tests build a browser or a button by hand, to get a single set or an empty
 * asset folder.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Menus;

[Collection("Run statics")]
public class LevelBrowserTests
{
    /// <summary>
    /// The callback writes to the settings before scene 1 loads, so the browser comes up with those
    /// values already stored.
    /// </summary>
    private static GameKit Browser(Action<SettingsStore>? before = null, World? world = null)
    {
        var kit = new GameKit();
        before?.Invoke(kit.World.Settings);
        kit.LoadScene(1);
        kit.Frames(2);
        return kit;
    }

    /// <summary>
    /// Gives null when no button for the scene is found, despite the null-forgiving operator; the
    /// paging test relies on that to show that a set is gone.
    /// </summary>
    private static LevelSelectionElementButtonScript Button(GameKit kit, int scene)
    {
        var list = new List<LevelSelectionElementButtonScript>();
        kit.World.FindAll(list);
        return list.Find(b => b.sceneIndex == scene)!;
    }

    // The street behind both menus is decoration: whatever the stored level, and after it changes,
    // it keeps the lowest level's short fog, the same in the browser as under the main menu.
    [Theory]
    [InlineData(QualitySettings.Low)]
    [InlineData(QualitySettings.Medium)]
    [InlineData(QualitySettings.High)]
    public void The_backdrop_keeps_the_short_fog_at_every_level_in_both_menus(int stored)
    {
        // Scene 0 has to come first in the loop: its fog end becomes the measure for both scenes.
        float menuFog = 0f;
        foreach (int scene in new[] { 0, 1 })
        {
            var kit = new GameKit();
            kit.World.Settings.SetInt(QualitySettings.SettingsKey, stored);
            kit.LoadScene(scene);
            kit.Frames(2);
            var fog = kit.World.Rendering.Settings;
            if (scene == 0) menuFog = fog.FogEnd;
            Assert.Equal(menuFog, fog.FogEnd);
            for (int level = QualitySettings.Low; level <= QualitySettings.High; level++)
            {
                kit.World.Quality.Set(level);
                Assert.Equal(menuFog, fog.FogEnd);
            }
        }
    }

    [Fact]
    public void First_visit_stores_2_unlocks_scene_2_and_locks_scene_3()
    {
        var kit = Browser();
        // The fallback of -1 tells a visit that stored nothing from one that stored 2.
        Assert.Equal(2, kit.World.Settings.GetInt("Highest Unlocked Scene", -1));
        var first = Button(kit, 2);
        var second = Button(kit, 3);
        Assert.False(first.IsLocked);
        Assert.False(first.Padlock!.ActiveSelf);
        Assert.NotNull(first.Picture!.Texture);
        Assert.True(second.IsLocked);
        Assert.True(second.Padlock!.ActiveSelf);
        Assert.Equal(second.lockColor, second.Picture!.Color);

        // A locked press does nothing; an unlocked one starts its level at normal time.
        second.OnPress();
        kit.Frames(1);
        Assert.Equal(1, kit.World.Scenes.CurrentIndex);
        kit.World.Time.TimeScale = 0.5f;
        // The press resets the time scale at once, while the new scene is looked for only after
        // the next frame.
        first.OnPress();
        Assert.Equal(1f, kit.World.Time.TimeScale);
        kit.Frames(1);
        Assert.Equal(2, kit.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Paging_shows_next_on_the_first_set_previous_on_the_last_and_rebuilds_the_buttons()
    {
        // With scene 4 unlocked, its button on the last set must come up open after paging.
        var kit = Browser(s => s.SetInt("Highest Unlocked Scene", 4));
        var browser = kit.World.FindFirst<LevelSelectMenuScript>()!;
        Assert.False(browser.previousButton!.SceneObject.ActiveSelf);
        Assert.True(browser.nextButton!.SceneObject.ActiveSelf);

        browser.OnNextButtonPress();
        kit.Frames(2);
        Assert.True(browser.previousButton.SceneObject.ActiveSelf);
        Assert.False(browser.nextButton.SceneObject.ActiveSelf);
        Assert.Null(Button(kit, 2));
        Assert.False(Button(kit, 4).IsLocked);

        browser.OnPreviousButtonPress();
        kit.Frames(2);
        Assert.NotNull(Button(kit, 2));
        Assert.Null(Button(kit, 4));
    }

    [Fact]
    public void A_single_set_shows_neither_paging_button()
    {
        var kit = new GameKit();
        var canvas = UiFactory.CreateCanvas(kit.World, "c");
        var browser = kit.World.CreateObject("browser").AddComponent<LevelSelectMenuScript>();
        browser.canvas = canvas.SceneObject;
        // With a single template the first set is also the last, so neither direction has anywhere
        // to go.
        browser.levelSets = [new Template(kit.World, "set", r => UIRect.Of(r))];
        browser.previousButton = UiFactory.CreateButton(kit.World, "p", canvas.Transform, default, default, new(10, 10), null, Color.White);
        browser.nextButton = UiFactory.CreateButton(kit.World, "n", canvas.Transform, default, default, new(10, 10), null, Color.White);
        kit.Frames(1);
        Assert.False(browser.previousButton.SceneObject.ActiveSelf);
        Assert.False(browser.nextButton.SceneObject.ActiveSelf);
        Assert.NotNull(browser.CurrentLevelSet);
    }

    [Fact]
    public void A_missing_picture_leaves_a_working_button()
    {
        // The unique name keeps test runs from sharing a folder, and the finally block removes it
        // even when an assertion fails.
        string empty = Path.Combine(Path.GetTempPath(), "gg-nopics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, Assets = new Assets(empty) });
            // A bare scene under index 2 gives the press something to load without registering the
            // game's scenes.
            world.Scenes.Register(2, w => w.CreateObject("level"));
            var obj = world.CreateObject("Level 2");
            obj.AddComponent<RawImage>();
            var button = obj.AddComponent<LevelSelectionElementButtonScript>();
            button.sceneIndex = 2;
            world.RunFrame(GameKit.Dt);
            Assert.Null(button.Picture!.Texture);
            button.OnPress();
            world.RunFrame(GameKit.Dt);
            Assert.Equal(2, world.Scenes.CurrentIndex);
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void A_level_button_shows_its_best_score()
    {
        var kit = Browser(s => s.SetInt(LevelProgress.BestScoreKey(2)!, 4321));
        Assert.Equal("BEST 4321", Button(kit, 2).bestScoreText!.Text);
        // A level without a stored score shows an empty text, not a zero.
        Assert.Equal("", Button(kit, 3).bestScoreText!.Text);
    }

    // Downing a level's boss raises the highest unlocked scene to the next level, never lowers it,
    // and does nothing after the last level.
    [Theory]
    [InlineData(null, 2, 3, true)]
    [InlineData(2, 2, 3, true)]
    [InlineData(3, 2, 3, false)]
    [InlineData(4, 2, 4, false)]
    [InlineData(3, 3, 4, true)]
    [InlineData(4, 4, 4, false)]
    public void Unlocking_after_a_boss(int? stored, int scene, int expected, bool raised)
    {
        var store = SettingsStore.InMemory();
        if (stored is int v) store.SetInt(LevelProgress.HighestUnlockedKey, v);
        // Downing the boss of scene 2 offers 3, which is above nothing stored or 2 and is written,
        // but leaves a stored 3 or 4 alone and returns false. Scene 3 raises 3 to 4 in the same
        // way, and scene 4 has no level after it.
        Assert.Equal(raised, LevelProgress.UnlockAfter(store, scene));
        Assert.Equal(expected, store.GetInt(LevelProgress.HighestUnlockedKey, LevelProgress.FirstLevelScene));
    }

    [Fact]
    public void The_first_levels_boss_unlocks_the_second_level_in_the_browser()
    {
        var kit = new GameKit();
        kit.LoadScene(2);
        kit.Frames(2);
        var unlock = kit.World.FindWithTag(RunScene.ControllerTag)!.GetComponent<LevelUnlock>()!;
        var panel = unlock.GetComponent<GameControllerScript>()!.wreckedPanel!;
        panel.Show(10);
        Assert.False(panel.unlockedText!.SceneObject.ActiveSelf);
        unlock.OnBossDowned();
        Assert.True(unlock.nextLevelUnlocked);
        // The caption is checked after a second Show, since the first one came before the unlock
        // and left it hidden.
        panel.Show(10);
        Assert.True(panel.unlockedText.SceneObject.ActiveSelf);
        Assert.Equal(LevelUnlock.UnlockedCaption, panel.unlockedText.Text);
        // Loaded in the same world, so the browser reads the progress just stored; kit.LoadScene
        // would register the scenes a second time.
        kit.World.Scenes.LoadNow(1);
        kit.Frames(2);
        Assert.False(Button(kit, 3).IsLocked);
    }
}
