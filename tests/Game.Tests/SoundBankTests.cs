/*
 * Checks the synthesised sounds as data, without playing them: level, offset, loop seams,
 * repeatability, caching and WAV export. AllClips turns the bank's ids and variant counts into one
 * row per clip, which feeds the two theories and gives the export test its expected file count.
 * Get is used where a shared, cached clip will do, and Create where a test needs a newly made one.
 * Percentile supplies the yardstick for loop seams from the clip's own samples.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game.Tests;

public class SoundBankTests
{
    // -1 dBFS in 16-bit samples
    private const int PeakLimit = 29204;

    /// <summary>
    /// MemberData finds this by name and needs it public and static. A sound with three variants
    /// adds rows 0, 1 and 2.
    /// </summary>
    public static TheoryData<SoundId, int> AllClips()
    {
        var data = new TheoryData<SoundId, int>();
        foreach (var id in SoundBank.All)
            for (int v = 0; v < SoundBank.VariantCount(id); v++) data.Add(id, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_audible_unclipped_centred_and_click_free(SoundId id, int variant)
    {
        var clip = SoundBank.Get(id, variant);
        var s = clip.Samples;
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.True(clip.Length > 0.04f, $"{clip.Name} is only {clip.Length} s");

        int peak = 0;
        double sum = 0, sumSq = 0;
        foreach (short x in s)
        {
            // Widened to int first because Math.Abs on a short throws for -32768, which has no
            // positive counterpart in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)x));
            sum += x;
            sumSq += (double)x * x;
        }
        // Dividing by 32768 puts the RMS on a scale where 1 is full level, so the 0.01 floor is
        // about 328 sample units.
        double rms = Math.Sqrt(sumSq / s.Length) / 32768;
        Assert.True(peak <= PeakLimit, $"{clip.Name} peaks at {peak}, above -1 dBFS");
        Assert.True(rms > 0.01, $"{clip.Name} is nearly silent (RMS {rms:F4})");
        // The mean may stray from zero by about 65 sample units.
        Assert.True(Math.Abs(sum / s.Length) < 0.002 * 32768, $"{clip.Name} has a DC offset");

        if (SoundBank.IsLoop(id))
        {
            // the seam must look like any other point of the loop: neither the step across it
            // nor its departure from a straight continuation stands out
            var steps = new double[s.Length - 1];
            // A bend is the second difference of three neighbours: a straight ramp 10, 20, 30
            // gives 30 - 40 + 10 = 0, while 10, 20, 10 gives 20.
            var bends = new double[s.Length - 2];
            for (int i = 0; i + 1 < s.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
            for (int i = 0; i + 2 < s.Length; i++) bends[i] = Math.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
            // On repeat the first sample follows the last, so these two are neighbours although no
            // entry in steps covers them.
            double seamStep = Math.Abs(s[0] - s[^1]);
            double seamBend = Math.Abs(s[0] - 2 * s[^1] + s[^2]);
            Assert.True(seamStep <= Percentile(steps, 0.999), $"{clip.Name}: step {seamStep} at the seam");
            Assert.True(seamBend <= Percentile(bends, 0.999), $"{clip.Name}: bend {seamBend} at the seam");
        }
        else
        {
            // one-shots start and stop at silence, so they never click
            Assert.True(Math.Abs((int)s[0]) < 330 && Math.Abs((int)s[^1]) < 330, $"{clip.Name} starts or ends off zero");
        }
    }

    [Fact]
    public void Music_is_a_loop_of_half_a_minute_or_so()
    {
        var music = SoundBank.Get(SoundId.MusicLoop);
        Assert.True(SoundBank.IsLoop(SoundId.MusicLoop));
        Assert.InRange(music.Length, 30f, 60f);
    }

    [Fact]
    public void The_music_is_rendered_when_first_heard_and_its_length_known_before()
    {
        // A scene sets it up and starts it without waiting for the render.
        var music = SoundBank.Create(SoundId.MusicLoop);
        Assert.False(music.IsReady);
        int frames = music.FrameCount;
        // Reading Samples triggers the render, so IsReady and FrameCount have to be read before
        // this line.
        Assert.Equal(frames, music.Samples.Length);
        Assert.True(music.IsReady);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Synthesis_is_deterministic(SoundId id, int variant)
    {
        var a = SoundBank.Create(id, variant);
        var b = SoundBank.Create(id, variant);
        Assert.Equal(a.ToWav(), b.ToWav());
        // The cached clip must also match a fresh render, sample for sample.
        Assert.Equal(a.Samples, SoundBank.Get(id, variant).Samples);
    }

    [Fact]
    public void Takes_of_one_sound_differ_and_cached_clips_are_shared()
    {
        var shots = SoundBank.Variants(SoundId.PistolShot);
        Assert.True(shots.Length > 1);
        Assert.NotEqual(shots[0].Samples, shots[1].Samples);
        Assert.Same(SoundBank.Get(SoundId.PistolShot, 1), shots[1]);
        // an out-of-range take wraps round instead of failing during play
        Assert.Same(SoundBank.Get(SoundId.PistolShot, shots.Length + 1), shots[1]);
        Assert.NotEqual(SoundBank.Engine(0).Samples, SoundBank.Engine(1).Samples);
    }

    [Fact]
    public void Export_writes_every_clip_as_a_readable_wav()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gg-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundBank.ExportAll(dir);
            Assert.Equal(AllClips().Count(), files.Count);
            foreach (var id in SoundBank.All)
            {
                for (int v = 0; v < SoundBank.VariantCount(id); v++)
                {
                    var clip = SoundBank.Get(id, v);
                    var back = AudioClip.FromWav(clip.Name, File.ReadAllBytes(Path.Combine(dir, clip.Name + ".wav")));
                    Assert.Equal(clip.Samples, back.Samples);
                    Assert.Equal(clip.SampleRate, back.SampleRate);
                }
            }
        }
        finally
        {
            // If the export fails before the folder exists, an unguarded Delete would throw and
            // hide the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its order. Needs at least one value.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // The index is cut to a whole number: 2500 values at 0.999 give 2497, leaving two larger
        // ones above it. Min keeps q = 1 on the last element.
        return sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
    }
}
