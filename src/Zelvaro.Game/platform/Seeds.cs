using System.Security.Cryptography;

namespace Zelvaro.Game.Platform;

/// <summary>Gives each bout the seed of its random source.</summary>
public interface ISeedSource
{
    ulong NextSeed();
}

/// <summary>Seeds from the system's cryptographic generator: no player can foresee or choose a bout's draws.</summary>
public sealed class SystemSeeds : ISeedSource
{
    public static readonly SystemSeeds Instance = new();

    private SystemSeeds() { }

    public ulong NextSeed()
    {
        Span<byte> b = stackalloc byte[8];
        RandomNumberGenerator.Fill(b);
        return BitConverter.ToUInt64(b);
    }
}

/// <summary>The given seed, then the ones after it (tests and tools, where a run must repeat).</summary>
public sealed class FixedSeeds(ulong first) : ISeedSource
{
    private ulong next = first;

    public ulong NextSeed() => next++;
}
