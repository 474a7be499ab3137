using Zelvaro.Ranking.Proof;

namespace Zelvaro.Game.Proof;

/// <summary>
/// A recorded bout: the rules it was played by, its mode and seed, every input that reached it stamped with its
/// step, and the outcome it claims. <see cref="ReplayCodec"/> gives its compact text form.
/// </summary>
public sealed record BoutReplay(int RulesVersion, int Mode, ulong Seed, IReadOnlyList<StepInput> Inputs, BoutOutcome Claimed)
{
    public string Encode() => ReplayCodec.Encode(this);
}
