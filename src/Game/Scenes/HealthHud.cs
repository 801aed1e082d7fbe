/*
 * Builds the health canvases once and stores their widgets and sounds in fields of the player and
 * the game controller, which drive them afterwards. Build makes one canvas for the bars and the
 * repair control, then BuildDial and BuildWrecked make one each. Input flows back through
 * callbacks: repair press and release to the player, the dial's stop button to the game
 * controller, RETRY and MENU to the WreckedPanel. Child order and parenting matter in several
 * places, because other code reaches or hides widgets through them.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>
/// The car's health on screen: the shield and health bars, the "-N" of each hit, the hold-to-repair
/// control with its multiplier, the revive dial and the WRECKED panel that ends a run.
/// </summary>
public static class HealthHud
{
    public const string RepairCaption = "REPAIR";
    public static readonly Color ShieldColor = new(0.25f, 0.6f, 1f);
    public static readonly Color HealthColor = new(0.3f, 0.85f, 0.35f);
    public static readonly Color PanelColor = new(0.04f, 0.05f, 0.09f, 0.72f);
    public static readonly Color DangerColor = new(0.95f, 0.2f, 0.15f);
    public static readonly Color CautionColor = new(1f, 0.75f, 0.2f);

    /// <summary>
    /// Both scripts must exist with their settings filled in, since miniGameArcFill is read here
    /// just once. The level string goes only to the WRECKED panel, which uses it as the key for
    /// best scores.
    /// </summary>
    public static void Build(World world, GameControllerScript game, PlayerScript player, string level)
    {
        // Order 6 sits just over the steering switch's canvas (5), and under the dial (40), the
        // input screen (50) and the WRECKED panel (60).
        var hud = UiFactory.CreateCanvas(world, "Health HUD", 6);
        BuildBars(world, hud.Transform, player);
        BuildRepair(world, hud.Transform, player);
        BuildDial(world, game);
        BuildWrecked(world, game, level);

        // The player and the game controller each get an audio source of their own; the other
        // fields hold only the sounds to play. Repair and hit sounds therefore use a different
        // source from the dial's.
        var sounds = player.SceneObject.AddComponent<AudioSource>();
        player.healthAudio = sounds;
        player.hitAudio = SoundBank.Get(SoundId.Impact);
        player.repairTickAudio = SoundBank.Get(SoundId.RepairTick);
        player.wreckAudio = SoundBank.Get(SoundId.Crash);
        var dialSounds = game.SceneObject.AddComponent<AudioSource>();
        game.miniGameAudio = dialSounds;
        game.dialTickAudio = SoundBank.Get(SoundId.DialTick);
        game.successAudio = SoundBank.Get(SoundId.ReviveSuccess);
        game.failureAudio = SoundBank.Get(SoundId.ReviveFail);
    }

    private static void BuildBars(World world, Transform root, PlayerScript player)
    {
        // The panel is the parent of the health bar: the car shows and hides it after hits.
        var panel = UiFactory.CreateImage(world, "Health Panel", root, new Vector2(0f, 0f), new Vector2(36f, 28f), new Vector2(560f, 128f), PanelColor);
        panel.Shape = ImageShape.RoundedRectangle;
        panel.RaycastTarget = false;
        // The rows are 54 apart: each track is 32 high and starts 4 below its y, so shield covers
        // 22 to 54 and health 76 to 108 inside the 128 high panel.
        Bar(world, panel.Transform, "Shield", 18f, ShieldColor, out var shield);
        Bar(world, panel.Transform, "Health", 72f, HealthColor, out var health);
        player.shieldImg = shield;
        player.healthImg = health;

        // Beside the bars it drains, clear of the dial in the middle of the screen.
        var indicator = UiFactory.CreateLabel(world, "Damage Indicator", root, new Vector2(0f, 0f), new Vector2(612f, 36f), new Vector2(300f, 110f),
            "", 84f, DangerColor, TextAlign.Left);
        indicator.Font = TextFont.Bold;
        indicator.Outline = true;
        indicator.OutlineColor = new Color(0.15f, 0f, 0f, 0.9f);
        player.damageIndicator = indicator;
        // The label hangs on the canvas root and not on the panel, so hiding the panel after a hit
        // does not take the number with it. Its x of 612 is 16 past the panel's right edge at 36 +
        // 560 = 596.
        indicator.SceneObject.AddComponent<DamageNumberFloat>().label = indicator;
    }

    /// <summary>
    /// Makes one labelled row and returns its fill image through the out parameter, so the caller
    /// can hand it to the player. The name serves both as object name prefix and as caption.
    /// </summary>
    private static void Bar(World world, Transform panel, string name, float y, Color color, out Image fill)
    {
        // The invariant form keeps the caption the same on every system; under Turkish rules the i
        // in "Shield" would become a dotted capital.
        var label = UiFactory.CreateLabel(world, name + " Label", panel, Vector2.Zero, new Vector2(18f, y), new Vector2(130f, 40f),
            name.ToUpperInvariant(), 28f, Color.White, TextAlign.Left);
        label.Font = TextFont.Bold;
        label.Outline = true;
        // The track leaves a rim of 3 round the fill: the fill starts at 153, y + 7 instead of
        // 150, y + 4, and measures 384 by 26 instead of 390 by 32. Change both together or the rim
        // becomes uneven.
        var track = UiFactory.CreateImage(world, name + " Track", panel, Vector2.Zero, new Vector2(150f, y + 4f), new Vector2(390f, 32f),
            new Color(0f, 0f, 0f, 0.55f));
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 8f;
        track.RaycastTarget = false;
        // A child of the panel itself, drawn over its track: the car hides the bar's parent after hits.
        fill = UiFactory.CreateImage(world, name + " Bar", panel, Vector2.Zero, new Vector2(153f, y + 7f), new Vector2(384f, 26f), color);
        // Filling from the left makes the bar shrink towards its label as the amount drops.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
    }

    private static void BuildRepair(World world, Transform root, PlayerScript player)
    {
        // Above the steering switch, where a left thumb rests.
        var button = UiFactory.CreateButton(world, "Repair Button", root, new Vector2(0f, 1f), new Vector2(36f, -150f), new Vector2(250f, 120f),
            RepairCaption, new Color(0.14f, 0.52f, 0.26f, 0.85f), null, 40f);
        // Repairing lasts as long as the button is held, so press and release are wired separately
        // and the click action above is null. Without the release listener the player would not
        // hear from this button that the hold has ended.
        button.OnPress.AddListener(player.OnRepairDown);
        button.OnRelease.AddListener(player.OnRepairUp);
        // The dim track and the bright ring share position, size and thickness, so the ring's
        // growing arc covers the track exactly. Their x of 306 is the button's 36 + 250 plus a gap
        // of 20.
        var track = UiFactory.CreateImage(world, "Multiplier Track", root, new Vector2(0f, 1f), new Vector2(306f, -150f), new Vector2(120f, 120f),
            new Color(0f, 0f, 0f, 0.45f));
        track.Shape = ImageShape.Ring;
        track.RingThickness = 0.2f;
        track.RaycastTarget = false;
        var ring = UiFactory.CreateImage(world, "Multiplier Progress", root, new Vector2(0f, 1f), new Vector2(306f, -150f), new Vector2(120f, 120f),
            HealthColor);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 0.2f;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // No arc shows before the first repair, matching the "x1" text below.
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        player.multiplierProgressCircle = ring;
        // As a child of the ring the text stays centred in it, and it is hidden whenever the
        // ring's object is.
        var text = UiFactory.CreateLabel(world, "Multiplier", ring.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "x1", 40f, Color.White);
        text.Rect.Stretch();
        text.Font = TextFont.Bold;
        text.Outline = true;
        player.repairMultiplierText = text;
    }

    /// <summary>The dial: child 0 holds the target arc (its child marks the middle) and the pointer, in that order.</summary>
    private static void BuildDial(World world, GameControllerScript game)
    {
        // The face must be the first child made on this canvas, and the arc and then the pointer
        // the first two on the face. Hub, caption and button come after them, so added decoration
        // belongs behind these as well.
        var canvas = UiFactory.CreateCanvas(world, "Mini Game", 40);
        var centre = new Vector2(0.5f, 0.5f);
        var face = UiFactory.CreateImage(world, "Dial", canvas.Transform, centre, new Vector2(0f, -40f), new Vector2(440f, 440f), PanelColor, centre);
        face.Shape = ImageShape.Ellipse;
        face.RaycastTarget = false;
        var arc = UiFactory.CreateImage(world, "Target Arc", face.Transform, centre, Vector2.Zero, new Vector2(400f, 400f), CautionColor, centre);
        arc.Shape = ImageShape.Ring;
        arc.RingThickness = 0.24f;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Top;
        arc.FillClockwise = true;
        // Clamped because a fill amount is a share of the full circle: a setting of 1.4 gives a
        // closed ring and -0.2 gives none.
        arc.FillAmount = Math.Clamp(game.miniGameArcFill, 0f, 1f);
        arc.RaycastTarget = false;
        // An empty rect of no size, made only as a position for other code to read. It has to stay
        // the arc's first child.
        UiFactory.CreateRect(world, "Mid Point", arc.Transform, centre, Vector2.Zero, Vector2.Zero, centre);
        // A needle from the centre upwards, turning about its foot.
        var pointer = UiFactory.CreateImage(world, "Pointer", face.Transform, centre, Vector2.Zero, new Vector2(16f, 210f), Color.White, new Vector2(0.5f, 1f));
        // The pivot (0.5, 1) puts the needle's foot on the dial's centre. At 210 long it passes
        // the arc's outer radius of 200 and stops 10 short of the face's edge at 220.
        pointer.Shape = ImageShape.RoundedRectangle;
        pointer.CornerRadius = 7f;
        pointer.RaycastTarget = false;
        var hub = UiFactory.CreateImage(world, "Hub", face.Transform, centre, Vector2.Zero, new Vector2(44f, 44f), Color.White, centre);
        hub.Shape = ImageShape.Ellipse;
        hub.RaycastTarget = false;

        var caption = UiFactory.CreateLabel(world, "Caption", canvas.Transform, centre, new Vector2(0f, -330f), new Vector2(900f, 110f),
            GameControllerScript.StopCaption, 88f, Color.White, TextAlign.Center, centre);
        caption.Font = TextFont.Bold;
        caption.Outline = true;
        game.miniGameText = caption;
        // Name and caption come from GameControllerScript's constants, so a change there carries
        // over to the button made here.
        UiFactory.CreateButton(world, GameControllerScript.StopButtonName, canvas.Transform, centre, new Vector2(0f, 300f), new Vector2(420f, 130f),
            GameControllerScript.StopCaption, DangerColor, game.OnMiniGameStopButtonPress, 64f, centre);
        game.miniGameReference = canvas.SceneObject;
    }

    private static void BuildWrecked(World world, GameControllerScript game, string level)
    {
        // The highest order of the run's screens, so the end of the run covers even an open dial
        // or input screen.
        var canvas = UiFactory.CreateCanvas(world, "Wrecked", 60);
        var centre = new Vector2(0.5f, 0.5f);
        var dim = UiFactory.CreateImage(world, "Backdrop", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.05f, 0.6f));
        dim.Rect.Stretch();
        var box = UiFactory.CreateImage(world, "Panel", canvas.Transform, centre, Vector2.Zero, new Vector2(900f, 620f), PanelColor, centre);
        box.Shape = ImageShape.RoundedRectangle;
        box.CornerRadius = 24f;
        var title = UiFactory.CreateLabel(world, "Title", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(860f, 140f),
            WreckedPanel.Title, 120f, DangerColor, TextAlign.Center, new Vector2(0.5f, 0f));
        title.Font = TextFont.Bold;
        title.Outline = true;
        var score = UiFactory.CreateLabel(world, "Score", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(860f, 80f),
            "SCORE 0", 60f, Color.White, TextAlign.Center, new Vector2(0.5f, 0f));
        score.Font = TextFont.Bold;
        score.Outline = true;
        var best = UiFactory.CreateLabel(world, "Best", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 285f), new Vector2(860f, 64f),
            "BEST 0", 44f, new Color(0.85f, 0.88f, 0.95f), TextAlign.Center, new Vector2(0.5f, 0f));
        best.Outline = true;
        // This label and the unlock label are left switched on; WreckedPanel.Show sets each of
        // them on or off before it reveals the canvas.
        var newBest = UiFactory.CreateLabel(world, "New Best", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(860f, 64f),
            WreckedPanel.NewBestCaption, 48f, CautionColor, TextAlign.Center, new Vector2(0.5f, 0f));
        newBest.Font = TextFont.Bold;
        newBest.Outline = true;

        // The last line of text ends at 408 + 50 = 458, and the buttons begin at 620 - 40 - 120 =
        // 460. There is no room for another line unless the box grows.
        var unlocked = UiFactory.CreateLabel(world, "Unlocked", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 408f), new Vector2(860f, 50f),
            LevelUnlock.UnlockedCaption, 40f, HealthColor, TextAlign.Center, new Vector2(0.5f, 0f));
        unlocked.Font = TextFont.Bold;
        unlocked.Outline = true;

        // The component sits on the canvas object itself, so the object Show activates is the
        // whole screen. It has to exist before the buttons, whose actions are its own Retry and
        // Menu.
        var panel = canvas.SceneObject.AddComponent<WreckedPanel>();
        panel.level = level;
        panel.unlockedText = unlocked;
        panel.scoreText = score;
        panel.bestText = best;
        panel.newBestText = newBest;
        panel.retryButton = UiFactory.CreateButton(world, "Retry", box.Transform, new Vector2(0.5f, 1f), new Vector2(-200f, -40f), new Vector2(340f, 120f),
            "RETRY", new Color(0.16f, 0.5f, 0.86f), panel.Retry, 56f, new Vector2(0.5f, 1f));
        panel.menuButton = UiFactory.CreateButton(world, "Menu", box.Transform, new Vector2(0.5f, 1f), new Vector2(200f, -40f), new Vector2(340f, 120f),
            "MENU", new Color(0.3f, 0.32f, 0.4f), panel.Menu, 56f, new Vector2(0.5f, 1f));
        // Hidden only after everything is built and wired; Show switches it on again through the
        // panel stored in the game controller.
        canvas.SceneObject.SetActive(false);
        game.wreckedPanel = panel;
    }
}
