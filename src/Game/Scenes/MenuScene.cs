/*
 * Builds the whole main menu in one pass: backdrop, music, button column, a popup shared by
 * messages and settings, and a warning box. The MenuScript is created early so that every button
 * can be bound to its handlers, and it receives the popup, settings controls and warning near the
 * end, once they exist. After that, control runs from a press or a changed setting into
 * MenuScript, while a FocusNavigator handles keyboard and gamepad focus. The three canvases are
 * numbered 10, 20 and 30, so that the popup lies over the menu and the warning over both.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>Scene 0, the main menu over the living street: start, how to play, credits, settings, clearing all progress.</summary>
public static class MenuScene
{
    public const string HowToPlayText = "Text/howtoplay";
    public const string CreditsText = "Text/credits";

    public static void Build(World world)
    {
        // The backdrop street uses the first level's tuning. LoadTuning logs a TuningException and
        // returns defaults, so a bad tuning file does not stop the menu from being built.
        MenuBackdrop.Build(world, RunScene.LoadTuning(world, GameScenes.LevelFiles[LevelProgress.FirstLevelScene]));

        var musicObj = world.CreateObject("Music");
        musicObj.Tag = "Music";
        var music = musicObj.AddComponent<AudioSource>();
        music.Clip = SoundBank.Get(SoundId.MusicLoop);
        music.Loop = true;
        music.IsMusic = true;
        music.PlayOnStart = true;

        var menuObj = world.CreateObject("Menu");
        var menu = menuObj.AddComponent<MenuScript>();
        // A text that loads as null becomes an empty string, so the script's text fields are not
        // null when a popup shows them.
        menu.howToPlayTextFile = world.Assets.LoadText(HowToPlayText) ?? "";
        menu.creditsTextFile = world.Assets.LoadText(CreditsText) ?? "";

        var canvas = UiFactory.CreateCanvas(world, "Menu Canvas", 10);
        var root = canvas.Transform;
        // Vertical offsets grow downwards: from the top anchor the title sits at 150 and the
        // tagline at 290, while the hint, anchored at the bottom, needs -50 to move up into view.
        MenuStyle.Title(world, root, new Vector2(0.5f, 0f), new Vector2(0f, 150f), "GETAWAY GRID", 132f);
        var tag = UiFactory.CreateLabel(world, "Tagline", root, new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(1200f, 60f),
            "OUTRUN THE WHOLE CITY", 40f, Color.White);
        tag.Outline = true;

        // The five buttons are 84 high and placed 100 apart, from 80 to 480, which leaves 16
        // between neighbours. A sixth at this spacing would sit at 580, past the panel's height of
        // 560, so the panel must grow with the list.
        var column = MenuStyle.MakePanel(world, "Buttons", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(620f, 560f));
        var c = column.Transform;
        var size = new Vector2(520f, 84f);
        // Kept in a variable because the navigator below needs it as the first focus.
        var start = MenuStyle.Button(world, "Start", c, new Vector2(0.5f, 0f), new Vector2(0f, 80f), size, "START", menu.OnStartButton, MenuStyle.Accent, 50f);
        MenuStyle.Button(world, "How To Play", c, new Vector2(0.5f, 0f), new Vector2(0f, 180f), size, "HOW TO PLAY", menu.OnHowToPlayButton);
        MenuStyle.Button(world, "Credits", c, new Vector2(0.5f, 0f), new Vector2(0f, 280f), size, "CREDITS", menu.OnCreditsButton);
        MenuStyle.Button(world, "Settings", c, new Vector2(0.5f, 0f), new Vector2(0f, 380f), size, "SETTINGS", menu.OnSettingsButton);
        MenuStyle.Button(world, "Clear All Progress", c, new Vector2(0.5f, 0f), new Vector2(0f, 480f), size, "CLEAR ALL PROGRESS",
            menu.OnClearAllProgressButton, MenuStyle.Danger, 38f);

        var hint = UiFactory.CreateLabel(world, "Hint", root, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1700f, 50f),
            "ARROWS / D-PAD MOVE    ENTER / A SELECT    ESC / B BACK", 30f, new Color(1f, 1f, 1f, 0.8f));
        hint.Outline = true;

        // The popup: a message, or the settings panel, over a dimmed menu.
        var popupCanvas = UiFactory.CreateCanvas(world, "Popup", 20);
        // The canvas object itself is the popup's handle, so the dim layer, window and contents
        // are all switched through one object.
        var popup = popupCanvas.SceneObject;
        MenuStyle.DimLayer(world, "Dim", popup.Transform);
        var window = MenuStyle.MakePanel(world, "Window", popup.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 820f), MenuStyle.Window);
        var w = window.Transform;
        var text = UiFactory.CreateLabel(world, "Message", w, Vector2.Zero, Vector2.Zero, Vector2.Zero, "", 32f, Color.White, TextAlign.Left);
        // The 140 margin, against 50 and 60 elsewhere, leaves a strip of the window for the CLOSE
        // button. The settings panel keeps the same 140.
        text.Rect.Stretch(new Vector4(60f, 50f, 60f, 140f));
        text.VerticalAlign = VerticalAlign.Top;
        text.Wrap = true;
        var close = MenuStyle.Button(world, "Close", w, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(360f, 84f), "CLOSE", menu.OnXButton, MenuStyle.Accent);
        MenuStyle.Button(world, "X", w, new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(76f, 76f), "X", menu.OnXButton, MenuStyle.Danger, 40f);

        // Shares the window with the message label and covers nearly the same area. It is handed
        // to the script as a separate object, so either can be shown without the other.
        var settings = UiFactory.CreateRect(world, "Settings Panel", w, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        settings.Stretch(new Vector4(60f, 40f, 60f, 140f));
        var s = settings.Transform;
        MenuStyle.Title(world, s, new Vector2(0.5f, 0f), new Vector2(0f, 60f), "SETTINGS", 72f);
        UiFactory.CreateLabel(world, "Quality Caption", s, new Vector2(0f, 0f), new Vector2(40f, 220f), new Vector2(420f, 70f),
            "QUALITY", 44f, Color.White, TextAlign.Left, new Vector2(0f, 0.5f));
        var quality = UiFactory.CreateDropdown(world, "Quality", s, new Vector2(0f, 0f), new Vector2(480f, 220f), new Vector2(520f, 76f),
            world.Quality.Names, MenuStyle.ButtonColor, 40f, new Vector2(0f, 0.5f));
        // The new value is dropped because the handler takes no argument; the script has its own
        // reference to the dropdown, assigned below.
        quality.OnValueChanged.AddListener(_ => menu.OnQualitySettingChanged());
        UiFactory.CreateLabel(world, "Volume Caption", s, new Vector2(0f, 0f), new Vector2(40f, 380f), new Vector2(420f, 70f),
            "MUSIC VOLUME", 44f, Color.White, TextAlign.Left, new Vector2(0f, 0.5f));
        var volume = UiFactory.CreateSlider(world, "Music Volume", s, new Vector2(0f, 0f), new Vector2(480f, 380f), new Vector2(520f, 26f),
            0f, 1f, MenuScript.DefaultVolume, new Color(0.25f, 0.27f, 0.33f), MenuStyle.Accent, new Vector2(0f, 0.5f));
        // Attached after the slider has been given its starting value, so that value cannot call
        // the script while its volumeSlider field is still unset.
        volume.OnValueChanged.AddListener(_ => menu.OnVolumeChanged());
        var note = UiFactory.CreateLabel(world, "Quality Note", s, new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(1000f, 100f),
            "LOW: NO SMOOTHING, SHORT VIEW, FEW PARTICLES.  HIGH: MULTISAMPLING, SHADOWS, LONG VIEW.", 28f, new Color(1f, 1f, 1f, 0.75f));
        note.Wrap = true;

        // The warning of clearing all progress, over whatever popup is open.
        var warnCanvas = UiFactory.CreateCanvas(world, "Warning", 30);
        var warning = warnCanvas.SceneObject;
        MenuStyle.DimLayer(world, "Dim", warning.Transform);
        var box = MenuStyle.MakePanel(world, "Box", warning.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 460f), MenuStyle.Window);
        var bt = box.Transform;
        MenuStyle.Title(world, bt, new Vector2(0.5f, 0f), new Vector2(0f, 80f), "CLEAR ALL PROGRESS?", 60f).Color = new Color(1f, 0.4f, 0.3f);
        var warn = UiFactory.CreateLabel(world, "Text", bt, new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(860f, 90f),
            "Unlocked levels, best scores and settings are all lost.", 34f, Color.White);
        warn.Wrap = true;
        // YES and NO are centred 400 apart and 320 wide, which leaves a gap of 80 between the
        // dangerous choice and the harmless one.
        MenuStyle.Button(world, "Yes", bt, new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(320f, 90f), "YES", menu.OnYesButton, MenuStyle.Danger);
        var no = MenuStyle.Button(world, "No", bt, new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(320f, 90f), "NO", menu.OnNoButton);

        // These fields are set only here, after the handlers were bound, so no handler that reads
        // them may run before Build gets this far. Build itself hides neither the popup nor the
        // warning.
        menu.popupMessageObject = popup;
        menu.settingsObject = settings.SceneObject;
        menu.popupText = text;
        menu.qualityDropdown = quality;
        menu.volumeSlider = volume;
        menu.warningWindow = warning;

        // The second argument of AddModal is the button that gets the focus when that modal opens,
        // so it must be a button inside the modal.
        var nav = menuObj.AddComponent<FocusNavigator>();
        nav.first = start;
        nav.AddModal(popup, close);
        // Clearing everything is never one press away: the warning opens on NO.
        nav.AddModal(warning, no);
        nav.onBack = menu.OnBack;
    }
}
