using System.Reflection;
using System.Runtime.Loader;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking.Proof;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Proof;

/// <summary>
/// The replayer as a verifier loads it: the game's assemblies in a context of their own (the ranking's contract
/// shared with the host), one context per worker, several at once, none touching the others' state or the host's.
/// </summary>
public sealed class ReplayerIsolationTests(RecordedBoutsFixture bouts) : IClassFixture<RecordedBoutsFixture>
{
    /// <summary>Loads the game and the engine from the build folder; everything else, the contract included, from the host.</summary>
    private sealed class GameContext() : AssemblyLoadContext("replay worker", isCollectible: true)
    {
        private static readonly string Folder = Path.GetDirectoryName(typeof(Game.Proof.BoutReplayer).Assembly.Location)!;

        protected override Assembly? Load(AssemblyName name) =>
            name.Name is "Zelvaro.Game" or "Zelvaro.Engine" ? LoadFromAssemblyPath(Path.Combine(Folder, name.Name + ".dll")) : null;

        public IBoutReplayer NewReplayer()
        {
            var game = LoadFromAssemblyName(new AssemblyName("Zelvaro.Game"));
            var type = game.GetType("Zelvaro.Game.Proof.BoutReplayer", throwOnError: true)!;
            return (IBoutReplayer)Activator.CreateInstance(type)!;
        }
    }

    [Fact]
    public void Replayers_in_contexts_of_their_own_replay_side_by_side_and_leave_the_host_alone()
    {
        var texts = Enumerable.Range(0, 5).Select(m => bouts.Of(m).Encoded).Append(bouts.LongMaster.Encoded).ToArray();
        using var host = new TestGame();
        var hostWorld = Services.Current.World;

        var contexts = new[] { new GameContext(), new GameContext(), new GameContext() };
        try
        {
            var replayers = contexts.Select(c => c.NewReplayer()).ToArray();
            Assert.All(replayers, r => Assert.NotSame(typeof(Game.Proof.BoutReplayer), r.GetType()));
            Assert.All(replayers, r => Assert.Equal(Game.Proof.BoutRules.Version, r.RulesVersion));
            // Each worker replays every bout, twice, all workers at once.
            var results = replayers.AsParallel().WithDegreeOfParallelism(replayers.Length)
                .SelectMany(r => texts.Concat(texts).Select(t => r.Replay(t, RecordedBoutsFixture.Limits, default)))
                .ToArray();
            Assert.Equal(replayers.Length * texts.Length * 2, results.Length);
            Assert.All(results, x => Assert.True(x.Holds, $"{x.Claimed} reached {x.Reached}"));
            // A refusal crosses the boundary as the contract's own exception.
            Assert.Throws<ReplayRejectedException>(() => replayers[0].Replay("nonsense", RecordedBoutsFixture.Limits, default));
        }
        finally
        {
            foreach (var c in contexts) c.Unload();
        }
        Assert.Same(hostWorld, Services.Current.World);
    }
}
