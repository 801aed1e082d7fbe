namespace GetawayGrid.Engine;

/// <summary>
/// Plays a clip. Whether it is playing is worked out here from real time and the clip's length,
/// never read back from a device, so it behaves the same with or without sound output.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private double _startedAt;
    internal int PlayVersion;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>0 to 1; a music source also follows the world's music volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Music sources are scaled by the music volume setting.</summary>
    public bool IsMusic { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null || IsDestroyed) return false;
            if (Loop) return true;
            return World.Time.RealTimeD - _startedAt < Clip.Length;
        }
    }

    private bool _playing;

    /// <summary>Seconds since the clip (re)started, wrapped for loops.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!_playing || Clip == null) return 0f;
            double t = World.Time.RealTimeD - _startedAt;
            return (float)(Loop && Clip.Length > 0 ? t % Clip.Length : Math.Min(t, Clip.Length));
        }
    }

    /// <summary>Plays from the start of the clip; playing again while it sounds restarts it.</summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed) return;
        _playing = true;
        _startedAt = World.Time.RealTimeD;
        PlayVersion++;
        World.Audio.Output?.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        World.Audio.Output?.Stop(this);
    }

    /// <summary>Stopped and never played, as made (its clip and settings stay): for an object reused as a new one.</summary>
    public void Rewind()
    {
        Stop();
        _startedAt = 0;
        PlayVersion = 0;
    }

    internal override void ResetAsBuilt(Component recipe) => Rewind();

    protected internal override void OnEnable() => World.Audio.Add(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World.Audio.Remove(this);
    }
}

/// <summary>The host's sound device. Absent when there is none: sources still keep their state.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Once per frame: volumes and finished sounds.</summary>
    void Update(IReadOnlyList<AudioSource> sources, float musicVolume);
}

public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    public IAudioOutput? Output { get; set; }

    /// <summary>0 to 1, applied to music sources.</summary>
    public float MusicVolume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Update() => Output?.Update(_sources, MusicVolume);

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    internal World World => _world;
}
