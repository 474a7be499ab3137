using System.Text;
using Zelvaro.Ranking.Proof;

namespace Zelvaro.RankingServer.Verify;

/// <summary>
/// The replay worker: a process of its own that the server starts as "replay-worker" (never an operator), with a copy
/// of the game, playing one replay at a time from its standard input and answering on its standard output. After a
/// replay that broke the replayer it answers and ends, so its game's state never carries a fault into the next one.
/// </summary>
internal static class ReplayWorkerMain
{
    public const string Command = "replay-worker";

    /// <param name="args">the catalog: folder, entry assembly, type name ("-" for none), own assemblies comma-separated</param>
    public static int Run(string[] args)
    {
        using var input = new BinaryReader(Console.OpenStandardInput(), Encoding.UTF8);
        using var output = new BinaryWriter(Console.OpenStandardOutput(), Encoding.UTF8);
        // Nothing else may write to the answers' stream.
        Console.SetOut(Console.Error);
        IBoutReplayer replayer;
        try
        {
            if (args.Length != 4) throw new ReplayerMissingException("a replay worker is started by the server alone");
            var catalog = new ReplayerCatalog(args[0], args[3].Split(',', StringSplitOptions.RemoveEmptyEntries), args[1], args[2] == "-" ? null : args[2]);
            (_, replayer) = catalog.Load("replayer");
        }
        catch (Exception e)
        {
            ReplayWire.WriteMissing(output, e is ReplayerMissingException ? e.Message : $"the bout replayer could not be made: {e.GetBaseException().Message}");
            return 3;
        }
        ReplayWire.WriteHello(output, replayer.RulesVersion);
        while (true)
        {
            (string Encoded, ReplayLimits Limits, TimeSpan Time) request;
            try
            {
                request = ReplayWire.ReadRequest(input);
            }
            catch (EndOfStreamException)
            {
                return 0; // the server let it go
            }
            using var deadline = new CancellationTokenSource(request.Time);
            try
            {
                ReplayWire.WriteResult(output, replayer.Replay(request.Encoded, request.Limits, deadline.Token));
            }
            catch (ReplayRejectedException e)
            {
                ReplayWire.WriteRefusal(output, e);
            }
            catch (OperationCanceledException)
            {
                ReplayWire.WriteRefusal(output, new ReplayRejectedException(ReplayRejection.TimedOut, "the replay took too long to play"));
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"a replay broke the replayer: {e.GetType().Name}");
                ReplayWire.WriteRefusal(output, new ReplayRejectedException(ReplayRejection.Malformed, "the replay cannot be played"));
                return 4;
            }
        }
    }
}
