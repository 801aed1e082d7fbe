using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>The helicopter's weapons: the sniper's high crack with its long echo, and the gatling's rattle.</summary>
internal static class BossSounds
{
    public static float[] SniperShot()
    {
        var rng = new SynthRandom(910);
        var b = new float[Samples(1.6f)];
        // a very bright, very short crack, then the heavy report rolling off the buildings
        NoiseBurst(b, 0, ref rng, 0.03f, 0.0001f, 0.003f, 9000f, 5000f, 0.004f, 0.7f, 1.6f);
        NoiseBurst(b, 0, ref rng, 0.5f, 0.0005f, 0.07f, 7000f, 500f, 0.04f, 0.9f, 1.8f, lowPass: true);
        Thump(b, 0, 0.4f, 150f, 50f, 0.02f, 0.0008f, 0.08f, 1.1f);
        for (int k = 1; k <= 3; k++)
            NoiseBurst(b, Samples(0.18f * k), ref rng, 0.4f, 0.002f, 0.09f, 2500f / k, 400f, 0.05f, 0.9f, 0.55f / k, lowPass: true);
        for (int i = 0; i < b.Length; i++) b[i] = Soft(b[i] * 1.3f);
        return FinishOneShot(b, -1f, fadeIn: 0.0003f, fadeOut: 0.15f);
    }

    /// <summary>A loop of 24 rounds in half a second, each a short hard pop, placed on an exact grid so it repeats.</summary>
    public static float[] GatlingLoop()
    {
        const int rounds = 24;
        int n = Samples(0.5f);
        var rng = new SynthRandom(920);
        var b = new float[n];
        var pops = new float[3][];
        for (int v = 0; v < pops.Length; v++)
        {
            var p = new float[Samples(0.05f)];
            NoiseBurst(p, 0, ref rng, 0.05f, 0.0002f, 0.008f, 6000f, 900f, 0.01f, 0.8f, 1.4f, lowPass: true);
            Thump(p, 0, 0.05f, 170f, 80f, 0.008f, 0.0004f, 0.012f, 0.8f);
            pops[v] = p;
        }
        for (int k = 0; k < rounds; k++)
            AddWrapped(b, pops[k % pops.Length], (int)((long)k * n / rounds), 0.85f + 0.15f * (k % 2));
        for (int i = 0; i < n; i++) b[i] = Soft(b[i] * 1.2f);
        return FinishLoop(b, -2f);
    }
}
