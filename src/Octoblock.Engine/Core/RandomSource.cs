namespace Octoblock.Engine;

/// <summary>
/// A small seedable generator (xoshiro128**). Integer draws are [a, b) and float draws [0, 1]
/// with both ends included, as the game's rules expect.
/// </summary>
public sealed class RandomSource
{
    uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 spreads any seed, 0 included, over the whole state.
        var x = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)minInclusive + (long)(m >> 32));
    }

    /// <summary>Uniform float in [0, 1], both ends reachable.</summary>
    public float Value() => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>
/// The engine's two random streams, both pinned by <c>--seed</c>. What the game deals draws from
/// <see cref="Gameplay"/> only, so a seed replays the same trays whatever the sounds and effects drew.
/// A game played beside the scene's (a simulation, a bot trial) deals from a <see cref="RandomSource"/>
/// of its own and never draws from these.
/// </summary>
public static class Rng
{
    // Any odd constant: it only has to keep the cosmetic seed apart from the gameplay one.
    const int CosmeticSalt = unchecked((int)0x9E3779B9);

    static Rng() => Reset();

    /// <summary>Trays, tile colours, revive sets, map items.</summary>
    public static RandomSource Gameplay { get; } = new(0);

    /// <summary>Sound choice and pitch, particles, popups, words, camera shakes.</summary>
    public static RandomSource Cosmetic { get; } = new(0);

    /// <summary>The seed both streams were last started from (what a replay names its game by).</summary>
    public static int LastSeed { get; private set; }

    public static void Seed(int seed)
    {
        LastSeed = seed;
        Gameplay.Reseed(seed);
        Cosmetic.Reseed(seed ^ CosmeticSalt);
    }

    /// <summary>Both streams seeded from the clock, as in a fresh process.</summary>
    public static void Reset() => Seed(Environment.TickCount);
}
