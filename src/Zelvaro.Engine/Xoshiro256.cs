namespace Zelvaro.Engine;

/// <summary>
/// A random source of our own arithmetic (xoshiro256**, its state spread from the seed by SplitMix64): the same
/// seed gives the same numbers on every machine and runtime, which the runtime's own generator does not promise.
/// Integer operations only; <see cref="Value"/> is an exact multiple of 2^-24.
/// </summary>
public sealed class Xoshiro256 : IRandomSource
{
    private ulong s0, s1, s2, s3;

    public Xoshiro256(ulong seed)
    {
        var x = seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>How many numbers have been drawn.</summary>
    public long Draws { get; private set; }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Rotl(ulong v, int k) => (v << k) | (v >> (64 - k));

    public ulong NextUInt64()
    {
        var result = Rotl(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = Rotl(s3, 45);
        Draws++;
        return result;
    }

    /// <summary>Uniform in [minInclusive, maxExclusive), without bias (multiply and reject); an empty range gives its start.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var n = (ulong)((long)maxExclusive - minInclusive);
        var high = Math.BigMul(NextUInt64(), n, out var low);
        if (low < n)
        {
            var floor = (0UL - n) % n;
            while (low < floor) high = Math.BigMul(NextUInt64(), n, out low);
        }
        return (int)((long)minInclusive + (long)high);
    }

    /// <summary>Uniform in [0, 1): the top 24 bits of a draw.</summary>
    public float Value() => (NextUInt64() >> 40) * (1f / (1 << 24));

    /// <summary>The generator's state, for a fingerprint of everything a bout depends on.</summary>
    public (ulong, ulong, ulong, ulong) State => (s0, s1, s2, s3);
}
