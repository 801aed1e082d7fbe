using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Sounds of a run made in code, once per process.</summary>
public static class RunSounds
{
    private static AudioClip? s_explosion;
    private static readonly Lock SoundLock = new();

    /// <summary>A deep blast: filtered noise with a fast attack and a long tail, over a falling rumble.</summary>
    public static AudioClip Explosion()
    {
        lock (SoundLock)
        {
            if (s_explosion != null) return s_explosion;
            const int rate = 22050;
            int n = (int)(rate * 1.6f);
            var samples = new float[n];
            var rng = new GameRandom(1234);
            float low = 0f, lower = 0f, phase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)rate;
                float noise = rng.Range(-1f, 1f);
                // Two one-pole low-passes: the first keeps the crack, the second the boom.
                low += (noise - low) * MathF.Max(0.04f, 0.5f * MathF.Exp(-t * 9f));
                lower += (low - lower) * 0.08f;
                phase += MathF.Tau * (55f * MathF.Exp(-t * 1.5f) + 28f) / rate;
                float env = (1f - MathF.Exp(-t * 400f)) * MathF.Exp(-t * 2.6f);
                samples[i] = env * (0.55f * low + 1.4f * lower + 0.35f * MathF.Sin(phase));
            }
            float peak = 0f;
            foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            if (peak > 0f) for (int i = 0; i < n; i++) samples[i] *= 0.9f / peak;
            return s_explosion = AudioClip.FromFloats("explosion", samples, rate);
        }
    }
}
