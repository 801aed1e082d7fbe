using System.Runtime.InteropServices;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// Plays the engine's audio sources on raylib's sound device. Whether a source is playing is the
/// engine's business; this only makes the sound.
/// One-shot sources play an alias of their clip's sound (so many can overlap); looping sources
/// stream the clip, which loops without a gap.
/// </summary>
internal sealed unsafe partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int SweepEveryFrames = 300;

    /// <summary>A clip's data on the device side.</summary>
    private sealed class ClipData
    {
        public WeakReference<AudioClip> Clip = null!;
        public Sound Sound;
        public byte* Wav;
        public int WavLength;
        public int Users;
    }

    /// <summary>What one source plays through.</summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public ClipData Data = null!;
        public bool Streamed;
        public Sound Alias;
        public Music Stream;
        public bool Running;
        public float Volume = -1f;
        public int LastSeen;
    }

    private readonly Dictionary<int, ClipData> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _goneSources = new();
    private readonly List<AudioSource> _waiting = new();
    private readonly HashSet<int> _making = new();
    private readonly List<int> _goneClips = new();
    private int _frame;
    private float _musicVolume = 1f;

    private RaylibAudioOutput() { }

    /// <summary>Opens the sound device, or returns null (and says so once) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        QuietAlsa();
        // A missing device is normal (servers, CI): say it once, in our own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("no sound device; the game runs silent");
        return null;
    }

    /// <summary>ALSA prints a page of errors to stderr when it finds no card; the game reports that itself.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || clip.FrameCount == 0) return;
        if (!clip.IsReady)
        {
            // A sound still to be made (the music at start-up) starts once it is there.
            if (!_waiting.Contains(source)) _waiting.Add(source);
            return;
        }
        var v = VoiceFor(source, clip);
        v.LastSeen = _frame;
        ApplyVolume(v, source, _musicVolume);
        if (v.Streamed)
        {
            // Stopping rewinds, so a replay starts from the top.
            Raylib.StopMusicStream(v.Stream);
            Raylib.PlayMusicStream(v.Stream);
        }
        else
        {
            Raylib.PlaySound(v.Alias);
        }
        v.Running = true;
    }

    public void Stop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!_voices.TryGetValue(source, out var v) || !v.Running) return;
        if (v.Streamed) Raylib.StopMusicStream(v.Stream);
        else Raylib.StopSound(v.Alias);
        v.Running = false;
    }

    public void Update(IReadOnlyList<AudioSource> sources, float musicVolume)
    {
        _frame++;
        _musicVolume = musicVolume;
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var w = _waiting[i];
            var clip = w.Clip;
            if (clip != null && !clip.IsReady && w.IsPlaying)
            {
                // Made on a worker from the second frame on, so the first frame does not share the cores with it.
                if (_frame > 1 && _making.Add(clip.Id)) ThreadPool.UnsafeQueueUserWorkItem(Make, clip, preferLocal: false);
                continue;
            }
            _waiting.RemoveAt(i);
            if (clip != null && w.IsPlaying) Play(w);
        }
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!_voices.TryGetValue(s, out var v)) continue;
            v.LastSeen = _frame;
            if (!v.Running) continue;
            ApplyVolume(v, s, musicVolume);
            if (v.Streamed) Raylib.UpdateMusicStream(v.Stream);
        }
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    private void ApplyVolume(Voice v, AudioSource s, float musicVolume)
    {
        float volume = s.Volume * (s.IsMusic ? musicVolume : 1f);
        if (volume == v.Volume) return;
        v.Volume = volume;
        if (v.Streamed) Raylib.SetMusicVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.Clip == clip && v.Streamed == source.Loop) return v;
            Release(v);
            _voices.Remove(source);
        }
        var data = DataFor(clip);
        v = new Voice { Clip = clip, Data = data, Streamed = source.Loop };
        if (v.Streamed)
        {
            if (data.Wav == null)
            {
                // The stream reads the WAV in place for as long as it lives.
                byte[] wav = clip.ToWav();
                data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                data.WavLength = wav.Length;
                wav.CopyTo(new Span<byte>(data.Wav, wav.Length));
            }
            fixed (byte* ext = ".wav\0"u8)
                v.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
            v.Stream.Looping = true;
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
        }
        data.Users++;
        _voices.Add(source, v);
        return v;
    }

    private static void Make(AudioClip clip)
    {
        // A clip that cannot be made stays silent; the game plays on.
        try { _ = clip.Samples; }
        catch (Exception e) { Log.Warning($"sound {clip.Name} could not be made: {e.GetType().Name}: {e.Message}"); }
    }

    private ClipData DataFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var d)) return d;
        d = new ClipData { Clip = new WeakReference<AudioClip>(clip) };
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib's frame count: samples per channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The sound copies the samples into its own buffer.
            d.Sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips.Add(clip.Id, d);
        return d;
    }

    private static void Release(Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Data.Users--;
    }

    /// <summary>Lets go of voices whose source is gone and of clips nothing uses any more.</summary>
    private void Sweep()
    {
        _goneSources.Clear();
        foreach (var (source, v) in _voices)
            if (source.IsDestroyed || (!v.Running && _frame - v.LastSeen > SweepEveryFrames)) _goneSources.Add(source);
        for (int i = 0; i < _goneSources.Count; i++)
        {
            Release(_voices[_goneSources[i]]);
            _voices.Remove(_goneSources[i]);
        }
        _goneSources.Clear();

        _goneClips.Clear();
        foreach (var (id, d) in _clips)
            if (d.Users == 0 && !d.Clip.TryGetTarget(out _)) _goneClips.Add(id);
        for (int i = 0; i < _goneClips.Count; i++)
        {
            FreeClip(_clips[_goneClips[i]]);
            _clips.Remove(_goneClips[i]);
        }
        _goneClips.Clear();
    }

    private static void FreeClip(ClipData d)
    {
        Raylib.UnloadSound(d.Sound);
        if (d.Wav != null) NativeMemory.Free(d.Wav);
        d.Wav = null;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var d in _clips.Values) FreeClip(d);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
