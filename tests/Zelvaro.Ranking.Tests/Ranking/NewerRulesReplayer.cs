using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;
using Zelvaro.RankingServer.Verify;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The replayer of a server built from a newer game, whose rules are one version on: it reads the game's replays as
/// the game's own replayer does and refuses every one recorded with the rules of today's game as of other rules.
/// </summary>
public sealed class NewerRulesReplayer : IBoutReplayer
{
    public int RulesVersion => BoutRules.Version + 1;

    public ReplayResult Replay(string encoded, ReplayLimits limits, CancellationToken cancel)
    {
        ReplayCodec.Decode(encoded, limits, RulesVersion);
        throw new ReplayRejectedException(ReplayRejection.Malformed, "no bout of these rules was ever recorded");
    }

    public static void Use(WebApplicationBuilder b)
    {
        var self = typeof(NewerRulesReplayer).Assembly.GetName().Name!;
        b.Services.AddSingleton(new ReplayerCatalog(AppContext.BaseDirectory, [self, "Zelvaro.Game", "Zelvaro.Engine"], self,
            typeof(NewerRulesReplayer).FullName));
    }
}
