using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The main menu: start (into the level browser), how to play and credits in a popup, the settings
/// panel in the same popup (quality level, music volume), and clearing all progress behind a
/// warning window.
/// </summary>
public sealed class MenuScript : Component
{
    public const string QualityKey = QualitySettings.SettingsKey;
    public const string VolumeKey = "Music Volume";
    public const int DefaultQuality = QualitySettings.Medium;
    public const float DefaultVolume = 0.5f;
    public const int LevelBrowserScene = 1;

    public SceneObject? popupMessageObject;
    public SceneObject? settingsObject;
    public TextLabel? popupText;
    public string creditsTextFile = "";
    public string howToPlayTextFile = "";
    public Dropdown? qualityDropdown;
    public Slider? volumeSlider;
    public SceneObject? warningWindow;
    private AudioSource? music;

    public AudioSource? Music => music;

    protected override void OnStart()
    {
        popupMessageObject?.SetActive(false);
        warningWindow?.SetActive(false);
        music = FindWithTag("Music")?.GetComponent<AudioSource>();
        UpdateSettings();
    }

    public void OnStartButton() => World.Scenes.Load(LevelBrowserScene);

    public void OnHowToPlayButton() => DisplayPopupMessage(howToPlayTextFile);

    public void OnCreditsButton() => DisplayPopupMessage(creditsTextFile);

    public void OnSettingsButton()
    {
        popupMessageObject?.SetActive(true);
        popupText?.SceneObject.SetActive(false);
        settingsObject?.SetActive(true);
    }

    public void OnXButton() => popupMessageObject?.SetActive(false);

    public void OnQualitySettingChanged()
    {
        if (qualityDropdown == null) return;
        World.Quality.Set(qualityDropdown.Value);
        World.Settings.SetInt(QualityKey, qualityDropdown.Value);
    }

    public void OnVolumeChanged()
    {
        if (volumeSlider == null) return;
        World.Settings.SetFloat(VolumeKey, volumeSlider.Value);
        if (music != null) music.Volume = volumeSlider.Value;
    }

    public void OnClearAllProgressButton() => warningWindow?.SetActive(true);

    public void OnYesButton()
    {
        World.Settings.DeleteAll();
        UpdateSettings();
        warningWindow?.SetActive(false);
        popupMessageObject?.SetActive(false);
    }

    public void OnNoButton()
    {
        warningWindow?.SetActive(false);
        popupMessageObject?.SetActive(false);
    }

    /// <summary>B, Escape or Backspace: closes the warning window, else the popup.</summary>
    public void OnBack()
    {
        if (warningWindow != null && warningWindow.ActiveSelf) OnNoButton();
        else if (popupMessageObject != null && popupMessageObject.ActiveSelf) OnXButton();
    }

    public void DisplayPopupMessage(string message)
    {
        popupMessageObject?.SetActive(true);
        settingsObject?.SetActive(false);
        if (popupText == null) return;
        popupText.SceneObject.SetActive(true);
        popupText.Text = message;
    }

    /// <summary>
    /// Writes the defaults where missing and shows the stored values. The stored quality level is
    /// also applied, so the dropdown never shows one level while another renders.
    /// </summary>
    public void UpdateSettings()
    {
        var store = World.Settings;
        if (!store.HasKey(QualityKey)) store.SetInt(QualityKey, DefaultQuality);
        int quality = store.GetInt(QualityKey, DefaultQuality);
        qualityDropdown?.SetValueWithoutNotify(quality);
        World.Quality.Set(qualityDropdown?.Value ?? quality);

        if (!store.HasKey(VolumeKey)) store.SetFloat(VolumeKey, DefaultVolume);
        float volume = store.GetFloat(VolumeKey, DefaultVolume);
        volumeSlider?.SetValueWithoutNotify(volume);
        if (music != null) music.Volume = volumeSlider?.Value ?? volume;
    }

    /// <summary>The stored music volume, for the runs' music.</summary>
    public static float StoredVolume(SettingsStore store) => Math.Clamp(store.GetFloat(VolumeKey, DefaultVolume), 0f, 1f);
}
