namespace Zelvaro.Engine;

/// <summary>The single source of random integers; seeded in tests.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>Uniform float in [0, 1).</summary>
    float Value();
}

public sealed class SeededRandom : IRandomSource
{
    private readonly System.Random rng;

    public SeededRandom(int seed) => rng = new System.Random(seed);
    public SeededRandom() => rng = new System.Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Value() => (float)rng.NextDouble();
}
