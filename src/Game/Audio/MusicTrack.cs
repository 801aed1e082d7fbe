/*
 * Synthesises one stretch of looping music as a float buffer, entirely from code and the note
 * tables below. Render is the entry point: it runs six part renderers in parallel, each filling
 * its own loop-length bus, then ducks, mixes, adds reverb and echo, saturates and hands the result
 * to FinishLoop. The part renderers turn bar and step numbers into sample positions with StepPos,
 * choose their pattern with SectionOf, and mostly build short note or hit buffers that AddWrapped
 * places on the bus. The one thing passed from a part to the mix besides audio is the list of kick
 * positions, so ducking can only start once the drums are done. Noise and random phases come from
 * generators with constant seeds.
 */
using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>
/// The driving track: 24 bars at 140 BPM in A minor, rendered straight into a loop buffer.
/// Notes that ring past the end wrap round to the start and the effects are warmed up on the
/// loop's end, so the seam is inaudible.
/// </summary>
internal static class MusicTrack
{
    public const int Bpm = 140;
    /// <summary>
    /// The division is on integers and truncates, so a Bpm that does not divide evenly would
    /// shorten each step and play slightly fast.
    /// </summary>
    public const int StepSamples = Rate * 60 / Bpm / 4; // 4725: a whole number, so the grid never drifts
    public const int StepsPerBar = 16;
    public const int Bars = 24;
    public const int BarSamples = StepSamples * StepsPerBar;
    /// <summary>
    /// 4725 * 16 = 75600 samples per bar, times 24 bars = 1814400 samples. Each bus and effect
    /// buffer in Render has this length, which lets them share one index.
    /// </summary>
    public const int Length = BarSamples * Bars;

    /// <summary>
    /// Bars map to sections in SectionOf, but several renderers also test literal bar numbers
    /// (fills, roll, crashes, phrase offsets), so moving a boundary means changing those too.
    /// </summary>
    private enum Section { Intro, Lead, Build, Peak }

    // Am F C G | Am F C G | Am F C G | Am F C G | Dm Em F G | Am F G E
    private static readonly int[][] Chords =
    [
        [57, 60, 64, 69], // Am
        [53, 57, 60, 65], // F
        [55, 60, 64, 67], // C
        [55, 59, 62, 67], // G
        [57, 62, 65, 69], // Dm
        [55, 59, 64, 67], // Em
        [56, 59, 64, 68], // E
    ];
    /// <summary>
    /// Bass notes as MIDI numbers, indexed like Chords: entry 3 is the root for the chord in row 3.
    /// The two tables must keep the same order and length.
    /// </summary>
    private static readonly int[] ChordRoots = [33, 29, 36, 31, 38, 40, 28];
    /// <summary>
    /// One index into Chords and ChordRoots per bar, so it needs at least Bars entries. Bar 23
    /// holds 6, the E chord, which leads back to the Am of bar 0.
    /// </summary>
    private static readonly int[] Progression =
        [0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 4, 5, 1, 3, 0, 1, 3, 6];

    /// <summary>
    /// Arms are tested from the top, so each needs only its upper limit: bars 0-7 are Intro, 8-15
    /// Lead, 16-19 Build and 20-23 Peak.
    /// </summary>
    private static Section SectionOf(int bar) => bar switch
    {
        < 8 => Section.Intro,
        < 16 => Section.Lead,
        < 20 => Section.Build,
        _ => Section.Peak,
    };

    // Lead phrases: (step in bar, length in steps, note)
    private static readonly (int Step, int Len, int Note)[][] LeadBars =
    [
        [(0, 3, 76), (3, 3, 74), (6, 2, 72), (8, 4, 69), (12, 2, 72), (14, 2, 74)],
        [(0, 3, 77), (3, 3, 76), (6, 2, 72), (8, 6, 69), (14, 2, 72)],
        [(0, 3, 79), (3, 3, 76), (6, 2, 72), (8, 4, 76), (12, 2, 79), (14, 2, 81)],
        [(0, 6, 79), (6, 2, 74), (8, 6, 71), (14, 2, 74)],
        [(0, 3, 81), (3, 3, 79), (6, 2, 76), (8, 4, 72), (12, 2, 76), (14, 2, 79)],
        [(0, 3, 77), (3, 3, 76), (6, 2, 77), (8, 6, 81), (14, 2, 79)],
        [(0, 3, 79), (3, 3, 76), (6, 2, 79), (8, 4, 84), (12, 4, 83)],
        [(0, 8, 79), (8, 4, 74), (12, 4, 71)],
        // the peak, over Am F G E
        [(0, 3, 76), (3, 3, 81), (6, 2, 79), (8, 4, 76), (12, 4, 72)],
        [(0, 3, 77), (3, 3, 81), (6, 2, 84), (8, 8, 81)],
        [(0, 3, 79), (3, 3, 83), (6, 2, 86), (8, 4, 83), (12, 4, 79)],
        [(0, 6, 80), (6, 2, 83), (8, 8, 76)],
    ];

    /// <summary>
    /// One entry per step of a bar. 0 to 3 pick a chord note, raised an octave; 4 stands for the
    /// chord's first note raised two octaves, so for Am it gives 57 + 24 = 81.
    /// </summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 4, 3, 2, 1, 2, 3];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        // Each part gets a bus of its own, so the parallel renderers never write to the same array
        // and need no locks.
        var drums = new float[Length];
        var bass = new float[Length];
        var pad = new float[Length];
        var arp = new float[Length];
        var lead = new float[Length];
        var fx = new float[Length];
        // Filled only by RenderDrums and read only after Parallel.Invoke has returned, which is
        // why a plain List is enough here.
        var kicks = new List<int>(128);

        // the parts are independent until the mix, so they render side by side
        Parallel.Invoke(
            () => RenderDrums(drums, kicks),
            () => RenderBass(bass),
            () => RenderPad(pad),
            () => RenderArp(arp),
            () => RenderLead(lead),
            () => RenderRiser(fx));

        // everything but the drums and lead breathes with the kick
        var pump = new float[Length];
        // Shape of one duck: up from 0 to 1 in 4 ms, which avoids a click, then an exponential
        // fall with a 90 ms time constant. It is cut at 0.3 s, when about 0.04 is left.
        var duck = new float[Samples(0.3f)];
        for (int i = 0; i < duck.Length; i++)
        {
            float t = i * Dt;
            duck[i] = t < 0.004f ? t / 0.004f : MathF.Exp(-(t - 0.004f) / 0.09f);
        }
        foreach (int k in kicks)
        {
            for (int i = 0, j = k % Length; i < duck.Length; i++)
            {
                // Taking the larger value instead of the sum keeps pump within 0 to 1 where ducks
                // overlap. That happens after a kick on step 14, only 9450 samples (0.21 s) before
                // the next downbeat, while a duck lasts 0.3 s.
                pump[j] = MathF.Max(pump[j], duck[i]);
                if (++j == Length) j = 0;
            }
        }

        var mix = new float[Length];
        var reverbSend = new float[Length];
        var echoSend = new float[Length];
        for (int i = 0; i < Length; i++)
        {
            // At full duck the pad, arpeggio and riser fall to 0.45 of their level, while the bass
            // keeps 0.65 so the low end does not drop out.
            float g = 1f - 0.55f * pump[i];
            float gb = 1f - 0.35f * pump[i];
            float p = pad[i] * g, a = arp[i] * g;
            float d = drums[i] * 0.6f, l = lead[i] * 1.4f;
            mix[i] = d + bass[i] * gb * 0.85f + p + a + l + fx[i] * g;
            // The sends use the already ducked and scaled values, so the reverb and echo follow
            // the pump too. Bass goes to neither effect, and drums reach only the reverb, at a low
            // level.
            reverbSend[i] = p * 0.5f + a * 0.5f + l * 0.6f + d * 0.08f + fx[i] * 0.5f;
            echoSend[i] = a * 0.5f + l * 0.45f;
        }

        var returns = new float[Length];
        var echoOut = new float[Length];
        // The last 3 s of each send are run through its effect first, so tails from the end of the
        // loop are already sounding at sample 0.
        int warm = Samples(3f);
        Parallel.Invoke(
            () => Reverb.AddWetLoopedHalfRate(reverbSend, returns, 1f, warm, 1.3f, 0.85f, 0.3f),
            () => new Echo(StepSamples * 3, 0.38f, 3000f).AddWetLooped(echoSend, echoOut, 1f, warm));

        // gentle saturation glues the mix; nothing useful lives below 25 Hz, so that is cut
        // (the filter is warmed up on the loop's end, as everywhere)
        var hp = new Svf();
        hp.Set(25f, 0.7071f);
        // This must run before the next loop, which overwrites mix in place: it needs the
        // unfiltered end of the mix. Both loops have to use the same expression, or the filter
        // state would not match the signal at the seam.
        for (int i = Length - Samples(1f); i < Length; i++) hp.Process(Soft((mix[i] + returns[i] * 0.55f + echoOut[i] * 0.35f) * 0.8f));
        for (int i = 0; i < Length; i++) mix[i] = hp.Hp(Soft((mix[i] + returns[i] * 0.55f + echoOut[i] * 0.35f) * 0.8f));
        return FinishLoop(mix, -1.5f);
    }

    /// <summary>
    /// Start of a step in samples from the start of the loop. For bar 1, step 2 it gives 75600 + 2
    /// * 4725 = 85050.
    /// </summary>
    private static int StepPos(int bar, int step) => bar * BarSamples + step * StepSamples;

    // ---- drums ---------------------------------------------------------------------------

    private static float[] MakeKick()
    {
        var rng = new SynthRandom(901);
        var b = new float[Samples(0.45f)];
        float phase = 0f;
        var hp = new Svf();
        hp.Set(2500f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            // The pitch starts at 46 + 120 + 250 = 416 Hz and drops towards 46 Hz; the 3 ms term
            // makes the knock and the 28 ms term the punch.
            float hz = 46f + 120f * MathF.Exp(-t / 0.028f) + 250f * MathF.Exp(-t / 0.003f);
            // Phase is summed sample by sample because the pitch keeps changing; multiplying the
            // current pitch by t would give wrong jumps. A step stays below 0.01 cycles, so one
            // subtraction is enough to wrap.
            phase += hz * Dt;
            if (phase >= 1f) phase -= 1f;
            float body = Sin01(phase) * Env(t, 0.0008f, 0.17f);
            float click = hp.Hp(rng.Noise()) * MathF.Exp(-t / 0.0025f) * 0.35f;
            b[i] = Soft((body + click) * 1.8f);
        }
        FadeTail(b, 0.1f);
        return b;
    }

    private static float[] MakeSnare()
    {
        var rng = new SynthRandom(902);
        var b = new float[Samples(0.6f)];
        Thump(b, 0, 0.3f, 240f, 185f, 0.015f, 0.0008f, 0.07f, 0.7f);
        Thump(b, 0, 0.2f, 340f, 330f, 0.01f, 0.0008f, 0.045f, 0.25f);
        var bp = new Svf();
        bp.Set(4200f, 0.6f);
        var hp = new Svf();
        hp.Set(1100f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            // One noise sample feeds both filters, so the band and the high hiss are parts of the
            // same burst. The result is added to the two thumps already in the buffer.
            float n = rng.Noise();
            b[i] += (bp.Bp(n) * 0.7f + hp.Hp(n) * 0.4f) * Env(t, 0.0005f, 0.13f);
        }
        // a clap layered on the backbeat: three quick slaps, then a tail
        var clapBp = new Svf();
        clapBp.Set(1300f, 1.4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            float e = 0f;
            // The slaps start at 0, 9 and 18 ms. The comparison holds each one at zero until its
            // own start time.
            for (int k = 0; k < 3; k++) e += Env(t - k * 0.009f, 0.0004f, 0.0035f) * (t >= k * 0.009f ? 1f : 0f);
            e += Env(t - 0.027f, 0.002f, 0.09f) * 0.6f;
            b[i] += clapBp.Bp(rng.Noise()) * e * 1.1f;
        }
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.4f);
        FadeTail(b, 0.15f);
        return b;
    }

    /// <summary>Metallic noise from six detuned square waves over hiss (the classic drum machine cymbal).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeMetal(ulong seed, float seconds, float decay, float hpHz, float darkenTo)
    {
        var rng = new SynthRandom(seed);
        float[] f = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];
        var ph = new float[f.Length];
        // Random start phases depend on the seed, so two hats with near-identical settings still
        // differ in sound.
        for (int k = 0; k < ph.Length; k++) ph[k] = rng.Float();
        var b = new float[Samples(seconds)];
        var hp = new Svf();
        var hp2 = new Svf();
        var lp = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            // Coefficients are refreshed every 16 samples to save work. Index 0 passes the test,
            // so the filters are set before the first sample goes through.
            if ((i & 15) == 0)
            {
                hp.Set(hpHz, 0.8f);
                hp2.Set(hpHz * 0.9f, 0.7f);
                // The top end closes as the sound dies: the cutoff starts at 16000 Hz and sinks
                // towards darkenTo, more slowly than the level because its time constant is 1.5
                // times decay.
                lp.Set(darkenTo + (16000f - darkenTo) * MathF.Exp(-t / (decay * 1.5f)), 0.6f);
            }
            float m = 0f;
            for (int k = 0; k < f.Length; k++)
            {
                ph[k] += f[k] * 3.3f * Dt;
                if (ph[k] >= 1f) ph[k] -= 1f;
                // Six squares of plus or minus 1 sum to between -6 and 6, so the 0.12 below limits
                // the metallic part to 0.72 before the noise is added.
                m += ph[k] < 0.5f ? 1f : -1f;
            }
            float x = m * 0.12f + rng.Noise() * 0.6f;
            b[i] = lp.Lp(hp2.Hp(hp.Hp(x))) * Env(t, 0.0005f, decay);
        }
        // A short hat of 0.1 s fades over its last 0.03 s; the longer sounds use the 0.05 s limit.
        FadeTail(b, Math.Min(0.05f, seconds * 0.3f));
        return b;
    }

    /// <summary>
    /// Fades the end of b in place. It walks backwards from the last sample, which gets Ramp(0),
    /// and a fade longer than the buffer is cut to the buffer's length.
    /// </summary>
    private static void FadeTail(float[] b, float seconds)
    {
        int n = Math.Min(b.Length, Samples(seconds));
        for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= Ramp((float)i / n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderDrums(float[] bus, List<int> kicks)
    {
        var kick = MakeKick();
        var snare = MakeSnare();
        float[][] closed = [MakeMetal(911, 0.1f, 0.022f, 7500f, 9000f), MakeMetal(912, 0.1f, 0.018f, 8000f, 9000f)];
        var open = MakeMetal(913, 0.5f, 0.15f, 6500f, 7000f);
        var crash = MakeMetal(914, 2.4f, 0.75f, 4200f, 5000f);

        for (int bar = 0; bar < Bars; bar++)
        {
            var sec = SectionOf(bar);
            bool fillBar = bar == 7 || bar == 15 || bar == 23;
            bool rollBar = bar == 19;
            // The crash lasts 2.4 s, longer than a bar of about 1.7 s, so it rings over into the
            // following bar.
            if (bar == 0 || bar == 8 || bar == 20) Synth.AddWrapped(bus, crash, StepPos(bar, 0), 0.5f);
            if (bar == 16) Synth.AddWrapped(bus, crash, StepPos(bar, 0), 0.35f);

            for (int s = 0; s < StepsPerBar; s++)
            {
                int at = StepPos(bar, s);
                bool quarter = s % 4 == 0;
                // Bars 16 to 18 drop to two kicks per bar. Bar 19 goes back to four under the
                // snare roll.
                bool kickHere = sec == Section.Build && bar < 19 ? s % 8 == 0 : quarter;
                if (!kickHere && sec != Section.Build && (bar % 4 == 3) && s == 14) kickHere = true; // push into the next phrase
                if (kickHere)
                {
                    Synth.AddWrapped(bus, kick, at, 1f);
                    // Each kick placed on the bus is recorded here as well; one added without this
                    // would sound but not duck the other parts.
                    kicks.Add(at);
                }

                bool backbeat = s == 4 || s == 12;
                // The order of these branches matters. In a fill bar step 12 takes the rising fill
                // level, 0.35 up to 0.59 on step 15, instead of the backbeat's 0.62, while step 4
                // still gets its backbeat. Bars 16 and 17 have a single snare on step 8.
                if (rollBar)
                {
                    // snare roll building into the peak
                    float v = 0.25f + 0.75f * s / 15f;
                    // Hits fall on even steps in the first half of the bar and on every step from
                    // 8, with the level growing from about 0.14 to 0.55.
                    if (s % 2 == 0 || s >= 8) Synth.AddWrapped(bus, snare, at, 0.55f * v);
                }
                else if (fillBar && s >= 12)
                    Synth.AddWrapped(bus, snare, at, 0.35f + 0.08f * (s - 12));
                else if (backbeat && !(sec == Section.Build && bar < 18))
                    Synth.AddWrapped(bus, snare, at, 0.62f);
                else if (sec == Section.Build && bar < 18 && s == 8)
                    Synth.AddWrapped(bus, snare, at, 0.45f);

                if (sec == Section.Build && bar < 19)
                {
                    if (s % 4 == 2) Synth.AddWrapped(bus, open, at, 0.24f);
                    continue;
                }
                // On step 14 of the last bar the open hat lasts 0.5 s but only 9450 samples
                // remain, so its tail wraps round to the start of the loop.
                if (s % 4 == 2) Synth.AddWrapped(bus, open, at, sec == Section.Intro && bar < 4 ? 0.3f : 0.38f);
                else Synth.AddWrapped(bus, closed[s & 1], at, s % 2 == 1 ? 0.3f : 0.42f);
            }
        }
    }

    // ---- bass ----------------------------------------------------------------------------

    private static void RenderBass(float[] bus)
    {
        // the bass repeats the same few notes: each is synthesised once and placed many times
        var cache = new Dictionary<int, float[]>();
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = ChordRoots[Progression[bar]];
            var sec = SectionOf(bar);
            // Bar 19 is left out, so the rolling pattern returns one bar before the peak. The held
            // notes are not cached, as their cutoff changes with the bar: 220, 340, then 460 Hz.
            if (sec == Section.Build && bar < 19)
            {
                // long notes under the build, the filter slowly opening
                var held = BassNote(root, StepSamples * 16 - 200, 220f + 120f * (bar - 16), 600f, 0.5f);
                Synth.AddWrapped(bus, held, StepPos(bar, 0), 0.42f * 0.9f);
                continue;
            }
            for (int s = 0; s < StepsPerBar; s++)
            {
                if (s % 4 == 0) continue; // leave room for the kick: a rolling off-beat bass
                // Steps 3, 7 and 11 jump up an octave; step 15 stays on the root.
                int note = root + (s % 4 == 3 && s != 15 ? 12 : 0);
                float vel = s % 4 == 2 ? 1f : 0.85f;
                // The note alone is a sufficient key because the other arguments are the same for
                // each cached note. Velocity is applied when the note is placed.
                if (!cache.TryGetValue(note, out var v))
                    cache[note] = v = BassNote(note, StepSamples - 300, 260f, 1500f, 0.08f);
                Synth.AddWrapped(bus, v, StepPos(bar, s), 0.42f * vel);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BassNote(int midi, int len, float cutoff, float envAmt, float envTime)
    {
        float hz = MidiToHz(midi);
        float dt = hz * Dt;
        // The release comes on top of len. A step note has 4725 - 300 samples plus a 30 ms
        // release, so it fades out across the start of the next step.
        int rel = Samples(0.03f);
        var v = new float[len + rel];
        float p1 = 0f, p2 = 0.3f, sub = 0f;
        var lp = new Svf();
        // Multiplying by this factor once per sample traces exp(-t / 0.1) without calling Exp each
        // time.
        float decay = 1f, decayMul = MathF.Exp(-Dt / 0.1f);
        for (int i = 0; i < v.Length; i++)
        {
            float t = i * Dt;
            if ((i & 15) == 0) lp.Set(cutoff + envAmt * MathF.Exp(-t / envTime), 1.4f);
            p1 += dt; if (p1 >= 1f) p1 -= 1f;
            // The second oscillator runs 0.5 percent sharp and starts at another phase, so the two
            // beat slowly against each other.
            p2 += dt * 1.005f; if (p2 >= 1f) p2 -= 1f;
            sub += dt; if (sub >= 1f) sub -= 1f;
            float osc = Saw(p1, dt) * 0.6f + Pulse(p2, dt * 1.005f, 0.5f) * 0.4f;
            float amp = MathF.Min(1f, t / 0.003f) * (0.8f + 0.2f * decay);
            decay *= decayMul;
            if (i >= len) amp *= 1f - (float)(i - len) / rel;
            v[i] = Soft(lp.Lp(osc) * 1.6f + FastSin01(sub) * 0.35f) * amp;
        }
        return v;
    }

    // ---- pad -----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderPad(float[] bus)
    {
        var raw = new float[Length];
        // one take per chord, reused wherever the chord comes back
        var chordTakes = new float[Chords.Length][];
        // Each iteration writes only its own take and its own slot in chordTakes, so the chords
        // can render in any order. Parallel.For returns when all are done, before the bars below
        // read them.
        Parallel.For(0, Chords.Length, c =>
        {
            var take = new float[BarSamples + Samples(0.35f)];
            // The factor 8 keeps the seeds distinct as long as a chord has at most eight notes.
            // Shared seeds would give notes the same start phases.
            for (int k = 0; k < Chords[c].Length; k++)
                PadNote(take, Chords[c][k], BarSamples, k == 0 ? 0.8f : 1f, (ulong)(c * 8 + k));
            chordTakes[c] = take;
        });
        for (int bar = 0; bar < Bars; bar++)
        {
            int c = Progression[bar];
            float vel = SectionOf(bar) == Section.Build ? 1.25f : 1f;
            Synth.AddWrapped(raw, chordTakes[c], StepPos(bar, 0), 0.055f * vel);
        }
        // one filter over the whole pad, its cutoff drifting three times per loop
        var lp = new Svf();
        int warm = Samples(1f);
        // Reads raw and discards the output; only the filter state is kept for the pass below.
        // That pass writes to bus, so raw stays intact.
        for (int i = Length - warm; i < Length; i++)
        {
            if ((i & 15) == 0) lp.Set(PadCutoff(i), 0.9f);
            lp.Process(raw[i]);
        }
        for (int i = 0; i < Length; i++)
        {
            if ((i & 15) == 0) lp.Set(PadCutoff(i), 0.9f);
            bus[i] = lp.Lp(raw[i]);
        }
    }

    /// <summary>
    /// Moves between 600 and 2000 Hz. Three whole sine cycles fit the loop, so the cutoff is 1300
    /// Hz at both ends and does not jump at the seam.
    /// </summary>
    private static float PadCutoff(int i) => 1300f + 700f * MathF.Sin(2f * MathF.PI * 3f * i / Length);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PadNote(float[] take, int midi, int len, float vel, ulong seed)
    {
        var rng = new SynthRandom(1000 + seed);
        float hz = MidiToHz(midi);
        float d1 = hz * MathF.Pow(2f, 9f / 1200f) * Dt, d2 = hz * MathF.Pow(2f, -9f / 1200f) * Dt;
        float p1 = rng.Float(), p2 = rng.Float();
        // Must match the extra length the caller gives take beyond len. The fade reaches zero
        // there, and since amp is squared below, a longer buffer would make the note swell again.
        int rel = Samples(0.35f);
        int attack = Samples(0.12f);
        for (int i = 0; i < take.Length; i++)
        {
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float amp = i < attack ? (float)i / attack : 1f;
            if (i >= len) amp *= 1f - (float)(i - len) / rel;
            take[i] += (Saw(p1, d1) + Saw(p2, d2)) * amp * amp * vel;
        }
    }

    // ---- arpeggio ------------------------------------------------------------------------

    private static void RenderArp(float[] bus)
    {
        // The float in the key is compared exactly, which works because each bar computes bright
        // once and uses the same value for all its steps.
        var cache = new Dictionary<(int, float), float[]>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[Progression[bar]];
            var sec = SectionOf(bar);
            float bright = sec switch
            {
                Section.Intro => bar < 4 ? 0.45f : 0.7f,
                Section.Build => 0.35f + 0.2f * (bar - 16),
                _ => 0.85f,
            };
            for (int s = 0; s < StepsPerBar; s++)
            {
                int idx = ArpPattern[s];
                int note = idx < 4 ? chord[idx] + 12 : chord[0] + 24;
                float vel = s % 4 == 0 ? 1f : s % 2 == 0 ? 0.8f : 0.65f;
                if (!cache.TryGetValue((note, bright), out var v))
                    cache[(note, bright)] = v = ArpNote(note, bright);
                Synth.AddWrapped(bus, v, StepPos(bar, s), 0.16f * vel);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] ArpNote(int midi, float bright)
    {
        float hz = MidiToHz(midi);
        float dt = hz * Dt;
        var v = new float[Samples(0.28f)];
        var lp = new Svf();
        float p = 0f, p2 = 0.25f;
        float decay = 1f, decayMul = MathF.Exp(-Dt / 0.11f);
        int attack = Samples(0.002f);
        for (int i = 0; i < v.Length; i++)
        {
            // bright scales only the filter's opening sweep: 0.45 starts at 500 + 1890 = 2390 Hz,
            // and each note settles towards 500 Hz.
            if ((i & 15) == 0) lp.Set(500f + bright * 4200f * MathF.Exp(-i * Dt / 0.06f), 1.8f);
            p += dt; if (p >= 1f) p -= 1f;
            p2 += dt * 1.003f; if (p2 >= 1f) p2 -= 1f;
            float osc = Pulse(p, dt, 0.3f) * 0.6f + Saw(p2, dt * 1.003f) * 0.4f;
            float amp = (i < attack ? (float)i / attack : 1f) * decay;
            decay *= decayMul;
            v[i] = lp.Lp(osc) * amp;
        }
        FadeTail(v, 0.03f);
        return v;
    }

    // ---- lead ----------------------------------------------------------------------------

    private static void RenderLead(float[] bus)
    {
        int prevNote = -1;
        int prevEnd = int.MinValue;
        for (int bar = 0; bar < Bars; bar++)
        {
            var sec = SectionOf(bar);
            // Maps bars 8-15 to rows 0-7 of LeadBars and bars 20-23 to rows 8-11. Other bars give
            // -1 and stay silent.
            int phrase = sec switch
            {
                Section.Lead => bar - 8,
                Section.Peak => 8 + (bar - 20),
                _ => -1,
            };
            // Forgetting the last note makes the first note after a rest start on its own pitch.
            if (phrase < 0) { prevNote = -1; continue; }
            foreach (var (step, len, note) in LeadBars[phrase])
            {
                int at = StepPos(bar, step);
                // Notes that follow directly are 500 samples apart, less than a step, so the
                // second glides from the first. With no previous note the test stops at prevNote,
                // so int.MinValue is never subtracted, which would overflow.
                int glideFrom = prevNote >= 0 && at - prevEnd < StepSamples ? prevNote : note;
                int n = len * StepSamples - 500;
                LeadNote(bus, at, note, glideFrom, n, sec == Section.Peak ? 1.1f : 1f);
                prevNote = note;
                prevEnd = at + n;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LeadNote(float[] bus, int at, int midi, int fromMidi, int len, float vel)
    {
        int rel = Samples(0.09f);
        var v = new float[len + rel];
        var lp = new Svf();
        float p1 = 0f, p2 = 0.4f, p3 = 0.7f;
        float up = MathF.Pow(2f, 6f / 1200f), down = 1f / up;
        float dt = 0f, decay = 1f, decayMul = MathF.Exp(-Dt / 0.15f);
        for (int i = 0; i < v.Length; i++)
        {
            if ((i & 15) == 0)
            {
                // pitch (glide from the last note, then vibrato) and filter move slowly enough to update in steps
                float t = i * Dt;
                float glide = MathF.Exp(-t / 0.018f);
                float vib = 0.16f * MathF.Sin(2f * MathF.PI * 5.5f * t) * Ramp((t - 0.16f) / 0.2f);
                // At t = 0 glide is 1 and the pitch equals fromMidi; it then closes in on midi
                // with an 18 ms time constant. Equal notes cancel the term. The vibrato, 0.16 of a
                // semitone deep, enters only after 0.16 s, so short notes stay mostly steady.
                dt = MidiToHz(midi + (fromMidi - midi) * glide + vib) * Dt;
                lp.Set(3200f + 2000f * MathF.Exp(-t / 0.12f), 0.9f);
            }
            p1 += dt * up; if (p1 >= 1f) p1 -= 1f;
            p2 += dt * down; if (p2 >= 1f) p2 -= 1f;
            // Half the phase step puts this pulse an octave below the two saws.
            p3 += dt * 0.5f; if (p3 >= 1f) p3 -= 1f;
            float osc = Saw(p1, dt * up) + Saw(p2, dt * down) + Pulse(p3, dt * 0.5f, 0.5f) * 0.35f;
            float amp = MathF.Min(1f, i * Dt / 0.006f) * (0.8f + 0.2f * decay);
            decay *= decayMul;
            if (i >= len) amp *= 1f - Ramp((float)(i - len) / rel);
            v[i] = lp.Lp(osc) * amp * vel;
        }
        Synth.AddWrapped(bus, v, at, 0.11f);
    }

    // ---- build-up riser ------------------------------------------------------------------

    private static void RenderRiser(float[] bus)
    {
        var rng = new SynthRandom(950);
        // Two bars from bar 18 end exactly where the peak starts at bar 20. The range lies inside
        // the loop, so the samples are added directly without wrapping.
        int start = StepPos(18, 0);
        int n = BarSamples * 2;
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            // The band climbs evenly in octaves from 300 Hz towards 300 * 25 = 7500 Hz, passing
            // 1500 Hz halfway.
            if ((i & 15) == 0) bp.Set(300f * MathF.Pow(25f, x), 1.5f);
            // The level grows with the square of the position, a quarter at halfway, and the last
            // 400 samples fade out so the noise does not stop with a click.
            float amp = x * x * (i > n - 400 ? (n - i) / 400f : 1f);
            bus[start + i] += bp.Bp(rng.Noise()) * amp * 0.35f;
        }
    }
}
