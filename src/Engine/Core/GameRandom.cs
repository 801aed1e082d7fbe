namespace GetawayGrid.Engine;

/// <summary>
/// Seeded uniform draws. One instance per world, so a run is reproducible from its seed.
/// xoshiro128** keeps it fast and allocation-free.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads the seed over the state so nearby seeds differ.
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Takes the other generator's state: both then draw the same from here on.</summary>
    public void CopyFrom(GameRandom other) => (_s0, _s1, _s2, _s3) = (other._s0, other._s1, other._s2, other._s3);

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            x += 0x9E3779B9u;
            uint z = x;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(_s1 * 5, 7) * 9;
            uint t = _s1 << 9;
            _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
            _s2 ^= t;
            _s3 = RotL(_s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Integer in [min, max): max is never returned. Returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift: unbiased enough for game use and branch-free.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Real in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        float t = (NextUInt() >> 8) * (1f / 16777215f);
        return min + (max - min) * t;
    }

    /// <summary>Real in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
