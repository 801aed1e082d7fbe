/*
 * Checks the main menu in scene 0: the quality and volume settings, the popup and its warning,
 * clearing progress, and starting from a damaged settings file. Tests call the button handlers or
 * set a control's value directly, without key presses. They then compare the stored value, the
 * control and the applied effect, which have to agree. The Menu helper prepares the settings,
 * loads the scene and returns the kit with the running MenuScript.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Menus;

[Collection("Run statics")]
public class MainMenuTests
{
    /// <summary>
    /// The settings are changed before loading, since the menu reads them as it starts; values
    /// stored afterwards would not show in its controls.
    /// </summary>
    private static (GameKit Kit, MenuScript Menu) Menu(Action<SettingsStore>? before = null)
    {
        var kit = new GameKit();
        before?.Invoke(kit.World.Settings);
        kit.LoadScene(0);
        kit.Frames(2);
        return (kit, kit.World.FindFirst<MenuScript>()!);
    }

    [Fact]
    public void First_launch_writes_and_shows_the_defaults()
    {
        var (kit, menu) = Menu();
        var store = kit.World.Settings;
        // The fallbacks of -1 differ from the defaults, so these pass only if the menu has written
        // both keys.
        Assert.Equal(1, store.GetInt("Quality Level", -1));
        Assert.Equal(0.5f, store.GetFloat("Music Volume", -1f));
        Assert.Equal(1, menu.qualityDropdown!.Value);
        Assert.Equal(0.5f, menu.volumeSlider!.Value);
        Assert.Equal(0.5f, menu.Music!.Volume);
        Assert.True(menu.Music.IsPlaying);
        Assert.Equal("Music", menu.Music.Tag);
        Assert.False(menu.popupMessageObject!.ActiveSelf);
        Assert.False(menu.warningWindow!.ActiveSelf);
    }

    // The stored level is the one that renders: the dropdown never shows one level while another is applied.
    [Fact]
    public void A_stored_quality_level_is_shown_and_applied()
    {
        // Both values differ from the defaults of 1 and 0.5, so a menu that ignored the store
        // would fail.
        var (kit, menu) = Menu(s => { s.SetInt("Quality Level", 0); s.SetFloat("Music Volume", 0.2f); });
        Assert.Equal(0, menu.qualityDropdown!.Value);
        Assert.Equal(0, kit.World.Quality.Current);
        Assert.Equal(0.2f, menu.Music!.Volume, 3);
        Assert.Equal(QualityLook.ParticleDensity(0), kit.World.Rendering.Settings.ParticleDensity);

        // Kept from the lowest level, to compare after the switch to the highest.
        float fogAtLow = kit.World.Rendering.Settings.FogEnd;
        // Setting the value alone must apply the level, store it and change the particle density.
        menu.qualityDropdown.Value = 2;
        Assert.Equal(2, kit.World.Quality.Current);
        Assert.Equal(2, kit.World.Settings.GetInt("Quality Level"));
        Assert.Equal(QualityLook.ParticleDensity(2), kit.World.Rendering.Settings.ParticleDensity);
        // The street behind the menu is decoration: it keeps the short fog at every level.
        Assert.Equal(fogAtLow, kit.World.Rendering.Settings.FogEnd);
        Assert.False(kit.World.Rendering.Settings.SmoothEdges);

        menu.volumeSlider!.Value = 0.8f;
        Assert.Equal(0.8f, kit.World.Settings.GetFloat("Music Volume"), 3);
        Assert.Equal(0.8f, menu.Music.Volume, 3);
    }

    [Fact]
    public void The_popup_switches_between_text_and_settings_and_closes()
    {
        var (_, menu) = Menu();
        var popup = menu.popupMessageObject!;
        var text = menu.popupText!.SceneObject;
        var settings = menu.settingsObject!;

        menu.OnSettingsButton();
        Assert.True(popup.ActiveSelf && settings.ActiveSelf && !text.ActiveSelf);
        // The popup is not closed in between: each handler has to hide the other content as well
        // as show its own.
        menu.OnHowToPlayButton();
        Assert.True(popup.ActiveSelf && text.ActiveSelf && !settings.ActiveSelf);
        Assert.Equal(menu.howToPlayTextFile, menu.popupText.Text);
        Assert.Contains("HOW TO PLAY", menu.popupText.Text);
        menu.OnCreditsButton();
        Assert.Contains("Jitter2", menu.popupText.Text);
        menu.OnSettingsButton();
        Assert.True(settings.ActiveSelf && !text.ActiveSelf);
        menu.OnXButton();
        Assert.False(popup.ActiveSelf);

        // No closes the warning and the popup under it.
        menu.OnSettingsButton();
        menu.OnClearAllProgressButton();
        Assert.True(menu.warningWindow!.ActiveSelf);
        menu.OnNoButton();
        Assert.False(menu.warningWindow.ActiveSelf);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void Yes_clears_all_progress_and_restores_the_defaults()
    {
        // Two kinds of progress are stored, and quality and volume are then moved off their
        // defaults, because clearing resets those as well.
        var (kit, menu) = Menu(s => { s.SetInt("Highest Unlocked Scene", 4); s.SetInt("bestScore.level1", 900); });
        menu.qualityDropdown!.Value = 2;
        menu.volumeSlider!.Value = 0.9f;
        menu.OnSettingsButton();
        menu.OnClearAllProgressButton();
        menu.OnYesButton();

        var store = kit.World.Settings;
        // HasKey is asked because reading with a fallback could not tell a removed key from a
        // leftover one. The progress keys disappear, whereas quality and volume are written again
        // with their defaults.
        Assert.False(store.HasKey("Highest Unlocked Scene"));
        Assert.False(store.HasKey("bestScore.level1"));
        Assert.Equal(1, store.GetInt("Quality Level"));
        Assert.Equal(0.5f, store.GetFloat("Music Volume"));
        // The store alone is not enough: the dropdown, the applied level, the slider and the
        // playing music must follow too.
        Assert.Equal(1, menu.qualityDropdown.Value);
        Assert.Equal(1, kit.World.Quality.Current);
        Assert.Equal(0.5f, menu.volumeSlider.Value);
        Assert.Equal(0.5f, menu.Music!.Volume);
        Assert.False(menu.warningWindow!.ActiveSelf);
        Assert.False(menu.popupMessageObject!.ActiveSelf);
    }

    [Fact]
    public void A_damaged_settings_file_still_reaches_the_menu_with_defaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gg-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The text breaks off inside a property name, so it is not valid JSON, like a file
            // whose writing was cut short.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{ \"Quality Level\": { \"type\": \"int\", \"val");
            // GameKit sets up its world without a Settings option, so this world is built by hand
            // to use the store opened from the damaged file.
            var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, Settings = SettingsStore.Open(dir) });
            world.InputSource = new ScriptedInput();
            GameScenes.Register(world.Scenes);
            world.Scenes.LoadNow(0);
            for (int i = 0; i < 3; i++) world.RunFrame(GameKit.Dt);
            var menu = world.FindFirst<MenuScript>()!;
            Assert.Equal(1, menu.qualityDropdown!.Value);
            // Opening the folder a second time reads from disk, which shows that the default was
            // saved over the damaged content and the next start finds a readable file.
            Assert.Equal(1, SettingsStore.Open(dir).GetInt("Quality Level", -1));
        }
        finally { Directory.Delete(dir, true); }
    }
}
