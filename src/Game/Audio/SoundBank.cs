using GetawayGrid.Engine;

namespace GetawayGrid.Game.Audio;

/// <summary>Every generated sound of the game.</summary>
public enum SoundId
{
    PistolShot,
    RifleShot,
    ShotgunBlast,
    PoliceShot,
    Reload,
    ShotgunRack,
    EmptyClick,
    WeaponSwitch,
    Explosion,
    Impact,
    Crash,
    Scrape,
    Crunch,
    EngineLoop,
    SirenLoop,
    HelicopterLoop,
    MissileLaunch,
    LaneWarning,
    RepairTick,
    DialTick,
    ReviveSuccess,
    ReviveFail,
    UiClick,
    MusicLoop,
    SniperShot,
    GatlingLoop,
}

/// <summary>
/// The game's sounds, synthesised on first use (44.1 kHz mono, 16-bit) and kept for the rest of
/// the program. Synthesis is deterministic: the same sound is the same bytes every time.
/// Safe to call from several threads; a level can warm everything up with <see cref="Preload"/>.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly SoundId[] s_ids = Enum.GetValues<SoundId>();
    // one lazy slot per take: a clip is built once, and a second caller waits for that build
    private static readonly Lazy<AudioClip>[][] s_cache = BuildCacheSlots();

    private static Lazy<AudioClip>[][] BuildCacheSlots()
    {
        var slots = new Lazy<AudioClip>[s_ids.Length][];
        for (int i = 0; i < s_ids.Length; i++)
        {
            var id = s_ids[i];
            slots[i] = new Lazy<AudioClip>[VariantCount(id)];
            for (int v = 0; v < slots[i].Length; v++)
            {
                int take = v;
                slots[i][v] = new Lazy<AudioClip>(() => Create(id, take), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        }
        return slots;
    }

    public static IReadOnlyList<SoundId> All => s_ids;

    /// <summary>How many takes of a sound exist: shots and hits have a few so repeats vary; the engine has pitch variants.</summary>
    public static int VariantCount(SoundId id) => id switch
    {
        SoundId.PistolShot or SoundId.RifleShot or SoundId.ShotgunBlast or SoundId.PoliceShot or SoundId.Impact => 3,
        SoundId.EngineLoop => LoopSounds.EngineFiringHz.Length,
        _ => 1,
    };

    /// <summary>Loops are built to repeat without a seam; set the source's Loop for them.</summary>
    public static bool IsLoop(SoundId id) =>
        id is SoundId.EngineLoop or SoundId.SirenLoop or SoundId.HelicopterLoop or SoundId.MusicLoop or SoundId.GatlingLoop;

    /// <summary>The cached clip. A variant out of range wraps round rather than failing mid-game.</summary>
    public static AudioClip Get(SoundId id, int variant = 0)
    {
        var slots = s_cache[(int)id];
        int v = ((variant % slots.Length) + slots.Length) % slots.Length;
        return slots[v].Value;
    }

    /// <summary>All takes of a sound, e.g. for a weapon's list of shot sounds.</summary>
    public static AudioClip[] Variants(SoundId id)
    {
        var result = new AudioClip[VariantCount(id)];
        for (int v = 0; v < result.Length; v++) result[v] = Get(id, v);
        return result;
    }

    /// <summary>The engine hum at one of its pitches (0 mid, 1 higher, 2 lowest, 3 highest).</summary>
    public static AudioClip Engine(int pitchVariant) => Get(SoundId.EngineLoop, pitchVariant);

    /// <summary>
    /// Builds every clip now, in parallel, so no level stalls on first use. Can run on a worker
    /// thread at start-up; a <see cref="Get"/> for a clip still being built waits for it.
    /// </summary>
    public static void Preload()
    {
        var jobs = new List<(SoundId Id, int Variant)>();
        // the music is by far the longest job, so it starts first
        jobs.Add((SoundId.MusicLoop, 0));
        foreach (var id in s_ids)
            for (int v = 0; v < VariantCount(id); v++)
                if (id != SoundId.MusicLoop) jobs.Add((id, v));
        Parallel.For(0, jobs.Count, i => _ = Get(jobs[i].Id, jobs[i].Variant).Samples);
    }

    /// <summary>A fresh, uncached build of one clip.</summary>
    public static AudioClip Create(SoundId id, int variant = 0)
    {
        int count = VariantCount(id);
        if (variant < 0 || variant >= count) throw new ArgumentOutOfRangeException(nameof(variant));
        // The music's length is set by its score: a scene can start it at once, and it is rendered
        // (the longest synthesis, about 0.2 s) when the sound is first needed or preloaded.
        if (id == SoundId.MusicLoop)
            return AudioClip.Deferred(ClipName(id, variant), MusicTrack.Length, SampleRate, () => Synthesize(id, variant));
        return AudioClip.FromFloats(ClipName(id, variant), Synthesize(id, variant), SampleRate);
    }

    public static string ClipName(SoundId id, int variant = 0)
    {
        var name = id.ToString();
        return VariantCount(id) > 1 ? name + "_" + variant : name;
    }

    /// <summary>Writes every clip as a WAV file into the folder (created if missing), for listening and inspection.</summary>
    public static IReadOnlyList<string> ExportAll(string dir)
    {
        Directory.CreateDirectory(dir);
        Preload();
        var files = new List<string>();
        foreach (var id in s_ids)
        {
            for (int v = 0; v < VariantCount(id); v++)
            {
                var clip = Get(id, v);
                var path = Path.Combine(dir, clip.Name + ".wav");
                File.WriteAllBytes(path, clip.ToWav());
                files.Add(path);
            }
        }
        return files;
    }

    private static float[] Synthesize(SoundId id, int v) => id switch
    {
        SoundId.PistolShot => WeaponSounds.PistolShot(v),
        SoundId.RifleShot => WeaponSounds.RifleShot(v),
        SoundId.ShotgunBlast => WeaponSounds.ShotgunBlast(v),
        SoundId.PoliceShot => WeaponSounds.PoliceShot(v),
        SoundId.Reload => WeaponSounds.Reload(),
        SoundId.ShotgunRack => WeaponSounds.ShotgunRack(),
        SoundId.EmptyClick => WeaponSounds.EmptyClick(),
        SoundId.WeaponSwitch => WeaponSounds.WeaponSwitch(),
        SoundId.Explosion => ImpactSounds.Explosion(),
        SoundId.Impact => ImpactSounds.Impact(v),
        SoundId.Crash => ImpactSounds.Crash(),
        SoundId.Scrape => StreetSoundsSynth.Scrape(),
        SoundId.Crunch => StreetSoundsSynth.Crunch(),
        SoundId.EngineLoop => LoopSounds.Engine(v),
        SoundId.SirenLoop => LoopSounds.Siren(),
        SoundId.HelicopterLoop => LoopSounds.Helicopter(),
        SoundId.MissileLaunch => ImpactSounds.MissileLaunch(),
        SoundId.LaneWarning => CueSounds.LaneWarning(),
        SoundId.RepairTick => CueSounds.RepairTick(),
        SoundId.DialTick => CueSounds.DialTick(),
        SoundId.ReviveSuccess => CueSounds.ReviveSuccess(),
        SoundId.ReviveFail => CueSounds.ReviveFail(),
        SoundId.UiClick => CueSounds.UiClick(),
        SoundId.MusicLoop => MusicTrack.Render(),
        SoundId.SniperShot => BossSounds.SniperShot(),
        SoundId.GatlingLoop => BossSounds.GatlingLoop(),
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };
}
