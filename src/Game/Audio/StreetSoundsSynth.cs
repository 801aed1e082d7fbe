using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>Metal scraping along a wall and street furniture crunching under the car.</summary>
internal static class StreetSoundsSynth
{
    /// <summary>A car body dragged along stone: a dull thud, then gritty squealing noise that fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scrape()
    {
        var rng = new SynthRandom(640);
        var b = new float[Samples(1.1f)];
        Thump(b, 0, 0.35f, 90f, 45f, 0.04f, 0.002f, 0.1f, 0.8f);
        var bp = new Svf();
        var squeal = new Svf();
        float grain = 0.5f;
        int n = Samples(0.95f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dt;
            if ((i & 15) == 0)
            {
                // the drag slows, so the grit drops in pitch and the squeal wavers
                bp.Set(2600f - 1400f * t + rng.Range(-300f, 300f), 1.6f);
                squeal.Set(3100f + 180f * MathF.Sin(t * 37f) - 900f * t, 14f);
            }
            if ((i & 127) == 0) grain = rng.Range(0.35f, 1f);
            float env = Ramp(t / 0.03f) * MathF.Exp(-t / 0.38f);
            float noise = rng.Noise();
            b[i] += (bp.Bp(noise) * grain * 1.3f + squeal.Bp(noise) * 0.5f) * env;
        }
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.4f);
        var wet = new float[b.Length];
        new Reverb(0.9f, 0.78f, 0.55f).AddWet(b, wet, 0.4f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -2f, fadeIn: 0.0008f, fadeOut: 0.15f);
    }

    /// <summary>A bin or hydrant hit at speed: a hollow knock, a crunch of plastic and metal, rattling bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crunch()
    {
        var rng = new SynthRandom(650);
        var b = new float[Samples(0.7f)];
        Thump(b, 0, 0.25f, 210f, 90f, 0.02f, 0.001f, 0.05f, 0.8f);
        // hollow body: a few low, quickly damped modes
        Modes(b, 0, [180f, 297f, 431f, 612f], [0.06f, 0.05f, 0.035f, 0.025f], 0.35f, 0.3f);
        // the crunch: band-passed noise in short irregular grains
        var bp = new Svf();
        float grain = 0f;
        int n = Samples(0.22f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dt;
            if ((i & 15) == 0) bp.Set(1900f - 2500f * t + rng.Range(-400f, 400f), 1.8f);
            if ((i & 191) == 0) grain = rng.Float() < 0.6f ? rng.Range(0.5f, 1f) : rng.Range(0f, 0.2f);
            b[i] += bp.Bp(rng.Noise()) * grain * Env(t, 0.002f, 0.07f) * 1.4f;
        }
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.5f);
        for (int k = 0; k < 6; k++)
        {
            // bits rattling onto the pavement
            int at = Samples(rng.Range(0.06f, 0.45f));
            float hz = rng.Range(900f, 2600f);
            Modes(b, at, [hz, hz * 1.53f, hz * 2.31f], [0.012f, 0.009f, 0.006f], rng.Range(0.04f, 0.1f), 0.05f);
        }
        var wet = new float[b.Length];
        new Reverb(0.8f, 0.76f, 0.55f).AddWet(b, wet, 0.35f);
        for (int i = 0; i < b.Length; i++) b[i] += wet[i];
        return FinishOneShot(b, -2f, fadeIn: 0.0005f, fadeOut: 0.1f);
    }
}
