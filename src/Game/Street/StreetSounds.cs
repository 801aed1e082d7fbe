using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The street's crash, scrape and crunch sounds, played through a few sources taken in turn, so that
/// quick bumps overlap instead of cutting one another off, and no prop or car needs a source of its own.
/// </summary>
public sealed class StreetSounds : Component
{
    [NonTuned] public AudioClip? crashClip;
    [NonTuned] public AudioClip? scrapeClip;
    [NonTuned] public AudioClip? crunchClip;
    public float volume = 0.7f;
    public int voices = 4;

    private AudioSource[] _sources = [];
    private int _next;

    /// <summary>Sounds started so far (tests and figures).</summary>
    [NonTuned] public int played;

    protected override void OnCreate()
    {
        var game = GetComponent<GameControllerScript>();
        if (game != null) game.streetSounds = this;
    }

    protected override void OnStart()
    {
        _sources = new AudioSource[Math.Max(1, voices)];
        for (int i = 0; i < _sources.Length; i++)
        {
            var o = World.CreateObject("Street Sound", Transform);
            _sources[i] = o.AddComponent<AudioSource>();
            _sources[i].Volume = volume;
        }
    }

    public void PlayCrash() => Play(crashClip);
    public void PlayScrape() => Play(scrapeClip);
    public void PlayCrunch() => Play(crunchClip);

    private void Play(AudioClip? clip)
    {
        if (clip == null || _sources.Length == 0) return;
        var s = _sources[_next];
        _next = (_next + 1) % _sources.Length;
        s.Clip = clip;
        s.Play();
        played++;
    }
}
