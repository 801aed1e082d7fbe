/*
 * Synthesises explosions, impacts, crashes and a missile launch as one-shot sample arrays. A
 * public method layers noise bursts, thumps and filtered noise into a buffer, drives the sum
 * through soft saturation, adds fine detail and reverb, and ends in FinishOneShot, which fades and
 * sets the peak. The order matters: what is added after saturation is not squashed by the loud
 * body, and what is added after the reverb stays dry. A single seeded random source runs through
 * each sound, so inserting, removing or reordering draws alters everything later in it.
 */
using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>Explosions, bursts, crashes and the missile's launch.</summary>
internal static class ImpactSounds
{
    /// <summary>Sparse crackle: tiny bright pops whose rate falls off over time.</summary>
    private static void Crackle(float[] dst, int from, ref SynthRandom rng, float seconds, float startRate, float decay, float gain)
    {
        // Pops are placed by random waiting times, not on a grid. With startRate 90 and decay 0.6
        // the mean gap is about 11 ms at first and 28 ms after 0.6 s.
        float t = 0f;
        while (t < seconds)
        {
            // The constant 2 keeps the rate from fading to nothing, so waits stay bounded.
            float rate = startRate * MathF.Exp(-t / decay) + 2f;
            // Turns a uniform draw into an exponentially distributed wait. The 0.999 keeps the
            // logarithm's argument at 0.001 or more, which caps a wait at about 6.9 mean gaps.
            t += -MathF.Log(1f - rng.Float() * 0.999f) / rate;
            if (t >= seconds) break;
            // Loudness falls with the same decay as the rate, so late pops are both rarer and
            // quieter.
            float level = gain * MathF.Exp(-t / decay) * (0.3f + 0.7f * rng.Float());
            float hz = rng.Range(1500f, 5500f);
            // Start and end frequency are equal, so there is no sweep and the sweep time of 1 has
            // no effect.
            NoiseBurst(dst, from + Samples(t), ref rng, 0.02f, 0.0003f, rng.Range(0.0015f, 0.005f), hz, hz, 1f, 1.2f, level);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion()
    {
        var rng = new SynthRandom(601);
        var b = new float[Samples(3.8f)];
        // the shock front: a sharp crack, then the blast, bright at first and darkening fast
        NoiseBurst(b, 0, ref rng, 0.12f, 0.0003f, 0.015f, 12000f, 2500f, 0.015f, 0.7f, 2.2f, lowPass: true);
        // This layer carries the darkening: its cutoff falls from 9000 Hz towards 220 Hz with a
        // 0.18 s time constant while the level decays more slowly.
        NoiseBurst(b, 0, ref rng, 1.8f, 0.002f, 0.32f, 9000f, 220f, 0.18f, 0.8f, 1.6f, lowPass: true);
        // the pressure wave felt in the chest
        Thump(b, 0, 1.6f, 95f, 30f, 0.12f, 0.002f, 0.55f, 1.4f);
        // a second, slower bloom of fire
        NoiseBurst(b, Samples(0.06f), ref rng, 1.6f, 0.08f, 0.4f, 1800f, 300f, 0.5f, 0.7f, 0.6f, lowPass: true);

        // rumble tail: deep noise with a slow, uneven swell
        var lp = new Svf();
        // Two low-passes in series cut the noise more steeply than one. Their cutoffs never move,
        // so they are set once outside the loop.
        lp.Set(85f, 0.9f);
        var lp2 = new Svf();
        lp2.Set(140f, 0.7f);
        float wobble = 1f, target = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            // A new level is drawn about every 46 ms, and the next line glides towards it over
            // roughly 38 ms, so the swell has no steps.
            if ((i & 2047) == 0) target = rng.Range(0.55f, 1.25f);
            wobble += (target - wobble) * 0.0006f;
            // The rumble takes 0.25 s to rise, which leaves the opening to the crack and blast.
            float env = Ramp(t / 0.25f) * MathF.Exp(-t / 1.1f);
            b[i] += lp2.Lp(lp.Lp(rng.Noise())) * env * wobble * 3.5f;
        }

        // Saturation comes before the debris is mixed in; otherwise the blast would flatten those
        // small sounds.
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.7f);

        // burning debris, falling bits
        var extra = new float[b.Length];
        Crackle(extra, Samples(0.02f), ref rng, 2.2f, 90f, 0.6f, 0.2f);
        for (int k = 0; k < 7; k++)
        {
            // Seven pieces land at random between 0.35 s and 1.9 s. The thud and its ring share
            // one hz, so they sound like one object.
            int at = Samples(rng.Range(0.35f, 1.9f));
            float hz = rng.Range(110f, 220f);
            Thump(extra, at, 0.12f, hz * 1.6f, hz, 0.01f, 0.001f, 0.03f, rng.Range(0.08f, 0.2f));
            Modes(extra, at, [hz * 4.1f, hz * 6.7f, hz * 9.3f], [0.05f, 0.03f, 0.02f], rng.Range(0.02f, 0.05f), 0.2f);
        }
        for (int i = 0; i < b.Length; i++) b[i] += extra[i];

        var wet = new float[b.Length];
        new Reverb(1.45f, 0.87f, 0.55f).AddWet(b, wet, 0.45f);
        // The echo also reads the dry buffer, since the reverb went into wet, so it repeats the
        // blast every 0.21 s and not the reverb's tail.
        new Echo(Samples(0.21f), 0.3f, 1200f).AddWet(b, wet, 0.12f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -1.2f, fadeIn: 0.001f, fadeOut: 0.4f);
    }

    /// <summary>A small pop: props bursting, bullets hitting things.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Impact(int variant)
    {
        // The variant picks the seed, so a given variant sounds the same every time.
        var rng = new SynthRandom(610 + (ulong)variant);
        // Variants 0, 1 and 2 give 0.88, 1 and 1.12. This scales the burst and thump only; the
        // crackle and ticks differ through the seed.
        float p = 1f + (variant - 1) * 0.12f;
        var b = new float[Samples(0.6f)];
        NoiseBurst(b, 0, ref rng, 0.35f, 0.0008f, 0.05f, 7000f * p, 450f * p, 0.03f, 0.8f, 1.3f, lowPass: true);
        Thump(b, 0, 0.3f, 170f * p, 65f * p, 0.015f, 0.001f, 0.06f, 0.9f);
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.8f);
        Crackle(b, Samples(0.01f), ref rng, 0.25f, 70f, 0.08f, 0.35f);
        var wet = new float[b.Length];
        new Reverb(0.85f, 0.78f, 0.55f).AddWet(b, wet, 0.5f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        for (int k = 0; k < 4; k++)
        {
            // debris ticks
            int at = Samples(rng.Range(0.04f, 0.3f));
            float hz = rng.Range(1800f, 3600f);
            // Added after the reverb, so the ticks stay dry and close.
            Modes(b, at, [hz, hz * 1.7f, hz * 2.6f], [0.008f, 0.006f, 0.004f], rng.Range(0.03f, 0.07f), 0.03f);
        }
        return FinishOneShot(b, -2f, fadeIn: 0.0005f, fadeOut: 0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crash()
    {
        var rng = new SynthRandom(620);
        var b = new float[Samples(1.5f)];
        // the body of the car meeting something heavy
        Thump(b, 0, 0.8f, 110f, 42f, 0.05f, 0.002f, 0.16f, 0.9f);
        NoiseBurst(b, 0, ref rng, 0.6f, 0.0005f, 0.08f, 5000f, 280f, 0.04f, 0.8f, 1.4f, lowPass: true);

        // crumpling sheet metal: gritty band-passed noise in uneven grains
        var bp = new Svf();
        float grain = 0f;
        int crunchN = Samples(0.45f);
        for (int i = 0; i < crunchN; i++)
        {
            float t = i * Dt;
            // The centre falls from 1400 Hz towards 700 Hz over the 0.45 s, with up to 250 Hz of
            // jitter redrawn every 16 samples for roughness.
            if ((i & 15) == 0) bp.Set(1400f - 700f * t / 0.45f + rng.Range(-250f, 250f), 2.2f);
            // Each grain holds one level for 256 samples, about 5.8 ms. Some 55 % are loud and the
            // rest nearly silent, and that unevenness makes it crunch.
            if ((i & 255) == 0) grain = rng.Float() < 0.55f ? rng.Range(0.4f, 1f) : rng.Range(0f, 0.15f);
            b[i] += bp.Bp(rng.Noise()) * grain * Env(t, 0.004f, 0.16f) * 1.1f;
        }
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.2f);

        // panels ringing
        Modes(b, Samples(0.005f), [313f, 587f, 893f, 1241f, 1713f, 2383f], [0.35f, 0.28f, 0.2f, 0.15f, 0.11f, 0.08f], 0.16f, 1.0f);
        // The reverb takes in the body, the crumpling and the ringing panels added so far.
        var wet = new float[b.Length];
        new Reverb(1.0f, 0.8f, 0.55f).AddWet(b, wet, 0.6f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        // glass: many tiny, short pings, kept out of the reverb so they stay crisp
        for (int k = 0; k < 26; k++)
        {
            // Multiplying two draws crowds the pings towards the start: the mean is 0.17 s, though
            // they can fall as late as 0.62 s.
            int at = Samples(0.02f + rng.Float() * rng.Float() * 0.6f);
            float hz = rng.Range(2800f, 9000f);
            float d = rng.Range(0.006f, 0.022f);
            // Later pings are quieter, at about 0.59 of their drawn level by 0.62 s. The highest
            // partial, 9000 * 2.09 = 18810 Hz, stays below half the sample rate and so does not
            // alias.
            Modes(b, at, [hz, hz * 1.47f, hz * 2.09f], [d, d * 0.7f, d * 0.5f], rng.Range(0.02f, 0.07f) * (1f - at / (float)b.Length), 0.02f);
        }
        return FinishOneShot(b, -1.5f, fadeIn: 0.0008f, fadeOut: 0.2f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MissileLaunch()
    {
        var rng = new SynthRandom(630);
        var b = new float[Samples(2.0f)];
        // ignition
        Thump(b, 0, 0.3f, 150f, 60f, 0.02f, 0.001f, 0.06f, 0.9f);
        NoiseBurst(b, 0, ref rng, 0.2f, 0.001f, 0.03f, 5000f, 800f, 0.02f, 0.8f, 0.8f, lowPass: true);

        // motor roar rising in pitch as it pulls away, with a fluttering flame
        var band = new Svf();
        var air = new Svf();
        var low = new Svf();
        low.Set(260f, 0.8f);
        float whistlePhase = 0f, flutter = 1f, flutterTarget = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dt;
            // Runs from 0 towards 1 and steers both filters and the whistle together. At 0.55 s it
            // is 0.63, which puts the roar's centre near 1620 Hz.
            float rise = 1f - MathF.Exp(-t / 0.55f);
            if ((i & 15) == 0)
            {
                band.Set(420f + 1900f * rise, 2.2f);
                // The top end closes from 7000 Hz towards 4000 Hz while the roar's centre climbs,
                // so the sound grows duller as it rises.
                air.Set(7000f - 3000f * rise, 0.7f);
            }
            // A new flutter level comes about every 12 ms and is reached within a few, fast enough
            // to be heard as a flicker.
            if ((i & 511) == 0) flutterTarget = rng.Range(0.6f, 1.2f);
            flutter += (flutterTarget - flutter) * 0.01f;
            float n = rng.Noise();
            // Fades in over 60 ms, holds until 0.7 s, then decays. The decay starts from exactly
            // 1, so the join is smooth.
            float env = Ramp(t / 0.06f) * (t < 0.7f ? 1f : MathF.Exp(-(t - 0.7f) / 0.38f));
            // One noise sample feeds the band, the low end and the direct path, so they move as a
            // single source.
            float roar = air.Lp(band.Bp(n) * 2f + low.Lp(n) * 1.8f + n * 0.15f);
            whistlePhase += (700f + 1300f * rise) * Dt;
            if (whistlePhase >= 1f) whistlePhase -= 1f;
            // Scaled by rise, the whistle is silent at ignition and emerges as the pitch climbs;
            // flutter does not touch it.
            float whistle = Sin01(whistlePhase) * 0.05f * rise;
            b[i] += (roar * flutter + whistle) * env;
        }
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.4f);
        Crackle(b, Samples(0.02f), ref rng, 0.9f, 50f, 0.5f, 0.2f);

        var wet = new float[b.Length];
        new Reverb(1.2f, 0.83f, 0.5f).AddWet(b, wet, 0.5f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -1.5f, fadeIn: 0.001f, fadeOut: 0.3f);
    }
}
