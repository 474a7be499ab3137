using System.Buffers.Text;
using System.IO.Compression;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Proof;

/// <summary>
/// The text form of a replay: base64url (no padding) of a small plain header, "ZR", the rules version, the
/// length of the body and the length of its compressed form as varints, then the body compressed with deflate. The body: the mode, the seed (8 bytes),
/// the claimed score, time and steps (varints), the state hash (8 bytes), the number of inputs, then one varint per
/// input: its step's distance from the previous input's step, shifted left by four, with its code in the low bits.
/// Decoding checks the limits before the work they bound, so a hostile text costs little: the length first, the
/// rules version and the declared body length before anything is inflated, and the inflating stops at that length.
/// </summary>
public static class ReplayCodec
{
    private const byte Magic0 = (byte)'Z', Magic1 = (byte)'R';
    private const int CodeBits = 4;

    /// <summary>Limits for the game's own look at the replays it keeps.</summary>
    public static readonly ReplayLimits Generous = new(MaxEncodedChars: 1 << 20, MaxDecodedBytes: 1 << 20, MaxSteps: int.MaxValue);

    public static string Encode(BoutReplay r)
    {
        var body = new List<byte>(16 + 2 * r.Inputs.Count);
        PutVarint(body, (ulong)r.Mode);
        PutUInt64(body, r.Seed);
        PutVarint(body, (ulong)r.Claimed.Score);
        PutVarint(body, (ulong)r.Claimed.Time);
        PutVarint(body, (ulong)r.Claimed.Steps);
        PutUInt64(body, r.Claimed.StateHash);
        PutVarint(body, (ulong)r.Inputs.Count);
        var last = 0;
        foreach (var input in r.Inputs)
        {
            PutVarint(body, ((ulong)(input.Step - last) << CodeBits) | (uint)input.Code);
            last = input.Step;
        }
        var bodyBytes = body.ToArray();

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(bodyBytes);
        var text = new List<byte>(16 + (int)packed.Length) { Magic0, Magic1 };
        PutVarint(text, (ulong)r.RulesVersion);
        PutVarint(text, (ulong)bodyBytes.Length);
        PutVarint(text, (ulong)packed.Length);
        text.AddRange(packed.ToArray());
        return Base64Url.EncodeToString(text.ToArray());
    }

    /// <summary>Reads a replay within the limits; anything wrong is a <see cref="ReplayRejectedException"/>, nothing else.</summary>
    /// <param name="rulesVersion">The rules this build plays; a replay of others is refused before its body is read.</param>
    public static BoutReplay Decode(string encoded, ReplayLimits limits, int rulesVersion = BoutRules.Version)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length > limits.MaxEncodedChars)
            throw new ReplayRejectedException(ReplayRejection.TooLarge, $"the replay is {encoded.Length} characters, more than {limits.MaxEncodedChars}");
        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(encoded);
        }
        catch (FormatException)
        {
            throw Malformed("it is not base64url");
        }
        var head = new Reader(bytes);
        if (head.Byte() != Magic0 || head.Byte() != Magic1) throw Malformed("it does not begin as a replay");
        var version = (int)head.Varint(int.MaxValue);
        if (version != rulesVersion)
            throw new ReplayRejectedException(ReplayRejection.OtherRules, $"the replay was recorded with rules {version}, these are rules {rulesVersion}", version);
        var length = head.Varint(int.MaxValue);
        if (length > (ulong)limits.MaxDecodedBytes)
            throw new ReplayRejectedException(ReplayRejection.TooLarge, $"the replay's body is {length} bytes, more than {limits.MaxDecodedBytes}");
        // A text cut short (or lengthened) is refused even where deflate would not notice: its end ends a block.
        var packed = head.Varint(int.MaxValue);
        if (packed != (ulong)head.Remaining) throw Malformed($"its compressed body is {head.Remaining} bytes, not the {packed} it declares");
        var body = Inflate(bytes.AsMemory(head.Position), (int)length);
        return ReadBody(new Reader(body), version, limits);
    }

    /// <summary>Decodes with <see cref="Generous"/> limits; false for anything that is not a whole replay of these rules.</summary>
    public static bool TryDecode(string? encoded, out BoutReplay? replay)
    {
        replay = null;
        if (string.IsNullOrEmpty(encoded)) return false;
        try
        {
            replay = Decode(encoded, Generous);
            return true;
        }
        catch (ReplayRejectedException)
        {
            return false;
        }
    }

    private static byte[] Inflate(ReadOnlyMemory<byte> compressed, int length)
    {
        var body = new byte[length];
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            var read = 0;
            while (read < length)
            {
                var n = deflate.Read(body, read, length - read);
                if (n == 0) throw Malformed($"its body ends after {read} of {length} bytes");
                read += n;
            }
            // Not one byte more than it said: the inflating stops here, however much more the stream would give.
            if (deflate.Read(new byte[1], 0, 1) != 0) throw Malformed($"its body is longer than the {length} bytes it declares");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw Malformed("its body is not a whole deflate stream");
        }
        return body;
    }

    private static BoutReplay ReadBody(Reader r, int version, ReplayLimits limits)
    {
        var mode = (int)r.Varint(4);
        var seed = r.UInt64();
        var score = (long)r.Varint(long.MaxValue);
        var time = (int)r.Varint(int.MaxValue);
        var steps = (int)r.Varint(int.MaxValue);
        var hash = r.UInt64();
        if (steps < 1) throw Malformed("it claims a bout of no steps");
        if (steps > limits.MaxSteps)
            throw new ReplayRejectedException(ReplayRejection.TooLong, $"the bout claims {steps} steps, more than {limits.MaxSteps}");
        // Every input takes a byte at least, so a count beyond what is left is a lie, caught before anything is allocated for it.
        var count = (int)r.Varint((ulong)r.Remaining);
        var inputs = new StepInput[count];
        long step = 0;
        for (var i = 0; i < count; i++)
        {
            var v = r.Varint(ulong.MaxValue);
            var code = (int)(v & ((1 << CodeBits) - 1));
            step += (long)Math.Min(v >> CodeBits, int.MaxValue);
            if (code >= BoutInput.Count) throw Malformed($"input {i} has the unknown code {code}");
            if (step >= steps) throw Malformed($"input {i} comes at step {step}, after the bout's last step {steps - 1}");
            inputs[i] = new StepInput((int)step, code);
        }
        if (r.Remaining != 0) throw Malformed($"{r.Remaining} bytes follow its last input");
        return new BoutReplay(version, mode, seed, inputs, new BoutOutcome(score, time, steps, hash));
    }

    private static ReplayRejectedException Malformed(string why) => new(ReplayRejection.Malformed, "the replay is malformed: " + why);

    private static void PutVarint(List<byte> to, ulong v)
    {
        while (v >= 0x80)
        {
            to.Add((byte)(v | 0x80));
            v >>= 7;
        }
        to.Add((byte)v);
    }

    private static void PutUInt64(List<byte> to, ulong v)
    {
        for (var i = 0; i < 8; i++) to.Add((byte)(v >> (8 * i)));
    }

    /// <summary>Reads the body's fields; running off its end or a number out of range is a malformed replay.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        public int Position { get; private set; }
        public readonly int Remaining => data.Length - Position;

        public byte Byte()
        {
            if (Position >= data.Length) throw Malformed("it ends too soon");
            return data[Position++];
        }

        public ulong Varint(ulong max)
        {
            ulong v = 0;
            for (var shift = 0; ; shift += 7)
            {
                var b = Byte();
                if (shift == 63 && b > 1) throw Malformed("a number is too long");
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) break;
                if (shift == 63) throw Malformed("a number is too long");
            }
            if (v > max) throw Malformed($"a number ({v}) is out of range");
            return v;
        }

        public ulong UInt64()
        {
            ulong v = 0;
            for (var i = 0; i < 8; i++) v |= (ulong)Byte() << (8 * i);
            return v;
        }
    }
}
