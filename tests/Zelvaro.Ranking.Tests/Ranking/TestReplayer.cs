using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Zelvaro.Game.Core;
using Zelvaro.Ranking.Proof;
using Zelvaro.RankingServer.Verify;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// A bout replayer for the verifier's tests, keeping the replayer's contract: its "replay" is the base64url of one
/// line that says what the bout claims and what playing it reaches, and how the replayer is to behave (play on
/// without end, ignore the request to stop, break, mark the game's static state, tell its process). The verifier's
/// worker processes load it, as they load the game's own.
/// </summary>
public sealed class TestReplayer : IBoutReplayer
{
    public const int Rules = 7;

    public int RulesVersion => Rules;

    /// <summary>A replay that claims <paramref name="claimed"/> (by default what it reaches) and reaches score and time.</summary>
    public static string Encode(long score, int time, long? claimed = null, int? claimedTime = null, int rules = Rules, int steps = 0,
        string behaviour = "", int inflated = 100) =>
        Base64Url.EncodeToString(Encoding.UTF8.GetBytes(string.Join('|', "TR", rules, score, time, claimed ?? score, claimedTime ?? time,
            steps > 0 ? steps : time * 60, inflated, behaviour)));

    public ReplayResult Replay(string encoded, ReplayLimits limits, CancellationToken cancel)
    {
        if (encoded.Length > limits.MaxEncodedChars) throw Rejected(ReplayRejection.TooLarge, "too many characters");
        string[] p;
        try
        {
            p = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(encoded)).Split('|');
        }
        catch (FormatException)
        {
            throw Rejected(ReplayRejection.Malformed, "not base64url");
        }
        if (p.Length != 9 || p[0] != "TR" || !p[1..8].All(x => long.TryParse(x, CultureInfo.InvariantCulture, out _)))
            throw Rejected(ReplayRejection.Malformed, "not a test replay");
        long N(int i) => long.Parse(p[i], CultureInfo.InvariantCulture);
        if (N(1) != Rules) throw new ReplayRejectedException(ReplayRejection.OtherRules, "other rules", (int)N(1));
        if (N(7) > limits.MaxDecodedBytes) throw Rejected(ReplayRejection.TooLarge, "inflates too far");
        if (N(6) > limits.MaxSteps) throw Rejected(ReplayRejection.TooLong, "too many steps");
        ulong hash = 0;
        switch (p[8])
        {
            case "endless":
                while (true)
                {
                    cancel.ThrowIfCancellationRequested();
                    Thread.SpinWait(1000);
                }
            case "stubborn":
                // Deaf to the request to stop, as a replayer with a fault might be, for longer than any test waits.
                var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 60;
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(1000);
                break;
            case "pid":
                // Where it plays, held a moment so that replays asked for together meet on different workers.
                Thread.Sleep(300);
                hash = (ulong)Environment.ProcessId;
                break;
            case "crash":
                throw new IndexOutOfRangeException("a fault in the replayer");
            case var mark when mark.StartsWith("mark:", StringComparison.Ordinal):
                // The game's static state as this copy of the game holds it, before and after the mark; held a moment
                // too, as above.
                Thread.Sleep(300);
                hash = BitConverter.SingleToUInt32Bits(ManagerGame.Param[19]);
                ManagerGame.Param[19] = float.Parse(mark[5..], CultureInfo.InvariantCulture);
                break;
        }
        var steps = (int)N(6);
        return new ReplayResult(0, new BoutOutcome(N(4), (int)N(5), steps, hash), new BoutOutcome(N(2), (int)N(3), steps, hash));
    }

    private static ReplayRejectedException Rejected(ReplayRejection why, string message) => new(why, message);

    /// <summary>The verifier's workers load this replayer, each into a context of its own with its own copy of the game.</summary>
    internal static ReplayerCatalog Catalog
    {
        get
        {
            var self = typeof(TestReplayer).Assembly.GetName().Name!;
            return new ReplayerCatalog(AppContext.BaseDirectory, [self, "Zelvaro.Game", "Zelvaro.Engine"], self, typeof(TestReplayer).FullName);
        }
    }

    /// <summary>Server settings that verify scores with this replayer on two workers.</summary>
    public static Dictionary<string, string?> Verifying(params (string Key, string Value)[] more)
    {
        var s = new Dictionary<string, string?> { ["Scores:Verify"] = "replay", ["Scores:Workers"] = "2" };
        foreach (var (k, v) in more) s[k] = v;
        return s;
    }

    public static void Use(WebApplicationBuilder b) => b.Services.AddSingleton(Catalog);
}
