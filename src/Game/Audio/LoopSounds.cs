using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>
/// Seamless loops. Every periodic part repeats a whole number of times per loop, noise is drawn
/// once per loop length, and filters are warmed up on the loop's end, so the last sample leads
/// straight into the first.
/// </summary>
internal static class LoopSounds
{
    /// <summary>Firing frequencies of the engine's pitch variants, in Hz (whole numbers of half-hertz).</summary>
    public static readonly float[] EngineFiringHz = [46f, 52f, 41f, 58f];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Engine(int variant)
    {
        const float seconds = 2f;
        int n = Samples(seconds);
        var rng = new SynthRandom(800 + (ulong)variant);
        float firing = EngineFiringHz[variant];
        // harmonics of half the firing rate: the even ones are the firing pulses, the odd ones the
        // slight unevenness between cylinders that gives an engine its burble
        double cycle = firing / 2.0;
        var b = new float[n];
        var loopSin = new float[n];
        var loopCos = new float[n];
        for (int i = 0; i < n; i++)
        {
            loopSin[i] = MathF.Sin(2f * MathF.PI * i / n);
            loopCos[i] = MathF.Cos(2f * MathF.PI * i / n);
        }
        const int harmonics = 64;
        for (int k = 1; k <= harmonics; k++)
        {
            double hz = cycle * k;
            if (hz > 1800) break;
            float amp = EngineHarmonic(k, (float)hz) * rng.Range(0.8f, 1.2f);
            double w = 2 * Math.PI * hz / Rate;
            double c = Math.Cos(w), s = Math.Sin(w);
            double ph = rng.Float() * 2 * Math.PI;
            double re = Math.Cos(ph), im = Math.Sin(ph);
            // a slow swell, once per loop, keeps the hum alive without an audible repeat
            float swellPhase = rng.Float() * 6.2831f;
            float sc = 0.12f * MathF.Cos(swellPhase), ss = 0.12f * MathF.Sin(swellPhase);
            for (int i = 0; i < n; i++)
            {
                double nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                float swell = 1f + loopSin[i] * sc + loopCos[i] * ss;
                b[i] += (float)im * amp * swell;
            }
        }

        // exhaust breath: noise pulsed by the firing, drawn once per loop so it repeats exactly
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Noise();
        var lp = new Svf();
        lp.Set(260f, 0.8f);
        int warm = Samples(0.3f);
        for (int i = n - warm; i < n; i++) lp.Lp(noise[i]);
        for (int i = 0; i < n; i++)
        {
            float pulse = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * firing * i / Rate);
            b[i] += lp.Lp(noise[i]) * pulse * pulse * 0.55f;
        }

        for (int i = 0; i < n; i++) b[i] = Soft(b[i] * 1.3f);
        return FinishLoop(b, -3f);
    }

    /// <summary>Level of one engine harmonic: firing orders strong, exhaust resonances, a soft top.</summary>
    private static float EngineHarmonic(int k, float hz)
    {
        float order = k % 2 == 0 ? 1f : 0.22f;
        float body = 1f / (1f + MathF.Pow(hz / 420f, 2.2f));
        float res1 = 1f + 1.2f * MathF.Exp(-MathF.Pow((hz - 110f) / 45f, 2f));
        float res2 = 1f + 0.6f * MathF.Exp(-MathF.Pow((hz - 320f) / 80f, 2f));
        return 0.22f * order * body * res1 * res2 / MathF.Sqrt(k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Siren()
    {
        const float period = 1.3f;
        int n = Samples(period);
        const float lo = 466.16f, hi = 622.25f;
        var hz = new float[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            // tone edges sit mid-loop, never on the seam; each change glides over 40 ms
            float g = 0.04f / period;
            float s = u < 0.5f ? Ramp((u - 0.25f) / g + 0.5f) : 1f - Ramp((u - 0.75f) / g + 0.5f);
            hz[i] = lo + (hi - lo) * s;
            cycles += hz[i] / Rate;
        }
        // stretch the pitch a hair so the loop holds a whole number of cycles
        float fix = (float)(Math.Round(cycles) / cycles);

        float[] partials = [1f, 0.45f, 0.4f, 0.18f, 0.2f, 0.08f, 0.1f, 0.04f];
        var b = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float p = (float)phase;
            float v = 0f;
            for (int k = 0; k < partials.Length; k++)
            {
                float pk = p * (k + 1);
                v += MathF.Sin(2f * MathF.PI * (pk - MathF.Floor(pk))) * partials[k];
            }
            b[i] = v;
            phase += hz[i] * fix / Rate;
            if (phase >= 1) phase -= 1;
        }
        // horn resonance and a little street around it
        var horn = new Svf();
        horn.Set(1400f, 0.9f);
        int warm = Samples(0.2f);
        for (int i = n - warm; i < n; i++) horn.Process(b[i]);
        var shaped = new float[n];
        for (int i = 0; i < n; i++)
        {
            horn.Process(b[i]);
            shaped[i] = Soft((b[i] * 0.5f + horn.Band * 0.8f) * 0.45f);
        }
        var wet = new float[n];
        new Reverb(0.9f, 0.75f, 0.4f).AddWetLooped(shaped, wet, 0.5f, Samples(1.2f));
        for (int i = 0; i < n; i++) shaped[i] += wet[i];
        return FinishLoop(shaped, -4f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Helicopter()
    {
        const float seconds = 1.5f;
        const int bladePasses = 20;
        int n = Samples(seconds);
        var rng = new SynthRandom(820);
        var b = new float[n];

        // the "whop" of each blade: a few fixed takes, placed on an exact grid so the loop repeats
        var whops = new float[2][];
        for (int v = 0; v < whops.Length; v++)
        {
            var w = new float[Samples(0.12f)];
            NoiseBurst(w, 0, ref rng, 0.12f, 0.004f, 0.028f, 900f, 180f, 0.02f, 0.9f, 1.2f, lowPass: true);
            Thump(w, 0, 0.12f, 95f, 58f, 0.02f, 0.003f, 0.035f, 0.9f);
            whops[v] = w;
        }
        for (int k = 0; k < bladePasses; k++)
        {
            int at = (int)((long)k * n / bladePasses);
            AddWrapped(b, whops[k % 2], at, k % 2 == 0 ? 1f : 0.82f);
        }

        // tail rotor buzz and turbine whine: whole numbers of cycles per loop
        float bladeHz = bladePasses / seconds;
        float tailHz = 104f / seconds;
        float whineHz = 3400f / seconds;
        var tailPh = new float[8];
        for (int k = 0; k < tailPh.Length; k++) tailPh[k] = rng.Float();
        for (int i = 0; i < n; i++)
        {
            float t = i * Dt;
            float tail = 0f;
            for (int k = 0; k < tailPh.Length; k++)
            {
                float ph = tailHz * (k + 1) * t + tailPh[k];
                tail += MathF.Sin(2f * MathF.PI * (ph - MathF.Floor(ph))) / (k + 1.5f);
            }
            float bladeCycle = bladeHz * t;
            float swish = 0.7f + 0.3f * MathF.Cos(2f * MathF.PI * (bladeCycle - MathF.Floor(bladeCycle)));
            float whinePh = whineHz * t;
            float whine = MathF.Sin(2f * MathF.PI * (whinePh - MathF.Floor(whinePh)));
            b[i] += tail * 0.08f * swish + whine * 0.006f;
        }

        // rushing air, swished by the blades
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Noise();
        var air = new Svf();
        air.Set(1300f, 0.6f);
        int warm = Samples(0.2f);
        for (int i = n - warm; i < n; i++) air.Lp(noise[i]);
        for (int i = 0; i < n; i++)
        {
            float bladeCycle = bladeHz * i * Dt;
            float swish = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * (bladeCycle - MathF.Floor(bladeCycle)));
            b[i] += air.Lp(noise[i]) * (0.05f + 0.12f * swish * swish);
        }

        for (int i = 0; i < n; i++) b[i] = Soft(b[i] * 1.4f);
        var wet = new float[n];
        new Reverb(1.0f, 0.78f, 0.45f).AddWetLooped(b, wet, 0.35f, Samples(1.5f));
        for (int i = 0; i < n; i++) b[i] += wet[i];
        return FinishLoop(b, -3f);
    }
}
