/*
 * Builds short cue sounds as sample arrays from fixed seeds and constants. A public method
 * allocates a buffer sized in seconds, adds tones, struck modes, noise bursts or thumps into it,
 * then returns the result of a finishing call. No state outlives a call, but a cue's random source
 * is passed by ref, so adding or moving one draw changes the random values after it. The revive
 * cues mix in their reverb before finishing, so the final fade and peak scaling cover the tail
 * too.
 */
using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>Beeps, ticks, stingers and the interface click.</summary>
internal static class CueSounds
{
    /// <summary>A soft square-ish tone: clear enough to cut through the mix without rasping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] dst, int at, float hz, float seconds, float attack, float release, float gain, float bright)
    {
        int n = Samples(seconds);
        int rel = Samples(release);
        var lp = new Svf();
        // The cutoff follows the pitch at four times hz, so the pulse keeps its lowest harmonics
        // and a similar colour at any note.
        lp.Set(hz * 4f, 0.7f);
        float phase = 0f, dt = hz * Dt;
        for (int i = 0; i < n; i++)
        {
            int j = at + i;
            if (j >= dst.Length) break;
            float t = i * Dt;
            // Linear attack times linear release. The release covers the last rel samples and ends
            // at 1/rel, so the tone stops without a step.
            float env = MathF.Min(1f, t / attack) * (i > n - rel ? (float)(n - i) / rel : 1f);
            phase += dt;
            // One subtraction is enough to wrap because hz is far below the sample rate, so dt
            // stays under 1.
            if (phase >= 1f) phase -= 1f;
            // Crossfades a pure sine (bright 0) with the filtered pulse (bright 1).
            float v = Sin01(phase) * (1f - bright) + lp.Lp(Pulse(phase, dt, 0.5f)) * bright * 0.6f;
            dst[j] += v * env * gain;
        }
    }

    /// <summary>A bell-like pluck: a few partials, the higher ones dying first.</summary>
    private static void Bell(float[] dst, int at, float hz, float gain, float decay)
    {
        // Modes runs a partial for at least 6.9 of its own decays, so only the fundamental
        // outlasts the decay * 5 given here.
        Modes(dst, at, [hz, hz * 2f, hz * 3.01f, hz * 4.2f], [decay, decay * 0.5f, decay * 0.3f, decay * 0.15f], gain, decay * 5f);
    }

    /// <summary>
    /// Two equal beeps of 0.11 s, the second starting at 0.18 s. That leaves a 0.07 s gap between
    /// them and 0.21 s of buffer after the last.
    /// </summary>
    public static float[] LaneWarning()
    {
        var b = new float[Samples(0.5f)];
        Tone(b, 0, 1046.5f, 0.11f, 0.004f, 0.025f, 0.5f, 0.45f);
        Tone(b, Samples(0.18f), 1046.5f, 0.11f, 0.004f, 0.025f, 0.5f, 0.45f);
        return WeaponSounds.FinishWithRoom(b, -4f, 0.5f, 0.07f);
    }

    public static float[] RepairTick()
    {
        var rng = new SynthRandom(701);
        var b = new float[Samples(0.34f)];
        // a ratchet spinning a few teeth
        for (int k = 0; k < 5; k++)
        {
            // Teeth strike every 42 ms, at 4, 46, 88, 130 and 172 ms.
            int at = Samples(0.004f + k * 0.042f);
            // Up to 120 Hz of random detune keeps the teeth from sounding identical.
            float hz = 2500f + rng.Range(-120f, 120f);
            // The last tooth is louder, which marks the end of the turn; g also scales the noise
            // and thump below.
            float g = k == 4 ? 0.6f : 0.42f;
            Modes(b, at, [hz, hz * 1.58f, hz * 2.37f], [0.008f, 0.006f, 0.004f], g, 0.05f);
            NoiseBurst(b, at, ref rng, 0.012f, 0.0002f, 0.0018f, 7000f, 5000f, 0.004f, 0.9f, g * 0.8f);
            Thump(b, at, 0.03f, 700f, 520f, 0.004f, 0.0004f, 0.006f, g * 0.35f);
        }
        return WeaponSounds.FinishWithRoom(b, -5f, 0.45f, 0.2f);
    }

    public static float[] DialTick()
    {
        var rng = new SynthRandom(702);
        var b = new float[Samples(0.08f)];
        // Starting at 2 ms puts the strike after the 0.5 ms fade-in, which would otherwise dull
        // it. The lowest mode needs about 83 ms and is cut by the 80 ms buffer, so the fade-out
        // has to bring it to zero.
        Modes(b, Samples(0.002f), [1850f, 3320f, 5100f], [0.012f, 0.007f, 0.004f], 0.6f, 0.06f);
        NoiseBurst(b, Samples(0.002f), ref rng, 0.01f, 0.0002f, 0.0012f, 6000f, 4000f, 0.003f, 0.9f, 0.3f);
        return FinishOneShot(b, -7f, fadeIn: 0.0005f, fadeOut: 0.01f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReviveSuccess()
    {
        var b = new float[Samples(1.6f)];
        // a rising major arpeggio that settles into a shimmering chord
        float[] notes = [72f, 76f, 79f, 84f];
        // Notes start 85 ms apart, at 5, 90, 175 and 260 ms, and later ones ring longer. The chord
        // enters at 340 ms, in step with that spacing.
        for (int k = 0; k < notes.Length; k++)
            Bell(b, Samples(0.005f + k * 0.085f), MidiToHz(notes[k]), 0.35f, 0.35f + k * 0.08f);
        int chordAt = Samples(0.34f);
        float[] chord = [72f, 76f, 79f, 84f, 88f];
        for (int k = 0; k < chord.Length; k++)
        {
            float hz = MidiToHz(chord[k]);
            int n = b.Length - chordAt;
            // Different start phases keep the voices from peaking together. The largest, 4 * 0.31
            // = 1.24, is brought back below 1 by the first wrap.
            float ph = k * 0.17f, ph2 = k * 0.31f;
            for (int i = 0; i < n; i++)
            {
                float t = i * Dt;
                ph += hz * Dt; if (ph >= 1f) ph -= 1f;
                // A 0.3 % detune makes the two sines beat slowly, about 1.6 times a second at 523
                // Hz.
                ph2 += hz * 1.003f * Dt; if (ph2 >= 1f) ph2 -= 1f;
                // The level swings between 0.6 and 1 six times a second; adding k staggers the
                // swing from note to note.
                float trem = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 6f * t + k);
                b[chordAt + i] += (Sin01(ph) + Sin01(ph2)) * 0.05f * Env(t, 0.06f, 0.45f) * trem;
            }
        }
        // AddWet produces only the reverberated part, so it is summed onto the dry signal
        // afterwards.
        var wet = new float[b.Length];
        new Reverb(1.1f, 0.84f, 0.3f).AddWet(b, wet, 0.6f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -3f, fadeIn: 0.001f, fadeOut: 0.25f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReviveFail()
    {
        var b = new float[Samples(1.5f)];
        // three falling notes, the last one sagging: the run is over
        (float midi, float start, float len)[] seq = [(64f, 0.0f, 0.26f), (63f, 0.3f, 0.26f), (62f, 0.6f, 0.75f)];
        // One filter serves all three notes and carries its state across them; the cutoff restarts
        // at each note's first sample.
        var lp = new Svf();
        foreach (var (midi, start, len) in seq)
        {
            int at = Samples(start);
            int n = Samples(len);
            float p1 = 0f, p2 = 0.5f;
            for (int i = 0; i < n && at + i < b.Length; i++)
            {
                float t = i * Dt;
                // Only the last note is longer than 0.5 s, so only it sags: from 0.2 s to 0.7 s it
                // slides down 1.5 semitones.
                float bend = len > 0.5f ? -1.5f * Ramp((t - 0.2f) / 0.5f) : 0f;
                // Vibrato of 0.12 semitone, again on the last note alone, fades in between 0.1 s
                // and 0.3 s.
                float vib = len > 0.5f ? 0.12f * MathF.Sin(2f * MathF.PI * 5f * t) * Ramp((t - 0.1f) / 0.2f) : 0f;
                float hz = MidiToHz(midi - 12f + bend + vib);
                float dt = hz * Dt;
                p1 += dt; if (p1 >= 1f) p1 -= 1f;
                p2 += dt * 1.006f; if (p2 >= 1f) p2 -= 1f;
                // Recomputed every 16 samples to save work. Sample 0 is included, so the filter is
                // set before its first use; the cutoff falls from 1900 Hz towards 500 Hz.
                if ((i & 15) == 0) lp.Set(500f + 1400f * MathF.Exp(-t / 0.15f), 1.2f);
                // Rises over 12 ms and falls over the final 50 ms of len, so neighbouring notes
                // join without clicks.
                float env = MathF.Min(1f, t / 0.012f) * MathF.Min(1f, (len - t) / 0.05f);
                b[at + i] += lp.Lp(Saw(p1, dt) + Saw(p2, dt)) * 0.4f * env;
            }
        }
        var wet = new float[b.Length];
        new Reverb(1.0f, 0.8f, 0.5f).AddWet(b, wet, 0.45f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -3f, fadeIn: 0.001f, fadeOut: 0.2f);
    }

    public static float[] UiClick()
    {
        var rng = new SynthRandom(703);
        var b = new float[Samples(0.07f)];
        // The pitch drops from 1900 Hz towards 1200 Hz within milliseconds, so it reads as a tap
        // and not a beep.
        Thump(b, 0, 0.05f, 1900f, 1200f, 0.006f, 0.0005f, 0.009f, 0.6f);
        NoiseBurst(b, 0, ref rng, 0.008f, 0.0002f, 0.0012f, 5000f, 4000f, 0.003f, 0.8f, 0.25f);
        return FinishOneShot(b, -9f, fadeIn: 0.0005f, fadeOut: 0.01f);
    }
}
