using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>
/// The run scene shared by every level: the run controller with its templates, the player's car,
/// the chase camera and the HUD. Levels differ only in the tuning file they load.
/// </summary>
public static class RunScene
{
    public const string ControllerTag = "GameController";
    /// <summary>About the traffic a run has in play at once, plus the wrecks of a busy minute.</summary>
    public const int TrafficPoolAtLoad = 24;

    /// <summary>Reads a level's tuning; a bad file is logged in one line and the defaults are used.</summary>
    public static LevelTuning LoadTuning(World world, string path)
    {
        try
        {
            return LevelTuning.Load(world.Assets, path, GameScenes.TunedHomes);
        }
        catch (TuningException e)
        {
            Log.Error(e.Message);
            return LevelTuning.Defaults(path);
        }
    }

    /// <summary>A level's tuning file, read at its first load and kept for the world's later loads of it.</summary>
    public static LevelTuning CachedTuning(World world, string path) =>
        world.LoadCache.GetOrAdd(("level tuning", path), () => LoadTuning(world, path));

    // The templates of one tuning, made at its first load and kept: a RETRY builds none of them again,
    // and clones kept through the reload come back to them (the controller's road width is tuned, so
    // the same tuning gives the same templates).
    private sealed record LevelTemplates(RunTemplates Run, Template Helicopter);

    private static LevelTemplates TemplatesOf(World world, LevelTuning tuning, GameControllerScript game) =>
        world.LoadCache.GetOrAdd(tuning, () => new LevelTemplates(new RunTemplates(world, tuning, game), BossTemplates.Helicopter(world, tuning)));

    /// <summary>
    /// Before a RETRY: the run's traffic cars, set back as fresh clones, are kept for
    /// the next run of the level (a load of any other scene keeps nothing).
    /// </summary>
    public static void KeepForRetry(World world, int next)
    {
        if (next != world.Scenes.CurrentIndex || !GameScenes.LevelFiles.ContainsKey(next)) return;
        world.FindFirst<GameControllerScript>()?.KeepPoolsForRetry();
    }

    public static void Build(World world, LevelTuning tuning)
    {
        tuning.Render.ApplyTo(world);

        // The run controller, its navigation builder and the explosion's sound.
        var controllerObj = world.CreateObject("GameController");
        controllerObj.Tag = ControllerTag;
        var game = controllerObj.AddComponent<GameControllerScript>();
        // The controller rebuilds the mesh itself, after the first stretch and after every chunk.
        controllerObj.AddComponent<NavMeshSurface>().BuildOnStart = false;
        var boom = controllerObj.AddComponent<AudioSource>();
        boom.Clip = SoundBank.Get(SoundId.Explosion);
        boom.Volume = 0.8f;
        var street = controllerObj.AddComponent<StreetSounds>();
        (street.crashClip, street.scrapeClip, street.crunchClip) = (SoundBank.Get(SoundId.Crash), SoundBank.Get(SoundId.Scrape), SoundBank.Get(SoundId.Crunch));
        tuning.Apply(game);
        game.CheckBossLanes(tuning.Name);

        var look = controllerObj.AddComponent<LevelLook>();
        tuning.Apply(look);
        var templates = TemplatesOf(world, tuning, game);
        var t = templates.Run;
        if (look.isNight) t.Dress = NightLook.Dress;
        t.Warm();
        game.roadPrefab = t.Road;
        game.intersectionPrefab = t.Intersection;
        game.buildingPrefabs = t.Buildings;
        game.obstaclePrefabs = t.TrafficCars;
        game.FillTrafficPool(t.TrafficCars, TrafficPoolAtLoad);
        game.stockSpares = true;
        game.pedestrianPrefabs = t.Pedestrians;
        game.triggerPrefab = t.SpawnTrigger;
        game.policePrefab = t.Police;
        game.rammerPrefab = t.Rammer;
        game.tankerPrefab = t.Tanker;
        game.missileIndicatorPrefab = t.MissileIndicator;
        game.helicopterPrefab = templates.Helicopter;
        _ = game.helicopterPrefab.Prototype;

        // The player's car on its starting lane, and the camera behind it.
        var player = PlayerCarFactory.CreatePlayerCar(world, Vector3.Zero);
        tuning.Apply(player);
        if (look.isNight) NightLook.Dress(player.SceneObject);
        RunLayers.Apply(world, player);
        Vector3 start = StartPosition(game, player);
        player.Transform.Position = start;
        var follow = PlayerCarFactory.CreateChaseCamera(world, start);
        tuning.Apply(follow);
        var cam = follow.SceneObject.GetComponent<Camera>();
        if (cam != null)
        {
            cam.ClearColor = look.SkyOr(tuning.Render.fogColor);
            cam.Far = tuning.Render.cameraFar;
        }

        var music = world.CreateObject("Music");
        music.Tag = "Music";
        var track = music.AddComponent<AudioSource>();
        track.Clip = SoundBank.Get(SoundId.MusicLoop);
        track.Loop = true;
        track.IsMusic = true;
        track.Volume = 0.55f * MenuScript.StoredVolume(world.Settings);
        track.PlayOnStart = true;

        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = RunModels.Ground();
        ground.AddComponent<GroundFollow>();

        BuildHud(world, game);
        RunWeapons.Build(world, tuning, game, player);
        ControlsHud.Build(world, player);
        HealthHud.Build(world, game, player, Path.GetFileNameWithoutExtension(tuning.Name));
        player.SceneObject.AddComponent<ArcContactMonitor>();
        PursuitTemplates.AddPursuedShape(player.SceneObject);
        MenuHooks(world, controllerObj, player);
    }

    // Pause, gamepad, the unlock a downed boss earns, and the quality level's look.
    private static void MenuHooks(World world, SceneObject controller, PlayerScript player)
    {
        controller.AddComponent<LevelUnlock>();
        player.SceneObject.AddComponent<GamepadControls>();
        PauseHud.Build(world);
        var wrecked = controller.GetComponent<GameControllerScript>()?.wreckedPanel;
        if (wrecked != null)
        {
            // The panel's own Enter and Space keep their meanings; the ring moves between RETRY and MENU, A presses.
            var nav = wrecked.SceneObject.AddComponent<FocusNavigator>();
            nav.root = wrecked.Transform;
            nav.first = wrecked.retryButton;
            nav.keyboardPresses = false;
        }
        QualityLook.AddTo(world);
    }

    /// <summary>On the centre of the car's starting lane, at the origin of the road.</summary>
    public static Vector3 StartPosition(GameControllerScript game, PlayerScript player)
    {
        int lane = Math.Clamp(player.currentLane, 0, Math.Max(0, game.lanePositions.Length - 1));
        float x = game.lanePositions.Length > 0 ? game.lanePositions[lane] : 0f;
        return new Vector3(x, 0f, 0f);
    }

    private static void BuildHud(World world, GameControllerScript game)
    {
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var root = canvas.Transform;

        var score = UiFactory.CreateLabel(world, "Score", root, new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(600f, 80f),
            "0", 64f, new Color(1f, 0.92f, 0.55f), TextAlign.Right);
        score.Font = TextFont.Bold;
        score.Outline = true;
        score.OutlineColor = new Color(0.1f, 0.08f, 0.02f, 0.8f);
        game.scoreText = score;

        var wave = UiFactory.CreateImage(world, "Wave Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(448f, 112f), Color.White);
        wave.PreserveAspect = true;
        wave.RaycastTarget = false;
        game.waveStatusImage = wave;
        game.intermissionSprite = world.Assets.LoadPicture(WavePictures.Intermission);
        game.incomingSprite = world.Assets.LoadPicture(WavePictures.Incoming);
        game.assaultSprite = world.Assets.LoadPicture(WavePictures.Assault);
        game.bossSprite = world.Assets.LoadPicture(WavePictures.Boss);

        game.subtitlesText = SubtitleLabel.Build(world, root);
    }
}
