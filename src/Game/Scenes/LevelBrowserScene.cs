/*
 * Builds the level browser scene once per load. Build lays down the dimmed street and the music,
 * then a canvas whose fixed parts (title, arrows, HOME) surround a page area. The level buttons
 * are not made directly: each entry of LevelSets becomes a Template whose builder is BuildSet,
 * which spaces the buttons and calls BuildLevelButton for each one. LevelSelectMenuScript receives
 * these templates, the page object and the arrow buttons, and handles the button presses.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>Scene 1, the level browser: pages of level buttons over the living street, previous and next, home.</summary>
public static class LevelBrowserScene
{
    /// <summary>The level sets in paging order: scene indexes and captions.</summary>
    public static readonly (int Scene, string Caption)[][] LevelSets =
    [
        [(2, "DOWNTOWN"), (3, "NIGHT CITY")],
        [(4, "BOSS RUSH")],
    ];

    /// <summary>
    /// Two of these and the 60 gap take 1340 of the page's 1500 width; three would need 2040, so a
    /// set of three calls for a smaller button or a wider page.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(640f, 400f);

    /// <summary>The street behind the level pictures is drawn darker, so they stand out.</summary>
    public const float StreetBrightness = 0.7f;

    public static void Build(World world)
    {
        // Uses the first level's tuning for the street's look. LoadTuning logs a bad file and
        // falls back to defaults, so the browser still opens; the tuning is read again at each
        // build, not taken from the load cache.
        MenuBackdrop.Build(world, RunScene.LoadTuning(world, GameScenes.LevelFiles[LevelProgress.FirstLevelScene]), StreetBrightness);
        var musicObj = world.CreateObject("Music");
        musicObj.Tag = "Music";
        var music = musicObj.AddComponent<AudioSource>();
        music.Clip = SoundBank.Get(SoundId.MusicLoop);
        music.Loop = true;
        music.IsMusic = true;
        // The player's stored volume is used in full here, while a run plays the same clip at 0.55
        // of it.
        music.Volume = MenuScript.StoredVolume(world.Settings);
        music.PlayOnStart = true;

        var canvas = UiFactory.CreateCanvas(world, "Browser Canvas", 10);
        var root = canvas.Transform;
        MenuStyle.Title(world, root, new Vector2(0.5f, 0f), new Vector2(0f, 130f), "SELECT LEVEL", 100f);

        var browserObj = world.CreateObject("Level Browser");
        var browser = browserObj.AddComponent<LevelSelectMenuScript>();
        var page = UiFactory.CreateRect(world, "Page", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1500f, 520f));
        browser.canvas = page.SceneObject;
        browser.levelSets = new Template[LevelSets.Length];
        for (int i = 0; i < LevelSets.Length; i++)
        {
            // The builder captures this per-pass variable, not i. The for loop shares one i, so a
            // builder run after the loop would index past the end of LevelSets.
            var set = LevelSets[i];
            browser.levelSets[i] = new Template(world, "Level Set " + i, r => BuildSet(world, r, set));
        }

        // The 40 offset matches the page's own, which keeps both arrows level with the middle of
        // the level pictures. Y grows downward on this canvas.
        browser.previousButton = MenuStyle.Button(world, "Previous", root, new Vector2(0f, 0.5f), new Vector2(120f, 40f), new Vector2(130f, 200f),
            "<", browser.OnPreviousButtonPress, null, 90f);
        browser.nextButton = MenuStyle.Button(world, "Next", root, new Vector2(1f, 0.5f), new Vector2(-120f, 40f), new Vector2(130f, 200f),
            ">", browser.OnNextButtonPress, null, 90f);
        MenuStyle.Button(world, "Home", root, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(360f, 90f),
            "HOME", browser.HomeButton, MenuStyle.Accent);

        // Going back from keyboard or gamepad runs the same handler as the HOME button.
        var nav = browserObj.AddComponent<FocusNavigator>();
        nav.onBack = browser.HomeButton;
    }

    /// <summary>One page: its level buttons side by side.</summary>
    private static void BuildSet(World world, SceneObject root, (int Scene, string Caption)[] levels)
    {
        root.Layer = UISystem.Layer;
        UIRect.Of(root).Stretch();
        float gap = 60f;
        // Centres the row on the page. With two levels total is 2 × 640 + 60 = 1340, so the
        // centres fall at -670 + 320 = -350 and at +350; a single level gives total 640 and lands
        // on 0.
        float total = levels.Length * ButtonSize.X + (levels.Length - 1) * gap;
        for (int i = 0; i < levels.Length; i++)
        {
            float x = -total * 0.5f + ButtonSize.X * 0.5f + i * (ButtonSize.X + gap);
            BuildLevelButton(world, root.Transform, new Vector2(x, 0f), levels[i].Scene, levels[i].Caption);
        }
    }

    private static void BuildLevelButton(World world, Transform parent, Vector2 at, int scene, string caption)
    {
        // The root is both picture and button, so its children must not take the pointer: the
        // strip and the padlock's images switch RaycastTarget off.
        var rect = UiFactory.CreateRect(world, "Level " + scene, parent, new Vector2(0.5f, 0.5f), at, ButtonSize);
        var obj = rect.SceneObject;
        obj.AddComponent<RawImage>();
        var button = obj.AddComponent<Button>();
        button.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);
        obj.AddComponent<ButtonPop>().hoverScale = 1.04f;
        var script = obj.AddComponent<LevelSelectionElementButtonScript>();
        // Must be an index that GameScenes registers, since it names the scene this button stands
        // for.
        script.sceneIndex = scene;
        button.OnClick.AddListener(script.OnPress);

        // Child 0: the caption strip.
        var strip = UiFactory.CreateImage(world, "Caption", obj.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ButtonSize.X, 84f),
            MenuStyle.Panel, new Vector2(0.5f, 1f));
        strip.RaycastTarget = false;
        var label = UiFactory.CreateLabel(world, "Text", strip.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, caption, 46f, Color.White,
            TextAlign.Left);
        label.Rect.Stretch(new Vector4(24f, 0f, 24f, 0f));
        label.Font = TextFont.Bold;
        label.Outline = true;
        // Shares the strip with the caption, both inset 24 at the sides: the caption runs from the
        // left edge and this from the right. It starts empty and is handed to the script as
        // bestScoreText.
        var best = UiFactory.CreateLabel(world, "Best", strip.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "", 34f, MenuStyle.TitleColor,
            TextAlign.Right);
        best.Rect.Stretch(new Vector4(24f, 0f, 24f, 0f));
        best.Outline = true;
        script.bestScoreText = best;

        // Child 1: the padlock, a shackle over a body, shown while the level is locked.
        var padlock = UiFactory.CreateRect(world, "Padlock", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(150f, 190f));
        // The ring is 130 high from the top and the body 110 from the bottom of a 190 box, so they
        // overlap by 50. The ring's lower part runs into the body and the 80 left clear reads as
        // an arch.
        var shackle = UiFactory.CreateImage(world, "Shackle", padlock.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(110f, 130f),
            new Color(0.85f, 0.85f, 0.88f), new Vector2(0.5f, 0f));
        shackle.Shape = ImageShape.Ring;
        shackle.RingThickness = 0.22f;
        shackle.RaycastTarget = false;
        var body = UiFactory.CreateImage(world, "Body", padlock.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 110f),
            new Color(0.95f, 0.72f, 0.15f), new Vector2(0.5f, 1f));
        body.Shape = ImageShape.RoundedRectangle;
        body.CornerRadius = 16f;
        body.RaycastTarget = false;
        var hole = UiFactory.CreateImage(world, "Keyhole", body.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 44f),
            new Color(0.2f, 0.15f, 0.05f), new Vector2(0.5f, 0.5f));
        hole.Shape = ImageShape.RoundedRectangle;
        hole.CornerRadius = 10f;
        hole.RaycastTarget = false;
    }
}
