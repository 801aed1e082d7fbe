using System.Runtime.CompilerServices;

namespace GetawayGrid.Game.Audio;

/// <summary>Small, fast random source for synthesis; the same seed always gives the same sound.</summary>
internal struct SynthRandom
{
    private ulong _s;

    public SynthRandom(ulong seed)
    {
        _s = (seed + 1) * 0x9E3779B97F4A7C15UL;
        if (_s == 0) _s = 0x632BE59BD9B4E019UL;
        Next();
    }

    public ulong Next()
    {
        // xorshift64*: plenty for noise and never a zero state
        _s ^= _s >> 12;
        _s ^= _s << 25;
        _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>In [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / 16777216f);

    /// <summary>In [-1, 1).</summary>
    public float Noise() => Float() * 2f - 1f;

    public float Range(float a, float b) => a + (b - a) * Float();
}

/// <summary>Topology-preserving state-variable filter: stable under fast cutoff sweeps.</summary>
internal struct Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;
    public float Low, Band, High;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, Synth.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff / Synth.Rate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float v0)
    {
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = v0 - _k * v1 - v2;
    }

    public float Lp(float x) { Process(x); return Low; }
    public float Bp(float x) { Process(x); return Band; }
    public float Hp(float x) { Process(x); return High; }
}

/// <summary>One-pole low-pass: cheap smoothing and gentle tone control.</summary>
internal struct OnePole
{
    private float _a, _z;

    public void Set(float cutoff) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Synth.Rate * 0.49f) / Synth.Rate);

    public float Lp(float x) => _z += _a * (x - _z);
    public float Hp(float x) => x - Lp(x);
}

/// <summary>Mono Schroeder–Moorer reverb (damped combs into all-passes). Short, dense, cheap.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllpassLengths = [556, 441, 341];

    private readonly float[][] _comb;
    private readonly int[] _combPos;
    private readonly float[] _combStore;
    private readonly float[][] _ap;
    private readonly int[] _apPos;
    private readonly float _feedback, _damp;

    /// <param name="size">Scales the delay lengths (room size).</param>
    /// <param name="feedback">Comb feedback, below 1; higher rings longer.</param>
    /// <param name="damp">0 bright … 1 dark tail.</param>
    public Reverb(float size, float feedback, float damp)
    {
        _comb = new float[CombLengths.Length][];
        for (int i = 0; i < _comb.Length; i++) _comb[i] = new float[Math.Max(8, (int)(CombLengths[i] * size))];
        _combPos = new int[_comb.Length];
        _combStore = new float[_comb.Length];
        _ap = new float[AllpassLengths.Length][];
        for (int i = 0; i < _ap.Length; i++) _ap[i] = new float[Math.Max(8, (int)(AllpassLengths[i] * size))];
        _apPos = new int[_ap.Length];
        _feedback = feedback;
        _damp = damp;
    }

    /// <summary>Runs the reverb over a block; combs are parallel so each runs over the whole block in turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(float[] src, int from, int count, float[]? dst, int dstFrom, float wet, float[] scratch)
    {
        Array.Clear(scratch, 0, count);
        for (int c = 0; c < _comb.Length; c++)
        {
            var buf = _comb[c];
            int p = _combPos[c];
            float store = _combStore[c];
            float fb = _feedback, damp = _damp, keep = 1f - _damp;
            for (int i = 0; i < count; i++)
            {
                float y = buf[p];
                store = y * keep + store * damp;
                buf[p] = src[from + i] * 0.12f + store * fb;
                if (++p == buf.Length) p = 0;
                scratch[i] += y;
            }
            _combPos[c] = p;
            _combStore[c] = store;
        }
        for (int a = 0; a < _ap.Length; a++)
        {
            var buf = _ap[a];
            int p = _apPos[a];
            for (int i = 0; i < count; i++)
            {
                float b = buf[p];
                float x = scratch[i];
                buf[p] = x + b * 0.5f;
                scratch[i] = b - x;
                if (++p == buf.Length) p = 0;
            }
            _apPos[a] = p;
        }
        if (dst == null) return;
        for (int i = 0; i < count; i++) dst[dstFrom + i] += scratch[i] * wet;
    }

    private const int Block = 4096;

    private void RunAll(float[] src, int from, int to, float[]? dst, float wet)
    {
        var scratch = new float[Block];
        for (int i = from; i < to; i += Block)
        {
            int count = Math.Min(Block, to - i);
            Run(src, i, count, dst, i, wet, scratch);
        }
    }

    /// <summary>Adds the wet signal of <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public void AddWet(float[] src, float[] dst, float wet) => RunAll(src, 0, Math.Min(src.Length, dst.Length), dst, wet);

    /// <summary>
    /// Wet signal of a loop, seamless at the seam: the loop's end warms the tail up first,
    /// so the reverb at the start already holds what the end left ringing.
    /// </summary>
    public void AddWetLooped(float[] src, float[] dst, float wet, int warmSamples)
    {
        int n = src.Length;
        RunAll(src, Math.Max(0, n - warmSamples), n, null, 0f);
        RunAll(src, 0, n, dst, wet);
    }

    /// <summary>
    /// <see cref="AddWetLooped"/> at half the sample rate, for long loops: a dark tail loses
    /// nothing audible above 11 kHz and costs half as much. The loop must have an even length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWetLoopedHalfRate(float[] src, float[] dst, float wet, int warmSamples, float size, float feedback, float damp)
    {
        int h = src.Length / 2;
        var down = new float[h];
        for (int i = 0; i < h; i++) down[i] = 0.5f * (src[2 * i] + src[2 * i + 1]);
        var tail = new float[h];
        new Reverb(size * 0.5f, feedback, damp).AddWetLooped(down, tail, 1f, warmSamples / 2);
        for (int i = 0; i < h; i++)
        {
            float a = tail[i], b = tail[i + 1 == h ? 0 : i + 1];
            dst[2 * i] += a * wet;
            dst[2 * i + 1] += 0.5f * (a + b) * wet;
        }
    }
}

/// <summary>Feedback echo with a darkening repeat.</summary>
internal sealed class Echo
{
    private readonly float[] _buf;
    private int _pos;
    private readonly float _feedback;
    private OnePole _tone;

    public Echo(int delaySamples, float feedback, float toneHz)
    {
        _buf = new float[Math.Max(1, delaySamples)];
        _feedback = feedback;
        _tone.Set(toneHz);
    }

    public float Tick(float x)
    {
        float y = _buf[_pos];
        _buf[_pos] = x + _tone.Lp(y) * _feedback;
        if (++_pos == _buf.Length) _pos = 0;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddWetLooped(float[] src, float[] dst, float wet, int warmSamples)
    {
        int n = src.Length;
        for (int i = Math.Max(0, n - warmSamples); i < n; i++) Tick(src[i]);
        for (int i = 0; i < n; i++) dst[i] += Tick(src[i]) * wet;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddWet(float[] src, float[] dst, float wet)
    {
        int n = Math.Min(src.Length, dst.Length);
        for (int i = 0; i < n; i++) dst[i] += Tick(src[i]) * wet;
    }
}

/// <summary>Shared synthesis building blocks.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>PolyBLEP correction that takes the aliasing edge off a step in a naive waveform.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Band-limited sawtooth at phase in [0, 1) with phase step dt.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>Band-limited pulse of the given duty, centred on zero (a narrow pulse carries no DC).</summary>
    public static float Pulse(float phase, float dt, float duty)
    {
        float v = phase < duty ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float t2 = phase - duty;
        if (t2 < 0f) t2 += 1f;
        v -= PolyBlep(t2, dt);
        return v + 1f - 2f * duty;
    }

    public static float Sin01(float phase) => MathF.Sin(2f * MathF.PI * phase);

    /// <summary>Soft saturation, unity gain near zero, flat at ±1 beyond ±3 (a rational tanh).</summary>
    public static float Soft(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>sin(2π·phase) for phase in [0, 1), within 0.1 %: for oscillators that run every sample.</summary>
    public static float FastSin01(float phase)
    {
        // parabola per half-cycle, then the usual refinement towards a true sine
        float x = phase < 0.5f ? phase : phase - 1f; // (-0.5, 0.5]
        float y = 8f * x - 16f * x * MathF.Abs(x);
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    /// <summary>Exponential decay with a short linear attack (seconds), so nothing starts with a click.</summary>
    public static float Env(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth 0..1 ramp (raised cosine).</summary>
    public static float Ramp(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, float[] src, int offset, float gain)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[i + offset] += src[i] * gain;
    }

    /// <summary>Adds src at offset, wrapping past the end back to the start (for loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(float[] dst, float[] src, int offset, float gain)
    {
        int n = dst.Length;
        int p = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[p] += src[i] * gain;
            if (++p == n) p = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] buf)
    {
        float p = 0f;
        for (int i = 0; i < buf.Length; i++) p = MathF.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    /// <summary>
    /// Finishes a one-shot: removes DC and rumble below hearing, fades both ends so it never clicks,
    /// and scales it to the given peak in dBFS.
    /// </summary>
    public static float[] FinishOneShot(float[] buf, float peakDb, float fadeIn = 0.0015f, float fadeOut = 0.02f)
    {
        HighPassInPlace(buf, 18f);
        int fi = Math.Min(buf.Length / 2, Samples(fadeIn));
        int fo = Math.Min(buf.Length / 2, Samples(fadeOut));
        for (int i = 0; i < fi; i++) buf[i] *= Ramp((float)i / fi);
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= Ramp((float)i / fo);
        Normalize(buf, peakDb);
        return buf;
    }

    /// <summary>Finishes a loop: removes DC exactly (keeps the seam intact) and scales it to the peak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishLoop(float[] buf, float peakDb)
    {
        double mean = 0;
        for (int i = 0; i < buf.Length; i++) mean += buf[i];
        float m = (float)(mean / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= m;
        Normalize(buf, peakDb);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buf, float peakDb)
    {
        float peak = Peak(buf);
        if (peak < 1e-9f) return;
        float g = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Second-order high-pass (one pass) that strips DC and sub-sonic drift.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPassInPlace(float[] buf, float cutoff)
    {
        var f = new Svf();
        f.Set(cutoff, 0.7071f);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Hp(buf[i]);
    }

    /// <summary>
    /// A band-limited noise hit: white noise through a band-pass whose centre sweeps from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with an exponential amplitude decay.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(float[] dst, int offset, ref SynthRandom rng, float seconds, float attack, float decay,
        float fromHz, float toHz, float sweepTime, float q, float gain, bool lowPass = false)
    {
        int n = Samples(seconds);
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            int j = i + offset;
            if (j >= dst.Length) break;
            float t = i * Dt;
            if ((i & 15) == 0)
            {
                float k = MathF.Exp(-t / MathF.Max(sweepTime, 1e-4f));
                f.Set(toHz + (fromHz - toHz) * k, q);
            }
            f.Process(rng.Noise());
            float v = lowPass ? f.Low : f.Band;
            if (j >= 0) dst[j] += v * Env(t, attack, decay) * gain;
        }
    }

    /// <summary>A sine whose pitch falls exponentially from one frequency to another (drum body, boom).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(float[] dst, int offset, float seconds, float fromHz, float toHz, float pitchTime, float attack, float decay, float gain)
    {
        int n = Samples(seconds);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = i + offset;
            if (j >= dst.Length) break;
            float t = i * Dt;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / pitchTime);
            phase += hz * Dt;
            if (phase >= 1f) phase -= 1f;
            if (j >= 0) dst[j] += Sin01(phase) * Env(t, attack, decay) * gain;
        }
    }

    /// <summary>Damped inharmonic modes: the ring of struck metal or plastic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modes(float[] dst, int offset, ReadOnlySpan<float> freqs, ReadOnlySpan<float> decays, float gain, float seconds)
    {
        for (int m = 0; m < freqs.Length; m++)
        {
            // ring until the mode is 60 dB down, so no mode stops with a click
            int n = Math.Max(Samples(seconds), Samples(6.9f * decays[m]));
            // rotating phasor: one multiply-add per sample instead of a sine call
            float w = 2f * MathF.PI * freqs[m] / Rate;
            float c = MathF.Cos(w), s = MathF.Sin(w);
            float re = 1f, im = 0f;
            float decayPerSample = MathF.Exp(-Dt / decays[m]);
            float amp = gain / (1f + m * 0.35f);
            float a = amp;
            for (int i = 0; i < n; i++)
            {
                int j = i + offset;
                if (j >= dst.Length) break;
                float nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                // ramp over the first 0.3 ms keeps the strike sharp but click-free
                float atk = i < 13 ? i / 13f : 1f;
                if (j >= 0) dst[j] += im * a * atk;
                a *= decayPerSample;
            }
        }
    }

}
