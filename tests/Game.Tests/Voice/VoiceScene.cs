using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Voice;

/// <summary>A run controller with only its subtitle label, and speakers made on demand with clips of a chosen length.</summary>
internal sealed class VoiceScene
{
    public World World { get; }
    public GameControllerScript Game { get; }
    public TextLabel Subtitles { get; }

    /// <summary>Real seconds per frame.</summary>
    public double FrameTime { get; set; } = 1 / 60.0;

    public VoiceScene()
    {
        World = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var obj = World.CreateObject("GameController");
        obj.Tag = RunScene.ControllerTag;
        Game = obj.AddComponent<GameControllerScript>();
        // No road: the controller only shows subtitles here.
        Game.graceChunkLength = -100f;
        Subtitles = World.CreateObject("Subtitles").AddComponent<TextLabel>();
        Game.subtitlesText = Subtitles;
        Frames(1);
    }

    public static AudioClip Clip(float seconds, string name = "line") => new(name, new short[(int)(seconds * 1000)], 1000, 1);

    public AudioTriggerScript Speaker(string name, params (float Seconds, string? Subtitle)[] pool)
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<AudioSource>();
        var s = obj.AddComponent<AudioTriggerScript>();
        s.autoPlayQueue = false;
        s.loopLast = false;
        foreach (var (sec, sub) in pool) s.audioInfos.Add(new AudioInfo(Clip(sec, name), sub));
        return s;
    }

    public bool IsSounding(AudioTriggerScript s) => s.GetComponent<AudioSource>()!.IsPlaying;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.RunFrame(FrameTime);
    }

    /// <summary>Runs until the condition holds; returns the frames it took (fails past the limit).</summary>
    public int FramesUntil(Func<bool> condition, int limit = 2000)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.RunFrame(FrameTime);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException("condition never held");
    }
}
