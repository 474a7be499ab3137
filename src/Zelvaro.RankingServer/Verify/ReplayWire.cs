using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// What the server and a replay worker process say to each other over the worker's standard streams, in little
/// binary frames. The worker first says hello: its rules version, or why it has no replayer. Then, per replay, the
/// server sends the replay and its limits, and the worker answers the result or the refusal.
/// </summary>
internal static class ReplayWire
{
    private const byte Ok = 0, Refused = 1, Missing = 2;

    public static void WriteHello(BinaryWriter w, int rulesVersion)
    {
        w.Write(Ok);
        w.Write(rulesVersion);
        w.Flush();
    }

    public static void WriteMissing(BinaryWriter w, string why)
    {
        w.Write(Missing);
        w.Write(why);
        w.Flush();
    }

    /// <summary>The worker's rules version; a worker without a replayer is a <see cref="ReplayerMissingException"/>.</summary>
    public static int ReadHello(BinaryReader r) => r.ReadByte() switch
    {
        Ok => r.ReadInt32(),
        Missing => throw new ReplayerMissingException(r.ReadString()),
        _ => throw new InvalidDataException("not a replay worker"),
    };

    public static void WriteRequest(BinaryWriter w, string encoded, ReplayLimits limits, TimeSpan time)
    {
        w.Write(encoded);
        w.Write(limits.MaxEncodedChars);
        w.Write(limits.MaxDecodedBytes);
        w.Write(limits.MaxSteps);
        w.Write((int)time.TotalMilliseconds);
        w.Flush();
    }

    public static (string Encoded, ReplayLimits Limits, TimeSpan Time) ReadRequest(BinaryReader r) =>
        (r.ReadString(), new ReplayLimits(r.ReadInt32(), r.ReadInt32(), r.ReadInt32()), TimeSpan.FromMilliseconds(r.ReadInt32()));

    public static void WriteResult(BinaryWriter w, ReplayResult result)
    {
        w.Write(Ok);
        w.Write(result.Mode);
        Write(w, result.Claimed);
        Write(w, result.Reached);
        w.Flush();
    }

    public static void WriteRefusal(BinaryWriter w, ReplayRejectedException e)
    {
        w.Write(Refused);
        w.Write((byte)e.Reason);
        w.Write(e.RecordedRulesVersion);
        w.Write(e.Message);
        w.Flush();
    }

    /// <summary>The result, or the worker's refusal thrown as a <see cref="ReplayRejectedException"/>.</summary>
    public static ReplayResult ReadResult(BinaryReader r)
    {
        switch (r.ReadByte())
        {
            case Ok:
                return new ReplayResult(r.ReadInt32(), ReadOutcome(r), ReadOutcome(r));
            case Refused:
                var reason = (ReplayRejection)r.ReadByte();
                var rules = r.ReadInt32();
                throw new ReplayRejectedException(Enum.IsDefined(reason) ? reason : ReplayRejection.Malformed, r.ReadString(), rules);
            default:
                throw new InvalidDataException("the replay worker's answer is malformed");
        }
    }

    private static void Write(BinaryWriter w, BoutOutcome o)
    {
        w.Write(o.Score);
        w.Write(o.Time);
        w.Write(o.Steps);
        w.Write(o.StateHash);
    }

    private static BoutOutcome ReadOutcome(BinaryReader r) => new(r.ReadInt64(), r.ReadInt32(), r.ReadInt32(), r.ReadUInt64());
}
