using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Pauses a run: Escape, the gamepad's Start or the window losing focus freeze the game's time
/// and its sounds and show the dimmed "PAUSED" panel (RESUME, RESTART, MENU); Escape or Start
/// again resumes. The time scale is never touched, so a pause in the slow motion or during the
/// revive dial resumes into the same time scale.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string Title = "PAUSED";

    public SceneObject? panel;
    private bool _hadFocus = true;
    private long _toggledFrame = -1;
    private readonly List<AudioSource> _stoppedLoops = new();
    private WreckedPanel? _wrecked;

    public bool IsPaused => World.Paused;

    public override bool RunsWhilePaused => true;

    protected override void OnStart()
    {
        panel?.SetActive(World.Paused);
        _wrecked = FindWithTag(RunScene.ControllerTag)?.GetComponent<GameControllerScript>()?.wreckedPanel;
    }

    protected override void OnFrame()
    {
        bool focus = Input.WindowFocused;
        // Only a loss of focus pauses: a window that never had it (a test display) plays on.
        if (_hadFocus && !focus && !World.Paused) Pause();
        _hadFocus = focus;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadStart))
        {
            if (World.Paused) Resume();
            else Pause();
        }
    }

    public void Pause()
    {
        // Once the run is over its panel has the keys.
        if (World.Paused || _toggledFrame == Time.FrameCount || (_wrecked.IsAlive() && _wrecked.IsShown)) return;
        _toggledFrame = Time.FrameCount;
        World.Paused = true;
        panel?.SetActive(true);
        // Sounds stop with the game; loops (engine, siren, rotor) start again on resume, the music plays on.
        _stoppedLoops.Clear();
        var sources = World.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsMusic || !s.IsPlaying) continue;
            if (s.Loop) _stoppedLoops.Add(s);
            s.Stop();
        }
    }

    public void Resume()
    {
        if (!World.Paused || _toggledFrame == Time.FrameCount) return;
        _toggledFrame = Time.FrameCount;
        World.Paused = false;
        panel?.SetActive(false);
        for (int i = 0; i < _stoppedLoops.Count; i++)
            if (_stoppedLoops[i].IsAlive() && _stoppedLoops[i].IsActiveAndEnabled) _stoppedLoops[i].Play();
        _stoppedLoops.Clear();
    }

    /// <summary>A fresh run of the same level.</summary>
    public void Restart()
    {
        World.Paused = false;
        World.Scenes.Reload();
    }

    /// <summary>Back to the main menu the way the run itself leaves.</summary>
    public void Menu()
    {
        World.Paused = false;
        var game = FindWithTag(RunScene.ControllerTag)?.GetComponent<GameControllerScript>();
        if (game != null) game.Restart();
        else World.Scenes.Load(0);
    }
}
