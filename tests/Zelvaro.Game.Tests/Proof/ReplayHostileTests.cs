using System.Buffers.Text;
using System.IO.Compression;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Proof;

/// <summary>
/// Replays made to hurt: cut short, random, inflated without end, of other rules, claiming endless bouts or lying
/// in their fields. Each is refused as a <see cref="ReplayRejectedException"/> (or plays to a bounded end that does
/// not hold), never another exception, a hang or a heap that grows with the lie.
/// </summary>
public sealed class ReplayHostileTests(RecordedBoutsFixture bouts) : IClassFixture<RecordedBoutsFixture>
{
    private static readonly ReplayLimits Limits = new(MaxEncodedChars: 1 << 20, MaxDecodedBytes: 16 * 1024, MaxSteps: 30_000);

    private static ReplayRejectedException Refused(string encoded, ReplayLimits? limits = null) =>
        Assert.Throws<ReplayRejectedException>(() => new BoutReplayer().Replay(encoded, limits ?? Limits, default));

    /// <summary>The replay text of a body as given: "ZR", the rules version, the declared lengths, then deflate.</summary>
    private static string Wrap(byte[] body, int version = BoutRules.Version, long? declared = null)
    {
        using var packed = new MemoryStream();
        using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(body);
        using var ms = new MemoryStream();
        ms.Write("ZR"u8);
        Varint(ms, (ulong)version);
        Varint(ms, (ulong)(declared ?? body.Length));
        Varint(ms, (ulong)packed.Length);
        packed.WriteTo(ms);
        return Base64Url.EncodeToString(ms.ToArray());
    }

    private static void Varint(Stream s, ulong v)
    {
        for (; v >= 0x80; v >>= 7) s.WriteByte((byte)(v | 0x80));
        s.WriteByte((byte)v);
    }

    /// <summary>A body field by field: mode, seed, score, time, steps, hash, then the inputs as (step delta, code).</summary>
    private static byte[] Body(ulong mode = 1, ulong steps = 600, ulong? count = null, (ulong Delta, ulong Code)[]? inputs = null, byte[]? tail = null)
    {
        using var ms = new MemoryStream();
        Varint(ms, mode);
        ms.Write(BitConverter.GetBytes(12345UL));
        Varint(ms, 10);
        Varint(ms, 3);
        Varint(ms, steps);
        ms.Write(BitConverter.GetBytes(99UL));
        inputs ??= [];
        Varint(ms, count ?? (ulong)inputs.Length);
        foreach (var (delta, code) in inputs) Varint(ms, (delta << 4) | code);
        if (tail != null) ms.Write(tail);
        return ms.ToArray();
    }

    public static TheoryData<string, byte[], ReplayRejection> Bodies => new()
    {
        { "an unknown mode", Body(mode: 5), ReplayRejection.Malformed },
        { "no steps", Body(steps: 0), ReplayRejection.Malformed },
        { "more steps than the limit", Body(steps: 30_001), ReplayRejection.TooLong },
        { "an unknown input", Body(inputs: [(3, 12)]), ReplayRejection.Malformed },
        { "an input after the last step", Body(steps: 600, inputs: [(300, 0), (300, 1)]), ReplayRejection.Malformed },
        { "more inputs than bytes", Body(count: 1_000_000, inputs: [(3, 0)]), ReplayRejection.Malformed },
        { "bytes after the last input", Body(inputs: [(3, 0)], tail: [0]), ReplayRejection.Malformed },
        { "a number of eleven bytes", [1, .. new byte[8], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], ReplayRejection.Malformed },
        { "nothing", [], ReplayRejection.Malformed },
        { "half a seed", [1, 2, 3, 4], ReplayRejection.Malformed },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_that_lies_is_refused(string what, byte[] body, ReplayRejection reason)
    {
        Assert.Equal(reason, Refused(Wrap(body)).Reason);
        Assert.NotNull(what);
    }

    public static TheoryData<string, ReplayRejection> Texts => new()
    {
        { "", ReplayRejection.Malformed },
        { "not a replay at all!", ReplayRejection.Malformed },
        { "WlI", ReplayRejection.Malformed },                       // "ZR" and nothing more
        { Base64Url.EncodeToString("PK\u0003\u0004 zip"u8), ReplayRejection.Malformed },
        { new string('A', (1 << 20) + 1), ReplayRejection.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_that_is_no_replay_is_refused(string text, ReplayRejection reason) =>
        Assert.Equal(reason, Refused(text).Reason);

    [Fact]
    public void Random_bytes_are_refused()
    {
        var random = new Random(17);
        for (var i = 0; i < 300; i++)
        {
            var bytes = new byte[random.Next(0, 400)];
            random.NextBytes(bytes);
            if (i % 3 == 0 && bytes.Length > 3) (bytes[0], bytes[1], bytes[2]) = ((byte)'Z', (byte)'R', 1); // past the header too
            Refused(Base64Url.EncodeToString(bytes));
        }
    }

    [Fact]
    public void A_replay_cut_short_anywhere_is_refused()
    {
        var text = bouts.Of(1).Encoded;
        for (var n = 0; n < text.Length; n++)
            if (n % 4 != 1) Assert.Equal(ReplayRejection.Malformed, Refused(text[..n]).Reason); // n % 4 == 1 is no base64 either
        Assert.Equal(ReplayRejection.Malformed, Refused(text + "AAAA").Reason);
    }

    [Fact]
    public void A_replay_with_a_changed_byte_is_refused_or_fails()
    {
        var bytes = Base64Url.DecodeFromChars(bouts.Of(3).Encoded);
        for (var at = 2; at < bytes.Length; at += 3)
        {
            var b = bytes.ToArray();
            b[at] ^= 0x5A;
            try
            {
                Assert.False(new BoutReplayer().Replay(Base64Url.EncodeToString(b), Limits, default).Holds, $"byte {at} changed");
            }
            catch (ReplayRejectedException) { }
        }
    }

    [Fact]
    public void A_replay_of_other_rules_is_refused_before_its_body_is_read()
    {
        foreach (var version in new[] { 0, BoutRules.Version + 1, 1000 })
        {
            var e = Refused(Wrap([0xFF, 0xFF], version));
            Assert.Equal(ReplayRejection.OtherRules, e.Reason);
            Assert.Equal(version, e.RecordedRulesVersion);
        }
    }

    [Fact]
    public void An_inflating_bomb_is_refused_before_it_fills_the_heap()
    {
        var zeros = new byte[64 << 20];
        // It says how large it is: refused at once, nothing inflated.
        var honest = Wrap(zeros);
        Assert.True(honest.Length < Limits.MaxEncodedChars, $"{honest.Length} characters");
        var bytes = Allocations.Of(() => Assert.Equal(ReplayRejection.TooLarge, Refused(honest).Reason));
        Assert.True(bytes < 2 * honest.Length + (1 << 20), $"{bytes} bytes allocated");
        // It lies about its size: inflating stops a byte past what it declared.
        var lying = Wrap(zeros, declared: 1000);
        bytes = Allocations.Of(() => Assert.Equal(ReplayRejection.Malformed, Refused(lying).Reason));
        Assert.True(bytes < 2 * lying.Length + (1 << 20), $"{bytes} bytes allocated");
    }

    [Fact]
    public void A_bout_that_never_ends_plays_only_to_its_claimed_steps()
    {
        // Paused at once and never resumed: it would run for ever. It is played to the steps it claims and fails.
        var text = Wrap(Body(steps: 30_000, inputs: [(200, (ulong)BoutInput.Pause)]));
        var result = new BoutReplayer().Replay(text, Limits, default);
        Assert.False(result.Holds);
        Assert.Equal(30_001, result.Reached.Steps);
    }

    [Fact]
    public void A_cancelled_replay_stops()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => new BoutReplayer().Replay(bouts.Of(0).Encoded, Limits, cancelled.Token));
    }
}
