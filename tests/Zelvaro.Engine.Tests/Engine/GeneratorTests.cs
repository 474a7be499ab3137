using Zelvaro.Engine;

namespace Zelvaro.Tests.Engine;

/// <summary>The bout's generator: its sequence is pinned, as every recorded bout depends on it.</summary>
public sealed class GeneratorTests
{
    // xoshiro256** with its state spread from the seed by SplitMix64, worked out apart from the game's code.
    public static TheoryData<ulong, ulong[]> Sequences => new()
    {
        { 0UL, [0x99ec5f36cb75f2b4, 0xbf6e1f784956452a, 0x1a5f849d4933e6e0, 0x6aa594f1262d2d2c, 0xbba5ad4a1f842e59] },
        { 42UL, [0x15780b2e0c2ec716, 0x6104d9866d113a7e, 0xae17533239e499a1, 0xecb8ad4703b360a1, 0xfde6dc7fe2ec5e64] },
        { ulong.MaxValue, [0x8f5520d52a7ead08, 0xc476a018caa1802d, 0x81de31c0d260469e, 0xbf658d7e065f3c2f, 0x913593fda1bca32a] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_seed_gives_its_pinned_sequence(ulong seed, ulong[] expected)
    {
        var g = new Xoshiro256(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => g.NextUInt64()));
    }

    public static TheoryData<ulong, int, int, int[]> Ranges => new()
    {
        // The launch draw in [1, 100] and a course in [0, 2], by multiply-and-reject on the same sequences.
        { 42UL, 1, 101, [9, 38, 69, 93, 100, 77, 72, 86, 77, 59, 69, 30] },
        { 7UL, 0, 3, [2, 0, 2, 2, 2, 2, 0, 0, 1, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Ranges_are_pinned_too(ulong seed, int min, int max, int[] expected)
    {
        var g = new Xoshiro256(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => g.Range(min, max)));
    }

    [Fact]
    public void Every_number_of_a_range_comes_and_none_outside_it()
    {
        var g = new Xoshiro256(3);
        var seen = new int[7];
        for (var i = 0; i < 7000; i++) seen[g.Range(-3, 4) + 3]++;
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
        Assert.Equal(5, g.Range(5, 5));
        Assert.Equal(5, g.Range(5, 2));
        var wide = new Xoshiro256(9);
        for (var i = 0; i < 1000; i++) Assert.InRange(wide.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        for (var i = 0; i < 1000; i++) Assert.InRange(wide.Value(), 0f, 0.99999994f);
    }
}
